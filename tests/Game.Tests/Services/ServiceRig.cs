/*
 * Builds the surroundings the service tests share by replacing the static service instances, links
 * and resources folder, and takes them down again in Dispose. A test creates the rig, adjusts a
 * script or property, gets the manager it needs and then moves time with Settle or Run, which wait
 * for the service threads before each frame. Since the replaced state is static, two rigs used in
 * parallel would overwrite each other; a rig nested inside a test takes over until it is disposed.
 */
using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Attribution;
using Quillmere.Sdk.Consent;
using Quillmere.Sdk.EngineServices;
using Quillmere.Sdk.Notifications;
using Quillmere.Sdk.Offerwall;
using Quillmere.Sdk.Platform;
using Quillmere.Sdk.Social;

namespace Quillmere.Game.Tests.Services;

/// <summary>
/// A headless scene with fresh, scripted services, a scratch resources folder holding the settings assets,
/// and recorders of what reached the backend analytics.
/// </summary>
public sealed class ServiceRig : IDisposable
{
    /// <summary>
    /// Put back in Dispose, so a nested rig returns the outer rig's folder.
    /// </summary>
    private readonly string _oldFolder;

    public ServiceRig(string rewardedId = "rv", string interstitialId = "is", string bannerId = "bn")
    {
        // Lets work left over from an earlier test finish before the services are replaced, so
        // that a late answer cannot land in this rig.
        SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
        Host = new HeadlessHost();
        _oldFolder = Resources.Folder;
        Folder = Path.Combine(Path.GetTempPath(), "quillmere-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Resources.Folder = Folder;
        // The double dollar sign makes double braces the placeholders, so the single braces of the
        // JSON can stand as they are.
        File.WriteAllText(Path.Combine(Folder, "AdSetting.json"),
            $$"""{"m_SdkKey":"","m_AOSBannerPlacement":"{{bannerId}}","m_AOSInterstitialPlacement":"{{interstitialId}}","m_AOSRewardedVideoPlacement":"{{rewardedId}}"}""");
        File.WriteAllText(Path.Combine(Folder, "OfferwallSetting.json"), """{"m_PlacementNameOfAndroid":"free_charge"}""");
        File.WriteAllText(Path.Combine(Folder, "AttributionSetting.json"), """{"m_AppToken":"","m_IsSandboxMode":false,"m_LogLevel":7}""");
        // Drops settings loaded earlier, so the next access reads the files just written.
        AdSetting.Unload();
        OfferwallSetting.Unload();
        AttributionSetting.Unload();

        AdsService.Instance = Ads = new AdsService();
        // The ledger is shared with the Ledger property, so a test can set or read the balance the
        // service spends.
        OfferwallService.Instance = Offerwall = new OfferwallService { Ledger = Ledger = new MemoryOfferwallLedger() };
        ConsentService.Instance = Consent = new ConsentService();
        SocialService.Instance = Social = new SocialService();
        AttributionService.Instance = Attribution = new AttributionService();
        EngineServicesCore.Instance = Core = new EngineServicesCore();
        PermissionService.Instance = Permissions = new PermissionService();
        AndroidActivity.Current = Activity = new AndroidActivity();
        AppleSignIn.Instance = new AppleSignIn();
        GamesService.Instance = Games = new GamesService();
        // The clock is read through a delegate, so setting Now moves the plugin's time as well,
        // and without its timer no reminder fires by itself in the middle of a test.
        Plugin = new LocalPushPlugin(Path.Combine(Folder, "data"), Notifier, () => Now, startTimer: false);
        LocalPushPlugin.SetInstance(Plugin);

        // Runs before the links are assigned, so that where both set the same link the rig's value
        // wins.
        StartWiring.WireHooks();
        Settings = new MemoryServiceSettings();
        ServiceLinks.Settings = Settings;
        ServiceLinks.HasUserData = () => true;
        // Like the mission link below, this reads the property when called, so a test can change
        // the value after the rig is built.
        ServiceLinks.IsUserDoNotSell = () => UserDoNotSell;
        ServiceLinks.GetBundleText = code => "text" + code;
        ServiceLinks.GetMissionRemainSeconds = () => MissionSeconds;
        // Events may arrive from more than one thread; BackendNames takes the same lock before it
        // copies the names.
        ServiceLinks.BackendEvent = (name, p) => { lock (BackendEvents) BackendEvents.Add((name, p)); };
        ServiceLinks.SetAnalyticsConsent = consent => AnalyticsConsent = consent;
        ServiceLinks.AndroidApiLevel = () => Permissions.ApiLevel;
        ServiceLinks.ApplicationIdentifier = () => "com.quillmere.game";
    }

    public HeadlessHost Host { get; }
    public string Folder { get; }
    public AdsService Ads { get; }
    public OfferwallService Offerwall { get; }
    public MemoryOfferwallLedger Ledger { get; }
    public ConsentService Consent { get; }
    public SocialService Social { get; }
    /// <summary>The consent last given to the backend analytics; null while none was.</summary>
    public bool? AnalyticsConsent { get; private set; }
    public AttributionService Attribution { get; }
    public EngineServicesCore Core { get; }
    public PermissionService Permissions { get; }
    public AndroidActivity Activity { get; }
    public GamesService Games { get; }
    public LocalPushPlugin Plugin { get; }
    public RecordingNotifier Notifier { get; } = new();
    public MemoryServiceSettings Settings { get; }
    public DateTimeOffset Now { get; set; } = new(2026, 6, 21, 12, 0, 0, TimeSpan.Zero);
    public int MissionSeconds { get; set; }
    public bool UserDoNotSell { get; set; }
    public List<(string Name, Dictionary<string, object> Params)> BackendEvents { get; } = new();

    public OverlaySystem Overlay => OverlaySystem.For(Host.World);

    public string[] BackendNames() { lock (BackendEvents) return BackendEvents.Select(e => e.Name).ToArray(); }

    /// <summary>Lets the service threads answer and the main thread take their answers, one frame at a time.</summary>
    public void Settle(int frames = 3)
    {
        // One more frame follows the loop, so Settle(3) waits and steps four times. An answer that
        // starts further service work needs another round, which is why longer chains pass a
        // larger count.
        for (var i = 0; i < frames; i++)
        {
            SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
            Host.Step();
        }
        SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
        Host.Step();
    }

    /// <summary>Steps frames for the given game seconds, letting service answers in between.</summary>
    public void Run(double seconds)
    {
        // Rounds up so that at least the requested time passes: if a frame were 0.25 seconds, 1.1
        // seconds would take 5 frames.
        var frames = (int)Math.Ceiling(seconds / Host.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
            Host.Step();
        }
    }

    public void TapButton(OverlayScreen screen, string name)
    {
        // A missing button throws here with its name, instead of letting the test fail later on a
        // tap that hit nothing.
        var r = screen.ButtonRect(name) ?? throw new InvalidOperationException("no button " + name);
        Host.Tap(r.Center);
    }

    public void Dispose()
    {
        Ads.Script.BannerRefresh = TimeSpan.Zero; // ends the refresh loop of a created banner
        // Comes after the refresh is switched off, since a banner that kept reloading could keep
        // the worker busy.
        SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
        // The manager is released while the host is still alive, and just if a test created one.
        if (AdManager.HasInstance) AdManager.Instance.DisposeObject();
        Host.Dispose();
        Resources.Folder = _oldFolder;
        // Unloaded after the folder is restored, so the next access cannot return settings from
        // the scratch folder.
        AdSetting.Unload();
        OfferwallSetting.Unload();
        AttributionSetting.Unload();
        // Detached before it is disposed, so the static instance does not point to a disposed
        // plugin.
        LocalPushPlugin.SetInstance(null);
        Plugin.Dispose();
        StartWiring.Reset();
        // A file still in use may leave the scratch folder behind, which should not fail the test;
        // other kinds of exception still surface.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>
/// Stands in for the desktop notifier and keeps what would have been shown; the lock allows calls
/// from several threads.
/// </summary>
public sealed class RecordingNotifier : IDesktopNotifier
{
    public List<(string Title, string Text)> Shown { get; } = new();
    public void Show(string title, string text) { lock (Shown) Shown.Add((title, text)); }
}
