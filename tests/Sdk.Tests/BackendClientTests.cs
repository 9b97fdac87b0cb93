using System.Text.Json.Nodes;
using Quillmere.GameServer.Identity;
using Quillmere.Sdk.Backend;

namespace Quillmere.Sdk.Tests;

public class BackendClientTests : IClassFixture<BackendRig>
{
    private readonly BackendRig _rig;

    public BackendClientTests(BackendRig rig) => _rig = rig;

    private static string Device() => "dev-" + Guid.NewGuid().ToString("N");

    private static string Envelope(string uid, int apiType) =>
        new JsonObject { ["UUID"] = uid, ["LOCAL_DT"] = "1", ["API_TYPE"] = apiType, ["SERVER_VERSION"] = 1 }.ToJsonString();

    [Fact]
    public async Task Guest_sign_in_is_kept_between_runs_and_reloads()
    {
        var device = Device();
        var first = _rig.Client(device);
        Assert.Null(first.Auth.CurrentUser);
        var user = await first.Auth.SignInAnonymouslyAsync();
        Assert.True(user.IsAnonymous);
        Assert.Same(user, first.Auth.CurrentUser);

        var next = _rig.Client(device);
        var kept = next.Auth.CurrentUser;
        Assert.NotNull(kept);
        Assert.Equal(user.UserId, kept.UserId);
        await kept.ReloadAsync();

        var file = Path.Combine(_rig.DataFolder(device), "backend-user.json");
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        next.Auth.SignOut();
        Assert.Null(next.Auth.CurrentUser);
        Assert.False(File.Exists(file));
        Assert.Null(_rig.Client(device).Auth.CurrentUser);
    }

    [ThreadStatic] private static bool t_InCall;

    /// <summary>
    /// Starts a call and attaches <paramref name="note"/> before the pool work the call queued may
    /// run (an AsyncLocal change callback holds it until then), so a call that finishes at once
    /// cannot run the observer inline on this thread just because it was attached late.
    /// <paramref name="note"/> is told whether it runs inside the call, on the caller's stack.
    /// </summary>
    private static Task<T> Observe<T>(Func<Task<T>> start, Action<bool> note)
    {
        var caller = Environment.CurrentManagedThreadId;
        var attached = new ManualResetEventSlim();
        var hold = new AsyncLocal<bool>(c =>
        {
            if (c.ThreadContextChanged && c.CurrentValue && Environment.CurrentManagedThreadId != caller)
                attached.Wait(TimeSpan.FromSeconds(10));
        });
        Task<Task<T>> observed;
        t_InCall = true;
        try
        {
            Task<T> call;
            hold.Value = true;
            try { call = start(); }
            finally { hold.Value = false; }
            observed = call.ContinueWith(t => { note(t_InCall); return t; }, TaskContinuationOptions.ExecuteSynchronously);
        }
        finally { t_InCall = false; }
        attached.Set();
        return observed.Unwrap();
    }

    [Fact]
    public async Task Completions_arrive_on_a_pool_thread_not_the_callers()
    {
        var client = _rig.Client(Device());
        var seen = new List<(int Thread, bool Pool, bool InCall)>();
        void Note(bool inCall) { lock (seen) seen.Add((Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread, inCall)); }

        await Observe(() => client.CheckAndFixDependenciesAsync(), Note);
        var user = await Observe(() => client.Auth.SignInAnonymouslyAsync(), Note);
        await Observe(() => client.Functions.GetHttpsCallable("user").CallAsync(Envelope(user.UserId, 1)), Note);
        // Even an outcome known at once (scripted) completes on the pool, never inside the call.
        client.Script.Once(BackendOperation.Function("user"), ScriptedOutcome.Fail());
        await Observe(() => client.Functions.GetHttpsCallable("user").CallAsync(""), Note).ContinueWith(_ => { });

        Assert.Equal(4, seen.Count);
        Assert.All(seen, s => Assert.True(s.Pool && !s.InCall, $"completion on thread {s.Thread} (pool {s.Pool}, inside the call {s.InCall})"));
    }

    [Fact]
    public async Task Callable_functions_carry_text_and_maps()
    {
        var client = _rig.Client(Device());
        var user = await client.Auth.SignInAnonymouslyAsync();

        var doc = JsonNode.Parse((string)(await client.Functions.GetHttpsCallable("user").CallAsync(Envelope(user.UserId, 1))).Data!)!;
        Assert.Equal(30, doc["ITEM"]!["200"]!["QTY"]!.GetValue<int>());

        var beat = new Dictionary<string, object> { ["UUID"] = user.UserId, ["PACKET"] = "1700000000000" };
        var reply = (string)(await client.Functions.GetHttpsCallable("onUpdateActiveDT").CallAsync(beat)).Data!;
        Assert.NotEmpty(reply);
        Assert.Null(JsonNode.Parse(reply)!["ERROR"]);

        var server = (string)(await client.Functions.GetHttpsCallable("onGetServerData").CallAsync("")).Data!;
        Assert.NotNull(JsonNode.Parse(server)!["AOS"]);
    }

