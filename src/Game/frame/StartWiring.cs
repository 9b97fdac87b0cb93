/*
 * Connects the data, server, reward and service layers to the game's managers by filling static
 * delegates at start-up. Wire registers templates, sets the hooks, then fills in the resource
 * folder, server and consent settings; WireHooks can also run alone, and Reset takes the static
 * state back to unwired. Hooks that need a manager's Instance look it up when they fire, so
 * setting them does not create those managers and a replaced singleton is picked up.
 */
using Quillmere.Engine;
using Quillmere.Sdk.Platform;

namespace Quillmere.Game;

/// <summary>
/// Registers the screen templates and points every hook of the data, server, reward, content and service
/// layers at the real managers: the one place that assigns them, called once by the start sequence.
/// </summary>
public static class StartWiring
{
    public static void Wire()
    {
        RegisterTemplates();
        WireHooks();
        // A folder set earlier wins, and a content folder without a "resources" subfolder leaves
        // GeneratedFolder null.
        if (Resources.GeneratedFolder == null && GameSettings.ContentFolder != null)
        {
            var generated = Path.Combine(GameSettings.ContentFolder, "resources");
            if (Directory.Exists(generated)) Resources.GeneratedFolder = generated;
        }
        // With no server URL the platform services are not configured here at all.
        if (!string.IsNullOrEmpty(GameSettings.ServerUrl))
            PlatformServiceSetup.Configure(GameSettings.ServerUrl, ContentPlatform.PersistentDataPath, true);
        // The consent form is asked in the game's own popup and language.
        Quillmere.Sdk.Consent.ConsentService.Instance.FormPresenter = ConsentPopup.Show;
        // The service pages read the game's text tables.
        Quillmere.Sdk.Platform.ServiceTexts.Lookup = code => TextManager.Instance.GetLocalText(code);
    }

    /// <summary>
    /// Also runs the Wire methods of the lobby road, story, chapter, economy and shop, so calling
    /// WireHooks alone leaves these calls out.
    /// </summary>
    public static void RegisterTemplates()
    {
        FrameTemplates.Register();
        LobbyRoadWiring.Wire();
        UIBundle.RegisterTemplate();
        UIAssetDirection.RegisterTemplate();
        UIItemPopup.RegisterTemplate();
        UIFavorEffect.RegisterTemplate();
        StoryWiring.Wire();
        StoryScreenTemplates.Register();
        ChapterWiring.Wire();
        EconomyWiring.Wire();
        ShopWiring.Wire();
    }

    /// <summary>Every hook on its manager. Tests call it, then point the hooks they watch at recorders.</summary>
    public static void WireHooks()
    {
        ContentHooks.Install();
        WireDataHooks();
        WireServerHooks();
        WireRewardHooks();
        WireServiceLinks();
    }

    /// <summary>All static state back as a fresh process has it: every hook unwired, no request recorder.</summary>
    public static void Reset()
    {
        DataHooks.Reset();
        ServerHooks.Reset();
        RewardHooks.Reset();
        ContentHooks.Reset();
        ServiceLinks.Reset();
        NetworkManager.SendOverride = null;
        // Goes back to the machine's own zone, undoing any zone assigned in between.
        NetworkManager.LocalZone = TimeZoneInfo.Local;
        UIToast.ResetCounters();
        // The story, chapter and economy wiring is done by RegisterTemplates, so after a Reset
        // that method has to run again as well as WireHooks.
        StoryWiring.Reset();
        ResetStaticEvents();
        LobbyHooks.Reset();
        ChapterWiring.Reset();
        EconomyWiring.Reset();
        DesktopGamesAccount.SignOut();
    }

    /// <summary>
    /// Static events outlive the objects that subscribe to them, so handlers left from an earlier
    /// run could otherwise fire in the next one.
    /// </summary>
    private static void ResetStaticEvents()
    {
        BackendManager.ResetEvents();
        PacketManager.ResetEvents();
        AdManager.ResetEvents();
        OfferwallManager.ResetEvents();
        InitGameServices.ResetEvents();
        GameManager.ResetEvents();
        BlurManager.ResetEvents();
        UILobbyNav.ResetEvents();
        UILanguageSlot.ResetEvents();
        UILobbyIllustSlot.ResetEvents();
    }

