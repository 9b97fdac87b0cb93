using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Shop;

/// <summary>"shop" 4: takes the offerwall currency the offerwall service reported as spent into gems; the amount sent is not used.</summary>
public sealed class OfferwallRule : Rule
{
    public override string Name => "shop";
    public override int Type => 4;

    protected override void Apply(RuleCall c)
    {
        c.Text("NAME");
        c.Int("REWARD");
        var wall = RuleCall.Obj(c.Server, "OFFERWALL");
        var claim = RuleTables.Int(wall["CLAIM"]);
        if (claim <= 0) throw RuleCall.Fail(RuleErrors.NothingToTake, "no offerwall currency was reported");
        wall["CLAIM"] = 0;
        c.Grant(RuleCall.Gems, claim);
        c.Changed();
    }
}
