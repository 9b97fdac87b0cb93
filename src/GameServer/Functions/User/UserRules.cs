using System.Globalization;
using System.Text.Json.Nodes;
using Quillmere.GameServer.Data;

namespace Quillmere.GameServer.Functions.User;

/// <summary>What the "user" operations share: reading the envelope's numbers and the player's items.</summary>
internal static class UserRules
{
    /// <summary>The integer under <paramref name="key"/> of the argument; a missing or non-integer value is a bad request.</summary>
    public static int RequireInt(FunctionContext context, string key)
    {
        var node = context.Argument?[key];
        if (node is JsonValue v)
        {
            if (v.TryGetValue(out int i)) return i;
            if (v.TryGetValue(out double d) && d == Math.Floor(d) && Math.Abs(d) <= int.MaxValue) return (int)d;
            if (v.TryGetValue(out string? s) && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out i)) return i;
        }
        throw new FunctionException(ErrorCodes.BadRequest, $"{key} must be a whole number");
    }

    public static long Long(JsonNode? node) => node is JsonValue v && v.TryGetValue(out long l) ? l
        : node is JsonValue d && d.TryGetValue(out double x) ? (long)x : 0;

    public static JsonObject Section(JsonObject doc, string key)
    {
        if (doc[key] is JsonObject o) return o;
        var made = new JsonObject();
        doc[key] = made;
        return made;
    }

    public static int OwnedQty(JsonObject doc, int itemCode) =>
        doc["ITEM"] is JsonObject items && items[itemCode.ToString(CultureInfo.InvariantCulture)] is JsonObject row ? ServerTables.Int(row["QTY"]) : 0;

    /// <summary>Adds to the player's item and answers its new row (the new total).</summary>
    public static JsonObject AddItem(JsonObject doc, int itemCode, int qty, long now)
    {
        var items = Section(doc, "ITEM");
        var key = itemCode.ToString(CultureInfo.InvariantCulture);
        if (items[key] is not JsonObject row)
        {
            row = NewPlayer.Item(itemCode, 0, now);
            items[key] = row;
        }
        row["QTY"] = checked(ServerTables.Int(row["QTY"]) + qty);
        row["DT"] = now;
        return row;
    }
}
