using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Functions;

/// <summary>"onGetServerData": the server time, the version gate and the notices; no sign-in needed.</summary>
public sealed class GetServerDataFunction : IGameFunction
{
    public string Name => "onGetServerData";
    public int? ApiType => null;
    public PlayerAccess Access => PlayerAccess.None;

    public ValueTask<JsonObject> RunAsync(FunctionContext context) =>
        ValueTask.FromResult(context.ServerData.Build(context.Now, context.ContentBaseUrl));
}
