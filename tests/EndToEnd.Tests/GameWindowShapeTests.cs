using System.Diagnostics;
using Quillmere.Engine;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The built game in real windows of other shapes (under Xvfb): the screen it draws follows the window.</summary>
public class GameWindowShapeTests
{
    private static string GameDll()
    {
        var here = Path.GetDirectoryName(typeof(GameWindowShapeTests).Assembly.Location)!;
        var tfm = new DirectoryInfo(here);
        var config = tfm.Parent!;
        var repo = config.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(repo, "src", "Game", "bin", config.Name, tfm.Name, "Quillmere.Game.dll");
    }

    [Theory]
    [InlineData(540, 1170, 1560)] // taller than 9 : 16: the screen grows to its largest height
    [InlineData(540, 1400, 1560)] // taller still: letterboxed beyond 1560
    [InlineData(1280, 720, 1280)] // wide: the portrait design screen, pillarboxed
    public async Task The_screenshot_is_the_screen_the_window_was_fitted_to(int width, int height, int screenHeight)
    {
        var folder = Directory.CreateTempSubdirectory("quillmere-shape-").FullName;
        try
        {
            var shot = Path.Combine(folder, "shot.png");
            var args = $"\"{GameDll()}\" --window {width}x{height} --frames 90 --screenshot \"{shot}\"";
            var psi = WindowHost.HasDisplay()
                ? new ProcessStartInfo("dotnet", args)
                : new ProcessStartInfo("xvfb-run", $"-a -s \"-screen 0 1400x1440x24\" dotnet {args}");
            psi.Environment["QUILLMERE_DATA_DIR"] = Path.Combine(folder, "data");
            psi.Environment["QUILLMERE_CONTENT_DIR"] = StartupRig.ContentFolder();
            psi.Environment.Remove("QUILLMERE_SERVER_URL");
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = await p.StandardOutput.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await p.WaitForExitAsync(limit.Token);
            Assert.True(p.ExitCode == 0, $"the game exited with {p.ExitCode}: {output}{await err}");

            var image = Texture2D.LoadFile(shot)!;
            Assert.Equal((720, screenHeight), (image.Width, image.Height));
            // The backdrop spans the whole screen: the bottom row is not the top's clear colour.
            Assert.NotEqual(Pixel(image, 360, 2), Pixel(image, 360, image.Height - 3));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static (byte, byte, byte) Pixel(Texture2D image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }
}
