/*
 * Loads and shows the ads of the ad service and gives each outcome to the callback passed with the
 * request. The service's events are only queued by their wrappers; Update drains the queue, so the
 * state here changes on the main thread. A request stores its callback and shows a ready ad at
 * once, or starts a load whose loaded handler shows it. Rewards, closings and failures all meet in
 * ExecuteRewardedVideoEvent or ExecuteInterstitialEvent, which clear the callback, call it and
 * plan the next load. Initialization must run first, since handlers and first loads follow the
 * service's Initialized event.
 */
using Quillmere.Engine;
using Quillmere.Sdk.Ads;

namespace Quillmere.Game;

/// <summary>The game's only road to advertisements: rewarded video, interstitial and bottom banner.</summary>
public class AdManager : SingletonGameObject<AdManager>
{
    /// <summary>
    /// Rewarded follows a video and FreeRewarded is given without one while ads are ignored;
    /// IsNotRewardState counts the rest as no reward.
    /// </summary>
    public enum kSTATE
    {
        None = 0,
        NotInit = 1,
        Failed = 2,
        FailedToDisplay = 3,
        Rewarded = 4,
        FreeRewarded = 5,
        Cancel = 6,
    }

    public delegate void OnConnectHandler(bool connect);

    public static string kIS_EVENT_NAME = "IS_Impression";
    public static string kRV_EVENT_NAME = "RV_Impression";
    public const float kRELOAD_DELAY_SEC = 1.0f;

    /// <summary>
    /// Raised with true when a video is asked for or an interstitial has to be loaded first, and
    /// with false when an ad ends or fails.
    /// </summary>
    public static event OnConnectHandler? OnConnect;

    /// <summary>Drops every subscriber (a dropped world's screens must not stay reachable from here).</summary>
    internal static void ResetEvents() { OnConnect = null; }

    /// <summary>
    /// Doubles as the mark of a waiting request: while it is set, a video that finishes loading is
    /// shown at once. m_InterstitialCloseCallback works the same way.
    /// </summary>
    public Action<kSTATE>? m_RewardedVideoCallback;
    public Action? m_InterstitialCloseCallback;
    /// <summary>
    /// While set, a video request is rewarded without a video, an interstitial request closes at
    /// once and ShowBanner does nothing. Setting it does not hide a banner already on screen.
    /// </summary>
    public bool m_IsAdsIgnore;
    /// <summary>
    /// Remembers that a screen wants the banner, for the case that it finishes loading later.
    /// </summary>
    public bool m_IsShowBanner;

    private readonly MainThreadQueue m_MainThread = new();
    /// <summary>
    /// The due value is the time left in seconds, counted down by Update, not a clock time.
    /// </summary>
    private readonly List<(float due, string name)> m_Invokes = new();
    private AdsService? m_Sdk;
    /// <summary>
    /// Stays true through DisposeObject, because this handler is not in m_Unsubscribe. The next
    /// Initialized event therefore still arrives and subscribes the other handlers anew.
    /// </summary>
    private bool m_IsInitHandlerSubscribed;
    private bool m_IsHandlersSubscribed;
    /// <summary>
    /// One undo action for each subscription made in SubscribeHandlers.
    /// </summary>
    private readonly List<Action> m_Unsubscribe = new();

    private AdsService Sdk => m_Sdk ??= AdsService.Instance;
    private static AdSetting Setting => AdSetting.Instance ?? throw new InvalidOperationException("the AdSetting asset is missing");

    public bool AdsIgnore => m_IsAdsIgnore;

    public void SetAdsIgnore(bool ignore) => m_IsAdsIgnore = ignore;

    public void Initialization()
    {
        m_Sdk = AdsService.Instance;
        // One subscription however often the title starts us: a second one would handle every event twice.
        if (!m_IsInitHandlerSubscribed)
        {
            Sdk.Initialized += OnSdkInitializedWorker;
            m_IsInitHandlerSubscribed = true;
        }
        Sdk.SetSdkKey(Setting.SdkKey);
        // Comes after the subscription and the key, so an Initialized event raised at once is not
        // missed.
        Sdk.Initialize();
    }

    /// <summary>
    /// May be called off the main thread, so it does nothing but queue the real work.
    /// </summary>
    private void OnSdkInitializedWorker() => m_MainThread.Post(OnSdkInitialized);

    private void OnSdkInitialized()
    {
        // Initialized can come more than once; the handlers are added once, and the loads below
        // skip a full-screen ad that is ready.
        if (!m_IsHandlersSubscribed) SubscribeHandlers();
        LoadBanner();
        LoadInterstitial();
        LoadRewardedAd();
    }

