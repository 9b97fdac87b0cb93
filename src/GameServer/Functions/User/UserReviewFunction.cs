using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Functions.User;

/// <summary>"user" API type 2: the player came back from rating the game. The first time is kept; later calls change nothing.</summary>
public sealed class UserReviewFunction : IGameFunction
{
    public string Name => "user";
    public int? ApiType => 2;
    public PlayerAccess Access => PlayerAccess.Existing;

    public ValueTask<JsonObject> RunAsync(FunctionContext context)
    {
        var doc = context.Player.Document;
        if (UserRules.Long(doc["REVIEW"]) == 0)
        {
            doc["REVIEW"] = context.Now;
            context.Player.MarkChanged();
        }
        return ValueTask.FromResult(new JsonObject { ["REVIEW"] = UserRules.Long(doc["REVIEW"]) });
    }
}
