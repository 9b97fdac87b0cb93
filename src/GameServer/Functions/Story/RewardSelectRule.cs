/*
 * Grants the rewards of one choice in the episode being played. It checks that an episode is
 * entered, that a paid choice was bought and that its group has not paid out yet, then hands out
 * the table's rewards and records the choice under the episode.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 4: grants a choice's rewards (favour, illustrations, notes), once per choice group and play.</summary>
public sealed class RewardSelectRule : Rule
{
    public override string Name => "story";
    public override int Type => 4;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var choice = c.Tables.Choice(index) ?? throw RuleCall.Fail(RuleErrors.NoSuchRow, $"no choice {index}");
        var playing = RuleTables.Int(c.Server["PLAYING"]);
        if (playing == 0) throw RuleCall.Fail(RuleErrors.NotAllowed, "no episode entered");
        var rewards = (choice["REWARD"] as JsonArray ?? new JsonArray()).OfType<JsonObject>().ToList();
        if (rewards.Count == 0) throw RuleCall.Fail(RuleErrors.NothingToTake, $"choice {index} has no rewards");
        var needsPurchase = RuleTables.Bool(choice["AD"]) || BuySelectRule.IsPriced(c, choice);
        if (needsPurchase && (c.Story["PURCHASE_SELECT"] as JsonObject)?.ContainsKey(RuleCall.Key(index)) != true)
            throw RuleCall.Fail(RuleErrors.NotAllowed, $"choice {index} was not bought");

        var group = RuleTables.Int(choice, "GROUP_CODE");
        // Grants are kept per entered episode, keyed by choice index with the time as value.
        var pending = RuleCall.Obj(RuleCall.Obj(c.Server, "SELECT_REWARD"), RuleCall.Key(playing));
        // The episode's clear record can list rewarded choices too, so both lists are checked.
        var cleared = StoryProgress.Clear(c, playing)?["REWARD"] as JsonObject;
        // Keys are choice indexes, so each is looked up for its group. If choices 101 and 102
        // share group 7 and 101 is recorded, asking for 102 is refused as well.
        bool Taken(JsonObject? list) => list != null && list.Any(e =>
            int.TryParse(e.Key, out var i) && c.Tables.Choice(i) is { } other && RuleTables.Int(other, "GROUP_CODE") == group);
        if (Taken(pending) || Taken(cleared)) throw RuleCall.Fail(RuleErrors.NotAllowed, $"the rewards of choice group {group} were taken");

        var given = new JsonArray();
        foreach (var r in rewards)
        {
            var code = RuleTables.Int(r, "ITEM_CODE");
            var qty = RuleTables.Int(r, "QTY");
            // For TYPE 1 the ITEM_CODE is a character to gain favour, not an item.
            if (RuleTables.Int(r, "TYPE") == 1) c.AddFavor(code, qty);
            else c.Grant(code, qty, recordObtain: false);
            given.Add(new JsonObject { ["ITEM_CODE"] = code, ["QTY"] = qty, ["TYPE"] = RuleTables.Int(r, "TYPE") });
        }
        pending[RuleCall.Key(index)] = c.Now;
        c.Changed();
        RuleCall.Obj(c.Reply, "STORY")["SELECT_REWARD"] = given;
    }
}
