using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Quillmere.GameServer;
using Quillmere.GameServer.Functions;

namespace Quillmere.Bench;

/// <summary>
/// Calls per second and latency of the game rules under load: a story clear ("story" 23, each after its start)
/// and a shop purchase ("shop" 1) from 64 concurrent players on loopback, on SQLite and on PostgreSQL
/// (QUILLMERE_TEST_PG or --pg CONNECTION). Arguments: [--pg CONNECTION] [--seconds N] [--players N].
/// </summary>
public sealed class RulesCallsBenchmark : IBenchmark
{
    public string Name => "rules";

    private sealed record Player(string Uid, string Token);

    /// <summary>Gives a bench player enough gems for the whole run.</summary>
    private sealed class Funds : IGameFunction
    {
        public string Name => "benchfunds";
        public int? ApiType => null;
        public PlayerAccess Access => PlayerAccess.Existing;

        public ValueTask<JsonObject> RunAsync(FunctionContext context)
        {
            context.Player.Document["ITEM"]!["200"]!["QTY"] = 100_000_000;
            context.Player.MarkChanged();
            return ValueTask.FromResult(new JsonObject());
        }
    }

    public void Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task RunAsync(string[] args)
    {
        var (pg, seconds, players) = LoadPhase.Arguments(args);
        await LoadPhase.OnBothDatabases(pg, (db, connection) => MeasureAsync(db, connection, players, seconds));
    }

    private static string TablesFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillmere.sln"))) return Path.Combine(d.FullName, "content", "tables", "Scripts");
        throw new InvalidOperationException("repository root not found");
    }

    private static Task MeasureAsync(string db, string? pg, int playerCount, double seconds) =>
        LoadPhase.WithServerAsync(db, pg, playerCount, o => { o.TablesFolder = TablesFolder(); o.ExtraFunctions.Add(new Funds()); }, async http =>
        {
            var players = new Player[playerCount];
            for (var i = 0; i < playerCount; i++)
            {
                var answer = JsonNode.Parse(await Post(http, "auth/anonymous", "{}", null))!;
                players[i] = new Player(answer["uid"]!.GetValue<string>(), answer["token"]!.GetValue<string>());
                await Post(http, "functions/user", Envelope(players[i], 1, 0).ToJsonString(), players[i].Token);
                await Post(http, "functions/benchfunds", new JsonObject { ["UUID"] = players[i].Uid }.ToJsonString(), players[i].Token);
            }
            await Phase(http, players, 1.0, null, db, Clear); // warm-up
            await Phase(http, players, seconds, "story clear (story 23, after story 5)", db, Clear);
            await Phase(http, players, seconds, "purchase (shop 1, row 1008)", db, Purchase);
        });

    private static long s_dt = 1;

    private static JsonObject Envelope(Player p, int apiType, long dt) => new()
    {
        ["UUID"] = p.Uid, ["LOCAL_DT"] = "1700000000000", ["API_TYPE"] = apiType, ["SERVER_VERSION"] = 1,
        ["DT"] = dt.ToString(),
    };

    /// <summary>One timed call: the clear, after an untimed start (the prologue, replayable).</summary>
    private static async Task<(string Reply, long Ticks)> Clear(HttpClient http, Player p)
    {
        var start = Envelope(p, 5, Interlocked.Increment(ref s_dt));
        start["INDEX"] = 100;
        await Post(http, "functions/story", start.ToJsonString(), p.Token);
        var clear = Envelope(p, 23, Interlocked.Increment(ref s_dt));
        clear["INDEX"] = 100;
        clear["SELECT"] = "";
        var body = clear.ToJsonString();
        var t0 = Stopwatch.GetTimestamp();
        var reply = await Post(http, "functions/story", body, p.Token);
        return (reply, Stopwatch.GetTimestamp() - t0);
    }

    private static async Task<(string Reply, long Ticks)> Purchase(HttpClient http, Player p)
    {
        var buy = Envelope(p, 1, Interlocked.Increment(ref s_dt));
        buy["INDEX"] = 1008;
        var body = buy.ToJsonString();
        var t0 = Stopwatch.GetTimestamp();
        var reply = await Post(http, "functions/shop", body, p.Token);
        return (reply, Stopwatch.GetTimestamp() - t0);
    }

    private static Task Phase(HttpClient http, Player[] players, double seconds, string? label, string db,
        Func<HttpClient, Player, Task<(string Reply, long Ticks)>> call) =>
        LoadPhase.RunAsync(players, seconds, label, db, p => call(http, p));

    private static Task<string> Post(HttpClient http, string path, string body, string? token) => LoadPhase.Post(http, path, body, token);
}
