using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Quillmere.GameServer.Functions;

namespace Quillmere.GameServer.Rules;

/// <summary>
/// Base of every game operation: runs the rule on the player's document and answers the patch. A request repeated
/// with the same envelope <c>DT</c>, API type and keys answers the reply it got the first time and changes nothing.
/// </summary>
public abstract class Rule : IGameFunction
{
    /// <summary>How many earlier replies a player keeps for repeated requests.</summary>
    public const int ReplayDepth = 24;

    public abstract string Name { get; }
    public abstract int Type { get; }
    public int? ApiType => Type;
    public PlayerAccess Access => PlayerAccess.Existing;

    /// <summary>Checks and applies the operation. Refusals throw before anything is changed
    /// (a refusal after a change still rolls the whole call back).</summary>
    protected abstract void Apply(RuleCall call);

    public ValueTask<JsonObject> RunAsync(FunctionContext context)
    {
        var doc = context.Player.Document;
        var server = RuleCall.ServerPart(doc);
        var replayKey = ReplayKey(context.Argument);
        var replays = server["REPLAY"] as JsonObject;
        if (replayKey != null && replays?[replayKey] is JsonValue seen && seen.TryGetValue(out string? text))
            return ValueTask.FromResult((JsonObject)JsonNode.Parse(text)!);

        var call = new RuleCall(context);
        Apply(call);
        var reply = call.Reply;
        if (context.Player.Changed)
        {
            doc["DT"] = context.Now;
            reply["DT"] = context.Now;
            if (replayKey != null)
            {
                if (replays == null) server["REPLAY"] = replays = new JsonObject();
                replays.Remove(replayKey);
                replays[replayKey] = reply.ToJsonString();
                while (replays.Count > ReplayDepth) replays.Remove(replays.First().Key);
            }
        }
        return ValueTask.FromResult(reply);
    }

    private string? ReplayKey(JsonObject? argument)
    {
        if (argument?["DT"] is not JsonValue dt) return null;
        var keys = new JsonObject();
        foreach (var (k, v) in argument)
            if (k is not ("UUID" or "LOCAL_DT" or "SERVER_VERSION")) keys[k] = v?.DeepClone();
        var text = Name + "|" + dt.ToJsonString() + "|" + keys.ToJsonString();
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 16);
    }
}
