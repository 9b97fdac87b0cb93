using Quillmere.Engine.Assets;

namespace Quillmere.Game;

/// <summary>
/// The device side of content delivery: the persistent data folder, its bundle version
/// cache and the HTTP client every packet uses. Tests point it at their own folder.
/// </summary>
public static class ContentPlatform
{
    private static string? m_PersistentDataPath;
    private static BundleCache? m_Cache;
    private static HttpDownloader? m_Downloader;

    public static string PersistentDataPath
    {
        get => m_PersistentDataPath ??= DefaultDataPath();
        set { m_PersistentDataPath = value; m_Cache = null; }
    }

    public static BundleCache Cache => m_Cache ??= new BundleCache(PersistentDataPath);

    public static HttpDownloader Downloader
    {
        get => m_Downloader ??= new HttpDownloader();
        set => m_Downloader = value;
    }

    private static string DefaultDataPath()
    {
        var env = Environment.GetEnvironmentVariable("QUILLMERE_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "quillmere");
    }
}
