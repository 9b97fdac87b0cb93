using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.AdShop;

/// <summary>The advertisement shop's offered slots: one offer per AD_SHOP row, drawn by the row's odds.</summary>
internal static class AdShopSlots
{
    public static JsonObject Shop(RuleCall c) => RuleCall.Obj(c.Doc, "AD_SHOP");

    public static List<int> Active(JsonObject shop) => (shop["ACTIVE_SLOT"] as JsonArray ?? new JsonArray()).Select(RuleTables.Int).ToList();

    public static List<bool> Purchased(JsonObject shop) => (shop["IS_PURCHASED"] as JsonArray ?? new JsonArray()).Select(RuleTables.Bool).ToList();

    public static void Redraw(RuleCall c, JsonObject shop)
    {
        var slots = new JsonArray();
        var bought = new JsonArray();
        foreach (var row in c.Tables.Rows("AD_SHOP"))
        {
            if (RuleCall.Draw(row["SHOP_INDEX"] as JsonArray) is not { } offer) continue;
            slots.Add(RuleTables.Int(offer, "INDEX"));
            bought.Add(false);
        }
        shop["ACTIVE_SLOT"] = slots;
        shop["IS_PURCHASED"] = bought;
        c.Server.Remove("AD_SHOP_PENDING");
        c.Changed();
    }

    /// <summary>The next renewal: the coming midnight of the server clock (UTC).</summary>
    public static long NextRenewal(long now) => (now / 86_400_000L + 1) * 86_400_000L;

    /// <summary>A list the client sent back, as position-keyed object, compared with the server's.</summary>
    public static bool Same<T>(JsonNode? sent, List<T> held, Func<JsonNode?, T> read)
    {
        if (sent is not JsonObject o || o.Count != held.Count) return false;
        for (var i = 0; i < held.Count; i++)
            if (!o.ContainsKey(RuleCall.Key(i)) || !EqualityComparer<T>.Default.Equals(read(o[RuleCall.Key(i)]), held[i])) return false;
        return true;
    }
}
