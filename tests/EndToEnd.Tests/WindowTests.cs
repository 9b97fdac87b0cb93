using System.Diagnostics;
using Raylib_cs;

namespace Quillmere.EndToEnd.Tests;

/// <summary>Runs the built game as its own process, as a player would start it.</summary>
public class WindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quillmere-window-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>The game's own build output, found from this test assembly's place in the repository.</summary>
    private static string GameDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var config = here.Parent?.Name ?? "Debug";   // .../bin/{config}/net10.0/
        for (var d = here; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Quillmere.sln"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Game", "bin", config, "net10.0", "Quillmere.Game.dll");
            Assert.True(File.Exists(dll), $"the game is not built: {dll}");
            return dll;
        }
        throw new InvalidOperationException("repository root not found above " + here.FullName);
    }

    private (int code, string stderr) RunGame(string args, bool withDisplay = true)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{GameDll()}\" {args}")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.Environment["QUILLMERE_NO_AUDIO"] = "1";
        psi.Environment["QUILLMERE_DATA_DIR"] = Path.Combine(dir, "data");
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not stop after its frame budget");
        }
        return (p.ExitCode, stderr.Result);
    }

    [Theory]
    [InlineData("", 1280)]
    [InlineData("--window 360x800", 1560)]  // taller than 9 : 16: the screen grows to its largest height
    [InlineData("--window 540x1170", 1560)]
    [InlineData("--window 540x1400", 1560)] // taller still: letterboxed beyond 1560
    [InlineData("--window 1280x720", 1280)] // wide: the portrait design screen, pillarboxed
    [InlineData("--window 100x100", 1280)]  // below the smallest window: it opens at that size instead
    public void Thirty_frames_leave_a_shot_of_the_fitted_screen_that_is_not_blank(string window, int screenHeight)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a window: run it under xvfb-run (./test.sh does)");
        var shot = Path.Combine(dir, "shot.png");
        var (code, stderr) = RunGame($"{window} --frames 30 --screenshot \"{shot}\"");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((720, screenHeight), (img.Width, img.Height));
            // The backdrop spans the whole screen: the bottom row is not the top's clear colour.
            Assert.NotEqual(Raylib.GetImageColor(img, 360, 2), Raylib.GetImageColor(img, 360, img.Height - 3));
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < img.Height; y += 16)
                for (var x = 0; x < img.Width; x += 16)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count > 1, "the screenshot is one flat colour");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_an_error()
    {
        var (code, stderr) = RunGame("--frames 5", withDisplay: false);
        Assert.NotEqual(0, code);
        Assert.Contains("display", stderr, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_bad_command_line_is_refused_with_the_usage()
    {
        var (code, stderr) = RunGame("--frames many", withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("usage:", stderr);
    }
}