    private void SubscribeHandlers()
    {
        m_IsHandlersSubscribed = true;
        // The closures keep this very instance, so the undo actions reach the service they
        // subscribed to even if m_Sdk is set again.
        var s = Sdk;
        Sub<string>(h => s.BannerLoaded += h, h => s.BannerLoaded -= h, OnBannerAdLoadedEvent);
        Sub<string>(h => s.BannerClicked += h, h => s.BannerClicked -= h, OnBannerAdClickedEvent);
        Sub<string>(h => s.RewardedLoaded += h, h => s.RewardedLoaded -= h, OnRewardedAdLoadedEvent);
        Sub2<string, AdError>(h => s.RewardedLoadFailed += h, h => s.RewardedLoadFailed -= h, OnRewardedAdFailedEvent);
        Sub2<string, AdError>(h => s.RewardedDisplayFailed += h, h => s.RewardedDisplayFailed -= h, OnRewardedAdFailedToDisplayEvent);
        Sub<string>(h => s.RewardedDisplayed += h, h => s.RewardedDisplayed -= h, OnRewardedAdDisplayedEvent);
        Sub<string>(h => s.RewardedClicked += h, h => s.RewardedClicked -= h, OnRewardedAdClickedEvent);
        Sub<string>(h => s.RewardedHidden += h, h => s.RewardedHidden -= h, OnRewardedAdDismissedEvent);
        // Written out by hand because the event has three arguments, one more than Sub2 takes.
        Action<string, string, int> reward = (id, label, amount) => m_MainThread.Post(() => OnRewardedAdReceivedRewardEvent(id, label, amount));
        s.RewardedReceivedReward += reward;
        m_Unsubscribe.Add(() => s.RewardedReceivedReward -= reward);
        Sub<string>(h => s.InterstitialLoaded += h, h => s.InterstitialLoaded -= h, OnInterstitialLoadedEvent);
        Sub2<string, AdError>(h => s.InterstitialLoadFailed += h, h => s.InterstitialLoadFailed -= h, OnInterstitialFailedEvent);
        Sub2<string, AdError>(h => s.InterstitialDisplayFailed += h, h => s.InterstitialDisplayFailed -= h, InterstitialFailedToDisplayEvent);
        Sub<string>(h => s.InterstitialHidden += h, h => s.InterstitialHidden -= h, OnInterstitialDismissedEvent);
    }

    /// <summary>
    /// An event cannot be passed as a value, so the caller passes two small functions that add to
    /// it and remove from it.
    /// </summary>
    private void Sub<T>(Action<Action<T>> add, Action<Action<T>> remove, Action<T> handler)
    {
        // This wrapper, not the handler, is what the event holds. The same delegate must go to
        // remove, or nothing would be taken off.
        Action<T> h = a => m_MainThread.Post(() => handler(a));
        add(h);
        m_Unsubscribe.Add(() => remove(h));
    }

    private void Sub2<T, U>(Action<Action<T, U>> add, Action<Action<T, U>> remove, Action<T, U> handler)
    {
        Action<T, U> h = (a, b) => m_MainThread.Post(() => handler(a, b));
        add(h);
        m_Unsubscribe.Add(() => remove(h));
    }

    // ---- formats ----

    public void LoadBanner()
    {
        var id = Setting.BannerPlacement;
        // An empty placement switches the format off; the other load methods follow the same rule.
        if (string.IsNullOrEmpty(id)) return;
        Sdk.CreateBanner(id, BannerPosition.BottomCenter);
        Sdk.SetBannerBackgroundColor(id, new Color(0, 0, 0, 1));
    }

    public void ShowBanner()
    {
        // A call that fails these checks is dropped and not remembered, so a screen that wants the
        // banner has to ask again.
        if (m_IsAdsIgnore || !Sdk.IsInitialized || string.IsNullOrEmpty(Setting.BannerPlacement)) return;
        m_IsShowBanner = true;
        Sdk.ShowBanner(Setting.BannerPlacement);
    }

    public void HideBanner()
    {
        if (!Sdk.IsInitialized || string.IsNullOrEmpty(Setting.BannerPlacement)) return;
        m_IsShowBanner = false;
        Sdk.HideBanner(Setting.BannerPlacement);
    }

    public void LoadInterstitial()
    {
        var id = Setting.InterstitialPlacement;
        if (string.IsNullOrEmpty(id)) return;
        // Asks only when none is ready, so extra calls do not replace a loaded ad.
        if (!Sdk.IsInterstitialReady(id)) Sdk.LoadInterstitial(id);
    }

