/*
 * Runs BackendManager's dependency check, sign-in, linking, event logging and push topics, mostly
 * against a loopback game server shared by the class. A test opens a ServerScene, calls Ready
 * before signing in so that the manager holds its authentication instance, and starts an operation
 * whose callback fills a nullable local. StepUntil then runs frames until that local is set. The
 * manager and its hooks are shared state that the scene's disposal puts back, so scenes must not
 * overlap.
 */
using System.Text.Json.Nodes;
using Quillmere.Sdk.Backend;

namespace Quillmere.Game.Tests.Server;

public class BackendManagerTests : IClassFixture<LoopbackServer>
{
    /// <summary>
    /// Users made by one test stay on this server for the next, so tests that depend on who owns an
    /// account or device use fresh random names.
    /// </summary>
    private readonly LoopbackServer _server;

    public BackendManagerTests(LoopbackServer server) => _server = server;

    /// <summary>
    /// Records each connect event with the thread that raised it. The event is static, so without
    /// the unsubscribe in Dispose the handler would outlive its test and go on recording.
    /// </summary>
    private sealed class ConnectLog : IDisposable
    {
        public readonly List<(bool Connect, int Thread)> Events = new();
        public ConnectLog() => BackendManager.OnConnect += Record;
        private void Record(bool connect) => Events.Add((connect, Environment.CurrentManagedThreadId));
        public void Dispose() => BackendManager.OnConnect -= Record;
    }

    [Fact]
    public void The_dependency_check_answers_on_the_main_thread_and_only_once_checks()
    {
        using var s = new ServerScene(_server.Host.BaseUrl);
        var thread = 0;
        bool? ok = null;
        BackendManager.Instance.CheckDependenciesAsync(r => { ok = r; thread = Environment.CurrentManagedThreadId; });
        // The first check does not answer inside the call; its callback needs frames to be
        // stepped.
        Assert.Null(ok);
        s.StepUntil(() => ok != null);
        Assert.True(ok);
        Assert.Equal(s.MainThread, thread);
        Assert.Equal(BackendManager.kINIT_STATE.Complete, BackendManager.Instance.InitState);

        bool? again = null;
        BackendManager.Instance.CheckDependenciesAsync(r => again = r);
        // No frame is stepped between the call and this line, so the answer must have come from
        // inside the call itself.
        Assert.True(again); // at once, no second check
        Assert.Single(s.Client.Script.Calls, c => c.Operation == BackendOperation.Dependencies);
    }

    [Fact]
    public void A_failed_dependency_check_answers_false_and_can_run_again()
    {
        using var s = new ServerScene("http://127.0.0.1:1/");
        bool? ok = null;
        BackendManager.Instance.CheckDependenciesAsync(r => ok = r);
        s.StepUntil(() => ok != null);
        Assert.False(ok);
        // The state falls back to None rather than Complete, so a later call is not met with the
        // immediate success of a finished check.
        Assert.Equal(BackendManager.kINIT_STATE.None, BackendManager.Instance.InitState);
        Assert.Equal("", BackendManager.Instance.GetUUID());
    }

