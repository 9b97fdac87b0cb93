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
        else if (IsPriced(c, choice))
            c.Pay(payItem, Price(c, payQty));
        else throw RuleCall.Fail(RuleErrors.NotAllowed, $"choice {index} is not for sale");
        bought[RuleCall.Key(index)] = c.Now;
        c.Changed();
        c.ReplyStoryEntry("PURCHASE_SELECT", RuleCall.Key(index));
    }

    // Objects and costumes are bought in the shop; the choice only asks whether one is owned.
    private const int ObjectType = 3, CostumeType = 5, SaleOnChoices = 1;

    /// <summary>Paid with gems or another item held in numbers (not an object or costume, which are only owned).</summary>
    public static bool IsPriced(RuleCall c, JsonNode choice)
    {
        var item = RuleTables.Int(choice["PAY"], "NEED_INDEX");
        return item != 0 && RuleTables.Int(choice["PAY"], "NEED_QTY") > 0 && c.Tables.ItemType(item) is not (ObjectType or CostumeType);
    }

    /// <summary>The price while an event sale on choices runs: the same rounding the game shows.</summary>
    public static int Price(RuleCall c, int qty)
    {
        foreach (var sale in c.Tables.Rows("EVENT_SALE"))
        {
            if (RuleTables.Int(sale, "SALE_TARGET") != SaleOnChoices) continue;
            var time = sale["UNIXTIME"];
            var start = RuleTables.Long(time?["STDT"]);
            var end = RuleTables.Long(time?["EDDT"]);
            if (c.Now < start || c.Now > end) continue;
            return (int)Math.Round(qty * (decimal)(100 - RuleTables.Int(sale, "SALE_VALUE")) / 100m, MidpointRounding.AwayFromZero);
        }
        return qty;
    }
}