    /// <summary>
    /// Plain assignments, so a second call replaces the hooks and does not add to them; it also
    /// overwrites any recorder a test has put there, which is why tests wire first.
    /// </summary>
    private static void WireDataHooks()
    {
        DataHooks.Notify = (type, value) => GameManager.Instance.Notify(type, value);
        DataHooks.HasLayer = type => GameManager.Instance.HasKey(type);
        DataHooks.PushLayer = (type, path) => GameManager.Instance.Push(type, path);
        // The hook takes the path first and the callback second, while Push wants them the other
        // way round.
        DataHooks.PushPurchasePopup = (path, ready) => GameManager.Instance.Push(ready, path);
        // Pop can give null, in which case the toast is dropped without a message.
        DataHooks.ShowToast = code => PoolManager.Instance.Pop<UIToast>()?.Show(code, null, 0f, false);
        // Volume 1 leaves the clip unscaled, so only the effect source's own volume applies.
        DataHooks.PlayEffect = sfx => SoundManager.Instance.PlayEffect(kBUNDLE.SFX, sfx, 1f);
        DataHooks.UpdateItemSprite = (sprite, itemCode, size) => SpriteManager.Instance.UpdateItem(sprite, itemCode, true, size);
        DataHooks.UpdateCommonSprite = (sprite, name) => SpriteManager.Instance.UpdateCommon(sprite, name, true);
        DataHooks.GetBundleText = code => TextManager.Instance.GetBundleText(code);
        DataHooks.GetCurrentLanguage = () => LocalizationSettings.Instance.GetCurrentLanguage();
        DataHooks.SetAdsIgnore = ignore => AdManager.Instance.SetAdsIgnore(ignore);
        // The upper bound is exclusive: max 3 gives 0, 1 or 2, and max 0 gives 0. A negative max
        // throws.
        DataHooks.RandomRange = max => Random.Shared.Next(max);
        // Goes through LoadString and SaveString, so the text passes raw, with no Base64 step; a
        // reader of a Base64 entry would get it still encoded.
        DataHooks.LoadPreference = key => PreferenceManager.Instance.LoadString(key, "");
        DataHooks.SavePreference = (key, value) => PreferenceManager.Instance.SaveString(key, value);
    }

    private static void WireServerHooks()
    {
        ServerHooks.ShowNetworkProgress = () => GameManager.Instance.Show<UINetworkProgress>();
        ServerHooks.HideNetworkProgress = () => GameManager.Instance.Hide<UINetworkProgress>();
        // HasInstance is asked before Instance here and in the data hooks below, so a query made
        // before the data manager exists answers false or null.
        ServerHooks.HasServerData = () => DataManager.HasInstance && DataManager.Instance.ServerData != null;
        ServerHooks.GetServerVersion = () => DataManager.HasInstance ? DataManager.Instance.ServerData?.VERSION.SERVER_VERSION : null;
        ServerHooks.GetUserDT = () => DataManager.HasInstance ? DataManager.Instance.UserData?.DT : null;
        ServerHooks.GetActiveDT = () => DataManager.HasInstance ? DataManager.Instance.UserData?.ACTIVE_DT : null;
        // Without a data manager or user data the new value is dropped silently.
        ServerHooks.SetActiveDT = dt => { if (DataManager.HasInstance && DataManager.Instance.UserData is { } user) user.ACTIVE_DT = dt; };
        ServerHooks.GetCurrentTime = NetworkManager.GetCurrentTime;
        ServerHooks.GetLocalCurrentTime = NetworkManager.GetLocalCurrentTime;
        ServerHooks.GetCurrentLanguage = () => LocalizationSettings.Instance.GetCurrentLanguage();
        // Builds a new list of language names on each call, so changes the server layer makes to
        // it do not reach the settings' own list.
        ServerHooks.GetSupportedLanguages = () => LocalizationSettings.Instance.GetLanguageDataList().Select(l => l.m_Language.ToString()).ToList();
        ServerHooks.ConfigureGamesClient = DesktopGamesAccount.Configure;
        ServerHooks.AuthenticateGames = DesktopGamesAccount.Authenticate;
        ServerHooks.GetGamesLocalUserIdToken = () => DesktopGamesAccount.IdToken;
        // The desktop games stand-in hands its token only to the local user.
        ServerHooks.GetGamesServiceIdToken = () => "";
        ServerHooks.SignOutGames = DesktopGamesAccount.SignOut;
        ServerHooks.GetSocialAccessToken = done => SocialManager.Instance.Authenticate(done);
        // No Apple sign-in on this platform.
        ServerHooks.GetAppleIdentityToken = () => "";
    }

