namespace Quillmere.Game;

public class NoteData
{
    public int INDEX;
    public int ITEM_CODE;
    /// <summary>Empty: the note has no picture.</summary>
    public string IMAGE_NAME = "";
    public VNRewardData REWARD = new();
    public int STORY_REWARD;
}
