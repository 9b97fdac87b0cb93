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
        LobbyRoadWiring.Wire();
        UIBundle.RegisterTemplate();
        UIAssetDirection.RegisterTemplate();
        UIItemPopup.RegisterTemplate();
        UIFavorEffect.RegisterTemplate();
        UICharacter.RegisterTemplate();
        StoryScreenTemplates.Register();
        if (Resources.GeneratedFolder == null && GameSettings.ContentFolder != null)
        {
            var generated = Path.Combine(GameSettings.ContentFolder, "resources");
            if (Directory.Exists(generated)) Resources.GeneratedFolder = generated;
        }


        ContentHooks.Install();
        DataHooks.ShowToast = code => PoolManager.Instance.Pop<UIToast>()?.Show(code, null, 0f, false);
        DataHooks.SetAdsIgnore = ignore => AdManager.Instance.SetAdsIgnore(ignore);

        ServerHooks.ShowNetworkProgress = () => GameManager.Instance.Show<UINetworkProgress>();
        ServerHooks.HideNetworkProgress = () => GameManager.Instance.Hide<UINetworkProgress>();
        ServerHooks.HasServerData = () => DataManager.HasInstance && DataManager.Instance.ServerData != null;
        ServerHooks.GetServerVersion = () => DataManager.HasInstance ? DataManager.Instance.ServerData?.VERSION.SERVER_VERSION : null;
        ServerHooks.GetCurrentTime = NetworkManager.GetCurrentTime;
        ServerHooks.GetLocalCurrentTime = NetworkManager.GetLocalCurrentTime;
        ServerHooks.GetCurrentLanguage = () => LocalizationSettings.Instance.GetCurrentLanguage();
        DataStartup.ConnectServerHooks();

        PlatformServiceSetup.Wire();

        // Rewards from a reply: the item popup first, then the favour effect once it closes.
        RewardHooks.PushItemPopup = (queue, dispose) => GameManager.Instance.Push<UIItemPopup>(p =>
        {
            p.SetDisposeCallback(dispose);
            p.UpdateUI(queue);
        }, Constants.kPREFAB_UI_COMMON_ITEM_POPUP);
        RewardHooks.PushFavorEffect = (character, value) =>
            GameManager.Instance.Push<UIFavorEffect>(e => e.UpdateUI(character, value), Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT);
    }
}
