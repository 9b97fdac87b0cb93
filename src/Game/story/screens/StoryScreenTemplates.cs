namespace Quillmere.Game;

/// <summary>Registers the templates of the screens around the dialogue: title card, name popup, option bar, backlog, toast.</summary>
internal static class StoryScreenTemplates
{
    public static void Register()
    {
        UIStoryLogo.RegisterTemplate();
        UIInputName.RegisterTemplate();
    }
}
