namespace Quillmere.Game;

/// <summary>The chapter map; the server road only notifies it.</summary>
public class UIChapter : WObject
{
    public enum kNOTIFY { EnterStory = 0, UpdateChapterReward = 1, UpdateUI = 4 }

    public override void DisposeObject() { }
}
