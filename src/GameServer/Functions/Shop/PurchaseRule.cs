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
        // A costume is worn, not stacked: a second one is paid back in gems when the table has a payback row
        // (the shop row named by the item's code), and refused otherwise.
        var payback = new List<JsonObject>();
        var owned = new HashSet<JsonObject>();
        foreach (var r in rewards)
        {
            var code = RuleTables.Int(r, "ITEM_CODE");
            var type = c.Tables.ItemType(code);
            if (type is not (CostumeType or ObjectType) || c.Qty(code) <= 0) continue;
            if (c.Tables.Shop(code)?["PAYMENT"] is JsonObject back && RuleTables.Int(back, "QTY") > 0)
            {
                payback.Add(back);
                owned.Add(r);
            }
            else if (type == CostumeType) throw RuleCall.Fail(RuleErrors.NotAllowed, $"costume {code} is owned already");
        }
        var payItem = RuleTables.Int(row["PAYMENT"], "ITEM_CODE");
        var payQty = RuleTables.Int(row["PAYMENT"], "QTY");
        if (RuleTables.Int(row, "TYPE") == ShopLedger.AdShopType) AdShopSlot(c, index, payQty);
        else if (payItem != 0 && payQty > 0) c.Pay(payItem, payQty);
        else throw RuleCall.Fail(RuleErrors.NotAllowed, $"shop row {index} has no price");
        if (RuleTables.Int(row, "TYPE") == ShopLedger.AdShopType && payQty > 0) c.Pay(payItem, payQty);
        ShopLedger.Record(c, row, index);
        var given = rewards.Where(r => !owned.Contains(r)).ToList();
        foreach (var back in payback) c.Grant(RuleTables.Int(back, "ITEM_CODE"), RuleTables.Int(back, "QTY"));
        if (RuleTables.Bool(row["DIRECT"]) || given.Count == 0) foreach (var r in given) c.Grant(RuleTables.Int(r, "ITEM_CODE"), RuleTables.Int(r, "QTY"));
        else ShopMail.Send(c, index, given);
        Obj(c.Reply, "OBTAIN_ITEM");
        c.Changed();
    }

    private const int ObjectType = 3;
    private const int CostumeType = 5;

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
