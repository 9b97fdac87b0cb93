/*
 * Acts out an advertisement service from a script: loads take their outcome and delay from Script,
 * and events are raised through SdkWorker. Initialize must succeed first; until then loads and
 * banner creation do nothing and shows fail as not ready. A successful load puts the ad-unit id in
 * a ready set and a show takes it out, so one load pays for one show. Full-screen ads all go
 * through Play, which follows the scripted playback or opens a page on the overlay. With a
 * Reporter, a rewarded view is opened by the server before Play and confirmed after it, before the
 * reward is raised.
 */
using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.Ads;

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>An ad-service error: its code and text.</summary>
public sealed record AdError(string Code, string Message);

/// <summary>
/// The advertisement service: rewarded videos and interstitials on the full-screen overlay, a bottom banner,
/// preloading by ad-unit id. Every event is raised on a worker thread.
/// </summary>
public sealed class AdsService
{
    /// <summary>
    /// Guards the ready and loading sets and the banner dictionary, which game calls and worker
    /// callbacks both reach.
    /// </summary>
    private readonly object _gate = new();
    private readonly HashSet<string> _readyInterstitial = new();
    private readonly HashSet<string> _readyRewarded = new();
    private readonly HashSet<string> _loading = new();
    private readonly Dictionary<string, BannerState> _banners = new();
    /// <summary>
    /// Volatile because a worker sets it while other threads read it without the lock.
    /// </summary>
    private volatile bool _initialized;
    private bool _initStarted;

    private sealed class BannerState
    {
        public bool Loaded;
        public bool Visible;
        public Color Background = Color.Black;
        /// <summary>
        /// Goes up with each CreateBanner. A pending load or refresh carries the number it began
        /// with and stops when the two differ, so creating a banner again leaves one refresh chain
        /// and not two.
        /// </summary>
        public int Generation;
        public BannerScreen? Screen;
    }

    /// <summary>The service the game uses; tests put a scripted one here.</summary>
    public static AdsService Instance { get; set; } = new();

    public AdsScript Script { get; set; } = new();

    /// <summary>Where finished rewarded views are reported; none reports nothing.</summary>
    public IRewardedViewReporter? Reporter { get; set; }

    public string SdkKey { get; private set; } = "";
    public bool HasUserConsent { get; private set; }
    public bool IsDoNotSell { get; private set; }
    public bool IsInitialized => _initialized;
    public int RewardedShows { get; private set; }
    public int InterstitialShows { get; private set; }
    public bool DebuggerShown { get; private set; }

    public event Action? Initialized;
    public event Action<string>? BannerLoaded;
    public event Action<string, AdError>? BannerLoadFailed;
    public event Action<string>? BannerClicked;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialDisplayed;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdError>? RewardedDisplayFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedClicked;
    public event Action<string>? RewardedHidden;
    public event Action<string, string, int>? RewardedReceivedReward;

    public void SetSdkKey(string key) => SdkKey = key ?? "";
    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;
    public void SetDoNotSell(bool doNotSell) => IsDoNotSell = doNotSell;

    public void Initialize()
    {
        lock (_gate)
        {
            // A call after a successful start only raises Initialized again, so a late subscriber
            // still gets its event.
            if (_initStarted && _initialized) { Post(TimeSpan.Zero, () => Initialized?.Invoke()); return; }
            _initStarted = true;
        }
        var a = Script.Init;
        // No event tells of a failed start. _initialized stays false, so a later call reads
        // Script.Init again.
        if (a.Outcome != Outcome.Success) return;
        Post(a.Delay, () =>
        {
            _initialized = true;
            Initialized?.Invoke();
        });
    }

    /// <summary>
    /// Only records the request; before initialization the result is false.
    /// </summary>
    public void ShowMediationDebugger() => DebuggerShown = _initialized;

