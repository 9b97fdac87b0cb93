using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Registers the screen templates and points the data and server hooks at the real managers,
/// once, before the start sequence runs.
/// </summary>
public static class StartWiring
{
    public static void Wire()
    {
        FrameTemplates.Register();
        ContentHooks.Install();
        UITitle.RegisterTemplate();
        UIBundle.RegisterTemplate();
        UIAssetDirection.RegisterTemplate();
        UICharacter.RegisterTemplate();
        if (Resources.GeneratedFolder == null && GameSettings.ContentFolder != null)
        {
            var generated = Path.Combine(GameSettings.ContentFolder, "resources");
            if (Directory.Exists(generated)) Resources.GeneratedFolder = generated;
        }

        TableManager.LoadLocalTextTable = () => TextManager.Instance.LoadLocalTextFile("Scripts/STRING_LOCAL", true);

        DataHooks.Notify = (type, value) => FindLayer(type)?.Notify(value);
        DataHooks.HasLayer = type => FindLayer(type) != null;
        DataHooks.ShowToast = code => PoolManager.Instance.Pop<UIToast>()?.Show(code, null, 0f, false);
        DataHooks.PlayEffect = sfx => SoundManager.Instance.PlayEffect(kBUNDLE.SFX, sfx, 1f);
        DataHooks.GetBundleText = code => TextManager.Instance.GetBundleText(code);
        DataHooks.GetCurrentLanguage = () => LocalizationSettings.Instance.GetCurrentLanguage();
        DataHooks.SetAdsIgnore = ignore => AdManager.Instance.SetAdsIgnore(ignore);
        DataHooks.LoadPreference = key => PreferenceManager.Instance.HasKey(key) ? PreferenceManager.Instance.LoadString(key, "") : null;
        DataHooks.SavePreference = (key, value) => PreferenceManager.Instance.SaveString(key, value);

        ServerHooks.ShowNetworkProgress = () => GameManager.Instance.Show<UINetworkProgress>();
        ServerHooks.HideNetworkProgress = () => GameManager.Instance.Hide<UINetworkProgress>();
        ServerHooks.HasServerData = () => DataManager.HasInstance && DataManager.Instance.ServerData != null;
        ServerHooks.GetServerVersion = () => DataManager.HasInstance ? DataManager.Instance.ServerData?.VERSION.SERVER_VERSION : null;
        ServerHooks.GetCurrentTime = NetworkManager.GetCurrentTime;
        ServerHooks.GetLocalCurrentTime = NetworkManager.GetLocalCurrentTime;
        ServerHooks.GetCurrentLanguage = () => LocalizationSettings.Instance.GetCurrentLanguage();
    }

    /// <summary>The open layer registered under the type, found by a by-type notify of the layer stack.</summary>
    private static WLayer? FindLayer(Type type)
    {
        if (!GameManager.HasInstance || !typeof(WLayer).IsAssignableFrom(type)) return null;
        var get = typeof(GameManager).GetMethod(nameof(GameManager.GetObject))!.MakeGenericMethod(type);
        return get.Invoke(GameManager.Instance, null) as WLayer;
    }
}
