using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Quillmere.GameServer;
using Quillmere.GameServer.Functions;

namespace Quillmere.Bench;

/// <summary>
/// Calls per second and latency of the game rules under load: a story start and its clear ("story" 5 and 23,
/// each timed), a shop purchase ("shop" 1), and the sign-in load and a purchase of late-game players (every
/// episode cleared, 1,000 purchases made) against new ones, from 64 concurrent players on loopback, on SQLite and
/// on PostgreSQL (QUILLMERE_TEST_PG or --pg CONNECTION). Arguments: [--pg CONNECTION] [--seconds N] [--players N].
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

    /// <summary>
    /// Makes a bench player late-game: a clear record for every episode of the tables and 1,000 purchase times,
    /// written the way the server of the day keeps them (it moves them where it wants at the next write).
    /// </summary>
    private sealed class LateGame : IGameFunction
    {
        public string Name => "benchlate";
        public int? ApiType => null;
        public PlayerAccess Access => PlayerAccess.Existing;

        public ValueTask<JsonObject> RunAsync(FunctionContext context)
        {
            var doc = context.Player.Document;
            var story = doc["STORY"] as JsonObject ?? new JsonObject();
            doc["STORY"] = story;
            var clears = new JsonObject();
            foreach (var row in context.Tables.Episodes)
            {
                var index = row["INDEX"]!.GetValue<int>();
                var select = new JsonObject { [(index * 10 + 1).ToString()] = context.Now, [(index * 10 + 2).ToString()] = context.Now };
                clears[index.ToString()] = new JsonObject
                {
                    ["INDEX"] = index, ["ROUND"] = 1, ["DT"] = context.Now, ["SELECT"] = select,
                    ["CHECK"] = select.DeepClone(), ["REWARD"] = new JsonObject(),
                };
            }
            story["CLEAR"] = clears;
            var server = doc["SERVER"] as JsonObject ?? new JsonObject();
            doc["SERVER"] = server;
            var purchases = new JsonObject();
            for (var row = 0; row < 10; row++)
            {
                var times = new JsonArray();
                for (var i = 0; i < 100; i++) times.Add(context.Now - (row * 100 + i) * 60_000L);
                purchases[(1100 + row).ToString()] = times;
            }
            server["PURCHASES"] = purchases;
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
        LoadPhase.WithServerAsync(db, pg, playerCount, o => { o.TablesFolder = TablesFolder(); o.ExtraFunctions.Add(new Funds()); o.ExtraFunctions.Add(new LateGame()); }, async http =>
        {
            var players = new Player[playerCount];
            for (var i = 0; i < playerCount; i++)
            {
                var answer = JsonNode.Parse(await Post(http, "auth/anonymous", "{}", null))!;
                players[i] = new Player(answer["uid"]!.GetValue<string>(), answer["token"]!.GetValue<string>());
                await Post(http, "functions/user", Envelope(players[i], 1, 0).ToJsonString(), players[i].Token);
                await Post(http, "functions/benchfunds", new JsonObject { ["UUID"] = players[i].Uid }.ToJsonString(), players[i].Token);
            }
            // Warm-up of every call measured, so that the measured phases run compiled code as a server would: long
            // enough for the runtime to have left its instrumented tier (a second or two left it still profiling).
            await LoadPhase.RunRoundsAsync(players, 6.0, null, db, p => StartAndClear(http, p));
            await Phase(http, players, 3.0, null, db, Purchase);
            await Phase(http, players, 3.0, null, db, SignIn);
            await LoadPhase.RunRoundsAsync(players, seconds, "story start and clear (story 5, then 23)", db, p => StartAndClear(http, p));
            await Phase(http, players, seconds, "purchase (shop 1, row 1008)", db, Purchase);
            await Phase(http, players, seconds, "sign-in load (user 1), new players", db, SignIn);

            // The same players, late in the game.
            foreach (var p in players)
                await Post(http, "functions/benchlate", new JsonObject { ["UUID"] = p.Uid }.ToJsonString(), p.Token);
            await Phase(http, players, seconds, "sign-in load (user 1), late-game players", db, SignIn);
            await Phase(http, players, seconds, "purchase (shop 1, row 1008), late-game players", db, Purchase);
        });

    private static long s_dt = 1;

    private static JsonObject Envelope(Player p, int apiType, long dt) => new()
    {
        ["UUID"] = p.Uid, ["LOCAL_DT"] = "1700000000000", ["API_TYPE"] = apiType, ["SERVER_VERSION"] = 1,
        ["DT"] = dt.ToString(),
    };

    /// <summary>A story start (the prologue, replayable) and its clear, each timed.</summary>
    private static async Task<IReadOnlyList<(string Label, string Reply, long Ticks)>> StartAndClear(HttpClient http, Player p)
    {
        var start = Envelope(p, 5, Interlocked.Increment(ref s_dt));
        start["INDEX"] = 100;
        var (started, startTicks) = await LoadPhase.Timed(http, "functions/story", start.ToJsonString(), p.Token);
        var clear = Envelope(p, 23, Interlocked.Increment(ref s_dt));
        clear["INDEX"] = 100;
        clear["SELECT"] = "";
        var (cleared, clearTicks) = await LoadPhase.Timed(http, "functions/story", clear.ToJsonString(), p.Token);
        return [("story start (story 5)", started, startTicks), ("story clear (story 23)", cleared, clearTicks)];
    }

    private static Task<(string Reply, long Ticks)> SignIn(HttpClient http, Player p) =>
        LoadPhase.Timed(http, "functions/user", Envelope(p, 1, 0).ToJsonString(), p.Token);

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
