using System.Diagnostics;
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Game;
using Raylib_cs;

namespace Quillmere.Bench;

/// <summary>
/// The lobby standing still, headless: the CPU time of one step (update, layout, draw list) and the bytes it
/// allocates, after a first start has walked into the lobby and three seconds of frames, keeping each widget's quads
/// against making them anew every frame (alternating rounds). Args: [frames] (600)
/// [--damage] (instead: the frames that changed and the part of the screen that did) [--types] (instead: what
/// still frames allocate, sampled by type).
/// </summary>
public sealed class LobbyStillBench : IBenchmark
{
    public string Name => "lobby-still";

    private static (double[] Times, long Bytes) Measure(HeadlessHost host, int frames)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return (times, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    private static void WarmUp(HeadlessHost host)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 3) host.StepFrames(10);
    }

    public void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        var data = Directory.CreateTempSubdirectory("qm-lobby-still-").FullName;
        LobbyRoad.Prepare(data);
        var server = EmbeddedServer.Start();
        try
        {
            using var host = GameApp.StartHeadless();
            host.World.ThrowOnError = false;
            LobbyRoad.StepToLobby(host);
            // Long enough for the runtime's tiered compiler to have optimised the frame's code, as in a game played for a while.
            WarmUp(host);
            if (args.Contains("--types"))
            {
                // What the still frames allocate, sampled by type.
                var allocating = 0; long most = 0;
                for (var i = 0; i < 3000; i++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    host.Step();
                    var b = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (b > 0) allocating++;
                    most = Math.Max(most, b);
                }
                Console.WriteLine($"  {allocating} of 3,000 frames allocated (the most {most} bytes)");
                using var probe = new AllocProbe();
                AllocProbe.On = true;
                host.StepFrames(20000);
                AllocProbe.On = false;
                foreach (var kv in AllocProbe.Bytes.OrderByDescending(k => k.Value).Take(12))
                    Console.WriteLine($"  {kv.Value / 20000.0,10:F0} B/frame sampled  {kv.Key}");
                return;
            }
            if (args.Contains("--damage"))
            {
                // Which frames change, and where.
                var fd = new FrameDamage();
                for (var i = 0; i < 600; i++)
                {
                    host.Step();
                    var ch = fd.Compare(host.World.DrawList, 720, 1280, out var reg);
                    if (ch != FrameChange.Same) { Console.WriteLine($"{i} {ch} {reg}"); fd.Commit(); }
                }
                return;
            }
            // Kept quads against every quad made anew each frame, in alternating rounds.
            var kept = new List<double>(); var anew = new List<double>();
            long keptBytes = 0, keptFrames = 0;
            for (var round = 0; round < 6; round++)
            {
                WidgetRoot.KeepQuads = round % 2 == 0;
                host.StepFrames(30);
                var (times, bytes) = Measure(host, frames / 3);
                if (WidgetRoot.KeepQuads) { kept.AddRange(times); keptBytes += bytes; keptFrames += times.Length; }
                else anew.AddRange(times);
            }
            WidgetRoot.KeepQuads = true;
            var quads = host.World.DrawList.Commands.OfType<MeshCommand>().Sum(m => m.QuadCount);
            double P(List<double> l, double q) { var a = l.OrderBy(x => x).ToArray(); return a[(int)(a.Length * q)]; }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "lobby still, headless step: median {0:F3} ms, p95 {1:F3} ms keeping each widget's quads (goal under 0.3 ms: {2}); median {3:F3} ms, p95 {4:F3} ms making them anew; {5:F0} bytes a frame; {6} quads in {7} commands; load average {8}",
                P(kept, 0.5), P(kept, 0.95), P(kept, 0.5) < 0.3 ? "met" : "NOT met", P(anew, 0.5), P(anew, 0.95),
                keptBytes / (double)keptFrames, quads, host.World.DrawList.Commands.Count, File.ReadAllText("/proc/loadavg").Split(' ')[0]));
        }
        finally
        {
            server?.StopAsync().GetAwaiter().GetResult();
            StartWiring.Reset();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

/// <summary>
/// What the still lobby costs in its window under Xvfb: CPU of the whole process (all threads, the embedded
/// server included) per second of wall time, over a stretch of the lobby standing still, in three modes run
/// in turn in fresh processes: showing the still frame again, drawing every frame (--redraw-every-frame), and
/// the window in the background. Medians over the rounds. Args: [rounds] (3) [seconds] (8) [--shots DIR].
/// </summary>
public sealed class LobbyIdleBench : IBenchmark
{
    public string Name => "lobby-idle";

    private const string kCHILD = "QUILLMERE_LOBBY_IDLE_CHILD";
    private static readonly string[] Modes = { "still", "redraw", "background" };

    public void Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable(kCHILD) is { Length: > 0 } mode)
        {
            RunChild(mode, double.Parse(args[0], CultureInfo.InvariantCulture), args.Length > 1 ? args[1] : null);
            return;
        }
        var rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 3;
        var seconds = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out var s) ? s : 8;
        var shotsAt = Array.IndexOf(args, "--shots");
        var shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? args[shotsAt + 1] : null;
        if (!BenchProcess.CanOpenWindow(out var xvfb))
        {
            Console.WriteLine("needs a display or xvfb-run");
            return;
        }
        Console.WriteLine($"load average at the start: {File.ReadAllText("/proc/loadavg").Trim()}");
        var results = Modes.ToDictionary(m => m, _ => new List<double>());
        for (var i = 0; i < rounds; i++)
        {
            // Alternate the order so a change in the machine's load falls on every mode alike.
            var order = i % 2 == 0 ? Modes : Modes.Reverse().ToArray();
            foreach (var m in order)
            {
                var shot = shots == null ? null : Path.Combine(shots, $"lobby-idle-{m}.png");
                var (pct, drawn, parts) = Sample(m, seconds, shot, xvfb);
                results[m].Add(pct);
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  round {0} {1}: {2:0.0} % of one core, {3:0.0} frames drawn a second ({4:0.0} of them only where they changed)", i + 1, m, pct, drawn, parts));
            }
        }
        Console.WriteLine($"load average at the end: {File.ReadAllText("/proc/loadavg").Trim()}");
        double Median(string m) { var l = results[m].OrderBy(x => x).ToList(); return l[l.Count / 2]; }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "lobby standing still in the window, median of {0} rounds of {1:0} s: {2:0.0} % of one core showing the still frame again (goal under 15 %: {3}); {4:0.0} % drawing every frame; {5:0.0} % in the background (goal under 2 %: {6})",
            rounds, seconds, Median("still"), Median("still") < 15 ? "met" : "NOT met", Median("redraw"), Median("background"), Median("background") < 2 ? "met" : "NOT met"));
    }

    private static (double Percent, double Drawn, double Parts) Sample(string mode, double seconds, string? shot, string? xvfb)
    {
        var secondsArg = seconds.ToString(CultureInfo.InvariantCulture);
        var psi = shot == null ? BenchProcess.Of("lobby-idle", xvfb, secondsArg) : BenchProcess.Of("lobby-idle", xvfb, secondsArg, shot);
        psi.Environment[kCHILD] = mode;
        psi.Environment["QUILLMERE_NO_AUDIO"] = "1";
        var (output, error, exitCode) = BenchProcess.Run(psi);
        foreach (var line in output.Split('\n'))
            if (line.StartsWith("idle ", StringComparison.Ordinal))
            {
                var parts = line.Split(' ');
                return (double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture), double.Parse(parts[3], CultureInfo.InvariantCulture));
            }
        throw new InvalidOperationException($"the {mode} run gave no figure (exit {exitCode}): {error}{output}");
    }

    // ---- the measured process ----

    private static void RunChild(string mode, double seconds, string? shot)
    {
        var data = Directory.CreateTempSubdirectory("qm-lobby-idle-").FullName;
        LobbyRoad.Prepare(data);
        var server = EmbeddedServer.Start();
        try
        {
            var world = new World();
            var host = new WindowHost(world, new WindowOptions { RedrawStillFrames = mode == "redraw" });
            var watch = new Watch(host, mode, seconds, shot);
            host.WindowOpened += () =>
            {
                GameApp.Boot(world);
                new SceneObject("watch") { KeepAcrossScenes = true }.AddComponent<Watcher>().Watch = watch;
            };
            host.Run();
            Console.WriteLine(watch.Result ?? "no figure");
        }
        finally
        {
            server?.StopAsync().GetAwaiter().GetResult();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private sealed class Watch(WindowHost host, string mode, double seconds, string? shot)
    {
        private readonly LobbyRoad _road = new();
        private Thread? _timer;
        public volatile bool Done;
        public string? Result;

        public void Frame()
        {
            _road.Frame();
            if (!_road.InLobby || _timer != null) return;
            if (shot != null)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shot);
                Raylib.UnloadImage(image);
            }
            // Timed off the world's clock: a window in the background does not step it.
            _timer = new Thread(Measure) { IsBackground = true };
            _timer.Start();
        }

        private void Measure()
        {
            if (mode == "background") host.FocusOverride = false;
            Thread.Sleep(1000);
            var me = Process.GetCurrentProcess();
            me.Refresh();
            var cpu0 = me.TotalProcessorTime;
            var frames0 = host.FramesRun - host.StillFrames;
            var parts0 = host.PartFrames;
            var wall = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            me.Refresh();
            var cpu = (me.TotalProcessorTime - cpu0).TotalSeconds;
            var drawn = host.FramesRun - host.StillFrames - frames0;
            var parts = host.PartFrames - parts0;
            var w = wall.Elapsed.TotalSeconds;
            Result = string.Format(CultureInfo.InvariantCulture, "idle {0:0.00} {1:0.0} {2:0.0}", 100 * cpu / w, drawn / w, parts / w);
            // Back in front so the world steps and sees the end.
            host.FocusOverride = true;
            Done = true;
        }
    }

    private sealed class Watcher : Behaviour
    {
        public Watch? Watch;

        protected override void LateUpdate()
        {
            if (Watch == null) return;
            if (Watch.Done) { SceneObject.World?.RequestQuit(); return; }
            Watch.Frame();
        }
    }
}

