using Quillmere.GameServer;
using Quillmere.Sdk.Backend;

namespace Quillmere.Sdk.Tests;

/// <summary>An in-process game server on loopback and backend clients talking to it, each with its own data folder.</summary>
public sealed class BackendRig : IAsyncLifetime
{
    private readonly List<BackendClient> _clients = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qm-sdk-tests", Guid.NewGuid().ToString("N"));

    public GameServerHost Server { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Server = await GameServerHost.StartAsync(new GameServerOptions { DataFolder = Path.Combine(_root, "server"), Port = 0 });

    /// <summary>A client on the data folder <paramref name="device"/> (the same name means the same kept user).</summary>
    public BackendClient Client(string device = "device", TimeSpan? timeout = null, string account = "desk-user", string? url = null)
    {
        var c = new BackendClient(new BackendOptions
        {
            ServerUrl = url ?? Server.BaseUrl,
            DataFolder = Path.Combine(_root, device),
            Timeout = timeout ?? TimeSpan.FromSeconds(30),
            DesktopAccount = account,
        });
        _clients.Add(c);
        return c;
    }

    public string DataFolder(string device) => Path.Combine(_root, device);

    public async Task DisposeAsync()
    {
        foreach (var c in _clients) c.Dispose();
        await Server.StopAsync();
        try { Directory.Delete(_root, true); }
        catch (IOException) { /* left for the OS */ }
    }
}
