namespace Quillmere.Game;

/// <summary>
/// Where the game server and the content are. The window run fills them from the embedded
/// server; a separate server is named by QUILLMERE_SERVER_URL, and its content comes from that
/// server's content route unless QUILLMERE_CONTENT_URL names another place.
/// </summary>
public static class GameSettings
{
    public static string ServerUrl { get; set; } = Environment.GetEnvironmentVariable("QUILLMERE_SERVER_URL") ?? "";

    /// <summary>The developer's row inspector over the story (QUILLMERE_STORY_DEBUG=1).</summary>
    public static bool StoryDebug { get; set; } = Environment.GetEnvironmentVariable("QUILLMERE_STORY_DEBUG") == "1";

    /// <summary>Root of the content folder as served: bundles are under "{this}AOS/{version}/". Unless set, the
    /// game server's own content route.</summary>
    public static string ContentBaseUrl
    {
        get => string.IsNullOrEmpty(s_ContentBaseUrl) ? ServerContentUrl(ServerUrl) : s_ContentBaseUrl;
        set => s_ContentBaseUrl = value;
    }

    private static string? s_ContentBaseUrl = Environment.GetEnvironmentVariable("QUILLMERE_CONTENT_URL");

    /// <summary>The content route of a game server ("{server}/content/"); empty without a server.</summary>
    public static string ServerContentUrl(string serverUrl) =>
        string.IsNullOrEmpty(serverUrl) ? "" : serverUrl.TrimEnd('/') + "/content/";

    /// <summary>The built content folder on this machine (embedded server, generated resources); null when there is none.</summary>
    public static string? ContentFolder { get; set; } = FirstFolder("QUILLMERE_CONTENT_DIR", "QUILLMERE_TEST_CONTENT") ?? RepositoryContent();

    /// <summary>"build/content" of the repository the program was built in, as ./run.sh builds it.</summary>
    private static string? RepositoryContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Quillmere.sln"))) continue;
            var built = Path.Combine(d.FullName, "build", "content");
            return Directory.Exists(built) ? built : null;
        }
        return null;
    }

    private static string? FirstFolder(params string[] variables)
    {
        foreach (var v in variables)
        {
            var dir = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(dir) && Directory.Exists(dir)) return dir;
        }
        return null;
    }
}
