/*
 * Moves the player for gems to another scene that has at least one cleared episode. Scene 0 and
 * the current scene are refused before the charge.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 21: moves the player to a main-line scene reached in an earlier round, for gems.</summary>
public sealed class StoryJumpingRule : Rule
{
    public override string Name => "story";
    public override int Type => 21;

    protected override void Apply(RuleCall c)
    {
        var scene = c.Int("SCENE_NUMBER");
        if (scene == 0 || scene == StoryProgress.Scene(c)) throw RuleCall.Fail(RuleErrors.NotAllowed, $"cannot jump to scene {scene}");
        var reached = c.Tables.Episodes.Any(r => StoryProgress.Current(r) == scene && StoryProgress.IsCleared(c, StoryProgress.Index(r)));
        if (!reached) throw RuleCall.Fail(RuleErrors.NotAllowed, $"scene {scene} was never reached");
        c.Pay(RuleCall.Gems, c.Tables.Value(30030, 30));
        // The new scene must be stored before OpenReached runs, since that opens the map spots of
        // the stored scene.
        c.Story["SCENE_NUMBER"] = scene;
        c.Changed();
        MapUnlocks.OpenReached(c);
        c.ReplyStory("SCENE_NUMBER");
    }
}
