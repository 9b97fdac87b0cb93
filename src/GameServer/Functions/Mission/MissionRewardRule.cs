/*
 * Pays out the draw that FinishMissionRule left in c.Server["MISSION_REWARD"], then picks the next
 * mission. The counters sent must equal the stored ones before anything is granted. Removing the
 * stored list lets MissionState.RequireIdle pass again and makes a repeated request fail with
 * NothingToTake.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Mission;

/// <summary>"mission" 6: grants the collected mission reward, multiplied after a reported rewarded view (within the day's mission advertisements); the next mission is drawn.</summary>
public sealed class MissionRewardRule : Rule
{
    public override string Name => "mission";
    public override int Type => 6;

    protected override void Apply(RuleCall c)
    {
        var ad = c.Bool("AD");
        var sentMultiplier = c.Int("AD_REWARD");
        var sentCount = c.Int("REWARD_COUNT");
        if (c.Server["MISSION_REWARD"] is not JsonArray won) throw RuleCall.Fail(RuleErrors.NothingToTake, "no mission reward is waiting");
        var mission = MissionState.Mission(c);
        var count = RuleTables.Int(mission["REWARD_COUNT"]);
        if (sentMultiplier != RuleTables.Int(mission["AD_REWARD"]) || sentCount != count)
            throw RuleCall.Fail(RuleErrors.Mismatch, "AD_REWARD or REWARD_COUNT is not the server's");
        var times = 1;
        if (ad)
        {
            MissionState.TakeAd(c);
            times = MissionState.AdMultiplier;
            // Read again instead of reusing count, because TakeAd may have started a new day and
            // set the counter to zero.
            mission["REWARD_COUNT"] = RuleTables.Int(mission["REWARD_COUNT"]) + 1;
        }
        foreach (var r in won.OfType<JsonObject>()) c.Grant(RuleTables.Int(r, "ITEM_CODE"), RuleTables.Int(r, "QTY") * times);
        c.Server.Remove("MISSION_REWARD");
        // Passing the finished index keeps it from being drawn twice in a row, unless it is the
        // only row.
        mission["INDEX"] = MissionState.Draw(c, RuleTables.Int(mission["INDEX"]));
        c.Changed();
        c.ReplyPart("MISSION");
    }
}
