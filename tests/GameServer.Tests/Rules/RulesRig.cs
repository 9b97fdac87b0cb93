using System.Text.Json.Nodes;
using Quillmere.GameServer.Functions;

namespace Quillmere.GameServer.Tests.Rules;

/// <summary>A server with the sample tables and a clock the test moves, one signed-in player, and a back door
/// ("testset") that writes parts of the player's document to set up a state.</summary>
internal sealed class RulesRig : IAsyncDisposable
{
    private long _dt = 1_000;

    private RulesRig(ServerRig rig, ManualClock clock)
    {
        Server = rig;
        Clock = clock;
    }

    public ServerRig Server { get; }
    public ManualClock Clock { get; }
    public Session Player { get; private set; } = null!;

    public static string TablesFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillmere.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository root not found"), "content", "tables", "Scripts");
    }

    public static async Task<RulesRig> StartAsync(string db = "sqlite")
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 6, 1, 9, 0, 0, TimeSpan.Zero));
        var server = await ServerRig.StartAsync(db, o =>
        {
            o.TablesFolder = TablesFolder();
            o.Clock = clock;
            o.ExtraFunctions.Add(new SetFunction());
        });
        var rig = new RulesRig(server, clock);
        rig.Player = await server.GuestAsync();
        await server.SignInLoadAsync(rig.Player);
        return rig;
    }

    /// <summary>Calls an operation with a fresh envelope <c>DT</c> (so it is never taken for a repeat) unless one is given.</summary>
    public Task<JsonObject> CallAsync(string function, int apiType, JsonObject? keys = null, long? dt = null, Session? as_ = null)
    {
        var who = as_ ?? Player;
        var e = ServerRig.Envelope(who.Uid, apiType);
        e["DT"] = (dt ?? Interlocked.Increment(ref _dt)).ToString();
        foreach (var (k, v) in keys ?? new JsonObject()) e[k] = v?.DeepClone();
        return Server.CallAsync(function, who, e);
    }

    /// <summary>Calls and expects success.</summary>
    public async Task<JsonObject> OkAsync(string function, int apiType, JsonObject? keys = null)
    {
        var r = await CallAsync(function, apiType, keys);
        Assert.True(ServerRig.ErrorCode(r) == null, $"{function} {apiType} refused: {r.ToJsonString()}");
        return r;
    }

    /// <summary>Calls, expects the refusal code, and checks that the document did not change.</summary>
    public async Task RefusedAsync(int code, string function, int apiType, JsonObject? keys = null)
    {
        var before = await DocAsync();
        var r = await CallAsync(function, apiType, keys);
        Assert.True(code == ServerRig.ErrorCode(r), $"{function} {apiType}: expected {code}, got {r.ToJsonString()}");
        var after = await DocAsync();
        before.Remove("DT");
        after.Remove("DT");
        Assert.Equal(before.ToJsonString(), after.ToJsonString());
    }

    /// <summary>The stored document, read without changing it.</summary>
    public async Task<JsonObject> DocAsync() =>
        (JsonObject)(await Server.CallAsync("testset", Player, new JsonObject { ["UUID"] = Player.Uid }))["DOC"]!;

    /// <summary>Overwrites top-level parts (or "STORY.X" paths) of the document.</summary>
    public Task SetAsync(JsonObject parts) =>
        Server.CallAsync("testset", Player, new JsonObject { ["UUID"] = Player.Uid, ["SET"] = parts });

    public Task SetItemAsync(int code, int qty) =>
        SetAsync(new JsonObject { ["ITEM." + code] = new JsonObject { ["INDEX"] = 0, ["ITEM_CODE"] = code, ["QTY"] = qty, ["DT"] = 0L } });

    public async Task<int> QtyAsync(int code) => (await DocAsync())["ITEM"]?[code.ToString()]?["QTY"]?.GetValue<int>() ?? 0;

    /// <summary>The advertisement service starts a rewarded view: its id and length, as the server issued them.</summary>
    public async Task<(string ViewId, TimeSpan Length)> StartAdAsync(Session? as_ = null)
    {
        var o = await Server.PostJsonAsync("ads/rewarded-start", new JsonObject { ["adUnitId"] = "rewarded" }, (as_ ?? Player).Token);
        return (o["viewId"]!.GetValue<string>(), TimeSpan.FromMilliseconds(o["lengthMs"]!.GetValue<long>()));
    }

    /// <summary>The report of a view, as (HTTP status, answer).</summary>
    public Task<(int Status, string Text)> FinishAdAsync(string viewId, Session? as_ = null) =>
        Server.SendAsync(HttpMethod.Post, "ads/rewarded-view", new JsonObject { ["viewId"] = viewId }.ToJsonString(), (as_ ?? Player).Token);

    /// <summary>One rewarded video watched to its end: started, its length passed on the server clock, reported.</summary>
    public async Task<JsonObject> ReportAdAsync(Session? as_ = null)
    {
        var (id, length) = await StartAdAsync(as_);
        Clock.Advance(length);
        var (status, text) = await FinishAdAsync(id, as_);
        Assert.True(status == 200, $"view report answered {status}: {text}");
        return (JsonObject)JsonNode.Parse(text)!;
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();

    private sealed class SetFunction : IGameFunction
    {
        public string Name => "testset";
        public int? ApiType => null;
        public PlayerAccess Access => PlayerAccess.Existing;

        public ValueTask<JsonObject> RunAsync(FunctionContext context)
        {
            var doc = context.Player.WholeDocument();
            if (context.Argument?["SET"] is JsonObject set)
            {
                foreach (var (path, value) in set)
                {
                    var parts = path.Split('.');
                    var at = doc;
                    foreach (var p in parts[..^1])
                    {
                        if (at[p] is not JsonObject next) at[p] = next = new JsonObject();
                        at = next;
                    }
                    at[parts[^1]] = value?.DeepClone();
                }
                context.Player.MarkChanged();
            }
            return ValueTask.FromResult(new JsonObject { ["DOC"] = doc.DeepClone() });
        }
    }
}
