/*
 * Builds the content command with build, sheet and texts. Unlike the commands that go through
 * Guard, build and texts check their own input and return their own exit codes: 2 for missing or
 * bad input, 1 for a failed build or found text problems, 0 otherwise. The content source is
 * content/ under the repository root, unless build or texts is given --content.
 */
using System.CommandLine;
using Quillmere.Tools.Content;

namespace Quillmere.Tools.Cli;

public static partial class ToolCli
{
    private static Command ContentCommand(ToolRun run)
    {
        var outDir = new Option<string>("--out") { Description = "the content folder to write", Required = true };
        var version = new Option<int>("--version") { Description = "the bundle version (AOS/N/)", Required = true };
        var content = new Option<string?>("--content") { Description = "the content source (default: content/ of the repository)" };
        var cache = new Option<string?>("--cache") { Description = "the cache of generated files (default: OUT/.cache)" };
        var fonts = new Option<string?>("--fonts") { Description = "the folder of the Hangul fonts" };
        var build = new Command("build", "build the content folder: bundles, bundle list, manifest, resources, server input")
        {
            outDir, version, content, cache, fonts,
        };
        build.SetAction((parse) =>
        {
            var v = parse.GetValue(version);
            // The parser only ensures that an integer is given, so 0 and negatives are turned away
            // here, with the exit code of a command-line error.
            if (v <= 0)
            {
                run.Error.WriteLine("--version must be 1 or more");
                return 2;
            }
            var contentDir = parse.GetValue(content) ?? (run.RepoRoot == null ? null : Path.Combine(run.RepoRoot, "content"));
            if (contentDir == null)
            {
                run.Error.WriteLine("content/ not found; pass --content DIR");
                return 2;
            }
            // GetFullPath starts from the current directory, so a relative --out is not taken from
            // the repository root as ToolRun.Resolve would do.
            var o = Path.GetFullPath(parse.GetValue(outDir)!);
            try
            {
                // The cache defaults to a folder inside the output, so --out /tmp/c gives
                // /tmp/c/.cache. Fonts come from --fonts, then QUILLMERE_FONT_DIR, then the fixed
                // system folder.
                new ContentBuilder(new ContentBuildOptions
                {
                    ContentDir = Path.GetFullPath(contentDir),
                    OutDir = o,
                    Version = v,
                    CacheDir = parse.GetValue(cache) ?? Path.Combine(o, ".cache"),
                    FontDir = parse.GetValue(fonts) ?? Environment.GetEnvironmentVariable("QUILLMERE_FONT_DIR") ?? "/usr/share/fonts/truetype/nanum",
                    Log = run.Output,
                }).Build();
                return 0;
            }
            catch (ContentBuildException ex)
            {
                // Only the builder's own exception type is reported this way; other types pass
                // through this handler.
                run.Error.WriteLine("content build failed: " + ex.Message);
                return 1;
            }
        });
        var sheetOut = new Option<string>("--out") { Description = "the PNG to write (one more per character beside it)", Required = true };
        var sheet = new Command("sheet", "draw the cast on one sheet, to look at") { sheetOut };
        // Without a repository root the source is passed as null, and sheet has no --content to
        // replace it.
        sheet.SetAction(parse => ContentBuilder.WriteCastSheet(run.RepoRoot == null ? null : Path.Combine(run.RepoRoot, "content"), Path.GetFullPath(parse.GetValue(sheetOut)!)));
        var textsContent = new Option<string?>("--content") { Description = "the content source (default: content/ of the repository)" };
        var texts = new Command("texts", "check the texts: codes the tables and the game name, both languages, placeholders, particle markers, no text written in code") { textsContent };
        texts.SetAction(parse =>
        {
            var contentDir = parse.GetValue(textsContent) ?? (run.RepoRoot == null ? null : Path.Combine(run.RepoRoot, "content"));
            if (contentDir == null) { run.Error.WriteLine("content/ not found; pass --content DIR"); return 2; }
            var problems = Content.Texts.TextCheck.Run(Content.Texts.TextCheck.Options.ForRepository(Path.GetFullPath(contentDir)));
            foreach (var p in problems) run.Output.WriteLine(p);
            run.Output.WriteLine(problems.Count == 0 ? "texts: no problems" : $"texts: {problems.Count} problems");
            // One problem is enough for 1, so a script can stop on the exit code without reading
            // the lines.
            return problems.Count == 0 ? 0 : 1;
        });
        return new Command("content", "the content build") { build, sheet, texts };
    }
}
