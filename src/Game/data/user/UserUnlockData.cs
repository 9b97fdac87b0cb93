namespace Quillmere.Game;

public class UserUnlockData
{
    public int CHAPTER;
    /// <summary>Story-map spots unlocked in the chapter.</summary>
    public List<int> INDEX = new();
}
