/*
 * Drives the ad manager against scripted ad services and checks what its callers see: the state
 * handed to a rewarded callback, the closing call of an interstitial, the connect signal and the
 * logged impression names. A script that must affect the first ad loads is set before Start,
 * because those loads run during initialization. Callbacks append to _states and connect signals
 * to _connect, so comparing a whole list checks both the order and that nothing came twice. xUnit
 * builds a new instance for each test, so the rig and both lists start fresh.
 */
using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Platform;
using S = Quillmere.Game.AdManager.kSTATE;

namespace Quillmere.Game.Tests.Services;

public class AdManagerTests : IDisposable
{
    private readonly ServiceRig _rig = new();
    private readonly List<bool> _connect = new();
    private readonly List<S> _states = new();

    /// <summary>
    /// The event belongs to the type, so it can be subscribed before an instance exists and also
    /// records signals raised during the preload.
    /// </summary>
    public AdManagerTests() => AdManager.OnConnect += _connect.Add;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Returns with the service started and the preload answered, as Settle alternates waiting for
    /// the service threads with stepping frames.
    /// </summary>
    private AdManager Start()
    {
        var ads = AdManager.Instance;
        ads.Initialization();
        _rig.Settle();
        return ads;
    }

    /// <summary>
    /// The scripts are delegates because this data is static and has no rig; the test applies each
    /// one to its own. In the second row the video is watched to the end and still gives Cancel,
    /// since the state is settled when the close is reported and the reward comes too late.
    /// </summary>
    public static TheoryData<string, Action<AdsScript>, S> Outcomes() => new()
    {
        { "watched: reward then close", s => s.Playback = AdPlayback.WatchToEnd, S.Rewarded },
        { "close reported before reward", s => { s.Playback = AdPlayback.WatchToEnd; s.Order = RewardOrder.HideThenReward; }, S.Cancel },
        { "closed early", s => s.Playback = AdPlayback.CloseEarly, S.Cancel },
        { "display fails", s => s.Playback = AdPlayback.FailToDisplay, S.FailedToDisplay },
        { "no fill", s => s.RewardedLoads.Default = Answer.Fail(AdsScript.NoFill), S.Failed },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void RewardedVideoReportsItsStateExactlyOnce(string why, Action<AdsScript> script, S expected)
    {
        // Must precede Start, so that the no-fill row already fails the preload.
        script(_rig.Ads.Script);
        var ads = Start();
        _connect.Clear(); // a failed preload already raised false
        // No managed thread has the id -1, so the thread check also fails when the callback never
        // ran.
        var thread = -1;
        ads.ShowRewardedVideo(s => { _states.Add(s); thread = Environment.CurrentManagedThreadId; });
        _rig.Run(0.5);
        Assert.True(thread == Environment.CurrentManagedThreadId, why + ": the answer left the main thread");
        Assert.True(_states.SequenceEqual(new[] { expected }), why + ": " + string.Join(",", _states));
        // Just the ends of the list are compared, because the number of false signals depends on
        // the outcome: a reward followed by a close raises two.
        Assert.True(_connect.First(), why);
        Assert.False(_connect.Last(), why);
    }

    [Fact]
    public void RewardThenCloseRaisesConnectFalseTwiceAndLogsTheImpressionOnce()
    {
        _rig.Ads.Script.Playback = AdPlayback.WatchToEnd;
        var ads = Start();
        ads.ShowRewardedVideo(_states.Add);
        _rig.Run(0.5);
        Assert.Equal(new[] { S.Rewarded }, _states);
        // One true opens the wait and two false signals follow, so a listener has to tolerate a
        // repeated false.
        Assert.Equal(new[] { true, false, false }, _connect);
        Assert.Equal(new[] { AdManager.kRV_EVENT_NAME }, _rig.BackendNames());
        Assert.All(_rig.BackendEvents, e => Assert.Empty(e.Params));
    }

    [Fact]
    public void RemovedAdsGrantAtOnceWithoutWaitingOrVideo()
    {
        var ads = Start();
        ads.SetAdsIgnore(true);
        var closed = 0;
        // No frame is stepped between these calls and the assertions, so both callbacks must run
        // inside the calls themselves.
        ads.ShowRewardedVideo(_states.Add);
        ads.ShowInterstitial(() => closed++);
        ads.ShowBanner();
        Assert.Equal(new[] { S.FreeRewarded }, _states);
        Assert.Equal(1, closed);
        Assert.Empty(_connect);
        Assert.False(ads.m_IsShowBanner);
        Assert.Equal(0, _rig.Ads.RewardedShows);
    }

    [Fact]
    public void NotInitialisedOrWithoutRewardedUnitAnswersNotInit()
    {
        // With no answer to the service's own start the manager stays uninitialised, and the
        // request below must be refused inside the call, without a connect signal that would leave
        // a caller waiting.
        _rig.Ads.Script.Init = Answer.Never;
        var ads = AdManager.Instance;
        ads.Initialization();
        _rig.Settle();
        ads.ShowRewardedVideo(_states.Add);
        Assert.Equal(new[] { S.NotInit }, _states);
        Assert.Empty(_connect);
    }

    [Fact]
    public void EmptyRewardedUnitAnswersNotInit()
    {
        // The unit ids are written to the settings asset in the rig's constructor, so an empty id
        // needs a second rig. It takes over the static services from _rig and is disposed at the
        // end of the method, before the fixture disposes _rig.
        using var rig = new ServiceRig(rewardedId: "");
        var states = new List<S>();
        var ads = AdManager.Instance;
        ads.Initialization();
        rig.Settle();
        ads.ShowRewardedVideo(states.Add);
        Assert.Equal(new[] { S.NotInit }, states);
    }

    [Fact]
    public void LoadFailureReportsFailedAndRetriesEverySecond()
    {
        var loads = 0;
        _rig.Ads.Script.RewardedLoads.Default = Answer.Fail(AdsScript.NoFill);
        // Interlocked keeps the count right even if the failure is raised on a service thread.
        _rig.Ads.RewardedLoadFailed += (_, _) => Interlocked.Increment(ref loads);
        var ads = Start();
        Assert.Equal(1, loads); // the preload
        ads.ShowRewardedVideo(_states.Add);
        _rig.Run(0.1);
        Assert.Equal(new[] { S.Failed }, _states);
        _rig.Run(3.1);
        // The preload and three retries within 3.2 seconds make 4; the upper bound of 6 leaves
        // room for a load started by the request and for frame rounding, yet still catches a retry
        // on each frame.
        Assert.InRange(loads, 4, 6);
        // Later retries fail too, but the caller has had its answer and must not hear from them.
        Assert.Single(_states);
    }

    [Fact]
    public void ASecondRequestReplacesTheFirstCallback()
    {
        _rig.Ads.Script.Playback = AdPlayback.WatchToEnd;
        // The preload takes this unanswered load, so no ad is ready and both requests below have
        // to wait.
        _rig.Ads.Script.RewardedLoads.Then(Answer.Never);
        var ads = Start();
        var first = new List<S>();
        ads.ShowRewardedVideo(first.Add);
        ads.ShowRewardedVideo(_states.Add);
        _rig.Ads.Script.RewardedLoads.Clear();
        // Goes straight to the service, since the manager's own load gets no answer. The ad that
        // arrives is played for whichever callback is stored by then, the second one.
        _rig.Ads.LoadRewardedAd("rv");
        _rig.Run(0.5);
        Assert.Empty(first);
        Assert.Equal(new[] { S.Rewarded }, _states);
    }

    [Fact]
    public void RewardedOnTheOverlayRewardsOnlyAfterTheCountdown()
    {
        // Playback is left unset here, so the video opens as a screen on the overlay and the test
        // has to close it by hand.
        _rig.Ads.Script.RewardedSeconds = 1f;
        var ads = Start();

        ads.ShowRewardedVideo(_states.Add);
        var early = Assert.IsType<VideoAdScreen>(_rig.Overlay.Screens.Single());
        // Tapped before the one-second countdown has passed, so the close counts as a cancel.
        _rig.TapButton(early, VideoAdScreen.CloseButton);
        _rig.Settle();
        Assert.Equal(new[] { S.Cancel }, _states);

        _rig.Run(1.2); // the reload
        ads.ShowRewardedVideo(_states.Add);
        var screen = Assert.IsType<VideoAdScreen>(_rig.Overlay.Screens.Single());
        // 1.1 seconds outlast the countdown of 1 second, so the same button now ends in a reward.
        _rig.Run(1.1);
        Assert.True(screen.Finished);
        _rig.TapButton(screen, VideoAdScreen.CloseButton);
        _rig.Settle();
        Assert.Equal(new[] { S.Cancel, S.Rewarded }, _states);
        Assert.Empty(_rig.Overlay.Screens);
    }

    [Fact]
    public void RestartDropsTheWaitingCallbackAndAllowsAdsAgain()
    {
        var ads = Start();
        ads.SetAdsIgnore(true);
        ads.SetAdsIgnore(false);
        ads.ShowRewardedVideo(_states.Add);
        var screen = Assert.IsType<VideoAdScreen>(_rig.Overlay.Screens.Single());
        ads.SetAdsIgnore(true);

        // Disposed while the video is open and a callback is waiting: both the callback and the
        // ignore flag must be cleared, and the tap that follows must find nobody to answer.
        ads.DisposeObject();
        Assert.False(ads.AdsIgnore);
        _rig.TapButton(screen, VideoAdScreen.CloseButton);
        _rig.Run(1.5);
        Assert.Empty(_states);
        Assert.Null(ads.m_RewardedVideoCallback);

        // After the restart's sign-in the manager works again, with one handler per event.
        _rig.Ads.Script.Playback = AdPlayback.WatchToEnd;
        ads.Initialization();
        _rig.Settle();
        ads.ShowRewardedVideo(_states.Add);
        _rig.Run(0.5);
        Assert.Equal(new[] { S.Rewarded }, _states);
    }

    [Theory]
    [InlineData(AdPlayback.WatchToEnd, 1)]
    [InlineData(AdPlayback.CloseEarly, 0)]
    [InlineData(AdPlayback.FailToDisplay, 0)]
    public void ARewardedCallerLogsTheMonetisationEventAndAsksTheServerOnlyAfterAReward(AdPlayback playback, int requests)
    {
        _rig.Ads.Script.Playback = playback;
        var ads = Start();
        var sent = 0;
        // The lobby's rewarded button: logs whatever the state, then stops unless rewarded.
        ads.ShowRewardedVideo(state =>
        {
            EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.MONETIZATION_REWARDS);
            if (ads.IsNotRewardState(state)) return;
            sent++;
        });
        _rig.Run(0.5);
        Assert.Equal(requests, sent);
        // Both names are expected in all three rows, even when the display fails, so the
        // impression event is no proof that a video was seen.
        Assert.Equal(new[] { AdManager.kRV_EVENT_NAME, "MONETIZATION_REWARDS" }, _rig.BackendNames());
    }

