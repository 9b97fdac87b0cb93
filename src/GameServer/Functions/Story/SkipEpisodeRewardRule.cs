/*
 * Drops the waiting episode reward without granting anything, by setting REWARD_SCENE_NUMBER to
 * zero, and refuses when none is waiting.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 17: gives up the waiting episode reward.</summary>
public sealed class SkipEpisodeRewardRule : Rule
{
    public override string Name => "story";
    public override int Type => 17;

    protected override void Apply(RuleCall c)
    {
        if (RuleTables.Int(c.Story["REWARD_SCENE_NUMBER"]) == 0) throw RuleCall.Fail(RuleErrors.NothingToTake, "no episode reward is waiting");
        c.Story["REWARD_SCENE_NUMBER"] = 0;
        c.Changed();
        c.ReplyStory("REWARD_SCENE_NUMBER");
    }
}
