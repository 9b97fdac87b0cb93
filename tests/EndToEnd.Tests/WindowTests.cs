using Raylib_cs;

namespace Quillmere.EndToEnd.Tests;

/// <summary>Runs the built game as its own process, as a player would start it.</summary>
public class WindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("quillmere-window-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private (int code, string output) RunGame(string args, bool withDisplay = true) =>
        GameProcess.Run(args, 60, withDisplay, new Dictionary<string, string>
        {
            ["QUILLMERE_NO_AUDIO"] = "1",
            ["QUILLMERE_DATA_DIR"] = Path.Combine(dir, "data"),
        });

    [Theory]
    [InlineData("", 1280)]
    [InlineData("--window 360x800", 1560)]  // taller than 9 : 16: the screen grows to its largest height
    [InlineData("--window 540x1170", 1560)]
    [InlineData("--window 540x1400", 1560)] // taller still: letterboxed beyond 1560
    [InlineData("--window 1280x720", 1280)] // wide: the portrait design screen, pillarboxed
    [InlineData("--window 100x100", 1280)]  // below the smallest window: it opens at that size instead
    public void Thirty_frames_leave_a_shot_of_the_fitted_screen_that_is_not_blank(string window, int screenHeight)
    {
        WindowRun.RequireDisplay();
        var shot = Path.Combine(dir, "shot.png");
        var (code, output) = RunGame($"{window} --frames 30 --screenshot \"{shot}\"");
        Assert.True(code == 0, $"exit {code}: {output}");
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
        var (code, output) = RunGame("--frames 5", withDisplay: false);
        Assert.NotEqual(0, code);
        Assert.Contains("display", output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_bad_command_line_is_refused_with_the_usage()
    {
        var (code, output) = RunGame("--frames many", withDisplay: false);
        Assert.Equal(2, code);
        Assert.Contains("usage:", output);
    }
}
