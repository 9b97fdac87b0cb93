/*
 * Turns the command line into a stage view, a gallery or a normal window run, and returns the exit
 * code. The gallery and stage switches are taken out first, so LaunchOptions.Parse gets only the
 * rest; arguments that fail to parse end with 2.
 */
namespace Quillmere.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        // Matches only as the sole argument; beside others it goes on to the parsing below.
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(LaunchOptions.kUSAGE);
            return 0;
        }
        var gallery = args.Contains("--gallery");
        var rest = args.Where(a => a != "--gallery").ToList();
        // The stage viewer: --stage CONTENT_DIR [ROW [SECONDS]] (the content build's output, the row to start at, a still after SECONDS).
        var stageAt = rest.IndexOf("--stage");
        string? stageDir = null;
        int stageRow = 1;
        float stageFreeze = -1;
        if (stageAt >= 0)
        {
            // Values end at the next argument starting with two dashes, so -1 still counts as one.
            var values = rest.Skip(stageAt + 1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
            if (values.Count == 0 || (values.Count > 1 && !int.TryParse(values[1], out stageRow))
                || (values.Count > 2 && !float.TryParse(values[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out stageFreeze)))
            {
                Console.Error.WriteLine("--stage needs the content folder, then optionally a row and seconds");
                return 2;
            }
            stageDir = values[0];
            // Removes the switch too: "--stage out 3 1.5" has three values, so four entries go.
            rest.RemoveRange(stageAt, values.Count + 1);
        }
        var (options, error) = LaunchOptions.Parse(rest);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.kUSAGE);
            return 2;
        }
        if (stageDir != null) return GameApp.RunStage(options, stageDir, stageRow, stageFreeze);
        // Only the normal window run reaches this check: the stage viewer has returned and the
        // gallery short-circuits it.
        if (!gallery && ShippedSettingsCheck.RefuseStart(Console.Error)) return ShippedSettingsCheck.kEXIT_CODE;
        return gallery ? GameApp.RunGallery(options) : GameApp.RunWindow(options);
    }
}
