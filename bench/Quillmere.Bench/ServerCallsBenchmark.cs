using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Npgsql;
using Quillmere.GameServer;

namespace Quillmere.Bench;

/// <summary>
/// Calls per second and latency of the sign-in load ("user" API type 1) and the heartbeat ("onUpdateActiveDT")
/// from 64 concurrent players on loopback, on SQLite and on PostgreSQL (QUILLMERE_TEST_PG or --pg CONNECTION).
/// Arguments: [--pg CONNECTION] [--seconds N] [--players N].
/// </summary>
public sealed class ServerCallsBenchmark : IBenchmark
{
    public string Name => "server-calls";

    private sealed record Player(string Uid, string Token, string SignInBody, string HeartbeatBody);

    public void Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task RunAsync(string[] args)
    {
        string? pg = Environment.GetEnvironmentVariable("QUILLMERE_TEST_PG");
        var seconds = 5.0;
        var players = 64;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--pg") pg = args[i + 1];
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--players") players = int.Parse(args[i + 1]);
        }

        await MeasureAsync("sqlite", null, players, seconds);
        if (string.IsNullOrEmpty(pg)) Console.WriteLine("postgres: skipped (no QUILLMERE_TEST_PG and no --pg)");
        else await MeasureAsync("postgres", pg, players, seconds);
    }

    private static async Task MeasureAsync(string db, string? pg, int playerCount, double seconds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "qm-bench-" + Guid.NewGuid().ToString("N"));
        string? schema = null;
        var options = new GameServerOptions { DataFolder = folder, Database = db, Port = 0 };
        if (pg != null)
        {
            schema = "qm_bench_" + Guid.NewGuid().ToString("N")[..10];
            options.ConnectionString = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ConnectionString;
        }
        var host = await GameServerHost.StartAsync(options);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = playerCount * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = new Uri(host.BaseUrl),
        };
        try
        {
            var players = new Player[playerCount];
            for (var i = 0; i < playerCount; i++)
            {
                var answer = JsonNode.Parse(await Post(http, "auth/anonymous", "{}", null))!;
                var uid = answer["uid"]!.GetValue<string>();
                var signIn = new JsonObject { ["UUID"] = uid, ["LOCAL_DT"] = "1700000000000", ["API_TYPE"] = 1, ["SERVER_VERSION"] = 1 }.ToJsonString();
                var beat = new JsonObject { ["UUID"] = uid, ["PACKET"] = "1700000000000" }.ToJsonString();
                players[i] = new Player(uid, answer["token"]!.GetValue<string>(), signIn, beat);
                await Post(http, "functions/user", signIn, players[i].Token);
            }

            await Phase(http, players, "user", p => p.SignInBody, 1.0, null, db); // warm-up
            await Phase(http, players, "user", p => p.SignInBody, seconds, "sign-in load (user 1)", db);
            await Phase(http, players, "onUpdateActiveDT", p => p.HeartbeatBody, seconds, "heartbeat (onUpdateActiveDT)", db);
        }
        finally
        {
            await host.StopAsync();
            if (schema != null)
            {
                await using var c = new NpgsqlConnection(pg);
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{schema}\" CASCADE", c);
                await cmd.ExecuteNonQueryAsync();
            }
            try { Directory.Delete(folder, true); }
            catch (IOException) { /* left for the OS */ }
        }
    }

    private static async Task Phase(HttpClient http, Player[] players, string function, Func<Player, string> body,
        double seconds, string? label, string db)
    {
        var latencies = new List<long>[players.Length];
        var errors = 0;
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            var mine = latencies[i] = new List<long>(4096);
            var text = body(p);
            while (Stopwatch.GetTimestamp() < until)
            {
                var t0 = Stopwatch.GetTimestamp();
                var reply = await Post(http, "functions/" + function, text, p.Token);
                mine.Add(Stopwatch.GetTimestamp() - t0);
                if (reply.Contains("\"ERROR\"", StringComparison.Ordinal)) Interlocked.Increment(ref errors);
            }
        })));
        var elapsed = (Stopwatch.GetTimestamp() - started) / (double)Stopwatch.Frequency;
        if (label == null) return;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        double Ms(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"{db} {label}: {all.Length / elapsed:0} calls/s, p50 {Ms(0.50):0.00} ms, p99 {Ms(0.99):0.00} ms " +
                          $"({players.Length} players, {all.Length} calls, {errors} errors)");
    }

    private static async Task<string> Post(HttpClient http, string path, string body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{path} answered {(int)response.StatusCode}: {text}");
        return text;
    }
}