    // ---- banner ----

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (!_initialized) return;
        BannerState b;
        lock (_gate)
        {
            // A known id keeps its state, such as colour and visibility; only its loading starts
            // over.
            if (!_banners.TryGetValue(adUnitId, out b!)) _banners[adUnitId] = b = new BannerState();
            b.Generation++;
        }
        LoadBannerOnce(adUnitId, b, b.Generation);
    }

    private void LoadBannerOnce(string id, BannerState b, int generation)
    {
        // The answer is taken from the queue now, not after the delay, so answers follow the order
        // of the requests. With no answer the chain ends here, without an event and without
        // another refresh.
        var a = Script.BannerLoads.Next();
        if (a.Outcome == Outcome.NoAnswer) return;
        Post(a.Delay, () =>
        {
            if (b.Generation != generation) return;
            if (a.Outcome != Outcome.Success)
            {
                // A failure also ends the refresh chain, but Loaded is left alone: a banner that
                // loaded earlier stays on screen. A null error gives code "no-fill" with the text
                // "no ad to show"; otherwise the error serves as both.
                BannerLoadFailed?.Invoke(id, new AdError(a.Error ?? AdsScript.NoFill, a.Error ?? "no ad to show"));
                return;
            }
            b.Loaded = true;
            BannerLoaded?.Invoke(id);
            // Each success books the next load, which uses up another queued answer. At the
            // default of 30 seconds, the next request starts 30 seconds after this callback.
            if (Script.BannerRefresh > TimeSpan.Zero)
                Post(Script.BannerRefresh, () => { if (b.Generation == generation) LoadBannerOnce(id, b, generation); });
        });
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        lock (_gate) if (_banners.TryGetValue(adUnitId, out var b)) b.Background = color;
    }

    public bool IsBannerVisible(string adUnitId)
    {
        // Both are needed: a banner shown before its load has finished counts as visible only once
        // the load succeeds.
        lock (_gate) return _banners.TryGetValue(adUnitId, out var b) && b.Visible && b.Loaded;
    }

    /// <summary>Shows the banner on the overlay (game thread).</summary>
    public void ShowBanner(string adUnitId)
    {
        BannerState? b;
        lock (_gate) _banners.TryGetValue(adUnitId, out b);
        // A banner must be created before it can be shown; an unknown id is ignored.
        if (b == null) return;
        b.Visible = true;
        if (b.Screen == null || !b.Screen.IsOpen)
        {
            // The screen gets functions and not values, so a later load or colour change appears
            // without opening it again.
            b.Screen = new BannerScreen(() => b.Loaded, () => b.Background, () => Post(TimeSpan.Zero, () => BannerClicked?.Invoke(adUnitId)));
            OverlaySystem.Current?.Open(b.Screen);
        }
    }

    public void HideBanner(string adUnitId)
    {
        BannerState? b;
        lock (_gate) _banners.TryGetValue(adUnitId, out b);
        if (b == null) return;
        // The state stays in the dictionary and refreshes go on, so the next ShowBanner opens a
        // new screen with whatever has loaded by then.
        b.Visible = false;
        b.Screen?.Close();
        b.Screen = null;
    }

    // ---- interstitial ----

    public bool IsInterstitialReady(string adUnitId)
    {
        lock (_gate) return _initialized && _readyInterstitial.Contains(adUnitId);
    }

    /// <summary>
    /// The lambdas read the event when it is raised. Passing the event itself would fix the
    /// subscribers at the time of the call and miss later ones.
    /// </summary>
    public void LoadInterstitial(string adUnitId) => Load(adUnitId, Script.InterstitialLoads, _readyInterstitial,
        id => InterstitialLoaded?.Invoke(id), (id, e) => InterstitialLoadFailed?.Invoke(id, e));

    public void ShowInterstitial(string adUnitId)
    {
        if (!Take(_readyInterstitial, adUnitId))
        {
            Post(TimeSpan.Zero, () => InterstitialDisplayFailed?.Invoke(adUnitId, new AdError("not-ready", "no interstitial is loaded")));
            return;
        }
        // Counts each show that had a loaded ad, even if the ad then fails to display.
        InterstitialShows++;
        Play(adUnitId, false, null,
            () => InterstitialDisplayed?.Invoke(adUnitId),
            e => InterstitialDisplayFailed?.Invoke(adUnitId, e),
            _ => InterstitialHidden?.Invoke(adUnitId));
    }

    // ---- rewarded ----

    public bool IsRewardedAdReady(string adUnitId)
    {
        lock (_gate) return _initialized && _readyRewarded.Contains(adUnitId);
    }

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, Script.RewardedLoads, _readyRewarded,
        id => RewardedLoaded?.Invoke(id), (id, e) => RewardedLoadFailed?.Invoke(id, e));

    /// <summary>
    /// Shows a loaded rewarded ad. With a reporter the game server opens the view first (a view it cannot open
    /// fails to display) and the video runs the length it gives; the reward is raised only once the server has
    /// accepted the finished view, and a refused view ends as a display failure.
    /// </summary>
    public void ShowRewardedAd(string adUnitId)
    {
        if (!Take(_readyRewarded, adUnitId))
        {
            Post(TimeSpan.Zero, () => RewardedDisplayFailed?.Invoke(adUnitId, new AdError("not-ready", "no rewarded ad is loaded")));
            return;
        }
        RewardedShows++;
        // Read once, so the view is reported to the same reporter that opened it even if the
        // property changes during the video.
        var reporter = Reporter;
        if (reporter == null)
        {
            PlayRewarded(adUnitId, null, null);
            return;
        }
        reporter.StartAsync(adUnitId).ContinueWith(t =>
        {
            // The continuation runs for a failed or cancelled task too, and Result would throw
            // there, so such a task is treated as no view. The loaded ad is already spent by then.
            var view = t.IsCompletedSuccessfully ? t.Result : null;
            if (view == null)
                Post(TimeSpan.Zero, () => RewardedDisplayFailed?.Invoke(adUnitId, new AdError("no-view", "the server did not open a view")));
            else PlayRewarded(adUnitId, view, reporter);
        }, TaskScheduler.Default);
    }

    private void PlayRewarded(string adUnitId, RewardedView? view, IRewardedViewReporter? reporter)
    {
        Play(adUnitId, true, view?.Length,
            () => RewardedDisplayed?.Invoke(adUnitId),
            e => RewardedDisplayFailed?.Invoke(adUnitId, e),
            earned =>
            {
                // A view closed early is not reported to the server; the game hears only that it
                // was hidden.
                if (!earned) { RewardedHidden?.Invoke(adUnitId); return; }
                if (view == null || reporter == null) { Earned(adUnitId); return; }
                reporter.ReportAsync(adUnitId, view.ViewId).ContinueWith(t => Post(TimeSpan.Zero, () =>
                {
                    // A report that fails counts as a refusal. The game then gets a display
                    // failure and a close after the earlier displayed event, and no reward.
                    if (t.IsCompletedSuccessfully && t.Result) Earned(adUnitId);
                    else
                    {
                        RewardedDisplayFailed?.Invoke(adUnitId, new AdError("view-refused", "the server did not accept the view"));
                        RewardedHidden?.Invoke(adUnitId);
                    }
                }), TaskScheduler.Default);
            });
    }

    /// <summary>A view that earned its reward: reward and close, in the order the script plays them.</summary>
    private void Earned(string adUnitId)
    {
        if (Script.Order == RewardOrder.RewardThenHide)
        {
            RewardedReceivedReward?.Invoke(adUnitId, "reward", 1);
            RewardedHidden?.Invoke(adUnitId);
        }
        else
        {
            RewardedHidden?.Invoke(adUnitId);
            RewardedReceivedReward?.Invoke(adUnitId, "reward", 1);
        }
    }

    /// <summary>A click on the playing rewarded ad (the overlay's house ad).</summary>
    internal void ClickRewarded(string adUnitId) => Post(TimeSpan.Zero, () => RewardedClicked?.Invoke(adUnitId));

    // ---- shared ----

    private void Load(string id, AnswerQueue answers, HashSet<string> ready, Action<string> loaded, Action<string, AdError> failed)
    {
        // These calls end silently, with neither a loaded nor a failed event.
        if (!_initialized || string.IsNullOrEmpty(id)) return;
        lock (_gate)
        {
            // An id that is ready or already loading is not requested again and raises no second
            // event. Add gives false when the key is present, so test and mark are one step under
            // the lock.
            if (ready.Contains(id) || !_loading.Add(KeyOf(ready, id))) return;
        }
        var a = answers.Next();
        if (a.Outcome == Outcome.NoAnswer)
        {
            // A lost request: the next load may try again.
            lock (_gate) _loading.Remove(KeyOf(ready, id));
            return;
        }
        Post(a.Delay, () =>
        {
            // Cleared before any event is raised; otherwise a handler that retries from the
            // failure event would be turned away as still loading.
            lock (_gate) _loading.Remove(KeyOf(ready, id));
            if (a.Outcome != Outcome.Success)
            {
                failed(id, new AdError(a.Error ?? AdsScript.NoFill, a.Error ?? "no ad to show"));
                return;
            }
            // Added before the loaded event, so a handler can show the ad straight away.
            lock (_gate) ready.Add(id);
            loaded(id);
        });
    }

    /// <summary>
    /// Both kinds share _loading, so the prefix keeps them apart: id "a" gives "rv:a" for rewarded
    /// and "is:a" for interstitial, and neither blocks the other. The sets are compared by
    /// reference.
    /// </summary>
    private string KeyOf(HashSet<string> set, string id) => (set == _readyRewarded ? "rv:" : "is:") + id;

    private bool Take(HashSet<string> ready, string id)
    {
        // Test and removal happen under one lock, so two shows cannot spend the same load.
        lock (_gate) return _initialized && ready.Remove(id);
    }

    /// <summary>Plays a full-screen ad; <paramref name="length"/> is the rewarded video's length when the server gave one.</summary>
    private void Play(string id, bool rewarded, TimeSpan? length, Action displayed, Action<AdError> displayFailed, Action<bool> closed)
    {
        var s = Script;
        switch (s.Playback)
        {
            case AdPlayback.FailToDisplay:
                Post(TimeSpan.Zero, () => displayFailed(new AdError("display", "the ad could not be shown")));
                return;
            case AdPlayback.WatchToEnd:
                Post(TimeSpan.Zero, displayed);
                // The longer time wins, so a server's view is not closed before its length has
                // passed: 15 seconds against a playback time of 20 ms gives 15 seconds, and no
                // length gives 20 ms.
                Post(length is { } l && l > s.PlaybackTime ? l : s.PlaybackTime, () => closed(true));
                return;
            case AdPlayback.CloseEarly:
                Post(TimeSpan.Zero, displayed);
                Post(s.PlaybackTime, () => closed(false));
                return;
        }
        // Only interactive playback gets this far; the scripted cases have returned without
        // needing an overlay.
        var overlay = OverlaySystem.Current;
        if (overlay == null)
        {
            Post(TimeSpan.Zero, () => displayFailed(new AdError("display", "nowhere to show the ad")));
            return;
        }
        // A length from the server comes before the script's RewardedSeconds. Interstitials always
        // use InterstitialSeconds.
        var seconds = rewarded ? (float?)length?.TotalSeconds ?? s.RewardedSeconds : s.InterstitialSeconds;
        var screen = new VideoAdScreen(rewarded, seconds,
            earned => Post(TimeSpan.Zero, () => closed(earned)),
            () => { if (rewarded) ClickRewarded(id); });
        // A view the server opened arrives on a worker; the page then opens with the next frame.
        if (length != null) overlay.OpenSoon(screen);
        else overlay.Open(screen);
        Post(TimeSpan.Zero, displayed);
    }

    private static void Post(TimeSpan delay, Action a) => SdkWorker.Post(delay, a);
}
