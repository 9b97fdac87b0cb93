/*
 * Drives an AdsService over a headless engine host and checks which events it raises, in what
 * order and on which threads. The constructor hooks the events to one queue of short names; a test
 * scripts the service, calls it, then uses Settle to wait for the posted work and take the names
 * gathered so far. Rewarded tests mostly start with Ready, which initialises and loads "rv" and
 * discards those events. The last two tests plug in an HttpRewardedViewReporter over a
 * CapturingHandler, so that canned server answers take part in the outcome.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.Tests.Platform;

public class AdsServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AdsService _ads = new();
    private readonly ConcurrentQueue<string> _events = new();
    /// <summary>
    /// Settle does not clear this queue, so the thread ids of events that Ready discarded are still
    /// here to be checked.
    /// </summary>
    private readonly ConcurrentQueue<int> _threads = new();

    public AdsServiceTests()
    {
        // Runs on the service's worker threads while the test thread reads, which is why both
        // queues are concurrent ones.
        void Note(string e) { _events.Enqueue(e); _threads.Enqueue(Environment.CurrentManagedThreadId); }
        _ads.Initialized += () => Note("init");
        _ads.RewardedLoaded += _ => Note("rv-loaded");
        _ads.RewardedLoadFailed += (_, e) => Note("rv-failed:" + e.Code);
        _ads.RewardedDisplayed += _ => Note("rv-displayed");
        _ads.RewardedDisplayFailed += (_, _) => Note("rv-display-failed");
        _ads.RewardedReceivedReward += (_, _, _) => Note("rv-reward");
        _ads.RewardedHidden += _ => Note("rv-hidden");
        _ads.BannerLoaded += _ => Note("bn-loaded");
        _ads.InterstitialHidden += _ => Note("is-hidden");
    }

    public void Dispose()
    {
        // The banner test leaves a 40 ms refresh behind, so it is set to zero before the wait for
        // idle; the host goes last, so that work still posted can finish while its world exists.
        _ads.Script.BannerRefresh = TimeSpan.Zero;
        SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
        _host.Dispose();
    }

    private string[] Settle()
    {
        // The bound only stops a hung run: a loaded machine may take seconds to run the posted work.
        Assert.True(SdkWorker.WaitIdle(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(60)), "the ad service's posted work never ran");
        // Copy and clear are two steps, and an event landing between them would be lost. The wait
        // above has to come first.
        var list = _events.ToArray();
        _events.Clear();
        return list;
    }

    /// <summary>
    /// Loads "rv" and drops the events of doing so, so a test's expected list starts with what
    /// showing the ad raises. The first Settle is needed because a load asked for before
    /// initialisation has finished has no effect. Script settings for loading must be made before
    /// this call.
    /// </summary>
    private void Ready()
    {
        _ads.Initialize();
        Settle();
        _ads.LoadRewardedAd("rv");
        Settle();
    }

    [Fact]
    public void EventsArriveOnWorkerThreadsNeverTheCallers()
    {
        Ready();
        // The check below would pass on an empty queue, so this one proves that events were raised
        // at all.
        Assert.NotEmpty(_threads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, _threads);
    }

    /// <summary>
    /// Only a video watched to the end pays a reward. The order setting just swaps the last two
    /// events of that case: RewardThenHide gives reward then hidden, HideThenReward the reverse.
    /// CloseEarly leaves the reward out, and a failed display raises neither displayed nor hidden.
    /// </summary>
    [Theory]
    [InlineData(AdPlayback.WatchToEnd, RewardOrder.RewardThenHide, new[] { "rv-displayed", "rv-reward", "rv-hidden" })]
    [InlineData(AdPlayback.WatchToEnd, RewardOrder.HideThenReward, new[] { "rv-displayed", "rv-hidden", "rv-reward" })]
    [InlineData(AdPlayback.CloseEarly, RewardOrder.RewardThenHide, new[] { "rv-displayed", "rv-hidden" })]
    [InlineData(AdPlayback.FailToDisplay, RewardOrder.RewardThenHide, new[] { "rv-display-failed" })]
    public void ScriptedPlaybackReportsInItsOrder(AdPlayback playback, RewardOrder order, string[] expected)
    {
        _ads.Script.Playback = playback;
        _ads.Script.Order = order;
        Ready();
        _ads.ShowRewardedAd("rv");
        Assert.Equal(expected, Settle());
        // Holds in all four cases: a show uses up the loaded ad even when the display failed, so
        // another load is needed.
        Assert.False(_ads.IsRewardedAdReady("rv"));
    }

    [Fact]
    public void LoadsAnswerFromTheirQueueThenTheDefault()
    {
        // Each load takes one queued answer. The first gets no-fill, the second network, and the
        // third finds the queue empty and falls back to the default, which succeeds.
        _ads.Script.RewardedLoads.Then(Answer.Fail(AdsScript.NoFill)).Then(Answer.Fail("network"));
        _ads.Initialize();
        Settle();
        _ads.LoadRewardedAd("rv");
        Assert.Equal(new[] { "rv-failed:no-fill" }, Settle());
        _ads.LoadRewardedAd("rv");
        Assert.Equal(new[] { "rv-failed:network" }, Settle());
        _ads.LoadRewardedAd("rv");
        Assert.Equal(new[] { "rv-loaded" }, Settle());
        Assert.True(_ads.IsRewardedAdReady("rv"));
    }

    [Fact]
    public void NothingLoadsOrShowsBeforeInitialisation()
    {
        // A load before initialisation raises no event, not even a failure, so the single name
        // expected below comes from the show.
        _ads.LoadRewardedAd("rv");
        _ads.ShowRewardedAd("rv");
        Assert.Equal(new[] { "rv-display-failed" }, Settle());
        Assert.False(_ads.IsInitialized);
    }

    [Fact]
    public void ShowingWithoutALoadedAdFailsToDisplay()
    {
        _ads.Initialize();
        Settle();
        _ads.ShowRewardedAd("rv");
        Assert.Equal(new[] { "rv-display-failed" }, Settle());
    }

    /// <summary>
    /// Leaves Playback at its default, which puts a real video page on the overlay, and moves time
    /// by stepping the host. Reward and hidden come only after the two seconds are over and Escape
    /// has closed the page.
    /// </summary>
    [Fact]
    public void TheOverlayVideoCountsDownAndRewardsOnlyWhenWatched()
    {
        _ads.Script.RewardedSeconds = 2f;
        Ready();
        _ads.ShowRewardedAd("rv");
        var screen = Assert.IsType<VideoAdScreen>(OverlaySystem.For(_host.World).Screens.Single());
        Assert.Equal(new[] { "rv-displayed" }, Settle());
        // 2 - 1.05 leaves 0.95 s, which the page counts as 1 and not 0. The later 1.1 s bring the
        // total to 2.15 s, just past the end.
        _host.StepSeconds(1.05);
        Assert.Equal(1, screen.SecondsLeft);
        Assert.True(OverlaySystem.For(_host.World).IsBlocking);
        _host.StepSeconds(1.1);
        _host.PressKey(Key.Escape);
        _host.Step();
        Assert.Equal(new[] { "rv-reward", "rv-hidden" }, Settle());
        Assert.Empty(OverlaySystem.For(_host.World).Screens);
    }

    [Fact]
    public void AnInterstitialCannotBeClosedBeforeItsCountdown()
    {
        _ads.Script.InterstitialSeconds = 1f;
        _ads.Initialize();
        Settle();
        _ads.LoadInterstitial("is");
        Settle();
        _ads.ShowInterstitial("is");
        var screen = Assert.IsType<VideoAdScreen>(OverlaySystem.For(_host.World).Screens.Single());
        // The close button already has a rectangle during the countdown, but tapping it does
        // nothing until the one second has passed; the same tap after 1.1 s closes the page.
        _host.Tap(screen.ButtonRect(VideoAdScreen.CloseButton)!.Value.Center);
        Assert.True(screen.IsOpen);
        _host.StepSeconds(1.1);
        _host.Tap(screen.ButtonRect(VideoAdScreen.CloseButton)!.Value.Center);
        Assert.False(screen.IsOpen);
        Assert.Equal(new[] { "is-hidden" }, Settle());
    }

    [Fact]
    public void TheBannerRefreshesAndDrawsOnlyWhileShownAndLoaded()
    {
        _ads.Script.BannerRefresh = TimeSpan.FromMilliseconds(40);
        _ads.Initialize();
        Settle();
        _ads.CreateBanner("bn", BannerPosition.BottomCenter);
        // Refreshes run on real timers: wait for them rather than for a fixed time a loaded machine may miss.
        Assert.True(SpinWait.SpinUntil(() => _events.Count(e => e == "bn-loaded") >= 3, TimeSpan.FromSeconds(10)), "the banner did not refresh");
        Settle();
        _host.Step();
        // The banner has loaded at least three times by now but was not shown, so loading alone
        // must draw nothing.
        Assert.Empty(_host.Renderer.LastFrame);

        _ads.ShowBanner("bn");
        _host.Step();
        var rects = _host.Renderer.LastFrame.OfType<FillRectCommand>().ToList();
        Assert.NotEmpty(rects);
        // Y grows downwards, so each rectangle must start no higher than the banner area's top;
        // 0.01 allows for float rounding.
        Assert.All(rects, r => Assert.True(r.Rect.Y >= BannerScreen.Area.Y - 0.01f));

        _ads.HideBanner("bn");
        _host.Step();
        Assert.Empty(_host.Renderer.LastFrame);
    }

    /// <summary>
    /// Each row holds a label, the status and body that answer the start request, the status that
    /// answers the view report, and the events expected. A refusal comes after the video was seen,
    /// so it gives displayed, display-failed and hidden. A start answered 200 but without a viewId
    /// counts as not opened, just like a 503.
    /// </summary>
    public static TheoryData<string, System.Net.HttpStatusCode, string, System.Net.HttpStatusCode, string[]> ViewAnswers => new()
    {
        { "accepted", System.Net.HttpStatusCode.OK, """{"viewId":"v-1","lengthMs":300}""", System.Net.HttpStatusCode.OK,
            new[] { "rv-displayed", "rv-reward", "rv-hidden" } },
        { "refused", System.Net.HttpStatusCode.OK, """{"viewId":"v-1","lengthMs":300}""", System.Net.HttpStatusCode.Conflict,
            new[] { "rv-displayed", "rv-display-failed", "rv-hidden" } },
        { "not opened", System.Net.HttpStatusCode.ServiceUnavailable, "{}", System.Net.HttpStatusCode.OK, new[] { "rv-display-failed" } },
        { "opened without an id", System.Net.HttpStatusCode.OK, """{"lengthMs":300}""", System.Net.HttpStatusCode.OK, new[] { "rv-display-failed" } },
    };

    [Theory]
    [MemberData(nameof(ViewAnswers))]
    public void TheServerOpensTheViewAndTheRewardWaitsForItsAcceptance(string what, System.Net.HttpStatusCode startStatus, string startAnswer,
        System.Net.HttpStatusCode viewStatus, string[] events)
    {
        // Keeps the arrival time of each request, which CapturingHandler does not record, for the
        // length check at the end.
        var sent = new ConcurrentQueue<(string Path, DateTime At)>();
        var handler = new CapturingHandler((req, _) =>
        {
            sent.Enqueue((req.RequestUri!.AbsolutePath, DateTime.UtcNow));
            return req.RequestUri.AbsolutePath == "/ads/rewarded-start"
                ? (startStatus, startAnswer)
                : (viewStatus, viewStatus == System.Net.HttpStatusCode.OK ? """{"accepted":true,"held":1}""" : """{"error":{"code":"too-early"}}""");
        });
        using var reporter = new HttpRewardedViewReporter("http://server.test/", () => "session-1", handler);
        _ads.Reporter = reporter;
        _ads.Script.Playback = AdPlayback.WatchToEnd; // 20 ms of its own, but the server's length rules
        Ready();
        _ads.ShowRewardedAd("rv");
        var seen = new List<string>();
        // Waits for the number of events, since the video now lasts as long as the server says.
        // The Settle after it picks up stragglers, so an event too many fails the comparison as
        // well.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            while (_events.TryDequeue(out var e)) seen.Add(e);
            return seen.Count >= events.Length;
        }, TimeSpan.FromSeconds(20)), $"{what}: only {string.Join(",", seen)}");
        seen.AddRange(Settle());
        Assert.Equal(events, seen.Where(e => e.StartsWith("rv-", StringComparison.Ordinal) && e != "rv-loaded"));

        var requests = sent.ToArray();
        Assert.All(handler.Requests, r => Assert.Equal("Bearer session-1", r.Auth));
        Assert.Equal("rv", JsonNode.Parse(handler.Requests[0].Body)!["adUnitId"]!.GetValue<string>());
        // One expected event means the view never opened: only the start request went out, and
        // there is no second one to look into.
        if (events.Length == 1)
        {
            Assert.Equal(new[] { "/ads/rewarded-start" }, requests.Select(r => r.Path));
            return;
        }
        Assert.Equal(new[] { "/ads/rewarded-start", "/ads/rewarded-view" }, requests.Select(r => r.Path));
        Assert.Equal("v-1", JsonNode.Parse(handler.Requests[1].Body)!["viewId"]!.GetValue<string>());
        // The 300 ms are the lengthMs of the start answer, measured between the arrivals of the
        // two requests.
        Assert.True(requests[1].At - requests[0].At >= TimeSpan.FromMilliseconds(300), $"{what}: reported before the server's length");
    }

    [Fact]
    public void AVideoClosedEarlyIsNeverReported()
    {
        // This one answer serves both routes, so a view report would be accepted if it were sent;
        // the path list at the end shows that only the start was.
        var handler = new CapturingHandler((req, _) => (System.Net.HttpStatusCode.OK, """{"viewId":"v-1","lengthMs":10}"""));
        using var reporter = new HttpRewardedViewReporter("http://server.test/", () => "session-1", handler);
        _ads.Reporter = reporter;
        _ads.Script.Playback = AdPlayback.CloseEarly;
        Ready();
        _ads.ShowRewardedAd("rv");
        var seen = new List<string>();
        Assert.True(SpinWait.SpinUntil(() =>
        {
            while (_events.TryDequeue(out var e)) seen.Add(e);
            return seen.Contains("rv-hidden");
        }, TimeSpan.FromSeconds(20)));
        Assert.DoesNotContain("rv-reward", seen);
        Assert.Equal(new[] { "/ads/rewarded-start" }, handler.Requests.Select(r => r.Path));
    }
}