    public void LoadRewardedAd()
    {
        var id = Setting.RewardedVideoPlacement;
        if (string.IsNullOrEmpty(id)) return;
        if (!Sdk.IsRewardedAdReady(id)) Sdk.LoadRewardedAd(id);
    }

    /// <summary>
    /// The first test guards the second: the service is not asked about an ad before it has
    /// started.
    /// </summary>
    public bool IsReadyRewardedAd() => Sdk.IsInitialized && Sdk.IsRewardedAdReady(Setting.RewardedVideoPlacement);

    public bool IsReadyInterstitialAd() => Sdk.IsInitialized && Sdk.IsInterstitialReady(Setting.InterstitialPlacement);

    public void ShowRewardedVideo(Action<kSTATE>? rewardCallback)
    {
        // Tested before the service's state, so the free reward is given even when the service
        // never started.
        if (m_IsAdsIgnore) { rewardCallback?.Invoke(kSTATE.FreeRewarded); return; }
        var id = Setting.RewardedVideoPlacement;
        if (!Sdk.IsInitialized || string.IsNullOrEmpty(id)) { rewardCallback?.Invoke(kSTATE.NotInit); return; }
        ExecuteConnectedDBCallback(true);
        // Stored before the ready check because the loaded handler looks for it. With a null
        // callback, a video that still has to load is kept on arrival and not shown.
        m_RewardedVideoCallback = rewardCallback;
        if (Sdk.IsRewardedAdReady(id))
        {
            InAppEventTracking(kRV_EVENT_NAME, Setting.RewardedVideoRevenue);
            Sdk.ShowRewardedAd(id);
        }
        else LoadRewardedAd();
    }

    public bool IsNotRewardState(kSTATE state) => state != kSTATE.Rewarded && state != kSTATE.FreeRewarded;

    public void ShowInterstitial(Action? closeCallback)
    {
        var id = Setting.InterstitialPlacement;
        // When no ad can be shown, the callback runs at once, so a caller that continues from it
        // is not held up.
        if (m_IsAdsIgnore || !Sdk.IsInitialized || string.IsNullOrEmpty(id)) { closeCallback?.Invoke(); return; }
        m_InterstitialCloseCallback = closeCallback;
        if (Sdk.IsInterstitialReady(id)) Sdk.ShowInterstitial(id);
        else
        {
            // Signalled only when the player has to wait for a load; a ready interstitial opens
            // without it.
            ExecuteConnectedDBCallback(true);
            LoadInterstitial();
        }
    }

    public void ShowDebugger()
    {
        if (Sdk.IsInitialized) Sdk.ShowMediationDebugger();
    }

    public event Action<string>? OnInterstitialAdLoadedEvent
    {
        // Attaches straight to the service: the subscriber's handler is not moved to the main
        // thread, and DisposeObject does not remove it, so the subscriber must detach it.
        add => Sdk.InterstitialLoaded += value;
        remove => Sdk.InterstitialLoaded -= value;
    }

    public void InAppEventTracking(string eventName, float revenue) => ServiceLinks.BackendEvent(eventName, new Dictionary<string, object>());

    public void ExecuteConnectedDBCallback(bool connected) => OnConnect?.Invoke(connected);

    // ---- handlers (main thread) ----

    private void OnBannerAdLoadedEvent(string adUnitId)
    {
        // The banner is created at start-up, before a screen has asked for it, so it is hidden
        // again unless ShowBanner has set the flag.
        if (!m_IsShowBanner) Sdk.HideBanner(adUnitId);
    }

    private void OnBannerAdClickedEvent(string adUnitId) { }

    private void OnRewardedAdLoadedEvent(string adUnitId)
    {
        // Most loads are made ahead of need; with no request waiting, the video is simply kept for
        // later.
        if (m_RewardedVideoCallback == null || !Sdk.IsRewardedAdReady(adUnitId)) return;
        InAppEventTracking(kRV_EVENT_NAME, Setting.RewardedVideoRevenue);
        Sdk.ShowRewardedAd(Setting.RewardedVideoPlacement);
    }

