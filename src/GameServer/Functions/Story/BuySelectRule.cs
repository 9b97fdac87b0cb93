using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 3: buys a gem choice, or unlocks an advertisement choice with a reported rewarded view, once.</summary>
public sealed class BuySelectRule : Rule
{
    public override string Name => "story";
    public override int Type => 3;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var choice = c.Tables.Choice(index) ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, $"no choice {index}");
        if (c.Server["PLAYING"] == null) throw RuleCall.Fail(RuleErrors.NotAllowed, "no episode entered");
        var bought = RuleCall.Obj(c.Story, "PURCHASE_SELECT");
        if (bought.ContainsKey(RuleCall.Key(index))) throw RuleCall.Fail(RuleErrors.NotAllowed, $"choice {index} is already bought");
        var payItem = RuleTables.Int(choice["PAY"], "NEED_INDEX");
        var payQty = RuleTables.Int(choice["PAY"], "NEED_QTY");
        if (RuleTables.Bool(choice["AD"])) c.TakeAdView();
        else if (payItem == RuleCall.Gems && payQty > 0) c.Pay(RuleCall.Gems, payQty);
        else throw RuleCall.Fail(RuleErrors.NotAllowed, $"choice {index} is not for sale");
        bought[RuleCall.Key(index)] = c.Now;
        c.Changed();
        c.ReplyStoryEntry("PURCHASE_SELECT", RuleCall.Key(index));
    }
}