    [Fact]
    public void Guest_sign_in_brackets_itself_with_connect_events_and_a_kept_user_reloads_without_them()
    {
        // Both scenes get this name and so share one data folder. A scene given a device name does
        // not delete its folder on disposal, which is what lets the second run find the kept user.
        var device = Guid.NewGuid().ToString("N");
        string uid;
        using (var s = new ServerScene(_server.Host.BaseUrl, device))
        using (var log = new ConnectLog())
        {
            s.Ready();
            Assert.Equal("", BackendManager.Instance.GetUUID());
            Assert.Equal(BackendManager.kAUTH_STATE.Success, s.SignInGuest());
            Assert.Equal(new[] { true, false }, log.Events.Select(e => e.Connect));
            Assert.All(log.Events, e => Assert.Equal(s.MainThread, e.Thread));
            uid = BackendManager.Instance.GetUUID();
            Assert.NotEqual("", uid);
        }
        // The next run on the same data folder: the kept user is reloaded, no new guest is made.
        var next = new ServerScene(_server.Host.BaseUrl, device);
        try
        {
            // The log opens before Ready, so an event raised during the dependency check would be
            // caught as well as one from the sign-in.
            using var log = new ConnectLog();
            next.Ready();
            Assert.Equal(BackendManager.kAUTH_STATE.Success, next.SignInGuest());
            Assert.Empty(log.Events);
            Assert.Equal(uid, BackendManager.Instance.GetUUID());
            Assert.DoesNotContain(next.Client.Script.Calls, c => c.Operation == BackendOperation.SignInAnonymously);
        }
        finally
        {
            next.Dispose();
        }
    }

    [Fact]
    public void Games_sign_in_uses_the_desktop_account_and_links_are_refused_for_another_users_account()
    {
        // The games account must be unknown to the shared server, so that the first sign-in below
        // creates its owner and the later link is refused because of that owner.
        var account = "desk-" + Guid.NewGuid().ToString("N");
        using var s = new ServerScene(_server.Host.BaseUrl, account: account);
        s.Ready();
        BackendManager.kAUTH_STATE? state = null;
        BackendManager.Instance.SignInWithGoogle(r => state = r);
        s.StepUntil(() => state != null);
        Assert.Equal(BackendManager.kAUTH_STATE.Success, state);
        var owner = BackendManager.Instance.GetUUID();
        var user = BackendManager.Instance.GetAuthInstance()!.CurrentUser!;
        Assert.Equal(GamesAuthProvider.ProviderId, Assert.Single(user.ProviderData).ProviderId);

        // A guest on the same desktop cannot take that games account, but can link the social one.
        BackendManager.Instance.SignOut();
        Assert.Equal(BackendManager.kAUTH_STATE.Success, s.SignInGuest());
        Assert.NotEqual(owner, BackendManager.Instance.GetUUID());
        bool? linked = null;
        BackendManager.Instance.LinkWithGoogle(r => linked = r);
        s.StepUntil(() => linked != null);
        Assert.False(linked);
        // Without this reset the old false would satisfy the wait at once, before the second link
        // had answered.
        linked = null;
        BackendManager.Instance.LinkWithFacebook(r => linked = r);
        s.StepUntil(() => linked != null);
        Assert.True(linked);
    }

    [Fact]
    public void Games_sign_in_refused_is_cancel_and_a_token_that_never_comes_fails_after_ten_seconds()
    {
        using var s = new ServerScene(_server.Host.BaseUrl);
        s.Ready();
        // The hook answers at once with a refusal, which is reported as Cancel, not Failure. The
        // connect events still come as a pair, so a listener that reacts to true also gets its
        // false.
        ServerHooks.AuthenticateGames = done => done(false, "refused");
        BackendManager.kAUTH_STATE? state = null;
        using (var log = new ConnectLog())
        {
            BackendManager.Instance.SignInWithGoogle(r => state = r);
            s.StepUntil(() => state != null);
            Assert.Equal(BackendManager.kAUTH_STATE.Cancel, state);
            Assert.Equal(new[] { true, false }, log.Events.Select(e => e.Connect));
        }

        var signedOut = false;
        ServerHooks.AuthenticateGames = done => done(true, "");
        // Authentication now succeeds but the token stays empty, so the manager keeps waiting for
        // it until its own time limit.
        ServerHooks.GetGamesLocalUserIdToken = () => "";
        ServerHooks.SignOutGames = () => signedOut = true;
        state = null;
        BackendManager.Instance.SignInWithGoogle(r => state = r);
        s.Host.StepFrames(3);
        // Three frames of 1/60 s and 9.5 s make about 9.55 s, just short of the limit. The wait
        // after it needs only about 0.45 s more, some 27 frames.
        s.Host.StepSeconds(9.5);
        Assert.Null(state);
        s.StepUntil(() => state != null, seconds: 5);
        Assert.Equal(BackendManager.kAUTH_STATE.Failure, state);
        // Giving up on the token also signs out of the games account that had just been accepted.
        Assert.True(signedOut);
    }