/// <summary>
/// What the settings page and the privacy page allocate a frame, headless, open over the lobby and standing still;
/// then with one of their labels given a new text every frame, a short one against one ten times as long (the
/// texts made beforehand), so any allocation per character shows as the difference. Args: [frames] (600).
/// </summary>
public sealed class ServicePagesBench : IBenchmark
{
    public string Name => "service-pages";

    public void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        var data = Directory.CreateTempSubdirectory("qm-service-pages-").FullName;
        LobbyRoad.Prepare(data);
        var server = EmbeddedServer.Start();
        try
        {
            using var host = GameApp.StartHeadless();
            host.World.ThrowOnError = false;
            LobbyRoad.StepToLobby(host);
            var gm = GameManager.Instance;
            gm.Push<UISetting>(Constants.kPREFAB_UI_SETTING);
            Report(host, "settings page", gm.GetObject<UISetting>()!.CacheGameObject, frames);
            ServiceLinks.PushPrivacyPopup(() => { });
            Report(host, "privacy page", gm.GetObject<UIPrivacyPopup>()!.CacheGameObject, frames);
        }
        finally
        {
            server?.StopAsync().GetAwaiter().GetResult();
            StartWiring.Reset();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void Report(HeadlessHost host, string page, SceneObject root, int frames)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 3) host.StepFrames(10);
        var (still, allocating) = Bytes(host, frames, null);
        var label = root.GetComponentsInChildren<Label>().First(l => l.Text.Length > 0);
        var keep = label.Text;
        string[] shortTexts = { "Quill 1", "Quill 2" };
        string[] longTexts = { string.Concat(Enumerable.Repeat("Quill & Mere ", 6)) + "1", string.Concat(Enumerable.Repeat("Quill & Mere ", 6)) + "2" };
        Bytes(host, 60, i => label.Text = shortTexts[i % 2]);
        var (shortBytes, _) = Bytes(host, frames, i => label.Text = shortTexts[i % 2]);
        Bytes(host, 60, i => label.Text = longTexts[i % 2]);
        var (longBytes, _) = Bytes(host, frames, i => label.Text = longTexts[i % 2]);
        label.Text = keep;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1:F0} bytes a still frame ({2} of {3} frames allocated; goal 0); a label's text changed every frame: {4:F0} bytes a frame with {5} characters, {6:F0} with {7}",
            page, still, allocating, frames, shortBytes, shortTexts[0].Length, longBytes, longTexts[0].Length));
    }

    private static (double PerFrame, int Allocating) Bytes(HeadlessHost host, int frames, Action<int>? each)
    {
        var total = 0L;
        var allocating = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            each?.Invoke(i);
            host.Step();
            var b = GC.GetAllocatedBytesForCurrentThread() - before;
            total += b;
            if (b > 0) allocating++;
        }
        return (total / (double)frames, allocating);
    }
}
