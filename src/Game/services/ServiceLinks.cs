using Quillmere.Sdk.Analytics;
using Quillmere.Sdk.Platform;

namespace Quillmere.Game;

/// <summary>
/// What the platform services need of the player data, texts, backend and utilities. Start-up links these
/// to the managers that own them; the defaults let the services run on their own.
/// </summary>
public static class ServiceLinks
{
    /// <summary>A text of the downloaded text table in the current language; empty when missing.</summary>
    public static Func<int, string> GetBundleText { get; set; } = _ => "";

    /// <summary>A user document is held (signed in).</summary>
    public static Func<bool> HasUserData { get; set; } = () => false;

    /// <summary>The user document's IS_DO_NOT_SELL.</summary>
    public static Func<bool> IsUserDoNotSell { get; set; } = () => false;

    /// <summary>The settings record's service flags.</summary>
    public static IServiceSettings Settings { get; set; } = new MemoryServiceSettings();

    /// <summary>Whole seconds until the running mission ends; not above 0 when none runs.</summary>
    public static Func<int> GetMissionRemainSeconds { get; set; } = () => 0;

    /// <summary>An analytics event of the cloud backend, with its parameters.</summary>
    public static Action<string, Dictionary<string, object>> BackendEvent { get; set; } =
        (name, param) => AnalyticsService.Instance.LogEvent(name, param.Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)));

    /// <summary>The backend analytics' consent for analytics and ad storage.</summary>
    public static Action<bool> SetAnalyticsConsent { get; set; } = consent =>
    {
        var s = consent ? StorageConsent.Granted : StorageConsent.Denied;
        AnalyticsService.Instance.SetConsent(s, s);
    };

    /// <summary>Opens a web address; the callback runs when the game regains focus.</summary>
    public static Action<string, Action?> OpenURL { get; set; } = (_, callback) => callback?.Invoke();

    /// <summary>Pushes the privacy popup and runs the action when it is disposed.</summary>
    public static Action<Action> PushPrivacyPopup { get; set; } = disposed => disposed();

    public static Func<string> ApplicationIdentifier { get; set; } = () => AndroidActivity.Current?.PackageName ?? "com.quillmere.game";

    /// <summary>The Android API level; 0 on the desktop.</summary>
    public static Func<int> AndroidApiLevel { get; set; } = () => PermissionService.Instance.ApiLevel;
}
