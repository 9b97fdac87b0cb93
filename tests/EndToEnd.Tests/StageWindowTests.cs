using System.Text.RegularExpressions;
using Quillmere.Engine;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The story stage in a real window (under Xvfb) over the built sample content: a still half way through an effect, and the rain clip played through.</summary>
public class StageWindowTests
{
    private static string Content()
    {
        var dir = Environment.GetEnvironmentVariable("QUILLMERE_TEST_CONTENT");
        Assert.False(string.IsNullOrEmpty(dir), "QUILLMERE_TEST_CONTENT is not set (./test.sh builds the content and sets it)");
        return dir!;
    }

    private static (int code, string output) RunStage(string stageArgs, int frames, string? screenshot) =>
        GameProcess.Run($"--stage \"{Content()}\" {stageArgs} --frames {frames}" + (screenshot != null ? $" --screenshot \"{screenshot}\"" : ""), 180);

    [Fact]
    public void ATiltStoppedHalfWayShowsTheBoatShedCloseUp()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"quillmere-stage-tilt-{Environment.ProcessId}.png");
        try
        {
            // Row 7 tilts over the boat shed; 0.75 s in, the camera is still zoomed in.
            var (code, output) = RunStage("7 0.75", 60, shot);
            Assert.True(code == 0, $"the stage exited with {code}: {output}");
            var image = Texture2D.LoadFile(shot)!;
            Assert.Equal((720, 1280), (image.Width, image.Height));
            // Enough different colours to be a picture, not a cleared screen.
            var colours = new HashSet<int>();
            for (var y = 0; y < image.Height; y += 16)
                for (var x = 0; x < image.Width; x += 16)
                {
                    var c = image.GetPixel(x, y);
                    colours.Add(((int)(c.R * 31) << 10) | ((int)(c.G * 31) << 5) | (int)(c.B * 31));
                }
            Assert.True(colours.Count > 40, $"only {colours.Count} colours: the stage looks blank");
        }
        finally
        {
            try { File.Delete(shot); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheRainClipPlaysThroughInTheWindowWithItsFramesDecoded()
    {
        var (code, output) = RunStage("59", 420, null);
        Assert.True(code == 0, $"the stage exited with {code}: {output}");
        var m = Regex.Match(output, @"stage: video Mere_Rain 720x1280: (\d+) frames shown .* \(clip 24 fps, decoded\)");
        Assert.True(m.Success, "the clip never reached its loop point in the window: " + output);
        Assert.True(int.Parse(m.Groups[1].Value) > 1, "only the still was shown");
    }
}
