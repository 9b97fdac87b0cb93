using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Mission;

/// <summary>"mission" 3: brings the running mission's end forward by a third of its length (never before now), for gems or a
/// reported rewarded view (with a wait between views, shared with the advertisement change, and a daily limit).</summary>
public sealed class ReductionMissionRule : Rule
{
    public override string Name => "mission";
    public override int Type => 3;

    protected override void Apply(RuleCall c)
    {
        var ad = c.Bool("AD");
        var mission = MissionState.Mission(c);
        if (!MissionState.IsRunning(c)) throw RuleCall.Fail(RuleErrors.NotAllowed, "no mission is running");
        if (RuleTables.Long(mission["EDDT"]) <= c.Now) throw RuleCall.Fail(RuleErrors.NotAllowed, "the mission is over already");
        if (ad)
        {
            // The game reads one cooldown end for its advertisement buttons and rebases its clock on it.
            if (RuleTables.Long(mission["AD_EDDT"]) > c.Now) throw RuleCall.Fail(RuleErrors.NotYet, "the advertisement shortening is not ready");
            MissionState.TakeAd(c);
            mission["AD_EDDT"] = c.Now + c.Tables.Value(30009, 600) * 1000L;
        }
        else c.Pay(RuleCall.Gems, c.Tables.Value(30010, 20));
        mission["EDDT"] = Math.Max(c.Now, RuleTables.Long(mission["EDDT"]) - MissionState.LengthMs(c) / MissionState.ReductionParts);
        c.Changed();
        c.ReplyPart("MISSION");
    }
}
