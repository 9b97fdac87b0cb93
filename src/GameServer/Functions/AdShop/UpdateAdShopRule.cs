using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.AdShop;

/// <summary>"adshop" 1: the daily renewal of the advertisement shop, once its renewal time has passed on the server clock; the list sent must be the server's.</summary>
public sealed class UpdateAdShopRule : Rule
{
    public override string Name => "adshop";
    public override int Type => 1;

    protected override void Apply(RuleCall c)
    {
        var shop = AdShopSlots.Shop(c);
        var sentEnd = c.Long("RENEWAL_EDDT");
        if (RuleTables.Long(shop["RENEWAL_EDDT"]) > c.Now) throw RuleCall.Fail(RuleErrors.NotYet, "the advertisement shop renews later");
        if (sentEnd != RuleTables.Long(shop["RENEWAL_EDDT"]) || !AdShopSlots.Same(c.Argument?["ACTIVE_SLOT"], AdShopSlots.Active(shop), RuleTables.Int))
            throw RuleCall.Fail(RuleErrors.Mismatch, "the advertisement shop sent is not the server's");
        AdShopSlots.Redraw(c, shop);
        shop["RENEWAL_EDDT"] = AdShopSlots.NextRenewal(c.Now);
        shop["RENEWAL_COUNT"] = 0;
        c.ReplyPart("AD_SHOP");
    }
}
