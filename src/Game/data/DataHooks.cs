using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The few calls the data layer makes into the layer stack, sound, texts, preferences and
/// advertisements. The start sequence points each at the manager it names; tests point them at recorders.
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

    /// <summary>Takes every hook off its manager: each throws, naming itself, until the start sequence wires it.</summary>
    public static void Reset()
    {
        Notify = (_, _) => throw new UnwiredHookException("DataHooks.Notify");
        HasLayer = _ => throw new UnwiredHookException("DataHooks.HasLayer");
        PushLayer = (_, _) => throw new UnwiredHookException("DataHooks.PushLayer");
        PushPurchasePopup = (_, _) => throw new UnwiredHookException("DataHooks.PushPurchasePopup");
        ShowToast = _ => throw new UnwiredHookException("DataHooks.ShowToast");
        PlayEffect = _ => throw new UnwiredHookException("DataHooks.PlayEffect");
        UpdateItemSprite = (_, _, _) => throw new UnwiredHookException("DataHooks.UpdateItemSprite");
        UpdateCommonSprite = (_, _) => throw new UnwiredHookException("DataHooks.UpdateCommonSprite");
        GetBundleText = _ => throw new UnwiredHookException("DataHooks.GetBundleText");
        GetCurrentLanguage = () => throw new UnwiredHookException("DataHooks.GetCurrentLanguage");
        SetAdsIgnore = _ => throw new UnwiredHookException("DataHooks.SetAdsIgnore");
        RandomRange = _ => throw new UnwiredHookException("DataHooks.RandomRange");
        LoadPreference = _ => throw new UnwiredHookException("DataHooks.LoadPreference");
        SavePreference = (_, _) => throw new UnwiredHookException("DataHooks.SavePreference");
    }

    internal static void Error(string message) => Log.Error(message);
}
