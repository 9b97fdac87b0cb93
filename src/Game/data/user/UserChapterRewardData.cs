namespace Quillmere.Game;

public class UserChapterRewardData
{
    public int CHAPTER;
    /// <summary>Progress rewards of the chapter taken so far.</summary>
    public int COUNT;
    public long DT;
}
