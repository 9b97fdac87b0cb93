namespace Quillmere.Game;

/// <summary>The chapter map; the server road only notifies it.</summary>
public class UIChapter : WLayer
{
    public enum kNOTIFY { EnterStory = 0, UpdateChapterReward = 1, UpdateUI = 4 }
}
