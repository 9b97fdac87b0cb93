using System.Diagnostics;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Quillmere.GameServer;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// The whole game headless against an in-process game server serving the built sample
/// content, with its own data folder (bundle cache, preferences, kept user).
/// </summary>
public sealed class StartupRig : IAsyncDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("quillmere-startup-").FullName;
    public GameServerHost Server { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    public List<string> Quits { get; } = new();
    public RecordingLinks Links { get; } = new();
    public Quillmere.Sdk.Backend.BackendScript Backend => Quillmere.Sdk.Backend.BackendClient.DefaultInstance.Script;

    public static string ContentFolder()
    {
        var env = Environment.GetEnvironmentVariable("QUILLMERE_TEST_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var built = Path.Combine(d.FullName, "build", "content");
            if (File.Exists(Path.Combine(d.FullName, "Quillmere.sln")))
            {
                Assert.True(Directory.Exists(built), "no built content: run scripts/build-content.sh (./test.sh does)");
                return built;
            }
        }
        throw new InvalidOperationException("repository root not found");
    }

    public async Task StartServerAsync(string? serverDataJson = null, string? contentFolder = null, Action<GameServerOptions>? configure = null)
    {
        var options = new GameServerOptions
        {
            DataFolder = Path.Combine(Root, "server"),
            ContentFolder = contentFolder ?? ContentFolder(),
            ServerDataJson = serverDataJson,
            Port = 0,
        };
        configure?.Invoke(options);
        Server = await GameServerHost.StartAsync(options);
        ContentPlatform.PersistentDataPath = Path.Combine(Root, "device");
        PersistentData.Folder = Path.Combine(Root, "device");
        PreferenceStore.Current = new PreferenceStore(Path.Combine(Root, "device"));
        GameSettings.ServerUrl = Server.BaseUrl;
        // The content address is left to its default: the server's own content route.
        GameSettings.ContentBaseUrl = "";
        GameSettings.ContentFolder = contentFolder ?? ContentFolder();
        DeviceServices.UrlLauncher = Links;
        EmbeddedServer.ConnectBackend();
        // The player accepts the consent form the first start shows.
        Quillmere.Sdk.Consent.ConsentService.Instance = new Quillmere.Sdk.Consent.ConsentService();
        Quillmere.Sdk.Consent.ConsentService.Instance.Script.AutoChoice = true;
    }

    /// <summary>Tests of the day's gift and the sales keep the real arrival popups; the others meet stand-ins that close at once.</summary>
    public bool KeepArrivalPopups;

    /// <summary>Starts the game: builds the first scene, whose start object runs the start sequence.</summary>
    public void StartGame()
    {
        Host = GameApp.StartHeadless();
        if (!KeepArrivalPopups) ArrivalStandIns.Register();
        Host.World.QuitRequested += () => Quits.Add("quit");
    }

    /// <summary>Steps frames until the condition holds; network answers need real time, so each frame also yields briefly.</summary>
    public bool StepUntil(Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>The generic popup that is open, or none.</summary>
    public UIPopUp? OpenPopup() =>
        GameManager.Instance.GetUIRoot()?.SceneObject.GetComponentsInChildren<UIPopUp>().FirstOrDefault(p => p.CacheGameObject.ActiveSelf);

    /// <summary>Ends the game's run (restart-free): the scene and every manager go, the next start is a fresh process in all but name.</summary>
    public void StopGame()
    {
        if (Host == null) return;
        Host.Dispose();
        StartWiring.Reset();
        Host = null!;
    }

    public async ValueTask DisposeAsync()
    {
        StopGame();
        if (Server != null) await Server.StopAsync();
        PreferenceStore.ResetCurrent();
        DeviceServices.UrlLauncher = new XdgOpenLauncher();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>Links the game asked to open, instead of a browser.</summary>
public sealed class RecordingLinks : IUrlLauncher
{
    public List<string> Opened { get; } = new();
    public bool Launch(string url)
    {
        Opened.Add(url);
        return true;
    }
}
