/*
 * Shared parts of the load benchmarks against the game server. Arguments reads the options and
 * stores some in static fields, so it must run before the other steps that depend on them.
 * OnBothDatabases then calls a measurement for each chosen database; WithServerAsync gives it a
 * server and a client, and RunAsync or RunRoundsAsync drives the players, usually through Timed.
 * Client and server share this process, so the memory and CPU figures cover both.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Npgsql;
using Quillmere.GameServer;

namespace Quillmere.Bench;

/// <summary>Concurrent simulated players calling the game server for a while; prints calls/s and latencies.</summary>
internal static class LoadPhase
{
    /// <summary>
    /// Runs one task per player, and each player waits for a reply before sending the next call, so
    /// the number of calls under way never exceeds the number of players. A null label marks a
    /// warm-up: the calls are made but nothing is printed. An exception from a call ends that
    /// player's loop and comes out of WhenAll.
    /// </summary>
    public static async Task RunAsync<TPlayer>(TPlayer[] players, double seconds, string? label, string db,
        Func<TPlayer, Task<(string Reply, long Ticks)>> call)
    {
        // Each player writes only to its own list, so the samples need no lock. The error count is
        // shared and therefore uses Interlocked.
        var latencies = new List<long>[players.Length];
        var errors = 0;
        var memory = Memory.Start(label);
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            var mine = latencies[i] = new List<long>(4096);
            // The deadline is checked between calls, so a call under way is finished and counted.
            // Rates divide by the measured time, not by the requested seconds.
            while (Stopwatch.GetTimestamp() < until)
            {
                var (reply, ticks) = await call(p);
                mine.Add(ticks);
                // Counts replies that came with a success status but contain the ERROR key. They
                // stay in the latency samples too.
                if (reply.Contains("\"ERROR\"", StringComparison.Ordinal)) Interlocked.Increment(ref errors);
            }
        })));
        var elapsed = (Stopwatch.GetTimestamp() - started) / (double)Stopwatch.Frequency;
        if (label == null) return; // a warm-up phase
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Picks the sample at position q of the sorted ticks and converts it to milliseconds: of
        // 200 samples, p99 is index 198. Min keeps the index in range when q is 1.
        double Ms(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))] * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"{db} {label}: {all.Length / elapsed:0} calls/s, p50 {Ms(0.50):0.00} ms, p99 {Ms(0.99):0.00} ms " +
                          $"({players.Length} players, {all.Length} calls, {errors} answered ERROR)");
        memory.Report(all.Length, elapsed);
    }

    /// <summary>
    /// Like <see cref="RunAsync{TPlayer}"/> for a round of several calls, each timed and reported under its own
    /// label (a story clear after its start counts as two calls, each with its own latency).
    /// </summary>
    public static async Task RunRoundsAsync<TPlayer>(TPlayer[] players, double seconds, string? label, string db,
        Func<TPlayer, Task<IReadOnlyList<(string Label, string Reply, long Ticks)>>> round)
    {
        var samples = new List<(string Label, long Ticks)>[players.Length];
        var errors = 0;
        var memory = Memory.Start(label);
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            var mine = samples[i] = new List<(string, long)>(4096);
            // The deadline is checked between rounds only, so a started round is completed and all
            // its calls are counted.
            while (Stopwatch.GetTimestamp() < until)
                foreach (var (name, reply, ticks) in await round(p))
                {
                    mine.Add((name, ticks));
                    if (reply.Contains("\"ERROR\"", StringComparison.Ordinal)) Interlocked.Increment(ref errors);
                }
        })));
        var elapsed = (Stopwatch.GetTimestamp() - started) / (double)Stopwatch.Frequency;
        if (label == null) return;
        var all = samples.SelectMany(l => l).ToArray();
        Console.WriteLine($"{db} {label}: {all.Length / elapsed:0} calls/s in all ({players.Length} players, {errors} answered ERROR)");
        // Each label's rate divides by the time of the whole phase, so the rates of the labels add
        // up to the total printed above.
        foreach (var group in all.GroupBy(x => x.Label))
        {
            var t = group.Select(x => x.Ticks).Order().ToArray();
            double Ms(double q) => t[Math.Min(t.Length - 1, (int)(q * t.Length))] * 1000.0 / Stopwatch.Frequency;
            Console.WriteLine($"    {group.Key}: {t.Length / elapsed:0} calls/s, p50 {Ms(0.50):0.00} ms, p99 {Ms(0.99):0.00} ms");
        }
        memory.Report(all.Length, elapsed);
    }

    /// <summary>
    /// What a phase allocated (client and server share the process) and how much of it the collector paused
    /// everything; with --types, the types that allocated most.
    /// </summary>
    private readonly struct Memory(long bytes, TimeSpan pausedBefore, int collections, TimeSpan cpu, bool measured)
    {
        /// <summary>
        /// Takes the starting values that Report later subtracts. For a null label the result is
        /// marked as unmeasured and Report prints nothing. Sampled bytes are cleared before
        /// sampling goes on, so an earlier phase does not count in this one.
        /// </summary>
        public static Memory Start(string? label)
        {
            if (label != null && s_types) { AllocProbe.Bytes.Clear(); AllocProbe.On = true; }
            return new Memory(GC.GetTotalAllocatedBytes(), GC.GetTotalPauseDuration(), GC.CollectionCount(0), Environment.CpuUsage.TotalTime, label != null);
        }

        public void Report(int calls, double seconds)
        {
            // The figures below are divided by the number of calls, so a phase without calls has
            // no report.
            if (!measured || calls == 0) return;
            AllocProbe.On = false;
            // The counters are for the whole process, as the work is spread over many threads. For
            // example, 10 MiB over 1000 calls prints 10.2 KiB a call.
            var allocated = GC.GetTotalAllocatedBytes() - bytes;
            var paused = GC.GetTotalPauseDuration() - pausedBefore;
            // Processor time is added up over all cores, so it can be more than the time that
            // passed.
            var used = Environment.CpuUsage.TotalTime - cpu;
            Console.WriteLine($"    memory: {allocated / calls / 1024.0:0.0} KiB allocated a call, {GC.CollectionCount(0) - collections} collections, " +
                              $"paused {paused.TotalMilliseconds:0} ms ({paused.TotalSeconds / seconds:P1} of the phase); " +
                              $"CPU {used.TotalMilliseconds / calls:0.00} ms a call (client and server)");
            if (!s_types) return;
            foreach (var kv in AllocProbe.Bytes.OrderByDescending(k => k.Value).Take(15))
                Console.WriteLine($"      {kv.Value / calls,8:N0} B a call  {kv.Key}");
        }
    }

    /// <summary>
    /// Posts a JSON body and returns the reply's text. A null token sends no Authorization header.
    /// A status outside the 2xx range throws with the path, the status and the body, so only
    /// successful replies reach the callers.
    /// </summary>
    public static async Task<string> Post(HttpClient http, string path, string body, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode) throw new InvalidOperationException($"{path} answered {(int)response.StatusCode}: {text}");
        return text;
    }

    /// <summary>The load benchmarks' arguments: --pg CONNECTION, --seconds S, --players N, --db sqlite|postgres (one only), --types (what allocates).</summary>
    public static (string? Pg, double Seconds, int Players) Arguments(string[] args)
    {
        // Cleared so that a database chosen in an earlier call does not carry over.
        s_only = null;
        s_types = args.Contains("--types");
        // One listener is kept for the life of the process. AllocProbe.Bytes is static, so a
        // second listener would add the same events again.
        if (s_types) s_probe ??= new AllocProbe();
        // The environment variable is the default, and --pg overrides it.
        string? pg = Environment.GetEnvironmentVariable("QUILLMERE_TEST_PG");
        var seconds = 5.0;
        var players = 64;
        // Stops one short of the end because each of these options takes the next argument as its
        // value; an option in last place is ignored. When one is repeated, the last wins. A number
        // that cannot be parsed throws.
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--pg") pg = args[i + 1];
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
            if (args[i] == "--players") players = int.Parse(args[i + 1]);
            if (args[i] == "--db") s_only = args[i + 1];
        }
        return (pg, seconds, players);
    }

    private static string? s_only;
    private static bool s_types;
    private static AllocProbe? s_probe;

    /// <summary>SQLite, then PostgreSQL when a connection is given.</summary>
    public static async Task OnBothDatabases(string? pg, Func<string, string?, Task> measure)
    {
        // The game server runs with the server collector (its web project turns it on); this process does only
        // when asked, and pauses differ several times over between the two.
        Console.WriteLine(System.Runtime.GCSettings.IsServerGC
            ? "collector: server, as the game server runs"
            : "collector: workstation (the game server runs the server collector: DOTNET_gcServer=1 measures it as it runs)");
        // With no --db, SQLite is measured first and PostgreSQL after it. The measurement gets a
        // null connection for SQLite, which WithServerAsync takes as no schema to create or drop.
        if (s_only != "postgres") await measure("sqlite", null);
        if (s_only == "sqlite") return;
        if (string.IsNullOrEmpty(pg)) Console.WriteLine("postgres: skipped (no QUILLMERE_TEST_PG and no --pg)");
        else await measure("postgres", pg);
    }

    /// <summary>
    /// Starts a game server on the database (a throw-away schema on PostgreSQL), runs the measurement with a
    /// client sized for the players, then stops the server and removes its data.
    /// </summary>
    public static async Task WithServerAsync(string db, string? pg, int playerCount, Action<GameServerOptions> configure,
        Func<HttpClient, Task> measure)
    {
        // A new GUID in the name gives each server its own data folder, so runs do not see each
        // other's data.
        var folder = Path.Combine(Path.GetTempPath(), "qm-bench-" + Guid.NewGuid().ToString("N"));
        string? schema = null;
        var options = new GameServerOptions { DataFolder = folder, Database = db, Port = 0 };
        // Runs after the defaults, so the caller can change them, but before the connection
        // string, which is overwritten whenever pg is given.
        configure(options);
        if (pg != null)
        {
            schema = "qm_bench_" + Guid.NewGuid().ToString("N")[..10];
            // The search path makes the server's unqualified table names resolve to this run's
            // schema, so dropping that one schema later removes them.
            options.ConnectionString = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ConnectionString;
        }
        var host = await GameServerHost.StartAsync(options);
        // Allows twice as many connections as players: 64 players may open 128. With one call at a
        // time per player, none has to wait in the client for a free connection, which would
        // otherwise add to the latencies.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = playerCount * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = new Uri(host.BaseUrl),
        };
        try
        {
            await measure(http);
        }
        finally
        {
            // The server is stopped first because it uses the schema and the folder that are
            // removed next. This also happens when the measurement throws.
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

    /// <summary>One timed call.</summary>
    public static async Task<(string Reply, long Ticks)> Timed(HttpClient http, string path, string body, string? token)
    {
        // The time covers building the request, the round trip and reading the whole reply. A call
        // that throws gives no sample.
        var t0 = Stopwatch.GetTimestamp();
        var reply = await Post(http, path, body, token);
        return (reply, Stopwatch.GetTimestamp() - t0);
    }
}
