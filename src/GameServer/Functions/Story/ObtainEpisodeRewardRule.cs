/*
 * Pays out the waiting episode reward in gems, with the amount read from the server's tables. A
 * non-zero REWARD_SCENE_NUMBER in the story state means a reward is waiting.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 10: the waiting episode reward in gems, the larger amount after a reported rewarded view.</summary>
public sealed class ObtainEpisodeRewardRule : Rule
{
    public override string Name => "story";
    public override int Type => 10;

    protected override void Apply(RuleCall c)
    {
        var ad = c.Bool("AD");
        if (RuleTables.Int(c.Story["REWARD_SCENE_NUMBER"]) == 0) throw RuleCall.Fail(RuleErrors.NothingToTake, "no episode reward is waiting");
        if (ad) c.TakeAdView();
        c.Grant(RuleCall.Gems, ad ? c.Tables.Value(30018, 10) : c.Tables.Value(30015, 5));
        // Zero closes the reward, so a repeated call fails the check above.
        c.Story["REWARD_SCENE_NUMBER"] = 0;
        c.Changed();
        c.ReplyStory("REWARD_SCENE_NUMBER");
    }
}
