using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 8: a hint in the entered episode costs one hint item, whichever choice it is for.</summary>
public sealed class UseHintRule : Rule
{
    public override string Name => "story";
    public override int Type => 8;

    protected override void Apply(RuleCall c)
    {
        c.Bool("IS_BRANCH");
        if (c.Server["PLAYING"] == null) throw RuleCall.Fail(RuleErrors.NotAllowed, "no episode entered");
        c.Pay(RuleCall.Hints, 1);
    }
}
