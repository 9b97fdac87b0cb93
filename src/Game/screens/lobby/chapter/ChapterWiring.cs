namespace Quillmere.Game;

/// <summary>Registers the chapter map's templates and returns its static state.</summary>
public static class ChapterWiring
{
    public static void Wire()
    {
        UIChapter.RegisterTemplate();
        UIChapterSlot.RegisterTemplate();
        UIChapterLine.RegisterTemplate();
        UIStoryProgressSpot.RegisterTemplate();
        UIChapterRewardPopup.RegisterTemplate();
        UISpecialSelector.RegisterTemplate();
        UISpecialSelect.RegisterTemplate();
        // The story popups the map and the endings screen open.
        UIBranchCheckPopup.RegisterTemplate();
        UICustomPopup.RegisterTemplate();
    }

    public static void Reset() => UIChapterChangeSlot.ResetEvents();
}
