using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Shop;

/// <summary>"shop" 2: clothes are not bought back in this game.</summary>
public sealed class SellClothesRule : Rule
{
    public override string Name => "shop";
    public override int Type => 2;

    protected override void Apply(RuleCall c)
    {
        c.Int("ITEM_CODE");
        throw RuleCall.Fail(RuleErrors.NotAllowed, "clothes are not bought back");
    }
}