    [Fact]
    public void Social_sign_in_with_an_empty_token_is_cancel()
    {
        using var s = new ServerScene(_server.Host.BaseUrl);
        s.Ready();
        // An empty token is how the hook reports that the player gave no login, so it ends as
        // Cancel.
        ServerHooks.GetSocialAccessToken = done => done("");
        BackendManager.kAUTH_STATE? state = null;
        BackendManager.Instance.SignInWithFacebook(r => state = r);
        s.StepUntil(() => state != null);
        Assert.Equal(BackendManager.kAUTH_STATE.Cancel, state);
        var called = false;
        // Neither of these calls its callback within the frames stepped, so a caller must not wait
        // for an answer from them.
        BackendManager.Instance.SignInWithApple(_ => called = true);
        BackendManager.Instance.SignInWithGameCenter(_ => called = true);
        s.Host.StepFrames(3);
        Assert.False(called);
    }

    [Fact]
    public void Event_parameters_are_typed_by_their_text()
    {
        using var s = new ServerScene(_server.Host.BaseUrl);
        s.Client.Script.Always(BackendOperation.LogEvent, ScriptedOutcome.Succeed());
        BackendManager.Instance.Event("episode_start", new Dictionary<string, object>
        {
            ["count"] = 7, ["rate"] = "1.5", ["word"] = "free", ["flag"] = true, ["big"] = 9_000_000_000L,
        });
        BackendManager.Instance.Event("plain", new Dictionary<string, object>());
        var sent = s.Client.Script.Calls.Where(c => c.Operation == BackendOperation.LogEvent)
            .Select(c => JsonNode.Parse(c.Argument!)!["events"]![0]!).ToList();
        // The value's text decides the type, not its C# type: the string "1.5" arrives as a
        // number, while true becomes the text "True" because it does not parse as one. The value
        // 9,000,000,000 does not fit an int, so whole numbers must be carried as long.
        var p = sent[0]["params"]!;
        Assert.Equal(7, p["count"]!.GetValue<long>());
        Assert.Equal(1.5, p["rate"]!.GetValue<double>());
        Assert.Equal("free", p["word"]!.GetValue<string>());
        Assert.Equal("True", p["flag"]!.GetValue<string>());
        Assert.Equal(9_000_000_000L, p["big"]!.GetValue<long>());
        // An event without parameters still carries a params object, here an empty one; a missing
        // one would make this line throw.
        Assert.Empty(sent[1]["params"]!.AsObject());
    }

    [Fact]
    public void Push_topics_follow_the_push_state()
    {
        using var s = new ServerScene(_server.Host.BaseUrl);
        // Counts from the start of the scene, so the later totals include calls made by earlier
        // SetPushable steps.
        int Count(string op) => s.Client.Script.Calls.Count(c => c.Operation == op);
        BackendManager.Instance.SetPushable(false); // never enabled: nothing
        Assert.Equal(0, Count(BackendOperation.Unsubscribe));
        BackendManager.Instance.SetPushable(true);
        // Repeating the same state must not subscribe again, hence the single Subscribe below.
        BackendManager.Instance.SetPushable(true);
        Assert.Equal(1, Count(BackendOperation.Subscribe));
        Assert.Equal("English", s.Client.Script.Calls.Single(c => c.Operation == BackendOperation.Subscribe).Argument);
        BackendManager.Instance.SetPushable(false);
        Assert.Equal(4, Count(BackendOperation.Unsubscribe)); // every supported language, twice over
        Assert.False(BackendManager.Instance.IsPush);
    }
}