    [Fact]
    public void CallersGrantOnlyForRewardStates()
    {
        var ads = AdManager.Instance;
        // Going through the whole enum means that a state added later is expected to grant nothing
        // until this test says otherwise.
        foreach (var s in Enum.GetValues<S>())
        {
            var granted = s is S.Rewarded or S.FreeRewarded;
            Assert.Equal(!granted, ads.IsNotRewardState(s));
            // Called through its class, because ordinary call syntax would pick the instance
            // method of the same name.
            Assert.Equal(!granted, AdManagerExtension.IsNotRewardState(ads, s));
        }
    }

    [Fact]
    public void InterstitialWithoutReadyAdWaitsLoadsAndCallsBackOnceOnClose()
    {
        _rig.Ads.Script.Playback = AdPlayback.WatchToEnd;
        _rig.Ads.Script.InterstitialLoads.Then(Answer.Never);
        var ads = Start();
        Assert.False(ads.IsReadyInterstitialAd());
        var closed = 0;
        ads.ShowInterstitial(() => closed++);
        // Raised within the call, before any frame is stepped, so the wait is signalled at once.
        Assert.Equal(new[] { true }, _connect);
        _rig.Ads.LoadInterstitial("is");
        _rig.Run(0.5);
        Assert.Equal(1, closed);
        Assert.Equal(1, _rig.Ads.InterstitialShows);
        Assert.Equal(new[] { AdManager.kIS_EVENT_NAME }, _rig.BackendNames());
    }

