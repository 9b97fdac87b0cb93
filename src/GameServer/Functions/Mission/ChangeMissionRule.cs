using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Mission;

/// <summary>"mission" 2: draws another mission, for gems or a reported rewarded view (with a wait between views).</summary>
public sealed class ChangeMissionRule : Rule
{
    public override string Name => "mission";
    public override int Type => 2;

    protected override void Apply(RuleCall c)
    {
        var ad = c.Bool("AD");
        MissionState.RequireIdle(c);
        var mission = MissionState.Mission(c);
        if (ad)
        {
            if (RuleTables.Long(mission["AD_EDDT"]) > c.Now) throw RuleCall.Fail(RuleErrors.NotYet, "the advertisement change is not ready");
            c.TakeAdView();
            mission["AD_EDDT"] = c.Now + c.Tables.Value(30007, 600) * 1000L;
        }
        else c.Pay(RuleCall.Gems, c.Tables.Value(30006, 10));
        mission["INDEX"] = MissionState.Draw(c, RuleTables.Int(mission["INDEX"]));
        c.Changed();
        c.ReplyPart("MISSION");
    }
}
