using Quillmere.Engine;

namespace Quillmere.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = new WindowOptions();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f):
                    options.Frames = f; i++; break;
                case "--screenshot" when i + 1 < args.Length:
                    options.ScreenshotPath = args[++i]; break;
                case "--window" when i + 1 < args.Length && TryParseSize(args[i + 1], out var w, out var h):
                    options.Width = w; options.Height = h; i++; break;
                case "--help":
                    Console.WriteLine("usage: Quillmere.Game [--window WxH] [--frames N --screenshot FILE]");
                    return 0;
            }
        }
        var world = new World();
        world.DrawList.ClearColor = Color.FromRgba(0x1f, 0x2a, 0x44);
        var host = new WindowHost(world, options);
        return host.Run();
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        var p = s.ToLowerInvariant().Split('x');
        return p.Length == 2 && int.TryParse(p[0], out w) && int.TryParse(p[1], out h) && w > 0 && h > 0;
    }
}
