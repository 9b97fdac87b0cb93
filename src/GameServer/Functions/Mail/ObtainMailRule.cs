using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Mail;

/// <summary>"mail" 4: takes the rewards of one mail, or of every delivered mail; a select box gives the rewards chosen from its table row. The mail stays, marked taken, until the player deletes it.</summary>
public sealed class ObtainMailRule : Rule
{
    public override string Name => "mail";
    public override int Type => 4;

    protected override void Apply(RuleCall c)
    {
        var one = c.Has("MAIL_ID");
        var chosen = Selected(c);
        var taken = 0;
        foreach (var (key, mail) in MailBox.Named(c))
        {
            if (!MailBox.HasRewards(mail)) continue;
            var rewards = (mail["REWARD"] as JsonArray)!.OfType<JsonObject>().ToList();
            var choices = chosen?[key] as JsonObject;
            var boxes = rewards.Where(r => c.Tables.ItemType(RuleTables.Int(r, "ITEM_CODE")) == 999).ToList();
            if (boxes.Count > 0 && choices == null)
            {
                // A select box waits for the player's choice; taking every mail leaves it in the box.
                if (one) throw RuleCall.Fail(RuleErrors.BadKeys, $"mail {key} holds a select box: SELECTED_ITEM is needed");
                continue;
            }
            var picks = boxes.Count > 0 ? Picks(c, key, boxes, choices!) : new List<(int, int)>();
            foreach (var r in rewards.Except(boxes)) c.Grant(RuleTables.Int(r, "ITEM_CODE"), RuleTables.Int(r, "QTY"));
            foreach (var (code, qty) in picks) c.Grant(code, qty);
            // Taking the rewards reads the mail too.
            if (RuleTables.Long(mail["OPEN_DT"]) == 0) mail["OPEN_DT"] = c.Now;
            mail["OBTAIN_DT"] = c.Now;
            c.ReplyEntry("MAIL", key);
            taken++;
        }
        if (taken == 0) throw RuleCall.Fail(RuleErrors.NothingToTake, "no mail rewards to take");
        RuleCall.Obj(c.Reply, "OBTAIN_ITEM");
        c.Changed();
    }

    /// <summary><c>SELECTED_ITEM</c>: mail id to (slot to {<c>ITEM_CODE</c>, <c>QTY</c>}); any other shape is refused.</summary>
    private static JsonObject? Selected(RuleCall c)
    {
        var node = c.Argument?["SELECTED_ITEM"];
        if (node == null) return null;
        if (node is not JsonObject chosen)
            throw RuleCall.Fail(RuleErrors.BadKeys, "SELECTED_ITEM must be an object of mails");
        foreach (var (mail, slots) in chosen)
        {
            if (slots is not JsonObject picks) throw RuleCall.Fail(RuleErrors.BadKeys, $"SELECTED_ITEM {mail} must be an object of choices");
            foreach (var (_, pick) in picks)
            {
                if (pick is not JsonObject p || !IsWhole(p["ITEM_CODE"]) || !IsWhole(p["QTY"]))
                    throw RuleCall.Fail(RuleErrors.BadKeys, $"SELECTED_ITEM {mail}: each choice needs a whole ITEM_CODE and QTY");
            }
        }
        return chosen;
    }

    private static bool IsWhole(JsonNode? n) => n is JsonValue v && v.TryGetValue<int>(out _);

    /// <summary>The choices for a mail's select boxes: as many as the boxes allow, each a reward of their row.</summary>
    private static List<(int Code, int Qty)> Picks(RuleCall c, string key, List<JsonObject> boxes, JsonObject choices)
    {
        var offered = new List<JsonObject>();
        var allowed = 0;
        foreach (var box in boxes)
        {
            var row = c.Tables.Row("SELECTITEM", "INDEX", RuleTables.Int(box, "ITEM_CODE"))
                      ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, $"select box {RuleTables.Int(box, "ITEM_CODE")} has no table row");
            allowed += RuleTables.Int(row, "SELECT_QTY") * RuleTables.Int(box, "QTY");
            offered.AddRange((row["REWARD_LIST"] as JsonArray ?? new JsonArray()).OfType<JsonObject>());
        }
        var picks = new List<(int, int)>();
        foreach (var (_, v) in choices)
        {
            var code = RuleTables.Int(v, "ITEM_CODE");
            var qty = RuleTables.Int(v, "QTY");
            if (!offered.Any(o => RuleTables.Int(o, "ITEM_CODE") == code && RuleTables.Int(o, "QTY") == qty))
                throw RuleCall.Fail(RuleErrors.Mismatch, $"mail {key}: {qty} of item {code} is not offered by its select box");
            picks.Add((code, qty));
        }
        if (picks.Count != allowed) throw RuleCall.Fail(RuleErrors.Mismatch, $"mail {key}: {allowed} choices are needed, {picks.Count} were sent");
        return picks;
    }
}
