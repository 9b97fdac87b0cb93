using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Rules;

/// <summary>
/// One shop row's purchases in the ledger: <c>N</c> overall, <c>DN</c> on day <c>D</c> (days of the server
/// clock). Counts, not times, so a player's record stays the same size however much they buy.
/// </summary>
internal static class LedgerEntry
{
    public static int Total(JsonNode? entry) => RuleTables.Int(entry, "N");

    public static int OnDay(JsonNode? entry, long day) => RuleTables.Long(entry?["D"]) == day ? RuleTables.Int(entry, "DN") : 0;

    public static JsonObject Add(JsonNode? entry, long day) => new()
    {
        ["N"] = Total(entry) + 1,
        ["D"] = day,
        ["DN"] = OnDay(entry, day) + 1,
    };

    /// <summary>The entry for a list of purchase times kept by an earlier server version.</summary>
    public static JsonObject FromTimes(JsonArray times)
    {
        var last = times.Count == 0 ? 0 : times.Max(t => RuleCall.Day(RuleTables.Long(t)));
        return new JsonObject
        {
            ["N"] = times.Count,
            ["D"] = last,
            ["DN"] = times.Count(t => RuleCall.Day(RuleTables.Long(t)) == last),
        };
    }
}
