namespace Quillmere.Game;

/// <summary>Registers the templates of the diary, its viewer and notes, and the endings screens.</summary>
public static class DiaryWiring
{
    public static void Wire()
    {
        UIDiary.RegisterTemplate();
        UIDiaryTab.RegisterTemplate();
        UIDiarySlot.RegisterTemplate();
        UIDiaryIllust.RegisterTemplate();
        UINoteSlot.RegisterTemplate();
        UINotePopup.RegisterTemplate();
        UIEnding.RegisterTemplate();
        UIEndingIllust.RegisterTemplate();
    }
}
