namespace Quillmere.Game;

/// <summary>Registers the templates of the story's popups and the backlog (the story layers register theirs in the story wiring).</summary>
internal static class StoryScreenTemplates
{
    public static void Register()
    {
        UIInputName.RegisterTemplate();
        UILog.RegisterTemplate();
        UILogSlot.RegisterTemplate();
    }
}
