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
    private readonly ConcurrentQueue<int> _threads = new();

    public AdsServiceTests()
    {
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
        _ads.Script.BannerRefresh = TimeSpan.Zero;
        SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
        _host.Dispose();
    }

    private string[] Settle()
    {
        SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
        var list = _events.ToArray();
        _events.Clear();
        return list;
    }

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
        Assert.NotEmpty(_threads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, _threads);
    }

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
        Assert.False(_ads.IsRewardedAdReady("rv"));
    }

    [Fact]
    public void LoadsAnswerFromTheirQueueThenTheDefault()
    {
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

    [Fact]
    public void TheOverlayVideoCountsDownAndRewardsOnlyWhenWatched()
    {
        _ads.Script.RewardedSeconds = 2f;
        Ready();
        _ads.ShowRewardedAd("rv");
        var screen = Assert.IsType<VideoAdScreen>(OverlaySystem.For(_host.World).Screens.Single());
        Assert.Equal(new[] { "rv-displayed" }, Settle());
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
        Assert.Empty(_host.Renderer.LastFrame);

        _ads.ShowBanner("bn");
        _host.Step();
        var rects = _host.Renderer.LastFrame.OfType<FillRectCommand>().ToList();
        Assert.NotEmpty(rects);
        Assert.All(rects, r => Assert.True(r.Rect.Y >= BannerScreen.Area.Y - 0.01f));

        _ads.HideBanner("bn");
        _host.Step();
        Assert.Empty(_host.Renderer.LastFrame);
    }

    [Fact]
    public async Task AFinishedRewardedViewIsReportedToTheServerOnceWithTheSession()
    {
        var handler = new CapturingHandler();
        using var reporter = new HttpRewardedViewReporter("http://server.test/", () => "session-1", handler);
        _ads.Reporter = reporter;
        _ads.Script.Playback = AdPlayback.WatchToEnd;
        Ready();
        _ads.ShowRewardedAd("rv");
        Settle();
        await reporter.LastReport!.WaitAsync(TimeSpan.FromSeconds(5));
        var r = Assert.Single(handler.Requests);
        Assert.Equal((HttpMethod.Post, "/ads/rewarded-view", "Bearer session-1"), (r.Method, r.Path, r.Auth));
        var body = JsonNode.Parse(r.Body)!;
        Assert.Equal("rv", body["adUnitId"]!.GetValue<string>());
        Assert.Equal(32, body["viewId"]!.GetValue<string>().Length);

        _ads.Script.Playback = AdPlayback.CloseEarly;
        _ads.LoadRewardedAd("rv");
        Settle();
        _ads.ShowRewardedAd("rv");
        Settle();
        Assert.Single(handler.Requests);
    }
}
