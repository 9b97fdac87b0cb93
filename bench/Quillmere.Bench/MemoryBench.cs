using System.Diagnostics;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>
/// Whether the game's memory levels off: the booted game with its embedded server, headless, from its first
/// start (content downloaded, consent given) on its title screen, stepped for a number of game minutes as fast
/// as it goes. After every game minute it reports what stays alive after a full collection, the committed
/// managed heap and the process's resident memory; the verdict compares the last third with the middle third.
/// With --window SECONDS it then starts the game again in a window (under Xvfb without a display) on the same
/// data, where it shows the title, for SECONDS × 60 frames, and samples the managed heap and resident memory every
/// ten seconds of wall time.
/// Needs the built content (QUILLMERE_CONTENT_DIR or build/content). Args: [game minutes] (30) [--window SECONDS].
/// </summary>
public sealed class MemoryBench : IBenchmark
{
    public string Name => "memory";

    private const string kCHILD = "QUILLMERE_MEMORY_CHILD";

    public void Run(string[] args)
    {
        var minutes = args.Length > 0 && int.TryParse(args[0], out var m) ? m : 30;
        var window = Array.IndexOf(args, "--window") is >= 0 and var at && at + 1 < args.Length && double.TryParse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture, out var ws) ? ws : 0;
        if (Environment.GetEnvironmentVariable(kCHILD) is { Length: > 0 } childData)
        {
            LobbyRoad.Prepare(childData);
            RunWindowChild(window);
            return;
        }
        var data = Directory.CreateTempSubdirectory("quillmere-memory-bench-").FullName;
        try
        {
            RunHeadless(data, minutes);
            if (window > 0) RunWindow(data, window);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void RunHeadless(string data, int minutes)
    {
        LobbyRoad.Prepare(data);
        var server = EmbeddedServer.Start();
        try
        {
            using var host = GameApp.StartHeadless();
            var clock = Stopwatch.StartNew();
            while (!LobbyRoad.TitleReady())
            {
                LobbyRoad.AnswerWithLastButton();
                host.Step();
                if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("no title within 120 s");
            }
            var framesAMinute = (int)Math.Round(60 / host.FrameSeconds);
            var live = new List<long>();
            Console.WriteLine("game minute | alive after a full collection | managed heap committed | resident | wall s");
            for (var minute = 0; minute <= minutes; minute++)
            {
                if (minute > 0)
                    for (var f = 0; f < framesAMinute; f++)
                    {
                        if (f % 30 == 0) LobbyRoad.AnswerWithLastButton();
                        host.Step();
                    }
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var alive = GC.GetTotalMemory(false);
                live.Add(alive);
                var info = GC.GetGCMemoryInfo();
                using var self = Process.GetCurrentProcess();
                Console.WriteLine($"{minute,11} | {alive / 1048576.0,26:0.00} MB | {info.TotalCommittedBytes / 1048576.0,20:0.0} MB | {self.WorkingSet64 / 1048576.0,5:0} MB | {clock.Elapsed.TotalSeconds,6:0}");
            }
            if (live.Count >= 6)
            {
                var third = live.Count / 3;
                var middle = live.Skip(third).Take(third).Average();
                var last = live.Skip(live.Count - third).Average();
                var perMinute = (live[^1] - live[third]) / (double)(live.Count - 1 - third);
                Console.WriteLine($"alive: middle third {middle / 1048576.0:0.00} MB, last third {last / 1048576.0:0.00} MB, " +
                                  $"{perMinute / 1024.0:0.0} KB a game minute after the first third " +
                                  (Math.Abs(last - middle) < 0.02 * middle + 256 * 1024 ? "(levels off)" : "(still growing)"));
            }
        }
        finally
        {
            server?.StopAsync().GetAwaiter().GetResult();
        }
    }

    /// <summary>A fresh process of this program with the game in its window on the same data.</summary>
    private static void RunWindow(string data, double seconds)
    {
        if (!BenchProcess.CanOpenWindow(out var xvfb)) { Console.WriteLine("window: skipped (no display and no xvfb-run)"); return; }
        var psi = BenchProcess.Of("memory", xvfb, "0", "--window", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.Environment[kCHILD] = data;
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("window", StringComparison.Ordinal)) Console.WriteLine(line);
        p.WaitForExit();
    }

    private static void RunWindowChild(double seconds)
    {
        var server = EmbeddedServer.Start();
        try
        {
            var world = new World();
            // The frame budget ends the run: about the seconds asked at 60 frames a second, more on a slow machine.
            var host = new WindowHost(world, new WindowOptions { Frames = (int)(seconds * 60) });
            var clock = Stopwatch.StartNew();
            using var sampler = new Timer(_ =>
            {
                var info = GC.GetGCMemoryInfo();
                using var self = Process.GetCurrentProcess();
                Console.WriteLine($"window {clock.Elapsed.TotalSeconds,5:0} s: managed heap {info.HeapSizeBytes / 1048576.0,6:0.0} MB at the last collection " +
                                  $"({GC.CollectionCount(0)} collections so far), committed {info.TotalCommittedBytes / 1048576.0,6:0.0} MB, resident {self.WorkingSet64 / 1048576.0,5:0} MB, " +
                                  $"{GC.GetTotalAllocatedBytes() / 1048576.0:0.0} MB allocated in all");
            }, null, TimeSpan.Zero, TimeSpan.FromSeconds(10));
            host.WindowOpened += () => GameApp.Boot(world);
            host.Run();
        }
        finally
        {
            server?.StopAsync().GetAwaiter().GetResult();
        }
    }
}
