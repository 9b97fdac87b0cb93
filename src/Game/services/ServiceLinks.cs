namespace Quillmere.Game;

/// <summary>
/// What the platform services need of the player data, texts, backend and utilities. The start sequence links
/// each to the manager that owns it; an unlinked one throws, naming itself.
/// </summary>
public static class ServiceLinks
{
    /// <summary>A text of the downloaded text table in the current language; empty when missing.</summary>
    public static Func<int, string> GetBundleText { get; set; } = null!;

    /// <summary>A user document is held (signed in).</summary>
    public static Func<bool> HasUserData { get; set; } = null!;

    /// <summary>The user document's IS_DO_NOT_SELL.</summary>
    public static Func<bool> IsUserDoNotSell { get; set; } = null!;

    /// <summary>The settings record's service flags.</summary>
    public static IServiceSettings Settings
    {
        get => s_Settings ?? throw new UnwiredHookException("ServiceLinks.Settings");
        set => s_Settings = value;
    }

    private static IServiceSettings? s_Settings;

    /// <summary>Whole seconds until the running mission ends; not above 0 when none runs.</summary>
    public static Func<int> GetMissionRemainSeconds { get; set; } = null!;

    /// <summary>An analytics event of the cloud backend, with its parameters.</summary>
    public static Action<string, Dictionary<string, object>> BackendEvent { get; set; } = null!;

    /// <summary>The backend analytics' consent for analytics and ad storage.</summary>
    public static Action<bool> SetAnalyticsConsent { get; set; } = null!;

    /// <summary>Opens a web address; the callback runs when the game regains focus.</summary>
    public static Action<string, Action?> OpenURL { get; set; } = null!;

    /// <summary>Pushes the privacy popup and runs the action when it is disposed.</summary>
    public static Action<Action> PushPrivacyPopup { get; set; } = null!;

    public static Func<string> ApplicationIdentifier { get; set; } = null!;

    /// <summary>The Android API level; 0 on the desktop.</summary>
    public static Func<int> AndroidApiLevel { get; set; } = null!;

    static ServiceLinks() => Reset();

    /// <summary>Unlinks everything: each link throws, naming itself, until the start sequence links it.</summary>
    public static void Reset()
    {
        GetBundleText = _ => throw new UnwiredHookException("ServiceLinks.GetBundleText");
        HasUserData = () => throw new UnwiredHookException("ServiceLinks.HasUserData");
        IsUserDoNotSell = () => throw new UnwiredHookException("ServiceLinks.IsUserDoNotSell");
        s_Settings = null;
        GetMissionRemainSeconds = () => throw new UnwiredHookException("ServiceLinks.GetMissionRemainSeconds");
        BackendEvent = (_, _) => throw new UnwiredHookException("ServiceLinks.BackendEvent");
        SetAnalyticsConsent = _ => throw new UnwiredHookException("ServiceLinks.SetAnalyticsConsent");
        OpenURL = (_, _) => throw new UnwiredHookException("ServiceLinks.OpenURL");
        PushPrivacyPopup = _ => throw new UnwiredHookException("ServiceLinks.PushPrivacyPopup");
        ApplicationIdentifier = () => throw new UnwiredHookException("ServiceLinks.ApplicationIdentifier");
        AndroidApiLevel = () => throw new UnwiredHookException("ServiceLinks.AndroidApiLevel");
    }
}
