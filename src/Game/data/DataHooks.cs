using System.Reflection;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The few calls the data layer makes into the layer stack, sound, texts, preferences and
/// advertisements. Each points at the manager it names; tests point them at recorders.
/// </summary>
public static class DataHooks
{
    /// <summary>GameManager.Notify of the receiver type; dropped when the type is not open.</summary>
    public static Action<Type, Enum> Notify = null!;

    /// <summary>GameManager.HasKey of the type.</summary>
    public static Func<Type, bool> HasLayer = null!;

    /// <summary>GameManager.Push of the type from its template path, no callbacks.</summary>
    public static Action<Type, string> PushLayer = null!;

    /// <summary>GameManager.Push of the purchase confirmation; the callback gets the new layer.</summary>
    public static Action<string, Action<UIPurchasePopup>> PushPurchasePopup = null!;

    /// <summary>A toast showing the bundle text of the code.</summary>
    public static Action<int> ShowToast = null!;

    /// <summary>An interface effect from the effects bundle at full volume.</summary>
    public static Action<kSFX> PlayEffect = null!;

    /// <summary>SpriteManager.UpdateItem: the item's icon on the item atlas, pixel-perfect, fitted into a square of the size.</summary>
    public static Action<Sprite, int, int> UpdateItemSprite = null!;

    /// <summary>SpriteManager.UpdateCommon: a sprite of the common atlas by name, pixel-perfect.</summary>
    public static Action<Sprite, string> UpdateCommonSprite = null!;

    /// <summary>Bundle text of a code; a missing code is the empty text.</summary>
    public static Func<int, string> GetBundleText = null!;

    /// <summary>The current language name ("Korean", "English" ...).</summary>
    public static Func<string> GetCurrentLanguage = null!;

    /// <summary>The advertisement manager's ads-removed flag.</summary>
    public static Action<bool> SetAdsIgnore = null!;

    /// <summary>A uniform integer in [0, max).</summary>
    public static Func<int, int> RandomRange = null!;

    /// <summary>Preference store read by key; null or empty when absent.</summary>
    public static Func<string, string?> LoadPreference = null!;

    /// <summary>Preference store write by key.</summary>
    public static Action<string, string> SavePreference = null!;

    static DataHooks() => Reset();

    /// <summary>Puts every hook back on its manager (tests call it between cases).</summary>
    public static void Reset()
    {
        Notify = (t, v) => CallGeneric(nameof(GameManager.Notify), t, v);
        HasLayer = t => (bool)CallGeneric(nameof(GameManager.HasKey), t)!;
        PushLayer = (t, path) => CallGeneric(nameof(GameManager.Push), t, path, null, null);
        PushPurchasePopup = (path, ready) => GameManager.Instance.Push(ready, path);
        ShowToast = code => PoolManager.Instance.Pop<UIToast>()?.Show(code, null, 0f, false);
        PlayEffect = sfx => SoundManager.Instance.PlayEffect(kBUNDLE.SFX, sfx, 1f);
        UpdateItemSprite = (sprite, itemCode, size) => SpriteManager.Instance.UpdateItem(sprite, itemCode, true, size);
        UpdateCommonSprite = (sprite, name) => SpriteManager.Instance.UpdateCommon(sprite, name, true);
        GetBundleText = code => TextManager.Instance.GetBundleText(code);
        GetCurrentLanguage = () => LocalizationSettings.Instance.GetCurrentLanguage();
        SetAdsIgnore = ignore => AdManager.Instance.SetAdsIgnore(ignore);
        RandomRange = max => Random.Shared.Next(max);
        LoadPreference = key => PreferenceManager.Instance.LoadString(key, "");
        SavePreference = (key, value) => PreferenceManager.Instance.SaveString(key, value);
        NetworkManager.LocalZone = TimeZoneInfo.Local;
    }

    // GameManager addresses layers by type argument; the data layer names them by Type.
    private static object? CallGeneric(string name, Type layer, params object?[] args)
    {
        var method = typeof(GameManager).GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .First(m => m.Name == name && m.IsGenericMethodDefinition && m.GetParameters().Length == args.Length);
        return method.MakeGenericMethod(layer).Invoke(GameManager.Instance, args);
    }

    internal static void Error(string message) => Log.Error(message);
}
