using System.Text.Json.Nodes;
using Quillmere.GameServer.Data;

namespace Quillmere.GameServer.Functions.User;

/// <summary>"user" API type 6: the lead shown in the lobby. Only characters with favour (a lead's
/// <c>CHARACTER</c> row with <c>MAX_FAVOR</c>) stand in the lobby.</summary>
public sealed class UserLobbyCharacterEquipFunction : IGameFunction
{
    public string Name => "user";
    public int? ApiType => 6;
    public PlayerAccess Access => PlayerAccess.Existing;

    public ValueTask<JsonObject> RunAsync(FunctionContext context)
    {
        var index = UserRules.RequireInt(context, "INDEX");
        var row = context.Tables.Find("CHARACTER", "INDEX", index);
        if (row == null || ServerTables.Int(row["MAX_FAVOR"]) <= 0)
            throw new FunctionException(ErrorCodes.NotAllowed, $"character {index} does not stand in the lobby");
        var doc = context.Player.Document;
        doc["LOBBY_CHARACTER_INDEX"] = index;
        context.Player.MarkChanged();
        return ValueTask.FromResult(new JsonObject { ["LOBBY_CHARACTER_INDEX"] = index });
    }
}
