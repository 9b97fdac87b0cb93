using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Mission;

/// <summary>The player's timed mission: held row, end time, the reward waiting after it ended.</summary>
internal static class MissionState
{
    /// <summary>The multiplier of the mission reward after a rewarded view.</summary>
    public const int AdMultiplier = 2;

    /// <summary>A shortening takes this share of the mission's length off its end.</summary>
    public const int ReductionParts = 3;

    public static JsonObject Mission(RuleCall c) => RuleCall.Obj(c.Doc, "MISSION");

    public static JsonObject? Row(RuleCall c, int index) => c.Tables.Row("MISSION", "INDEX", index);

    public static bool IsRunning(RuleCall c) => RuleTables.Long(Mission(c)["EDDT"]) != 0;

    public static bool HasReward(RuleCall c) => c.Server["MISSION_REWARD"] is JsonArray;

    public static void RequireIdle(RuleCall c)
    {
        if (IsRunning(c)) throw RuleCall.Fail(RuleErrors.NotAllowed, "a mission is running");
        if (HasReward(c)) throw RuleCall.Fail(RuleErrors.NotAllowed, "the last mission's reward is waiting");
    }

    /// <summary>The table's mission length in milliseconds (value 30005 is in seconds).</summary>
    public static long LengthMs(RuleCall c) => c.Tables.Value(30005, 1800) * 1000L;

    /// <summary>Starts a new day's count of mission advertisements (and of doubled rewards) on the first call of a day.</summary>
    public static void RollDay(RuleCall c)
    {
        var today = RuleCall.Day(c.Now);
        if (RuleTables.Long(c.Server["MISSION_AD_DAY"]) == today) return;
        c.Server["MISSION_AD_DAY"] = today;
        var mission = Mission(c);
        mission["AD_REWARD"] = 0;
        mission["REWARD_COUNT"] = 0;
    }

    /// <summary>One of the day's mission advertisements (shortening, change, doubled reward), after a reported view.</summary>
    public static void TakeAd(RuleCall c)
    {
        RollDay(c);
        var mission = Mission(c);
        var watched = RuleTables.Int(mission["AD_REWARD"]);
        if (watched >= c.Tables.Value(30022, 3)) throw RuleCall.Fail(RuleErrors.LimitReached, "no more mission advertisements today");
        c.TakeAdView();
        mission["AD_REWARD"] = watched + 1;
    }

    /// <summary>Another row of the table, drawn at random (the same one when it is the only row).</summary>
    public static int Draw(RuleCall c, int except)
    {
        var rows = c.Tables.Rows("MISSION").Select(r => RuleTables.Int(r, "INDEX")).ToList();
        if (rows.Count == 0) throw RuleCall.Fail(RuleErrors.NoSuchRow, "the mission table is empty");
        var others = rows.Where(i => i != except).ToList();
        var pool = others.Count > 0 ? others : rows;
        return pool[Random.Shared.Next(pool.Count)];
    }
}