    public static TheoryData<string> Outcomes => new() { "fail", "cancel", "succeed", "delay" };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task Scripted_outcomes_of_a_callable_function(string kind)
    {
        var client = _rig.Client(Device());
        var user = await client.Auth.SignInAnonymouslyAsync();
        var op = BackendOperation.Function("user");
        client.Script.Once(op, kind switch
        {
            "fail" => ScriptedOutcome.Fail("no network"),
            "cancel" => ScriptedOutcome.Cancel(),
            "succeed" => ScriptedOutcome.Succeed("{\"SCRIPTED\":1}"),
            _ => ScriptedOutcome.Delay(TimeSpan.FromMilliseconds(300)),
        });
        var started = DateTime.UtcNow;
        var task = client.Functions.GetHttpsCallable("user").CallAsync(Envelope(user.UserId, 1));
        try { await task; }
        catch (Exception) { /* looked at below */ }

        switch (kind)
        {
            case "fail":
                Assert.True(task.IsFaulted);
                Assert.Equal("no network", Assert.IsType<BackendException>(task.Exception!.InnerException).Message);
                break;
            case "cancel":
                Assert.True(task.IsCanceled);
                break;
            case "succeed":
                Assert.Equal("{\"SCRIPTED\":1}", (await task).Data);
                break;
            default:
                Assert.True(DateTime.UtcNow - started >= TimeSpan.FromMilliseconds(290));
                Assert.Contains("\"ITEM\"", (string)(await task).Data!);
                break;
        }
        // The script was used once: the next call is real again.
        Assert.Contains("\"ITEM\"", (string)(await client.Functions.GetHttpsCallable("user").CallAsync(Envelope(user.UserId, 1))).Data!);
        Assert.Equal(2, client.Script.Calls.Count(c => c.Operation == op));
    }

    [Fact]
    public async Task A_call_without_an_answer_fails_after_the_time_out()
    {
        var client = _rig.Client(Device(), timeout: TimeSpan.FromMilliseconds(300));
        client.Script.Always(BackendOperation.AnyFunction, ScriptedOutcome.NoAnswer());
        client.Script.Once(BackendOperation.SignInAnonymously, ScriptedOutcome.NoAnswer());

        var started = DateTime.UtcNow;
        var e = await Assert.ThrowsAsync<BackendException>(() => client.Functions.GetHttpsCallable("story").CallAsync("{}"));
        Assert.Equal(BackendException.DeadlineExceeded, e.Code);
        Assert.InRange(DateTime.UtcNow - started, TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(10));

        e = await Assert.ThrowsAsync<BackendException>(() => client.Auth.SignInAnonymouslyAsync());
        Assert.Equal(BackendException.DeadlineExceeded, e.Code);
        Assert.Null(client.Auth.CurrentUser);
    }

    [Fact]
    public async Task The_default_time_out_is_thirty_seconds()
    {
        var options = new BackendOptions { ServerUrl = "http://127.0.0.1:1/", DataFolder = _rig.DataFolder(Device()) };
        Assert.Equal(TimeSpan.FromSeconds(30), options.Timeout);
        // A server that never answers: the client gives up at its time-out instead of hanging.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        var client = _rig.Client(Device(), timeout: TimeSpan.FromMilliseconds(400), url: $"http://127.0.0.1:{port}/");
        var e = await Assert.ThrowsAsync<BackendException>(() => client.Functions.GetHttpsCallable("onGetServerData").CallAsync(""));
        Assert.Equal(BackendException.DeadlineExceeded, e.Code);
    }

    [Fact]
    public async Task Provider_sign_in_links_and_duplicate_sessions()
    {
        var account = "desk-" + Guid.NewGuid().ToString("N");
        var a = _rig.Client(Device(), account: account);
        var b = _rig.Client(Device(), account: account);

        var userA = await a.Auth.SignInWithCredentialAsync(await a.Identity.GamesCredentialAsync());
        Assert.False(userA.IsAnonymous);
        Assert.Equal(GamesAuthProvider.ProviderId, Assert.Single(userA.ProviderData).ProviderId);
        await a.Functions.GetHttpsCallable("user").CallAsync(Envelope(userA.UserId, 1));

        // The same person on another device: same user, and the first device's session ends.
        var userB = await b.Auth.SignInWithCredentialAsync(await b.Identity.GamesCredentialAsync());
        Assert.Equal(userA.UserId, userB.UserId);
        var stale = (string)(await a.Functions.GetHttpsCallable("user").CallAsync(Envelope(userA.UserId, 1))).Data!;
        Assert.Equal(9000, JsonNode.Parse(stale)!["ERROR"]!["CODE"]!.GetValue<int>());
        var reload = await Assert.ThrowsAsync<BackendException>(() => a.Auth.CurrentUser!.ReloadAsync());
        Assert.Equal("session-ended", reload.Code);

        // A guest cannot take that games account, but can link a social one.
        var guest = _rig.Client(Device(), account: account);
        var g = await guest.Auth.SignInAnonymouslyAsync();
        var refused = await Assert.ThrowsAsync<BackendException>(async () => await g.LinkWithCredentialAsync(await guest.Identity.GamesCredentialAsync()));
        Assert.Equal("credential-already-in-use", refused.Code);
        await g.LinkWithCredentialAsync(await guest.Identity.SocialCredentialAsync());
        Assert.False(g.IsAnonymous);
        Assert.Equal(SocialAuthProvider.ProviderId, Assert.Single(g.ProviderData).ProviderId);
    }

