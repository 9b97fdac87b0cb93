using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Mission;

/// <summary>"mission" 5: replaces a held mission that is no longer in the table with a row of the table, free.</summary>
public sealed class FreeChangeMissionRule : Rule
{
    public override string Name => "mission";
    public override int Type => 5;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        MissionState.RequireIdle(c);
        var mission = MissionState.Mission(c);
        var held = RuleTables.Int(mission["INDEX"]);
        if (held != 0 && MissionState.Row(c, held) != null) throw RuleCall.Fail(RuleErrors.NotAllowed, $"mission {held} is still offered");
        if (MissionState.Row(c, index) == null) throw RuleCall.Fail(RuleErrors.NoSuchRow, $"no mission {index}");
        mission["INDEX"] = index;
        c.Changed();
        c.ReplyPart("MISSION");
    }
}
