using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Illust;

/// <summary>"illust" 1: the reward of a held illustration, once; doubled after a reported rewarded view.</summary>
public sealed class RewardIllustRule : Rule
{
    public override string Name => "illust";
    public override int Type => 1;

    protected override void Apply(RuleCall c)
    {
        var code = c.Int("ITEM_CODE");
        var ad = c.Bool("AD");
        var row = c.Tables.Row("GALLERY", "ITEM_CODE", code) ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, $"item {code} is not in the gallery");
        if (c.Qty(code) <= 0) throw RuleCall.Fail(RuleErrors.NotAllowed, $"illustration {code} is not held");
        var rewards = RuleCall.Obj(c.Doc, "ILLUST_REWARD");
        if (rewards[RuleCall.Key(code)] is JsonObject seen && RuleTables.Bool(seen["IS_REWARD"]))
            throw RuleCall.Fail(RuleErrors.NotAllowed, $"the reward of illustration {code} was taken");
        var reward = row["REWARD"];
        if (RuleTables.Int(reward, "QTY") == 0 || RuleTables.Int(reward, "ITEM_CODE") == 0)
            throw RuleCall.Fail(RuleErrors.NothingToTake, $"illustration {code} has no reward");
        if (ad) c.TakeAdView();
        c.Grant(RuleTables.Int(reward, "ITEM_CODE"), RuleTables.Int(reward, "QTY") * (ad ? 2 : 1));
        rewards[RuleCall.Key(code)] = new JsonObject { ["ITEM_CODE"] = code, ["IS_REWARD"] = true, ["IS_AD"] = ad, ["DT"] = c.Now };
        c.Changed();
        c.ReplyEntry("ILLUST_REWARD", RuleCall.Key(code));
    }
}
