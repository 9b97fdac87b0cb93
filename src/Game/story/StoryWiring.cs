namespace Quillmere.Game;

/// <summary>Registers the templates of the story layers and screens.</summary>
public static class StoryWiring
{
    public static void Wire()
    {
        UISelect.RegisterTemplate();
        UIBaseBackground.RegisterTemplate();
        UIBaseScreenEffect.RegisterTemplate();
        UIScript.RegisterTemplate();
        UIBaseCharacter.RegisterTemplate();
        UICharacterSlot.RegisterTemplate();
        UIStoryObjectPopup.RegisterTemplate();
        UIBaseIllust.RegisterTemplate();
        UIStoryToast.RegisterTemplate();
        UIStoryOption.RegisterTemplate();
        UIStoryLogo.RegisterTemplate();
        UIChatting.RegisterTemplate();
        UIDebug.RegisterTemplate();
    }

    /// <summary>The story's static events without subscribers, as a fresh process has them.</summary>
    public static void Reset()
    {
        UIBaseVNLayer.ResetEvents();
        StoryManager.ResetEvents();
        UICharacterSlot.ResetStatics();
        UISelect.ResetStatics();
    }
}
