using System.Globalization;
using System.Text.Json.Nodes;
using Quillmere.GameServer.Data;

namespace Quillmere.GameServer.Functions.User;

/// <summary>
/// "user" API type 7: dresses a character. <c>ITEM_CODE</c> is a costume (worn as <c>COSTUME</c>) or an
/// accessory (an object item of the character's 5000 range, worn as <c>ACC</c>) of that character that the
/// player owns; 0 takes the costume off, back to the character's everyday look.
/// </summary>
public sealed class UserCostumeEquipFunction : IGameFunction
{
    public string Name => "user";
    public int? ApiType => 7;
    public PlayerAccess Access => PlayerAccess.Existing;

    public ValueTask<JsonObject> RunAsync(FunctionContext context)
    {
        var character = UserRules.RequireInt(context, "INDEX");
        var itemCode = UserRules.RequireInt(context, "ITEM_CODE");
        if (context.Tables.Find("CHARACTER", "INDEX", character) == null)
            throw new FunctionException(ErrorCodes.NotAllowed, $"no character {character}");
        var doc = context.Player.Document;
        var slot = "COSTUME";
        if (itemCode != 0)
        {
            var item = context.Tables.Item(itemCode);
            var type = ServerTables.Int(item?["ITEM_TYPE"]);
            var isAccessory = type == ServerTables.kITEM_TYPE_OBJECT && itemCode / 1000 == 5;
            if (item == null || (type != ServerTables.kITEM_TYPE_COSTUME && !isAccessory))
                throw new FunctionException(ErrorCodes.NotAllowed, $"item {itemCode} is not something to wear");
            if (ServerTables.Int(item["CHAR_CODE"]) != character)
                throw new FunctionException(ErrorCodes.NotAllowed, $"item {itemCode} is not for character {character}");
            if (UserRules.OwnedQty(doc, itemCode) <= 0)
                throw new FunctionException(ErrorCodes.NotAllowed, $"item {itemCode} is not owned");
            if (isAccessory) slot = "ACC";
        }
        var costumes = UserRules.Section(doc, "COSTUME");
        var key = character.ToString(CultureInfo.InvariantCulture);
        if (costumes[key] is not JsonObject row)
        {
            row = new JsonObject { ["INDEX"] = character, ["COSTUME"] = 0, ["ACC"] = 0, ["DT"] = 0L };
            costumes[key] = row;
        }
        row[slot] = itemCode;
        row["DT"] = context.Now;
        context.Player.MarkChanged();
        return ValueTask.FromResult(new JsonObject { ["COSTUME"] = new JsonObject { [key] = row.DeepClone() } });
    }
}
