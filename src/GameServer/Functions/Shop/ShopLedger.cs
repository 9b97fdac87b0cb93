using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Shop;

/// <summary>What the player bought, for the shop's limits: every purchase time per shop row.</summary>
internal static class ShopLedger
{
    public const int ExchangeType = 10;
    public const int AdShopType = 7;

    public static JsonArray Times(RuleCall c, int index) =>
        RuleCall.Obj(c.Server, "PURCHASES")[RuleCall.Key(index)] as JsonArray ?? new JsonArray();

    public static void Record(RuleCall c, JsonObject row, int index)
    {
        var purchases = RuleCall.Obj(c.Server, "PURCHASES");
        var times = Times(c, index);
        times.Add(c.Now);
        purchases[RuleCall.Key(index)] = times.DeepClone();
        if (RuleTables.Int(row, "TYPE") == ExchangeType)
        {
            RuleCall.Obj(c.Doc, "PURCHASE_EXCHANGE")[RuleCall.Key(index)] = times.DeepClone();
            c.ReplyPart("PURCHASE_EXCHANGE");
        }
    }

    /// <summary>Refuses a row that is off sale now or whose overall or daily limit is used up.</summary>
    public static void CheckOnSale(RuleCall c, JsonObject row, int index)
    {
        if (!RuleTables.Bool(row["ACTIVE"])) throw RuleCall.Fail(RuleErrors.NotAllowed, $"shop row {index} is not on sale");
        var start = RuleTables.Long(row["STDT"]);
        var end = RuleTables.Long(row["EDDT"]);
        if ((start != 0 && c.Now < start) || (end != 0 && c.Now >= end))
            throw RuleCall.Fail(RuleErrors.NotYet, $"shop row {index} is outside its sale window");
        var times = Times(c, index);
        var max = RuleTables.Int(row, "MAX_PURCHASE");
        if (max > 0 && times.Count >= max) throw RuleCall.Fail(RuleErrors.LimitReached, $"shop row {index} is bought out");
        var daily = RuleTables.Int(row, "DAILY_MAX_PURCHASE");
        var today = RuleCall.Day(c.Now);
        if (daily > 0 && times.Count(t => RuleCall.Day(RuleTables.Long(t)) == today) >= daily)
            throw RuleCall.Fail(RuleErrors.LimitReached, $"shop row {index} is bought out for today");
    }
}
