/*
 * Parses the arguments, runs the chosen command and gives back the exit code. RunAsync makes one
 * ToolRun, from which the command builders take writers, settings and path rules for their
 * actions. Many of those actions run inside Guard, which turns a ToolException into exit code 1.
 * ToolRun also checks the server address and creates the uploaders.
 */
using System.CommandLine;
using Quillmere.Tools.Developer;

namespace Quillmere.Tools.Cli;

/// <summary>The tools' command line: the content build and the operator's commands for tables, the platform record and
/// bundles. Exit 0 on success, 1 on a refusal or failure (its reason printed), 2 on a command-line error.</summary>
public static partial class ToolCli
{
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, ToolSettings settings, string? repoRoot = null)
    {
        var run = new ToolRun(output, error, settings, repoRoot ?? FindRepoRoot());
        var root = new RootCommand("The Quill & Mere developer tools: content build, server tables, platform record, bundles.")
        {
            ContentCommand(run), TablesCommand(run), PlatformCommand(run), BundlesCommand(run),
        };
        var parsed = root.Parse(args);
        var config = new InvocationConfiguration { Output = output, Error = error };
        // Parse errors are handled before InvokeAsync, so a wrong command line gives 2 and no
        // action runs.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine(e.Message);
            error.WriteLine("run with --help for the commands and their options");
            return 2;
        }
        return await parsed.InvokeAsync(config);
    }

    internal static string? FindRepoRoot()
    {
        // Climbs from the current directory: started in /work/repo/src/Tools, it returns
        // /work/repo if content/bundles.json lies there and no nearer folder has one.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "bundles.json"))) return d.FullName;
        return null;
    }

    /// <summary>Runs one command's work, turning a refusal into its message and exit code 1.</summary>
    private static Func<ParseResult, CancellationToken, Task<int>> Guard(ToolRun run, Func<ParseResult, CancellationToken, Task> work) =>
        async (parse, ct) =>
        {
            try
            {
                // Work that throws before returning its task is caught too, since the call itself
                // is inside the try.
                await work(parse, ct);
                return 0;
            }
            catch (ToolException e)
            {
                run.Error.WriteLine("error: " + e.Message);
                return 1;
            }
        };
}

/// <summary>What every command of one run shares.</summary>
internal sealed record ToolRun(TextWriter Output, TextWriter Error, ToolSettings Settings, string? RepoRoot)
{
    /// <summary>
    /// Relative paths start at the repository root, or at the current directory when no root was
    /// found.
    /// </summary>
    public string Resolve(string path) =>
        Path.IsPathRooted(path) || RepoRoot == null ? Path.GetFullPath(path) : Path.Combine(RepoRoot, path);

    public string SettingsPath(string assetName) => Resolve(Path.Combine("content", "settings", assetName + ".json"));

    public Uri Server(string? option)
    {
        var url = option ?? Settings.ServerUrl
            ?? throw new ToolException("no game server: pass --server URL or set QUILLMERE_SERVER_URL");
        // The final slash keeps the last path segment when a relative address is resolved against
        // the result: with a base ending in /api/, "x" becomes /api/x; without the slash it
        // becomes /x.
        if (!Uri.TryCreate(url.EndsWith('/') ? url : url + "/", UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ToolException($"--server {url} is not an http or https address");
        return uri;
    }

    public string AdminKey() => Settings.AdminKey
        ?? throw new ToolException("no administrator key: set QUILLMERE_ADMIN_KEY or \"adminKey\" in ~/.config/quillmere/tools.json");

    /// <summary>
    /// With admin false, a missing key is passed on as null instead of stopping the command.
    /// </summary>
    public BaseDataUploader Uploader(Uri server, int timeoutSeconds, bool admin) =>
        new(server, admin ? AdminKey() : Settings.AdminKey, TimeSpan.FromSeconds(timeoutSeconds), Output);
}
