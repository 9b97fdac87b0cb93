/*
 * Grants the reward of a held note once, using the NOTE entry under the item's code as the mark
 * that it was taken. The note, its ownership, the mark and the reward are checked before a view is
 * used or anything is granted. NoteViewRule writes the same entry when a note is opened.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Note;

/// <summary>"note" 2: the reward of a held note, once; doubled after a reported rewarded view.</summary>
public sealed class NoteRewardRule : Rule
{
    public override string Name => "note";
    public override int Type => 2;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var code = c.Int("ITEM_CODE");
        var ad = c.Bool("AD");
        var row = c.Tables.Row("NOTE", "INDEX", index);
        if (row == null || RuleTables.Int(row, "ITEM_CODE") != code) throw RuleCall.Fail(RuleErrors.NoSuchRow, $"no note {index} of item {code}");
        if (c.Qty(code) <= 0) throw RuleCall.Fail(RuleErrors.NotAllowed, $"note {code} is not held");
        var notes = RuleCall.Obj(c.Doc, "NOTE");
        // An entry made by opening the note has IS_REWARD false and passes; a missing entry passes
        // too, so the note need not be opened first.
        if (notes[RuleCall.Key(code)] is JsonObject seen && RuleTables.Bool(seen["IS_REWARD"]))
            throw RuleCall.Fail(RuleErrors.NotAllowed, $"the reward of note {code} was taken");
        var reward = row["REWARD"];
        if (RuleTables.Int(reward, "QTY") == 0) throw RuleCall.Fail(RuleErrors.NothingToTake, $"note {code} has no reward");
        if (ad) c.TakeAdView();
        c.Grant(RuleTables.Int(reward, "ITEM_CODE"), RuleTables.Int(reward, "QTY") * (ad ? 2 : 1), recordObtain: false);
        // Replaces the whole entry, so DT becomes the time of the reward instead of the first
        // opening.
        notes[RuleCall.Key(code)] = new JsonObject { ["ITEM_CODE"] = code, ["IS_REWARD"] = true, ["IS_AD"] = ad, ["DT"] = c.Now };
        c.Changed();
        c.ReplyEntry("NOTE", RuleCall.Key(code));
    }
}
