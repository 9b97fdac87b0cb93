using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Functions;

/// <summary>"onUpdateActiveDT": the heartbeat. The active time recorded is the server's own clock; the
/// client's <c>PACKET</c> must be decimal digits but is not trusted as a time.</summary>
public sealed class UpdateActiveTimeFunction : IGameFunction
{
    public string Name => "onUpdateActiveDT";
    public int? ApiType => null;
    public PlayerAccess Access => PlayerAccess.Existing;
    public bool ReadsClears => false;

    public ValueTask<JsonObject> RunAsync(FunctionContext context)
    {
        var packet = context.Argument?["PACKET"];
        var text = packet is JsonValue v && v.TryGetValue(out string? s) ? s : packet?.ToJsonString();
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, System.Globalization.NumberStyles.None, null, out _))
            throw new FunctionException(ErrorCodes.BadRequest, "PACKET must be the active time in decimal digits");
        var doc = context.Player.Document;
        doc["ACTIVE_DT"] = context.Now;
        context.Player.MarkChanged();
        return ValueTask.FromResult(new JsonObject { ["ACTIVE_DT"] = context.Now });
    }
}
