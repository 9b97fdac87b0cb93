namespace Quillmere.Game;

public class UserClearData
{
    public int INDEX;
    public int ROUND;
    public long DT;
    /// <summary>Choices taken.</summary>
    public List<int> SELECT = new();
    /// <summary>Choices whose rewards were taken.</summary>
    public List<int> REWARD = new();
    /// <summary>Choices marked complete.</summary>
    public List<int> CHECK = new();
}
