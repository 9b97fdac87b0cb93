namespace Quillmere.Game;

public class ClosetData
{
    /// <summary>Item code of the costume or accessory.</summary>
    public int INDEX;
    public int CHAR_CODE;
    public int REWARD;
    public int TITLE_STRING_INDEX;
    public int DESC_STRING_INDEX;
    /// <summary>Lobby background while worn; empty means the default.</summary>
    public string PATH = "";
    /// <summary>Lobby music while worn; empty means the default.</summary>
    public string BGM = "";
}
