using System.Diagnostics;
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>
/// Time from process start to the title screen shown, with every bundle already cached:
/// headless, and in the window (under Xvfb when there is no display of our own). Each sample is
/// a fresh process of this program that runs the game with its embedded server, so the figure
/// includes the runtime's start, the server's start and the load of every cached bundle.
/// Arguments: [runs] (default 5).
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";

    private const string kCHILD = "QUILLMERE_STARTUP_CHILD";
    private const string kDATA = "QUILLMERE_STARTUP_DATA";

    public void Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable(kCHILD) is { Length: > 0 } mode)
        {
            RunChild(mode);
            return;
        }
        var runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
        var data = Directory.CreateTempSubdirectory("quillmere-startup-bench-").FullName;
        try
        {
            Console.WriteLine($"load average at the start: {File.ReadAllText("/proc/loadavg").Trim()}");
            // The first start downloads everything into the cache; it is not measured.
            Sample("headless", data);
            Report("headless", Enumerable.Range(0, runs).Select(_ => Sample("headless", data)).ToList(), 1500);
            if (!BenchProcess.CanOpenWindow(out var xvfb))
            {
                Console.WriteLine("window: skipped (no display and no xvfb-run)");
                return;
            }
            Report("window", Enumerable.Range(0, runs).Select(_ => Sample("window", data, xvfb)).ToList(), 1500);
            Console.WriteLine($"load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void Report(string mode, List<double> ms, double? goal)
    {
        ms.Sort();
        var median = ms[ms.Count / 2];
        var line = string.Format(CultureInfo.InvariantCulture, "{0}: process start to title shown, bundles cached: median {1:0} ms, min {2:0} ms, max {3:0} ms over {4} runs",
            mode, median, ms[0], ms[^1], ms.Count);
        if (goal is { } g) line += median < g ? $" (goal under {g:0} ms: met)" : $" (goal under {g:0} ms: NOT met)";
        Console.WriteLine(line);
    }

    /// <summary>One fresh process; answers its milliseconds from process start to the title.</summary>
    private static double Sample(string mode, string data, string? xvfb = null)
    {
        var psi = BenchProcess.Of("startup", xvfb);
        psi.Environment[kCHILD] = mode;
        psi.Environment[kDATA] = data;
        psi.Environment["QUILLMERE_NO_AUDIO"] = "1";
        var (output, error, exitCode) = BenchProcess.Run(psi);
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("title-ms ", StringComparison.Ordinal))
                return double.Parse(line[9..], CultureInfo.InvariantCulture);
        throw new InvalidOperationException($"the {mode} start did not reach the title (exit {exitCode}): {error}{output}");
    }

    // ---- the measured process ----

    private static void RunChild(string mode)
    {
        // The player accepts the consent form; its answer is not part of the start's cost.
        LobbyRoad.Prepare(Environment.GetEnvironmentVariable(kDATA)!);
        if (mode == "window")
        {
            // The game's own window road: its server starts while the window opens.
            GameApp.RunWindow(new WindowOptions { Frames = 3600 }, _ => new SceneObject("watch").AddComponent<TitleWatch>());
            return;
        }
        var server = EmbeddedServer.Start();
        try
        {
            RunHeadless();
        }
        finally
        {
            server?.StopAsync().GetAwaiter().GetResult();
        }
    }

    private static void RunHeadless()
    {
        using var host = GameApp.StartHeadless();
        var clock = Stopwatch.StartNew();
        while (!LobbyRoad.TitleReady())
        {
            LobbyRoad.AnswerWithLastButton();
            host.Step();
            if (clock.Elapsed.TotalSeconds > 60) throw new TimeoutException("no title within 60 s");
        }
        PrintSinceProcessStart();
    }

    private sealed class TitleWatch : Behaviour
    {
        protected override void LateUpdate()
        {
            LobbyRoad.AnswerWithLastButton();
            if (!LobbyRoad.TitleReady()) return;
            PrintSinceProcessStart();
            SceneObject.World?.RequestQuit();
        }
    }

    private static void PrintSinceProcessStart()
    {
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine("title-ms " + ms.ToString("0.0", CultureInfo.InvariantCulture));
    }
}
