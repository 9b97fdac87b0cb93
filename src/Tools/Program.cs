using Quillmere.Tools.Content;

return ToolMain.Run(args);

static class ToolMain
{
    const string Usage = "usage: content build --out DIR --version N [--content DIR] [--cache DIR] [--fonts DIR]\n       content sheet --out FILE.png   (the cast on one sheet, to look at)";

    public static int Run(string[] args)
    {
        if (args.Length == 4 && args[0] == "content" && args[1] == "sheet" && args[2] == "--out")
            return ContentBuilder.WriteCastSheet(FindContentDir(), args[3]);
        if (args.Length < 2 || args[0] != "content" || args[1] != "build")
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var opts = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 2; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"unexpected argument '{args[i]}'\n{Usage}");
                return 2;
            }
            opts[args[i][2..]] = args[++i];
        }
        if (!opts.TryGetValue("out", out var outDir) || !opts.TryGetValue("version", out var v) || !int.TryParse(v, out var version) || version <= 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var contentDir = opts.GetValueOrDefault("content") ?? FindContentDir();
        if (contentDir == null)
        {
            Console.Error.WriteLine("content/ not found; pass --content DIR");
            return 2;
        }
        outDir = Path.GetFullPath(outDir);
        try
        {
            var builder = new ContentBuilder(new ContentBuildOptions
            {
                ContentDir = Path.GetFullPath(contentDir),
                OutDir = outDir,
                Version = version,
                CacheDir = opts.GetValueOrDefault("cache") ?? Path.Combine(outDir, ".cache"),
                FontDir = opts.GetValueOrDefault("fonts") ?? Environment.GetEnvironmentVariable("QUILLMERE_FONT_DIR") ?? "/usr/share/fonts/truetype/nanum",
                Log = Console.Out,
            });
            builder.Build();
            return 0;
        }
        catch (ContentBuildException ex)
        {
            Console.Error.WriteLine("content build failed: " + ex.Message);
            return 1;
        }
    }

    static string? FindContentDir()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "bundles.json"))) return Path.Combine(d.FullName, "content");
        return null;
    }
}
