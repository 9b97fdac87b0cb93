/*
 * Adds a NOTE entry under the item's code the first time a held note is opened; NoteRewardRule
 * replaces it when the reward is taken.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Note;

/// <summary>"note" 1: records that the player opened a held note.</summary>
public sealed class NoteViewRule : Rule
{
    public override string Name => "note";
    public override int Type => 1;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var code = c.Int("ITEM_CODE");
        var row = c.Tables.Row("NOTE", "INDEX", index);
        if (row == null || RuleTables.Int(row, "ITEM_CODE") != code) throw RuleCall.Fail(RuleErrors.NoSuchRow, $"no note {index} of item {code}");
        if (c.Qty(code) <= 0) throw RuleCall.Fail(RuleErrors.NotAllowed, $"note {code} is not held");
        var notes = RuleCall.Obj(c.Doc, "NOTE");
        // An existing entry must stay as it is: overwriting it would set IS_REWARD back to false
        // and let NoteRewardRule pay again.
        if (notes.ContainsKey(RuleCall.Key(code))) return;
        notes[RuleCall.Key(code)] = new JsonObject { ["ITEM_CODE"] = code, ["IS_REWARD"] = false, ["IS_AD"] = false, ["DT"] = c.Now };
        c.Changed();
        c.ReplyEntry("NOTE", RuleCall.Key(code));
    }
}
