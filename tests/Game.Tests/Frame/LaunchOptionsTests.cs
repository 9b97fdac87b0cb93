/*
 * Checks that LaunchOptions.Parse returns either options or a reason for refusal, from command
 * lines split at spaces.
 */
namespace Quillmere.Game.Tests.Frame;

public class LaunchOptionsTests
{
    /// <summary>
    /// The capital X in 400X700 is accepted as a separator as well.
    /// </summary>
    [Theory]
    [InlineData("", 540, 960, 0, null)]
    [InlineData("--window 720x1280", 720, 1280, 0, null)]
    [InlineData("--window 400X700 --frames 30 --screenshot out/s.png", 400, 700, 30, "out/s.png")]
    public void Good_command_lines(string line, int w, int h, int frames, string? shot)
    {
        // Removing empty entries turns the empty line into no arguments, which yields the
        // defaults; a plain Split would pass one empty argument.
        var (o, error) = LaunchOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Null(error);
        Assert.Equal((w, h, frames, shot), (o!.Width, o.Height, o.Frames, o.ScreenshotPath));
    }

    [Theory]
    [InlineData("--window")]
    [InlineData("--window 0x100")]
    [InlineData("--window big")]
    [InlineData("--frames -1")]
    [InlineData("--frames x")]
    [InlineData("--screenshot")]
    [InlineData("--fullscreen")]
    public void Bad_command_lines_are_refused_with_a_reason(string line)
    {
        var (o, error) = LaunchOptions.Parse(line.Split(' '));
        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