    private static void WireRewardHooks()
    {
        // Rewards from a reply: the item popup first, then the favour effect once it closes.
        RewardHooks.PushItemPopup = (queue, dispose) => GameManager.Instance.Push<UIItemPopup>(p =>
        {
            p.SetDisposeCallback(dispose);
            p.UpdateUI(queue);
        }, Constants.kPREFAB_UI_COMMON_ITEM_POPUP);
        RewardHooks.PushFavorEffect = (character, value) =>
            GameManager.Instance.Push<UIFavorEffect>(e => e.UpdateUI(character, value), Constants.kPREFAB_UI_COMMON_FAVOR_EFFECT);
        // A note in a reward slides in as the story's note toast (opened when the story layers are not).
        RewardHooks.ShowNoteToast = code => StoryManager.PushOrGet<UIStoryToast>(Constants.kPREFAB_UI_STORY_TOAST, toast =>
        {
            toast.UpdateNoteUI(code);
            toast.ShowToast();
        });
        // The popup's callback ends the app through KillApp, whereas the paid-request popup below
        // passes no callback.
        RewardHooks.ShowDuplicateAccess = () =>
            PopupManager.Instance.ShowPopup(RewardHooks.kTEXT_DUPLICATE_ACCESS, true, () => UtilManager.Instance.KillApp());
        RewardHooks.ShowPaidRequestFailed = () => PopupManager.Instance.ShowLocalPopup(RewardHooks.kTEXT_PAID_REQUEST_FAILED, false, null);
    }

    private static void WireServiceLinks()
    {
        ServiceLinks.GetBundleText = code => TextManager.Instance.GetBundleText(code);
        ServiceLinks.HasUserData = () => DataManager.HasInstance && DataManager.Instance.m_UserData != null;
        // Comparing with true turns the null of missing user data into false, so the hook answers
        // false until user data is there.
        ServiceLinks.IsUserDoNotSell = () => DataManager.HasInstance && DataManager.Instance.m_UserData?.IS_DO_NOT_SELL == true;
        // Created at wiring time, unlike the lambdas around it, and replaced by a new object each
        // time the hooks are wired.
        ServiceLinks.Settings = new SettingDataServiceSettings();
        // The pattern needs user data, a mission and an EDDT above 0 before the remaining time is
        // asked for; an EDDT of 0 or a missing mission gives 0 without that call.
        ServiceLinks.GetMissionRemainSeconds = () =>
            DataManager.HasInstance && DataManager.Instance.m_UserData is { MISSION.EDDT: > 0 } ? DataManager.Instance.GetRemainMissionSeconds() : 0;
        ServiceLinks.BackendEvent = (name, param) => BackendManager.Instance.Event(name, param);
        ServiceLinks.SetAnalyticsConsent = consent => BackendManager.Instance.SetAnalyticsConsent(consent);
        ServiceLinks.OpenURL = (url, callback) => UtilManager.Instance.OpenURL(url, callback);
        // Asked by the app-tracking road of the other platform's consent flow; its close continues that flow.
        ServiceLinks.PushPrivacyPopup = disposed => GameManager.Instance.Push<UIPrivacyPopup>(Constants.kPREFAB_UI_POPUP_PRIVACY, disposed);
        // With no current Android activity, or one without a package name, a fixed identifier is
        // returned, so the caller does not get null.
        ServiceLinks.ApplicationIdentifier = () => AndroidActivity.Current?.PackageName ?? "com.quillmere.game";
        ServiceLinks.AndroidApiLevel = () => PermissionService.Instance.ApiLevel;
    }
}