    private void OnRewardedAdFailedEvent(string adUnitId, AdError error) => ExecuteRewardedVideoEvent(kSTATE.Failed);
    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error) => ExecuteRewardedVideoEvent(kSTATE.FailedToDisplay);
    private void OnRewardedAdDisplayedEvent(string adUnitId) { }
    private void OnRewardedAdClickedEvent(string adUnitId) { }
    /// <summary>
    /// Closing counts as Cancel only if no reward came first. After Rewarded the callback of that
    /// request is already cleared, so the closing that follows does not report it a second time.
    /// </summary>
    private void OnRewardedAdDismissedEvent(string adUnitId) => ExecuteRewardedVideoEvent(kSTATE.Cancel);
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, string label, int amount) => ExecuteRewardedVideoEvent(kSTATE.Rewarded);

    private void OnInterstitialLoadedEvent(string adUnitId)
    {
        if (m_InterstitialCloseCallback != null) Sdk.ShowInterstitial(adUnitId);
    }

    /// <summary>
    /// A failure ends like a closing: the callback carries no result, so the caller goes on either
    /// way.
    /// </summary>
    private void OnInterstitialFailedEvent(string adUnitId, AdError error) => ExecuteInterstitialEvent();
    private void InterstitialFailedToDisplayEvent(string adUnitId, AdError error) => ExecuteInterstitialEvent();

    private void OnInterstitialDismissedEvent(string adUnitId)
    {
        // Counted when the ad is closed, whereas a rewarded video is counted just before it is
        // shown.
        InAppEventTracking(kIS_EVENT_NAME, Setting.InterstitialRevenue);
        ExecuteInterstitialEvent();
    }

    private void ExecuteRewardedVideoEvent(kSTATE state)
    {
        ExecuteConnectedDBCallback(false);
        // Cleared before the call, so a caller that asks for another video at once keeps its request.
        var callback = m_RewardedVideoCallback;
        m_RewardedVideoCallback = null;
        callback?.Invoke(state);
        // Also serves as the retry after a failed load: the failure ends here, and a second later
        // the load is tried again.
        Invoke(nameof(LoadRewardedAd), kRELOAD_DELAY_SEC);
    }

    private void ExecuteInterstitialEvent()
    {
        ExecuteConnectedDBCallback(false);
        var callback = m_InterstitialCloseCallback;
        m_InterstitialCloseCallback = null;
        callback?.Invoke();
        Invoke(nameof(LoadInterstitial), kRELOAD_DELAY_SEC);
    }

    /// <summary>Runs one of the load operations by name after a delay; one reload per format waits at a time.</summary>
    public void Invoke(string methodName, float delay)
    {
        // The first request keeps its time: if Rewarded plans a reload and Cancel follows 0.3
        // seconds later, the load still runs one second after Rewarded.
        if (m_Invokes.Any(x => x.name == methodName)) return;
        m_Invokes.Add((delay, methodName));
    }

    protected override void Update()
    {
        // Drained before the countdown, so a reload planned by an answer in this frame is already
        // counted down in this frame.
        m_MainThread.Drain();
        if (m_Invokes.Count == 0) return;
        // Unscaled time keeps the countdown going while the game's time is slowed or stopped.
        var dt = Time.UnscaledDeltaTime;
        // The entries are value tuples, so each is written back whole. With frames of 0.4 seconds,
        // a delay of 1 goes to 0.6, 0.2 and -0.2 and falls due on the third.
        for (var i = 0; i < m_Invokes.Count; i++) m_Invokes[i] = (m_Invokes[i].due - dt, m_Invokes[i].name);
        // The names are copied and their entries removed before anything runs, so a load that
        // plans another Invoke neither changes the list being walked nor is turned away by its own
        // old entry.
        var due = m_Invokes.Where(x => x.due <= 0).Select(x => x.name).ToList();
        m_Invokes.RemoveAll(x => x.due <= 0);
        foreach (var name in due)
        {
            // Only these two names lead to a call; any other is removed when due without effect,
            // so a new delayed operation needs its own branch.
            if (name == nameof(LoadRewardedAd)) LoadRewardedAd();
            else if (name == nameof(LoadInterstitial)) LoadInterstitial();
        }
    }

    public int PendingInvokes => m_Invokes.Count;

    /// <summary>
    /// Restart: drops the network-progress subscriber, hides the banner, allows ads again and unsubscribes the
    /// service's handlers. The object stays. Waiting callbacks belong to screens the restart destroyed, so they
    /// and every answer still on its way are dropped too.
    /// </summary>
    public override void DisposeObject()
    {
        OnConnect = null;
        HideBanner();
        m_IsAdsIgnore = false;
        // Runs before the queue is cleared below, so these handlers cannot add new answers after
        // the clearing.
        foreach (var u in m_Unsubscribe) u();
        m_Unsubscribe.Clear();
        m_IsHandlersSubscribed = false;
        m_RewardedVideoCallback = null;
        m_InterstitialCloseCallback = null;
        m_MainThread.Clear();
        m_Invokes.Clear();
    }
}
