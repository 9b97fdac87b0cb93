using System.Globalization;
using System.Text.Json.Nodes;
using Quillmere.GameServer.Data;

namespace Quillmere.GameServer.Functions.User;

/// <summary>
/// "onUpdateUserData" API type 0: removes the named mails that have expired by the server's clock. An
/// <c>EDDT</c> of 0 never expires, and a mail whose reward has not been claimed is kept whatever its dates;
/// names that are not expired or not there are left alone. The reply names only the mails removed.
/// </summary>
public sealed class ClearExpiredMailFunction : IGameFunction
{
    public string Name => "onUpdateUserData";
    public int? ApiType => 0;
    public PlayerAccess Access => PlayerAccess.Existing;

    public ValueTask<JsonObject> RunAsync(FunctionContext context)
    {
        if (context.Argument?["MAIL"] is not JsonObject named)
            throw new FunctionException(ErrorCodes.BadRequest, "MAIL must be an object of mail ids");
        var doc = context.Player.Document;
        var mails = UserRules.Section(doc, "MAIL");
        var removed = new JsonObject();
        foreach (var (id, _) in named)
        {
            if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out _)) continue;
            if (mails[id] is not JsonObject mail || !IsExpired(mail, context.Now)) continue;
            mails.Remove(id);
            removed[id] = null;
        }
        if (removed.Count > 0) context.Player.MarkChanged();
        return ValueTask.FromResult(new JsonObject { ["MAIL"] = removed });
    }

    public static bool IsExpired(JsonObject mail, long now)
    {
        var end = UserRules.Long(mail["EDDT"]);
        if (end == 0 || now <= end) return false;
        var unclaimed = UserRules.Long(mail["OBTAIN_DT"]) == 0
                        && mail["REWARD"] is JsonArray or JsonObject
                        && HasReward(mail["REWARD"]!);
        return !unclaimed;
    }

    private static bool HasReward(JsonNode reward)
    {
        IEnumerable<JsonNode?> entries = reward is JsonArray a ? a : ((JsonObject)reward).Select(p => p.Value);
        return entries.Any(e => ServerTables.Int(e?["QTY"]) > 0);
    }
}
