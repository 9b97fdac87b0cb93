using System.Diagnostics;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.GameServer;
using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Backend;

namespace Quillmere.EndToEnd.Tests;

/// <summary>A server clock the test moves (missions run for half an hour).</summary>
internal sealed class MovableClock : TimeProvider
{
    private long _offsetTicks;
    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UtcNow.AddTicks(Interlocked.Read(ref _offsetTicks));
    public void Advance(TimeSpan by) => Interlocked.Add(ref _offsetTicks, by.Ticks);
}

/// <summary>
/// A scripted headless player: the game's own managers (network, data, tables, story choices) signed in as a guest
/// against an in-process game server with the sample tables, sending the game's requests and stepping frames until
/// each answers.
/// </summary>
internal sealed class EconomyPlayer : IAsyncDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("quillmere-economy-").FullName;
    public MovableClock Clock { get; } = new();
    public GameServerHost Server { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    private HttpRewardedViewReporter? _ads;

    /// <summary>How long the server makes a rewarded video run.</summary>
    public static readonly TimeSpan RewardedAdLength = TimeSpan.FromMilliseconds(300);

    public static string TablesFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillmere.sln"))) return Path.Combine(d.FullName, "content", "tables", "Scripts");
        throw new InvalidOperationException("repository root not found");
    }

    public async Task StartAsync(string database = "sqlite", string? connectionString = null)
    {
        Server = await GameServerHost.StartAsync(new GameServerOptions
        {
            DataFolder = Path.Combine(Root, "server"), Database = database, ConnectionString = connectionString,
            TablesFolder = TablesFolder(), Clock = Clock, Port = 0, RewardedAdLength = RewardedAdLength,
        });
        // Managers left by an earlier game in this process live in a world nobody steps any more.
        DisposeManagers();
        StartWiring.Reset();
        StartWiring.WireHooks();
        RewardHooks.ShowDuplicateAccess = () => throw new InvalidOperationException("duplicate access");
        Host = new HeadlessHost(1f / 60f);
        BackendClient.Initialize(new BackendOptions { ServerUrl = Server.BaseUrl, DataFolder = Path.Combine(Root, "device") });
        ServerHooks.GetCurrentTime = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        ServerHooks.GetLocalCurrentTime = ServerHooks.GetCurrentTime;
        TableManager.LoadText = ContentTables.LoadText;
        TableManager.Instance.LoadDefaultBundles();

        bool? ready = null;
        BackendManager.Instance.CheckDependenciesAsync(r => ready = r);
        StepUntil(() => ready != null);
        BackendManager.kAUTH_STATE? state = null;
        BackendManager.Instance.SignInGuest(s => state = s);
        StepUntil(() => state != null);
        Assert.Equal(BackendManager.kAUTH_STATE.Success, state);
        DataManager.Instance.SetUserData(Load(), SettingData.kLOGIN_TYPE.Guest);
        _ads = HttpRewardedViewReporter.ForBackend(Server.BaseUrl);
    }

    /// <summary>The whole document as the server holds it now (the sign-in load).</summary>
    public JsonObject Load()
    {
        JsonNode? reply = null;
        var done = false;
        NetworkManager.Instance.Request("user", NetworkManager.Instance.GetDefaultNode(Constants.kAPI_TYPE_USER_GET_ALL), (r, e) =>
        {
            Assert.False(e);
            reply = r;
            done = true;
        });
        StepUntil(() => done);
        return (JsonObject)reply!;
    }

    /// <summary>Sends a request and steps until its callback ran; a request whose callback never runs fails the test.</summary>
    public void Do(string what, Action<Action> send)
    {
        var done = false;
        send(() => done = true);
        Assert.True(StepUntil(() => done, 10), $"{what}: no answer (refused or failed)");
    }

    public T Do<T>(string what, Action<Action<T>> send)
    {
        var done = false;
        T result = default!;
        send(r => { result = r; done = true; });
        Assert.True(StepUntil(() => done, 10), $"{what}: no answer (refused or failed)");
        return result;
    }

    /// <summary>The advertisement service's part of a watched video: the server opens the view, the video runs
    /// its length on the server clock, and the finished view is reported and accepted.</summary>
    public void WatchRewardedVideo()
    {
        var view = _ads!.StartAsync("rewarded").GetAwaiter().GetResult() ?? throw new InvalidOperationException("no view opened");
        Clock.Advance(view.Length);
        Assert.True(_ads.ReportAsync("rewarded", view.ViewId).GetAwaiter().GetResult(), "the finished view was refused");
    }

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

    private static void DisposeManagers()
    {
        if (NetworkManager.HasInstance) NetworkManager.Instance.DisposeObject();
        if (BackendManager.HasInstance) BackendManager.Instance.DisposeObject();
        if (ActiveUserTracker.HasInstance) ActiveUserTracker.Instance.DisposeObject();
        if (DataManager.HasInstance) DataManager.Instance.DisposeObject();
        if (StoryManager.HasInstance) StoryManager.Instance.DisposeObject();
        if (GameManager.HasInstance) GameManager.Instance.DisposeObject();
    }

    public async ValueTask DisposeAsync()
    {
        _ads?.Dispose();
        DisposeManagers();
        StartWiring.Reset();
        Host?.Dispose();
        if (Server != null) await Server.StopAsync();
        try { Directory.Delete(Root, true); }
        catch (IOException) { /* left for the OS */ }
    }
}
