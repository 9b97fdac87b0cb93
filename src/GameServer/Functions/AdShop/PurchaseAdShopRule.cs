using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.AdShop;

/// <summary>"adshop" 3: marks the slot that the preceding shop purchase paid for as bought; a slot is bought once.</summary>
public sealed class PurchaseAdShopRule : Rule
{
    public override string Name => "adshop";
    public override int Type => 3;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var shop = AdShopSlots.Shop(c);
        var slots = AdShopSlots.Active(shop);
        var bought = AdShopSlots.Purchased(shop);
        if (!AdShopSlots.Same(c.Argument?["IS_PURCHASED"], bought, RuleTables.Bool))
            throw RuleCall.Fail(RuleErrors.Mismatch, "the purchased list sent is not the server's");
        if (c.Server["AD_SHOP_PENDING"] is not JsonValue p) throw RuleCall.Fail(RuleErrors.NotAllowed, "no advertisement-shop offer was paid for");
        var position = RuleTables.Int(p);
        // The slot gives either its offer's shop row or its position.
        var named = slots.IndexOf(index) == position || index == position;
        if (!named || position >= slots.Count) throw RuleCall.Fail(RuleErrors.NotAllowed, $"entry {index} is not the slot paid for");
        var list = (JsonArray)shop["IS_PURCHASED"]!;
        while (list.Count < slots.Count) list.Add(false);
        list[position] = true;
        c.Server.Remove("AD_SHOP_PENDING");
        c.Changed();
        c.ReplyPart("AD_SHOP");
    }
}
