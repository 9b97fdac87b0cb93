/*
 * Advances the player to the next scene without playing the current episode, provided that episode
 * has a clear record. The client names the target, but it must match the NEXT of such an episode.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 9: moves the player past an episode at the player's position that was cleared in an earlier round.</summary>
public sealed class SkipStoryRule : Rule
{
    public override string Name => "story";
    public override int Type => 9;

    protected override void Apply(RuleCall c)
    {
        var next = c.Int("NEXT_SCENE_NUMBER");
        var scene = StoryProgress.Scene(c);
        var ok = c.Tables.Episodes.Any(r => StoryProgress.Current(r) == scene && scene != 0 && StoryProgress.Next(r) == next
                                            && next != 0 && StoryProgress.IsCleared(c, StoryProgress.Index(r)));
        if (!ok) throw RuleCall.Fail(RuleErrors.NotAllowed, $"scene {next} does not follow a cleared episode at the player's position");
        // Set the scene before OpenReached, which reads it to decide which map spots to open.
        c.Story["SCENE_NUMBER"] = next;
        c.Changed();
        MapUnlocks.OpenReached(c);
        c.ReplyStory("SCENE_NUMBER");
    }
}