    [Fact]
    public void InterstitialLoadFailureStillCallsBack()
    {
        _rig.Ads.Script.InterstitialLoads.Default = Answer.Fail();
        var ads = Start();
        var closed = 0;
        // The callback has to come although no ad was shown, because a caller continues from it;
        // no impression is logged in that case.
        ads.ShowInterstitial(() => closed++);
        _rig.Run(1.5);
        Assert.Equal(1, closed);
        Assert.Empty(_rig.BackendNames());
    }

    [Fact]
    public void BannerStaysHiddenOnEveryLoadUntilShown()
    {
        // A short refresh makes the banner load again while the test runs, so hiding has to hold
        // against later loads and not just the first.
        _rig.Ads.Script.BannerRefresh = TimeSpan.FromMilliseconds(30);
        var ads = AdManager.Instance;
        ads.HideBanner(); // before the service starts: the flag stays as it was
        ads.m_IsShowBanner = true;
        ads.HideBanner();
        Assert.True(ads.m_IsShowBanner);
        ads.m_IsShowBanner = false;

        ads.Initialization();
        _rig.Run(0.3);
        Assert.False(_rig.Ads.IsBannerVisible("bn"));
        ads.ShowBanner();
        _rig.Run(0.3);
        Assert.True(_rig.Ads.IsBannerVisible("bn"));
        Assert.IsType<BannerScreen>(_rig.Overlay.Screens.Single());
        ads.HideBanner();
        // Leaves time for further refreshes, which must not bring the hidden banner back.
        _rig.Run(0.2);
        Assert.False(_rig.Ads.IsBannerVisible("bn"));
        Assert.Empty(_rig.Overlay.Screens);
    }
}
