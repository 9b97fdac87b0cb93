namespace Quillmere.Game;

/// <summary>
/// Files shipped with the application for the streaming-assets routines. Nothing in the
/// game uses them; a local folder is only reachable when served over http(s).
/// </summary>
public static class StreamingAssets
{
    /// <summary>Base address of the shipped streaming assets (empty: none).</summary>
    public static string Folder { get; set; } = "";

    public static string Url(string path) => Folder + "/" + path;
}
