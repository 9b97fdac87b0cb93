using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Shop;

/// <summary>What the player bought, for the shop's limits: counts per shop row in the player's ledger.</summary>
internal static class ShopLedger
{
    public const int ExchangeType = 10;
    public const int AdShopType = 7;

    public static JsonNode? Entry(RuleCall c, int index) => c.Ledger[RuleCall.Key(index)];

    public static void Record(RuleCall c, JsonObject row, int index)
    {
        var entry = LedgerEntry.Add(Entry(c, index), RuleCall.Day(c.Now));
        c.Ledger[RuleCall.Key(index)] = entry;
        c.LedgerChanged();
        if (RuleTables.Int(row, "TYPE") == ExchangeType)
        {
            // The game shows how many of an exchange row the player has bought.
            RuleCall.Obj(c.Doc, "PURCHASE_EXCHANGE")[RuleCall.Key(index)] = LedgerEntry.Total(entry);
            c.ReplyPart("PURCHASE_EXCHANGE");
        }
        // The exchange counts totals only; a daily limit also needs the day's count the shop rows keep.
        if (RuleTables.Int(row, "TYPE") == ExchangeType ? RuleTables.Int(row, "DAILY_MAX_PURCHASE") > 0
            : RuleTables.Int(row, "MAX_PURCHASE") > 0 || RuleTables.Int(row, "DAILY_MAX_PURCHASE") > 0)
        {
            // The shop's limit labels show what is left, from the counts kept here.
            RuleCall.Obj(c.Doc, "PURCHASE_SHOP")[RuleCall.Key(index)] = entry.DeepClone();
            c.ReplyPart("PURCHASE_SHOP");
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
        var entry = Entry(c, index);
        var max = RuleTables.Int(row, "MAX_PURCHASE");
        if (max > 0 && LedgerEntry.Total(entry) >= max) throw RuleCall.Fail(RuleErrors.LimitReached, $"shop row {index} is bought out");
        var daily = RuleTables.Int(row, "DAILY_MAX_PURCHASE");
        if (daily > 0 && LedgerEntry.OnDay(entry, RuleCall.Day(c.Now)) >= daily)
            throw RuleCall.Fail(RuleErrors.LimitReached, $"shop row {index} is bought out for today");
    }
}
