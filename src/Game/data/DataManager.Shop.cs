using System.Text.Json.Nodes;

namespace Quillmere.Game;

/// <summary>What the shop asks of the player's state: purchase counts of limited rows.</summary>
public partial class DataManager
{
    private const long kDAY_MS = 86_400_000L;

    /// <summary>The server's whole record of limited rows replaces the one held.</summary>
    public void ParseToPurchaseShop(JsonNode? node)
    {
        if (node == null) return;
        var table = m_UserData!.PURCHASE_SHOP ??= new Dictionary<int, ShopPurchaseCount>();
        table.Clear();
        if (node is not JsonObject obj) return;
        foreach (var (k, v) in obj)
            if (TryKey(k, out var id) && v is JsonObject o) table[id] = RecordFill.New<ShopPurchaseCount>(o);
    }

    /// <summary>How many more of the row the player may buy: against the overall limit when there is one, else
    /// against today's (server day); int.MaxValue for a row without limits.</summary>
    public int GetShopPurchaseLeft(ShopData row, long now)
    {
        var count = m_UserData?.PURCHASE_SHOP?.GetValueOrDefault(row.INDEX);
        if (row.MAX_PURCHASE > 0) return Math.Max(0, row.MAX_PURCHASE - (count?.N ?? 0));
        if (row.DAILY_MAX_PURCHASE <= 0) return int.MaxValue;
        var today = now <= 0 ? long.MinValue : now / kDAY_MS;
        var bought = count != null && count.D == today ? count.DN : 0;
        return Math.Max(0, row.DAILY_MAX_PURCHASE - bought);
    }
}
