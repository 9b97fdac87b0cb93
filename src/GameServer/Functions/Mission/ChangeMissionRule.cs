using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Mission;

/// <summary>"mission" 2: draws another mission, for gems or a reported rewarded view (with a wait between views and a daily limit).</summary>
public sealed class ChangeMissionRule : Rule
{
    public override string Name => "mission";
    public override int Type => 2;

    protected override void Apply(RuleCall c)
    {
        var ad = c.Bool("AD");
        var shown = c.Has("INDEX") ? c.Int("INDEX") : 0;
        MissionState.RequireIdle(c);
        var mission = MissionState.Mission(c);
        if (ad)
        {
            if (RuleTables.Long(mission["AD_EDDT"]) > c.Now) throw RuleCall.Fail(RuleErrors.NotYet, "the advertisement change is not ready");
            MissionState.TakeAd(c);
            mission["AD_EDDT"] = c.Now + c.Tables.Value(30007, 600) * 1000L;
        }
        else c.Pay(RuleCall.Gems, c.Tables.Value(30006, 10));
        // Until a mission is started only the game knows the one it shows; that one is not drawn again.
        var held = RuleTables.Int(mission["INDEX"]);
        mission["INDEX"] = MissionState.Draw(c, held != 0 ? held : shown);
        c.Changed();
        c.ReplyPart("MISSION");
    }
}
