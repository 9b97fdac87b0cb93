using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The few calls the data layer makes into the layer stack, sound, texts, preferences and
/// advertisements. Each points at a quiet stand-in until the manager it names is wired in at
/// start-up; tests point them at recorders.
/// </summary>
public static class DataHooks
{
    /// <summary>GameManager.Notify of the receiver type; dropped when the type is not open.</summary>
    public static Action<Type, Enum> Notify = (_, _) => { };

    /// <summary>GameManager.HasKey of the type.</summary>
    public static Func<Type, bool> HasLayer = _ => false;

    /// <summary>GameManager.Push of the type from its template path, no callbacks.</summary>
    public static Action<Type, string> PushLayer = (_, _) => { };

    /// <summary>GameManager.Push of the purchase confirmation; the callback gets the new layer.</summary>
    public static Action<string, Action<UIPurchasePopup>> PushPurchasePopup = (_, _) => { };

    /// <summary>A toast showing the bundle text of the code.</summary>
    public static Action<int> ShowToast = _ => { };

    /// <summary>The confirm effect from the effects bundle.</summary>
    public static Action PlayConfirmSound = () => { };

    /// <summary>Bundle text of a code; a missing code is the empty text.</summary>
    public static Func<int, string> GetBundleText = _ => "";

    /// <summary>The current language name ("Korean", "English" ...).</summary>
    public static Func<string> GetCurrentLanguage = () => "English";

    /// <summary>The advertisement manager's ads-removed flag.</summary>
    public static Action<bool> SetAdsIgnore = _ => { };

    /// <summary>A uniform integer in [0, max).</summary>
    public static Func<int, int> RandomRange = max => Random.Shared.Next(max);

    private static readonly Dictionary<string, string> s_Preferences = new();

    /// <summary>Preference store read by key; null when absent.</summary>
    public static Func<string, string?> LoadPreference = key => s_Preferences.TryGetValue(key, out var v) ? v : null;

    /// <summary>Preference store write by key.</summary>
    public static Action<string, string> SavePreference = (key, value) => s_Preferences[key] = value;

    /// <summary>Puts every hook back on its stand-in (tests call it between cases).</summary>
    public static void Reset()
    {
        Notify = (_, _) => { };
        HasLayer = _ => false;
        PushLayer = (_, _) => { };
        PushPurchasePopup = (_, _) => { };
        ShowToast = _ => { };
        PlayConfirmSound = () => { };
        GetBundleText = _ => "";
        GetCurrentLanguage = () => "English";
        SetAdsIgnore = _ => { };
        RandomRange = max => Random.Shared.Next(max);
        s_Preferences.Clear();
        LoadPreference = key => s_Preferences.TryGetValue(key, out var v) ? v : null;
        SavePreference = (key, value) => s_Preferences[key] = value;
        ServerTick.Reset();
        NetworkManager.LocalZone = TimeZoneInfo.Local;
    }

    internal static void Error(string message) => Log.Error(message);
}
