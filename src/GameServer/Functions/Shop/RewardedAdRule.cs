/*
 * Grants gems for a reported view after checking the day's count and then the wait. The count and
 * the end of the wait live in the player's AD part, while the day that count belongs to is kept in
 * c.Server.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Shop;

/// <summary>"shop" 3: the lobby's rewarded advertisement: gems for a reported view, a few times a day with a wait between.</summary>
public sealed class RewardedAdRule : Rule
{
    public override string Name => "shop";
    public override int Type => 3;

    protected override void Apply(RuleCall c)
    {
        var ad = RuleCall.Obj(c.Doc, "AD");
        var today = RuleCall.Day(c.Now);
        // A count from another day reads as 0, so no separate reset is needed; the wait below
        // still carries over into the new day.
        var count = RuleTables.Long(c.Server["SHOP_AD_DAY"]) == today ? RuleTables.Int(ad["SHOP_AD_COUNT"]) : 0;
        if (count >= c.Tables.Value(30002, 5)) throw RuleCall.Fail(RuleErrors.LimitReached, "no more rewarded advertisements today");
        if (RuleTables.Long(ad["SHOP_AD_EDDT"]) > c.Now) throw RuleCall.Fail(RuleErrors.NotYet, "the next rewarded advertisement is not ready");
        c.TakeAdView();
        c.Grant(RuleCall.Gems, c.Tables.Value(30000, 5));
        ad["SHOP_AD_COUNT"] = count + 1;
        ad["SHOP_AD_EDDT"] = c.Now + c.Tables.Value(30001, 300) * 1000L;
        c.Server["SHOP_AD_DAY"] = today;
        c.Changed();
        c.ReplyPart("AD");
    }
}
