/*
 * Puts the requested table row into the player's mission and sets its end time, once
 * MissionState.RequireIdle finds neither a running mission nor a waiting reward.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Mission;

/// <summary>"mission" 1: starts the held mission (any row when none is held); it ends after the table's mission time.</summary>
public sealed class StartMissionRule : Rule
{
    public override string Name => "mission";
    public override int Type => 1;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        MissionState.RequireIdle(c);
        if (MissionState.Row(c, index) == null) throw RuleCall.Fail(RuleErrors.NoSuchRow, $"no mission {index}");
        var mission = MissionState.Mission(c);
        var held = RuleTables.Int(mission["INDEX"]);
        // A held index binds the player only while its row exists: holding 4, a request for 7 is
        // refused, but it passes once row 4 has left the table.
        if (held != 0 && held != index && MissionState.Row(c, held) != null)
            throw RuleCall.Fail(RuleErrors.Mismatch, $"the held mission is {held}, not {index}");
        mission["INDEX"] = index;
        mission["EDDT"] = c.Now + MissionState.LengthMs(c);
        c.Changed();
        c.ReplyPart("MISSION");
    }
}
