using Quillmere.GameServer.Rules;

namespace Quillmere.GameServer.Functions.User;

/// <summary>"user" 5: deletes the player's account, its links and its document once the call commits. A reply
/// without <c>ERROR</c> is the confirmation the game waits for before it signs out.</summary>
public sealed class UserAccountDropRule : IGameFunction
{
    public string Name => "user";
    public int? ApiType => 5;
    public PlayerAccess Access => PlayerAccess.Existing;
    public bool ReadsClears => false;

    public ValueTask<System.Text.Json.Nodes.JsonObject> RunAsync(FunctionContext context)
    {
        context.DeleteAccountAfterCommit = true;
        return ValueTask.FromResult(new System.Text.Json.Nodes.JsonObject { ["ACCOUNT_DROP_DT"] = context.Now });
    }
}
