using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Functions.User;

/// <summary>"user" API type 8: the illustration behind the lobby: one of the lobby-illustration table that the
/// player owns, or 0 for the standing character.</summary>
public sealed class UserLobbyIllustEquipFunction : IGameFunction
{
    public string Name => "user";
    public int? ApiType => 8;
    public PlayerAccess Access => PlayerAccess.Existing;

    public ValueTask<JsonObject> RunAsync(FunctionContext context)
    {
        var itemCode = UserRules.RequireInt(context, "ITEM_CODE");
        var doc = context.Player.Document;
        if (itemCode != 0)
        {
            if (context.Tables.Find("LOBBY_ILLUST", "ITEM_CODE", itemCode) == null)
                throw new FunctionException(ErrorCodes.NotAllowed, $"item {itemCode} is not a lobby illustration");
            if (UserRules.OwnedQty(doc, itemCode) <= 0)
                throw new FunctionException(ErrorCodes.NotAllowed, $"item {itemCode} is not owned");
        }
        doc["LOBBY_ILLUST"] = itemCode;
        context.Player.MarkChanged();
        return ValueTask.FromResult(new JsonObject { ["LOBBY_ILLUST"] = itemCode });
    }
}
