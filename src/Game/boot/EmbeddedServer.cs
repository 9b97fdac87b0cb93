using Quillmere.Engine;
using Quillmere.GameServer;
using Quillmere.Sdk.Backend;

namespace Quillmere.Game;

/// <summary>
/// The game server inside the game's own process (the default), or none when a separate
/// server is named; either way the backend client is pointed at it.
/// </summary>
public static class EmbeddedServer
{
    /// <summary>Starts the embedded server unless QUILLMERE_SERVER_URL names one; answers it (or null) for disposal.</summary>
    public static GameServerHost? Start()
    {
        GameServerHost? host = null;
        if (string.IsNullOrEmpty(GameSettings.ServerUrl))
        {
            host = GameServerHost.StartAsync(new GameServerOptions
            {
                DataFolder = Path.Combine(ContentPlatform.PersistentDataPath, "server"),
                ContentFolder = GameSettings.ContentFolder,
                Port = 0,
            }).GetAwaiter().GetResult();
            GameSettings.ServerUrl = host.BaseUrl;
            if (GameSettings.ContentFolder == null) Log.Warning("no built content folder: the download screen will find no bundles");
        }
        ConnectBackend();
        return host;
    }

    /// <summary>
    /// <see cref="Start"/> on a worker thread, so the window opens meanwhile; once the server listens, one request
    /// goes to it, so the first call of the game finds the server's and the client's HTTP roads already compiled.
    /// </summary>
    public static Task<GameServerHost?> StartInBackground() => Task.Run(() =>
    {
        var host = Start();
        if (host != null) _ = WarmUpAsync(host.BaseUrl);
        return host;
    });

    private static async Task WarmUpAsync(string baseUrl)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            using var _ = await http.GetAsync(new Uri(new Uri(baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/"), "health"));
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            // Only a head start: the game's own check reports a server that does not answer.
        }
    }

    public static void ConnectBackend() =>
        BackendClient.Initialize(new BackendOptions { ServerUrl = GameSettings.ServerUrl, DataFolder = ContentPlatform.PersistentDataPath });
}
