/*
 * Turns the argument list into a WindowOptions in one pass from left to right. The first bad
 * argument ends the pass with an error text and null options, so one half of the pair is always
 * null.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The game's command line: window size, and a frame budget with a screenshot for scripted runs.</summary>
public static class LaunchOptions
{
    public const string kUSAGE = "usage: Quillmere.Game [--window WxH] [--frames N [--screenshot FILE]] [--redraw-every-frame] [--gallery | --stage CONTENT_DIR [ROW [SECONDS]]]";

    /// <summary>The window options, or an error text for a bad command line.</summary>
    public static (WindowOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var options = new WindowOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Null for the last argument, so an option that needs a value reports it missing
            // instead of reading past the end. An option that takes its value steps i once more,
            // or the value would be parsed as an option itself.
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (arg)
            {
                case "--window":
                    if (value == null || !TryParseSize(value, out var w, out var h)) return (null, "--window needs a size such as 540x960");
                    options.Width = w; options.Height = h; i++;
                    break;
                case "--frames":
                    if (value == null || !int.TryParse(value, out var f) || f <= 0) return (null, "--frames needs a positive number");
                    options.Frames = f; i++;
                    break;
                case "--screenshot":
                    if (string.IsNullOrEmpty(value)) return (null, "--screenshot needs a file name");
                    options.ScreenshotPath = value; i++;
                    break;
                case "--redraw-every-frame":
                    // For measuring what showing a still frame again saves.
                    options.RedrawStillFrames = true;
                    break;
                default:
                    return (null, $"unknown option '{arg}'");
            }
        }
        return (options, null);
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        // Both outputs are set first because the chain below can stop before either TryParse runs.
        // "540X960" is lowered and split into 540 and 960; "540x960x2" gives three parts and
        // fails, and "0x960" parses but fails the range check.
        w = h = 0;
        var p = s.ToLowerInvariant().Split('x');
        return p.Length == 2 && int.TryParse(p[0], out w) && int.TryParse(p[1], out h) && w > 0 && h > 0;
    }
}
