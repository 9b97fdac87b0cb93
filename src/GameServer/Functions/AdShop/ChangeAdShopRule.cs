/*
 * Redraws the advertisement shop for gems, with the limit tested before payment, and counts the
 * renewal in the same AD_SHOP record that UpdateAdShopRule resets.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.AdShop;

/// <summary>"adshop" 2: a renewal bought with gems, a few times a day.</summary>
public sealed class ChangeAdShopRule : Rule
{
    public override string Name => "adshop";
    public override int Type => 2;

    protected override void Apply(RuleCall c)
    {
        var shop = AdShopSlots.Shop(c);
        // Once the stored end time has passed, the old count no longer applies and counting
        // restarts at 0.
        var count = RuleTables.Long(shop["RENEWAL_EDDT"]) > c.Now ? RuleTables.Int(shop["RENEWAL_COUNT"]) : 0;
        if (count >= c.Tables.Value(30021, 3)) throw RuleCall.Fail(RuleErrors.LimitReached, "no more renewals today");
        c.Pay(RuleCall.Gems, c.Tables.Value(30020, 10));
        AdShopSlots.Redraw(c, shop);
        shop["RENEWAL_COUNT"] = count + 1;
        if (RuleTables.Long(shop["RENEWAL_EDDT"]) <= c.Now) shop["RENEWAL_EDDT"] = AdShopSlots.NextRenewal(c.Now);
        c.ReplyPart("AD_SHOP");
    }
}
