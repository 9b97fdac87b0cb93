/*
 * Sells the favour a player still lacks for a character or hidden ending. The gap comes from the
 * ending's own condition row and the player's current favour, so the client's QTY serves only as a
 * price check. The checks here run before gems are taken and favour is added.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.Story;

/// <summary>"story" 22: buys the favour an ending still needs, when it is within the boost window; the price is the server's.</summary>
public sealed class EndingBoostRule : Rule
{
    public override string Name => "story";
    public override int Type => 22;

    protected override void Apply(RuleCall c)
    {
        var index = c.Int("INDEX");
        var character = c.Int("CHARACTER");
        var sent = c.Int("QTY");
        var row = StoryProgress.Episode(c, index);
        if (StoryProgress.Type(row) is not (StoryProgress.CharacterEnding or StoryProgress.Hidden))
            throw RuleCall.Fail(RuleErrors.NotAllowed, $"episode {index} is not an ending");
        var cond = (row["IF"] as JsonArray ?? new JsonArray()).OfType<JsonObject>()
            .FirstOrDefault(i => RuleTables.Int(i, "NEED_TYPE") == 1 && RuleTables.Int(i, "NEED_INDEX") == character)
            ?? throw RuleCall.Fail(RuleErrors.NotAllowed, $"ending {index} needs no favour of character {character}");
        var missing = RuleTables.Int(cond, "NEED_QTY") - c.Favor(character);
        // A condition already met (zero or less) is refused like a gap that is too wide. With
        // NEED_QTY 50 and favour 44, missing is 6; at a rate of 2 the price is 12 gems.
        if (missing <= 0 || missing > c.Tables.Value(30025, 10))
            throw RuleCall.Fail(RuleErrors.NotAllowed, $"ending {index} is {missing} favour away");
        var price = missing * c.Tables.Value(30026, 2);
        if (sent != price) throw RuleCall.Fail(RuleErrors.Mismatch, $"the boost costs {price} gems, not {sent}");
        c.Pay(RuleCall.Gems, price);
        c.AddFavor(character, missing);
    }
}
