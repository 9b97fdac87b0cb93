using System.Diagnostics;

namespace Quillmere.Bench;

/// <summary>
/// What a still game screen costs in the window: the built game (Release) started on a fresh data folder,
/// where it waits on its first still screen, run for a short and a long frame budget; the CPU time of the
/// difference, per second of it, against the same run with --redraw-every-frame. Needs a display (Xvfb) and
/// the built content (QUILLMERE_CONTENT_DIR). Args: [seconds] (10).
/// </summary>
public sealed class WindowIdleBenchmark : IBenchmark
{
    public string Name => "window-idle";

    public void Run(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 10;
        var game = Path.Combine(RepoRoot(), "src", "Game", "bin", "Release", "net10.0", "Quillmere.Game.dll");
        if (!File.Exists(game) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("needs the Release game (dotnet build src/Game -c Release) and a display (xvfb-run)");
            return;
        }
        var extra = (int)(seconds * 60);
        foreach (var redraw in new[] { false, true })
        {
            var (shortCpu, shortWall) = RunGame(game, 60, redraw);
            var (longCpu, longWall) = RunGame(game, 60 + extra, redraw);
            var cpu = longCpu - shortCpu;
            var wall = longWall - shortWall;
            Console.WriteLine($"{(redraw ? "drawing every frame" : "showing a still frame again")}: {cpu:0.00} s CPU over {wall:0.00} s = {100 * cpu / wall:0.0} % of one core; {1000 * cpu / extra:0.00} ms CPU a frame");
        }
    }

    /// <summary>CPU seconds (user + system) and wall seconds of one run, read from the process just before it ends.</summary>
    private static (double Cpu, double Wall) RunGame(string game, int frames, bool redraw)
    {
        var data = Directory.CreateTempSubdirectory("qm-idle-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(game);
            psi.ArgumentList.Add("--frames");
            psi.ArgumentList.Add(frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (redraw) psi.ArgumentList.Add("--redraw-every-frame");
            psi.Environment["QUILLMERE_DATA_DIR"] = data;
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            double cpu = 0;
            var tick = 100.0; // USER_HZ
            while (!p.WaitForExit(100))
            {
                try
                {
                    var f = File.ReadAllText($"/proc/{p.Id}/stat");
                    var rest = f[(f.LastIndexOf(')') + 2)..].Split(' ');
                    cpu = (long.Parse(rest[11]) + long.Parse(rest[12])) / tick;
                }
                catch (IOException) { }
            }
            return (cpu, sw.Elapsed.TotalSeconds);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillmere.sln"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
