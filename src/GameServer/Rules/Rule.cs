using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Quillmere.GameServer.Functions;

namespace Quillmere.GameServer.Rules;

/// <summary>
/// Base of every game operation: runs the rule on the player's document and answers the patch. A request repeated
/// with the same envelope <c>DT</c>, API type and keys answers the reply it got the first time and changes nothing
/// (the dispatcher keeps the replies, by <see cref="ReplyKey"/>).
/// </summary>
public abstract class Rule : IGameFunction
{
    public abstract string Name { get; }
    public abstract int Type { get; }
    public int? ApiType => Type;
    public PlayerAccess Access => PlayerAccess.Existing;

    /// <summary>Only the story's operations look at the clear records.</summary>
    public bool ReadsClears => Name == "story";

    /// <summary>Checks and applies the operation. Refusals throw before anything is changed
    /// (a refusal after a change still rolls the whole call back).</summary>
    protected abstract void Apply(RuleCall call);

    public ValueTask<JsonObject> RunAsync(FunctionContext context)
    {
        var call = new RuleCall(context);
        Apply(call);
        var reply = call.Reply;
        if (context.Player.Changed)
        {
            context.Player.Document["DT"] = context.Now;
            reply["DT"] = context.Now;
        }
        return ValueTask.FromResult(reply);
    }

    /// <summary>
    /// The key a repeat of this request is known by (the dispatcher keeps each changing call's reply under it),
    /// or null when the request carries no <c>DT</c>.
    /// </summary>
    public string? ReplyKey(JsonObject? argument)
    {
        if (argument?["DT"] is not JsonValue dt) return null;
        var keys = new JsonObject();
        foreach (var (k, v) in argument)
            if (k is not ("UUID" or "LOCAL_DT" or "SERVER_VERSION")) keys[k] = v?.DeepClone();
        var text = Name + "|" + dt.ToJsonString() + "|" + keys.ToJsonString();
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 16);
    }
}
