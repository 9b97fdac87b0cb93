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
        var (options, error) = LaunchOptions.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.kUSAGE);
            return 2;
        }
        return GameApp.RunWindow(options);
    }
}
