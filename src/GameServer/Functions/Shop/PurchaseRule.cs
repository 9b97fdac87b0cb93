using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Shop;

/// <summary>"shop" 1: buys a shop row at the table's price (gems, exchange pieces, or a reported rewarded view for an advertisement-shop offer), within its sale window and limits.</summary>
public sealed class PurchaseRule : Rule
{
    public override string Name => "shop";
    public override int Type => 1;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var row = c.Tables.Shop(index) ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, $"no shop row {index}");
        ShopLedger.CheckOnSale(c, row, index);
        var rewards = (row["REWARD"] as JsonArray ?? new JsonArray()).OfType<JsonObject>().ToList();
        // A costume is worn, not stacked: it is sold once.
        foreach (var r in rewards)
        {
            var code = RuleTables.Int(r, "ITEM_CODE");
            if (c.Tables.ItemType(code) == 5 && c.Qty(code) > 0) throw RuleCall.Fail(RuleErrors.NotAllowed, $"costume {code} is owned already");
        }
        var payItem = RuleTables.Int(row["PAYMENT"], "ITEM_CODE");
        var payQty = RuleTables.Int(row["PAYMENT"], "QTY");
        if (RuleTables.Int(row, "TYPE") == ShopLedger.AdShopType) AdShopSlot(c, index, payQty);
        else if (payItem != 0 && payQty > 0) c.Pay(payItem, payQty);
        else throw RuleCall.Fail(RuleErrors.NotAllowed, $"shop row {index} has no price");
        if (RuleTables.Int(row, "TYPE") == ShopLedger.AdShopType && payQty > 0) c.Pay(payItem, payQty);
        ShopLedger.Record(c, row, index);
        foreach (var r in rewards) c.Grant(RuleTables.Int(r, "ITEM_CODE"), RuleTables.Int(r, "QTY"));
        Obj(c.Reply, "OBTAIN_ITEM");
        c.Changed();
    }

    private static JsonObject Obj(JsonObject o, string key) => RuleCall.Obj(o, key);

    /// <summary>An advertisement-shop offer: it must be on an offered slot not yet bought; a free one needs a
    /// reported rewarded view. The slot is held for the following advertisement-shop purchase.</summary>
    private static void AdShopSlot(RuleCall c, int index, int payQty)
    {
        var shop = c.Doc["AD_SHOP"] as JsonObject;
        var slots = (shop?["ACTIVE_SLOT"] as JsonArray ?? new JsonArray()).Select(RuleTables.Int).ToList();
        var bought = (shop?["IS_PURCHASED"] as JsonArray ?? new JsonArray()).Select(RuleTables.Bool).ToList();
        var held = c.Server["AD_SHOP_PENDING"] is JsonValue p ? RuleTables.Int(p) : -1;
        var position = -1;
        for (var i = 0; i < slots.Count; i++)
            if (slots[i] == index && !(i < bought.Count && bought[i]) && i != held) { position = i; break; }
        if (position < 0) throw RuleCall.Fail(RuleErrors.NotAllowed, $"offer {index} is not on an open advertisement-shop slot");
        if (held >= 0) throw RuleCall.Fail(RuleErrors.NotAllowed, "the last advertisement-shop purchase is not finished");
        if (payQty <= 0) c.TakeAdView();
        c.Server["AD_SHOP_PENDING"] = position;
    }
}
