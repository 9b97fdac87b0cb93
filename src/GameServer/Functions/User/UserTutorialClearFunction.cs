using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Functions.User;

/// <summary>"user" API type 3: the tutorial is done (finished or skipped). The first time is kept.</summary>
public sealed class UserTutorialClearFunction : IGameFunction
{
    public string Name => "user";
    public int? ApiType => 3;
    public PlayerAccess Access => PlayerAccess.Existing;

    public ValueTask<JsonObject> RunAsync(FunctionContext context)
    {
        var doc = context.Player.Document;
        if (UserRules.Long(doc["TUTORIAL"]) == 0)
        {
            doc["TUTORIAL"] = context.Now;
            context.Player.MarkChanged();
        }
        return ValueTask.FromResult(new JsonObject { ["TUTORIAL"] = UserRules.Long(doc["TUTORIAL"]) });
    }
}
