namespace Quillmere.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(LaunchOptions.kUSAGE);
            return 0;
        }
        var gallery = args.Contains("--gallery");
        var (options, error) = LaunchOptions.Parse(args.Where(a => a != "--gallery").ToArray());
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.kUSAGE);
            return 2;
        }
        if (!gallery && ShippedSettingsCheck.RefuseStart(Console.Error)) return ShippedSettingsCheck.kEXIT_CODE;
        return gallery ? GameApp.RunGallery(options) : GameApp.RunWindow(options);
    }
}
