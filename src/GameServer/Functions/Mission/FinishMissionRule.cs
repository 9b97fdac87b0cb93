/*
 * Ends a mission whose end time has passed and rolls its rewards without granting them. The draw
 * is stored in c.Server["MISSION_REWARD"], where MissionRewardRule later reads and removes it;
 * until then MissionState.RequireIdle refuses a start or a free change. The reply shows the same
 * draw as TEMP_REWARD, with each quantity given as the total held after the grant.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Mission;

/// <summary>"mission" 4: collects a mission whose time is over: its rewards are drawn by their odds and wait, as <c>TEMP_REWARD</c>, for the reward request.</summary>
public sealed class FinishMissionRule : Rule
{
    public override string Name => "mission";
    public override int Type => 4;

    protected override void Apply(RuleCall c)
    {
        var mission = MissionState.Mission(c);
        if (!MissionState.IsRunning(c)) throw RuleCall.Fail(RuleErrors.NotAllowed, "no mission is running");
        if (RuleTables.Long(mission["EDDT"]) > c.Now) throw RuleCall.Fail(RuleErrors.NotYet, "the mission is not over");
        var row = MissionState.Row(c, RuleTables.Int(mission["INDEX"])) ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, "the held mission is not in the table");
        var won = new JsonArray();
        var temp = new JsonObject();
        foreach (var r in (row["REWARD"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
        {
            // Next(100) yields 0 to 99, so a PROB of 30 passes on rolls 0 to 29, 100 passes on
            // every roll and 0 on none.
            if (Random.Shared.Next(100) >= RuleTables.Int(r, "PROB")) continue;
            var code = RuleTables.Int(r, "ITEM_CODE");
            var qty = RuleTables.Int(r, "QTY");
            won.Add(new JsonObject { ["ITEM_CODE"] = code, ["QTY"] = qty });
            temp[RuleCall.Key(code)] = new JsonObject { ["INDEX"] = 0, ["ITEM_CODE"] = code, ["QTY"] = c.Qty(code) + qty, ["DT"] = c.Now };
        }
        MissionState.RollDay(c);
        // Stored even when nothing was drawn: an empty array still counts as a waiting reward, and
        // the reward request is what draws the next mission.
        c.Server["MISSION_REWARD"] = won;
        mission["EDDT"] = 0L;
        c.Changed();
        c.ReplyPart("MISSION");
        ((JsonObject)c.Reply["MISSION"]!)["TEMP_REWARD"] = temp;
    }
}
