using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.User;

/// <summary>
/// "user" 7: dresses a character. <c>ITEM_CODE</c> is a costume (worn as <c>COSTUME</c>) or an accessory (an
/// object item of the 5000 range, worn as <c>ACC</c>) of that character that the player owns; 0 takes the
/// costume off, back to the character's everyday look.
/// </summary>
public sealed class UserCostumeEquipRule : Rule
{
    public const int kTYPE_OBJECT = 3;
    public const int kTYPE_COSTUME = 5;

    public override string Name => "user";
    public override int Type => 7;

    protected override void Apply(RuleCall c)
    {
        var character = c.Int("INDEX");
        var itemCode = c.Int("ITEM_CODE");
        if (c.Tables.Row("CHARACTER", "INDEX", character) == null)
            throw RuleCall.Fail(RuleErrors.NoSuchRow, $"no character {character}");
        var slot = "COSTUME";
        if (itemCode != 0)
        {
            var item = c.Tables.Item(itemCode);
            var type = c.Tables.ItemType(itemCode);
            var isAccessory = type == kTYPE_OBJECT && itemCode / 1000 == 5;
            if (item == null || (type != kTYPE_COSTUME && !isAccessory))
                throw RuleCall.Fail(RuleErrors.NoSuchRow, $"item {itemCode} is not something to wear");
            if (RuleTables.Int(item, "CHAR_CODE") != character)
                throw RuleCall.Fail(RuleErrors.Mismatch, $"item {itemCode} is not for character {character}");
            if (c.Qty(itemCode) <= 0) throw RuleCall.Fail(RuleErrors.NotAllowed, $"item {itemCode} is not owned");
            if (isAccessory) slot = "ACC";
        }
        var costumes = RuleCall.Obj(c.Doc, "COSTUME");
        var key = RuleCall.Key(character);
        if (costumes[key] is not JsonObject row)
            costumes[key] = row = new JsonObject { ["INDEX"] = character, ["COSTUME"] = 0, ["ACC"] = 0, ["DT"] = 0L };
        row[slot] = itemCode;
        row["DT"] = c.Now;
        c.Changed();
        c.ReplyEntry("COSTUME", key);
    }
}
