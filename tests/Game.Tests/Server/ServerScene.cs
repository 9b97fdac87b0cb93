using Quillmere.Engine;
using Quillmere.GameServer;
using Quillmere.Sdk.Backend;

namespace Quillmere.Game.Tests.Server;

/// <summary>One game server on loopback for a test class.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "qm-game-server-tests", Guid.NewGuid().ToString("N"));
    public GameServerHost Host { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Host = await GameServerHost.StartAsync(new GameServerOptions { DataFolder = Path.Combine(Root, "server"), Port = 0 });

    public async Task DisposeAsync()
    {
        await Host.StopAsync();
        try { Directory.Delete(Root, true); }
        catch (IOException) { /* left for the OS */ }
    }
}

/// <summary>A headless world with the backend client pointed at a server; puts every shared piece back afterwards.</summary>
public sealed class ServerScene : IDisposable
{
    public ServerScene(string serverUrl, string? device = null, TimeSpan? timeout = null, string account = "desk-player")
    {
        StartWiring.Reset();
        StartWiring.WireHooks();
        // The social account straight from the server's identity endpoint, without the social SDK's login screen.
        ServerHooks.GetSocialAccessToken = DesktopGamesAccount.SocialToken;
        Host = new HeadlessHost(1f / 60f);
        DataFolder = Path.Combine(Path.GetTempPath(), "qm-game-client", device ?? Guid.NewGuid().ToString("N"));
        Client = BackendClient.Initialize(new BackendOptions
        {
            ServerUrl = serverUrl, DataFolder = DataFolder, Timeout = timeout ?? TimeSpan.FromSeconds(30), DesktopAccount = account,
        });
        MainThread = Environment.CurrentManagedThreadId;
        _ownsFolder = device == null;
    }

    private readonly bool _ownsFolder;

    public HeadlessHost Host { get; }
    public BackendClient Client { get; }
    public string DataFolder { get; }
    public int MainThread { get; }

    /// <summary>Steps frames until the condition holds, giving the backend's threads real time to answer.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, "timed out waiting");
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Dependency check passed: the backend manager holds the authentication instance.</summary>
    public void Ready()
    {
        bool? ok = null;
        BackendManager.Instance.CheckDependenciesAsync(r => ok = r);
        StepUntil(() => ok != null);
        Assert.True(ok);
    }

    public BackendManager.kAUTH_STATE SignInGuest()
    {
        BackendManager.kAUTH_STATE? state = null;
        BackendManager.Instance.SignInGuest(s => state = s);
        StepUntil(() => state != null);
        return state!.Value;
    }

    public void Dispose()
    {
        if (ActiveUserTracker.HasInstance) ActiveUserTracker.Instance.DisposeObject();
        if (NetworkManager.HasInstance) NetworkManager.Instance.DisposeObject();
        if (BackendManager.HasInstance) BackendManager.Instance.DisposeObject();
        StartWiring.Reset();
        Host.Dispose();
        try { if (_ownsFolder && Directory.Exists(DataFolder)) Directory.Delete(DataFolder, true); }
        catch (IOException) { /* left for the OS */ }
    }
}
