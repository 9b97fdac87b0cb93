using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 12: a note found in the entered episode: one of a story note the player does not hold yet, whatever quantity was sent.</summary>
public sealed class ObtainSceneRewardRule : Rule
{
    public override string Name => "story";
    public override int Type => 12;

    protected override void Apply(RuleCall c)
    {
        var code = c.Int("ITEM_CODE");
        c.Int("QTY");
        if (c.Server["PLAYING"] == null) throw RuleCall.Fail(RuleErrors.NotAllowed, "no episode entered");
        var note = c.Tables.Row("NOTE", "ITEM_CODE", code);
        if (note == null || c.Tables.ItemType(code) != 7 || RuleTables.Int(note, "STORY_REWARD") == 0)
            throw RuleCall.Fail(RuleErrors.NoSuchRow, $"item {code} is not a story note");
        if (c.Qty(code) > 0) throw RuleCall.Fail(RuleErrors.NotAllowed, $"note {code} is held already");
        c.Grant(code, 1, recordObtain: false);
    }
}
