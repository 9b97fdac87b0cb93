using System.Diagnostics;
using Quillmere.Engine;

namespace Quillmere.EndToEnd.Tests;

/// <summary>Runs the built game as its own process, as a player would start it.</summary>
internal static class GameProcess
{
    /// <summary>The game's own build output, found from this test assembly's place in the repository.</summary>
    public static string Dll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var config = here.Parent?.Name ?? "Debug";   // .../bin/{config}/net10.0/
        for (var d = here; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Quillmere.sln"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Game", "bin", config, here.Name, "Quillmere.Game.dll");
            Assert.True(File.Exists(dll), $"the game is not built: {dll}");
            return dll;
        }
        throw new InvalidOperationException("repository root not found above " + here.FullName);
    }

    /// <summary>
    /// Runs the game with the arguments and waits for it; the exit code (-1 when it overran) and what it wrote.
    /// Without a display it runs under its own Xvfb, unless <paramref name="display"/> is false, when it gets none.
    /// </summary>
    public static (int code, string output) Run(string args, int timeoutSeconds = 120, bool display = true,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var game = $"\"{Dll()}\" {args}";
        var psi = !display || WindowHost.HasDisplay()
            ? new ProcessStartInfo("dotnet", game)
            : new ProcessStartInfo("xvfb-run", $"-a -s \"-screen 0 1280x1400x24\" dotnet {game}");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        if (!display)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            return (-1, "timed out");
        }
        return (p.ExitCode, output.Result + err.Result);
    }
}
