using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 5: enters an episode the player may play; the server remembers it, so that only an entered
/// episode can be cleared.</summary>
public sealed class StartStoryRule : Rule
{
    public override string Name => "story";
    public override int Type => 5;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var row = StoryProgress.Episode(c, index);
        if (!StoryProgress.CanPlay(c, row)) throw RuleCall.Fail(RuleErrors.NotAllowed, $"episode {index} is not open to the player");
        c.Server["PLAYING"] = index;
        if (StoryProgress.Scene(c) == 0 && StoryProgress.Type(row) == StoryProgress.Prologue)
            c.Story["SCENE_NUMBER"] = StoryProgress.Current(row);
        c.Story["ROUND"] = StoryProgress.Round(c);
        c.Changed();
        MapUnlocks.OpenReached(c);
        c.ReplyStory("SCENE_NUMBER");
        c.ReplyStory("ROUND");
    }
}