    [Fact]
    public async Task Deleting_the_user_forgets_it()
    {
        var device = Device();
        var client = _rig.Client(device);
        var user = await client.Auth.SignInAnonymouslyAsync();
        await user.DeleteAsync();
        Assert.Null(client.Auth.CurrentUser);
        Assert.Null(_rig.Client(device).Auth.CurrentUser);
        Assert.Null(await _rig.Server.Store.GetAccountAsync(user.UserId, default));
    }

    [Fact]
    public async Task Dependency_check_passes_against_the_server_and_fails_without_one()
    {
        Assert.Equal(DependencyStatus.Available, await _rig.Client(Device()).CheckAndFixDependenciesAsync());
        Assert.Equal(DependencyStatus.UnavailableOther,
            await _rig.Client(Device(), url: "http://127.0.0.1:1/").CheckAndFixDependenciesAsync());
        var scripted = _rig.Client(Device());
        scripted.Script.Once(BackendOperation.Dependencies, ScriptedOutcome.Fail());
        Assert.Equal(DependencyStatus.UnavailableOther, await scripted.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public async Task Analytics_events_and_topics_reach_the_server()
    {
        var client = _rig.Client(Device());
        await client.Auth.SignInAnonymouslyAsync();
        var name = "sdk_test_" + Guid.NewGuid().ToString("N")[..8];
        client.Analytics.LogEvent(name, new Parameter("index", 7L), new Parameter("rate", 1.5), new Parameter("mode", "free"));
        client.Analytics.LogEvent(name);
        client.Analytics.SetAnalyticsCollectionEnabled(false);
        client.Analytics.LogEvent(name);
        await client.Analytics.FlushAsync();
        Assert.Equal(2, await _rig.Server.Store.CountAnalyticsAsync(name, default));

        string? token = null;
        client.Messaging.TokenReceived += t => token = t;
        await client.Messaging.SubscribeAsync("English");
        await client.Messaging.SubscribeAsync("Korean");
        await client.Messaging.UnsubscribeAsync("English");
        Assert.Equal(client.Messaging.DeviceToken, token);
        Assert.Equal(new[] { "Korean" }, await _rig.Server.Store.GetTopicsAsync(client.Messaging.DeviceToken, default));
    }

    private static JsonObject SentEvent(BackendClient client) =>
        JsonNode.Parse(client.Script.Calls.Last(c => c.Operation == BackendOperation.LogEvent).Argument!)!["events"]![0]!.AsObject();

    [Theory]
    [InlineData("email", "reader@example.org", true)]
    [InlineData("idToken", "x", true)]
    [InlineData("USER_ID", "42", true)]
    [InlineData("note", "reader@example.org", true)]
    [InlineData("note", "eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiIxMjM0NTY3ODkwIn0.c2lnbmF0dXJlMTIz", true)]
    [InlineData("chapter", "Chapter1", false)]
    [InlineData("count", "3", false)]
    public async Task Personal_data_and_credentials_never_leave_the_device(string key, string value, bool dropped)
    {
        var client = _rig.Client(Device());
        client.Analytics.LogEvent("E", new Parameter(key, value));
        await client.Analytics.FlushAsync();
        Assert.Equal(!dropped, SentEvent(client)["params"]!.AsObject().ContainsKey(key));
    }

    [Fact]
    public async Task Analytics_carry_the_consent_flags_and_stop_when_storage_is_denied()
    {
        var client = _rig.Client(Device());
        var name = "sdk_consent_" + Guid.NewGuid().ToString("N")[..8];
        client.Analytics.SetConsent(true, false);
        client.Analytics.LogEvent(name, new Parameter("count", 2L));
        client.Analytics.SetConsent(false, false);
        client.Analytics.LogEvent(name);
        await client.Analytics.FlushAsync();
        var sent = SentEvent(client);
        Assert.Equal(2, sent["params"]!["count"]!.GetValue<long>());
        Assert.Equal("granted", sent["consent"]!["analytics_storage"]!.GetValue<string>());
        Assert.Equal("denied", sent["consent"]!["ad_storage"]!.GetValue<string>());
        Assert.Equal(1, await _rig.Server.Store.CountAnalyticsAsync(name, default));
    }

    [Fact]
    public void The_client_and_server_agree_on_the_provider_ids()
    {
        Assert.Equal(DesktopProviders.Games, GamesAuthProvider.ProviderId);
        Assert.Equal(DesktopProviders.Social, SocialAuthProvider.ProviderId);
    }
}
