/*
 * Runs the start-up as steps driven by Notify. CompleteBundle loads tables and texts and then asks
 * NetworkManager for a sign-in; the outcome is handled later by SignInSuccess or SignInFailure,
 * which swap the start touch and the sign-in buttons. The settings in DataManager are shared
 * state: IS_FIRST_CONNECTION and LOGIN_TYPE choose the way in, and SavePush ends the first run.
 * The widget fields are filled by the template and may be null, so they are checked where they are
 * used.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The first screen: logo by language and title music while the content arrives; then the tables, the
/// text table and the sign-in (automatic by the saved login type, or the sign-in buttons); after a
/// sign-in the push question or the notice board; a touch starts the game and opens the lobby.
/// </summary>
public partial class UITitle : WLayer
{
    public enum kNOTIFY
    {
        SignInSuccess = 0,
        SignInFailure = 1,
        CompleteBundle = 2,
        ClearEnding = 3,
    }

    public static string kPATH_LOGO_TEXTURE = "Textures/Logo/";
    public static int kTEXT_ENDING_POPUP = 1611;

    public const int kTEXT_PUSH_QUESTION = 8000;
    public const int kTEXT_PUSH_ALLOW = 8001;
    public const int kTEXT_PUSH_REFUSE = 999;
    public const int kTEXT_QUIT = 1035;

    public SceneObject? m_RootOfButtons;
    public SceneObject? m_RootOfSignInButtons;
    public SceneObject? m_RootOfBtnGoogle;
    public SceneObject? m_RootOfBtnApple;
    public Grid? m_GridOfSignIn;
    public SceneObject? m_RootOfBtnTouchToStart;
    public TextureWidget? m_TextureOfLogo;

    /// <summary>The download screen has said the content is ready.</summary>
    public bool IsBundleComplete { get; private set; }

    public override void Initialization()
    {
        base.Initialization();
        m_RootOfButtons?.SetActive(false);
        m_RootOfBtnGoogle?.SetActive(true);
        m_RootOfBtnApple?.SetActive(false);
        // Runs after the Apple button is hidden, so the grid is laid out for the buttons in use.
        m_GridOfSignIn?.Reposition();
        UpdateLogo();
        SoundManager.Instance.PlayBGM(kBGM.TITLE);
    }

    public void UpdateLogo()
    {
        // Any language but Korean takes the English logo, so "Japanese" loads
        // Textures/Logo/English.
        var language = LocalizationSettings.Instance.GetCurrentLanguage() == "Korean" ? "Korean" : "English";
        var texture = ResourceManager.Instance.LoadResource<Texture2D>(kPATH_LOGO_TEXTURE + language);
        // A missing logo leaves the widget as it is.
        if (m_TextureOfLogo == null || texture == null) return;
        m_TextureOfLogo.Texture = texture;
        m_TextureOfLogo.MakePixelPerfect();
    }

    public override void Notify(Enum value)
    {
        // A case matches on the enum's type as well as its number, so
        // UINotice.kNOTIFY.UpdateHeight, also 0, is not taken for SignInSuccess.
        switch (value)
        {
            case kNOTIFY.SignInSuccess: SignInSuccess(); break;
            case kNOTIFY.SignInFailure: SignInFailure(); break;
            case kNOTIFY.CompleteBundle: CompleteBundle(); break;
            case kNOTIFY.ClearEnding: ClearEnding(); break;
        }
    }

    public void CompleteBundle()
    {
        IsBundleComplete = true;
        TableManager.Instance.LoadDefaultBundles();
        TextManager.Instance.LoadBundleTextFile(kBUNDLE.Scripts, "Scripts/STRING_SERVER", ".json", true);
        ApplyButtonArt();
        // Comes last because the answer can open screens with localised text, which need the
        // tables and texts loaded above.
        AutoSignIn();
    }

    public void AutoSignIn()
    {
        var settings = DataManager.Instance.m_SettingData;
        // The first-run flag outranks the saved type: a first run tries Google at once, a saved
        // None goes straight to the buttons, and any other type is used again.
        if (settings.IS_FIRST_CONNECTION) SignIn(SettingData.kLOGIN_TYPE.Google);
        else if (settings.LOGIN_TYPE == SettingData.kLOGIN_TYPE.None) SignInFailure();
        else SignIn(settings.LOGIN_TYPE);
    }

    public void SignIn(SettingData.kLOGIN_TYPE type) => NetworkManager.Instance.ReqSignIn(type);

    public void SignInSuccess()
    {
        m_RootOfButtons?.SetActive(true);
        m_RootOfSignInButtons?.SetActive(false);
        m_RootOfBtnTouchToStart?.SetActive(true);
        // Consent is set before the ad service starts, so the service begins with it in place.
        PrivacyManager.Instance.SetPrivacyConsent();
        AdManager.Instance.Initialization();

        var settings = DataManager.Instance.m_SettingData;
        if (settings.IS_FIRST_CONNECTION)
        {
            // On a first run the question takes the place of the notice board, which waits for a
            // sign-in after the question has been answered.
            AskPush();
            return;
        }
        // No board when a lobby already exists, as when the player comes back to the title, nor in
        // review mode.
        if (GameManager.Instance.HasKey<UILobby>() || DataManager.Instance.IsReviewMode) return;
        var server = DataManager.Instance.ServerData;
        // Missing server data becomes an empty list, so the board need not handle null.
        GameManager.Instance.Push<UINotice>(notice =>
            notice.UpdateUI(server?.NOTICE ?? new List<NoticeData>(), NetworkManager.GetCurrentTime()), Constants.kPREFAB_UI_NOTICE);
    }

    /// <summary>The push question; the back key closes it without an answer, so it comes again next time.</summary>
    private void AskPush()
    {
        var popup = PoolManager.Instance.Pop<UIPopUp>();
        // Without a popup nothing is saved, so the first-run flag stays set and the question is
        // due again at the next sign-in.
        if (popup == null) return;
        popup.MainLocalText(kTEXT_PUSH_QUESTION);
        popup.LeftButtonLocalSetting(kTEXT_PUSH_REFUSE, 0, RejectPushCallback);
        // Allowing only starts the platform's own request. Its first callback saves push as on;
        // the other two save it as off.
        popup.RightButtonLocalSetting(kTEXT_PUSH_ALLOW, 1, () =>
            PushManager.Instance.RequestPushPermissionAndroid(PermitPushCallback, RejectPushCallback, RejectPushCallback));
        popup.DontEscapeEvent(false);
        popup.EscapeEventSetting(null);
        popup.Show();
    }

    /// <summary>
    /// Also the ordinary way in when no login type is saved, not only the result of an error.
    /// </summary>
    public void SignInFailure()
    {
        m_RootOfButtons?.SetActive(true);
        m_RootOfSignInButtons?.SetActive(true);
        m_RootOfBtnTouchToStart?.SetActive(false);
        // Laid out again now that the group is visible; the earlier call ran while its parent was
        // hidden.
        m_GridOfSignIn?.Reposition();
    }

    public void ClearEnding()
    {
        // Goes through the whole success path again. With a lobby present it stops short of the
        // notice board, so the popup below comes up over the title alone.
        SignInSuccess();
        PopupManager.Instance.ShowPopup(kTEXT_ENDING_POPUP, false, null);
    }

    public void PermitPushCallback() => SavePush(true);

    public void RejectPushCallback() => SavePush(false);

    private static void SavePush(bool push)
    {
        var settings = DataManager.Instance.m_SettingData;
        settings.PUSH = push;
        // Ends the first run: from now on AutoSignIn goes by the saved login type.
        settings.IS_FIRST_CONNECTION = false;
        BackendManager.Instance.SetPushable(push);
        // Saved last, so the stored settings hold both fields changed above.
        DataManager.Instance.SaveSettingData();
    }

    public void OnTouchStart()
    {
        SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.JOIN, 1f);
        // With a lobby alive the title only uncovers it; the set-up below belongs to the first
        // entry and is not repeated.
        if (GameManager.Instance.HasKey<UILobby>())
        {
            GameManager.Instance.Pop<UITitle>();
            GameManager.Instance.Show<UILobby>();
            return;
        }
        PushManager.Instance.Initialization();
        StoryManager.Instance.LoadDefaultResources();
        StoryManager.Instance.UpdateVibrate();
        ActiveUserTracker.Instance.CheckActiveTime();
        GameManager.Instance.Pop<UITitle>();
        GameManager.Instance.Push<UILobby>(Constants.kPREFAB_UI_LOBBY);
    }

    public void OnTouchGoogle()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        SignIn(SettingData.kLOGIN_TYPE.Google);
    }

    /// <summary>The social account a guest linked in the settings brings the progress to this device.</summary>
    public void OnTouchFacebook()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        SignIn(SettingData.kLOGIN_TYPE.Facebook);
    }

    public void OnTouchApple()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        SignIn(SettingData.kLOGIN_TYPE.Apple);
    }

    public void OnTouchGuest()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // No sign-in is sent from here; the character popup is opened and told that it serves a
        // guest sign-in.
        GameManager.Instance.Push<UICharacterPopup>(popup => popup.Notify(UICharacterPopup.kNOTIFY.GuestSignIn), Constants.kPREFAB_UI_POPUP_CHARACTER);
    }

    public void OnTouchSetting()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        GameManager.Instance.Push<UISetting>(Constants.kPREFAB_UI_SETTING);
    }

    public override void OnEscapeEvent() =>
        PopupManager.Instance.ShowLocalYesNoPopup(kTEXT_QUIT, false, () => UtilManager.Instance.KillApp(), null);

    /// <summary>The buttons take the common atlas once the content is loaded; before that they draw as plain colour.</summary>
    private void ApplyButtonArt()
    {
        if (m_RootOfButtons != null) ApplyCommonAtlas(m_RootOfButtons);
    }

    /// <summary>Gives every named sprite under the object the common atlas of the content.</summary>
    internal static void ApplyCommonAtlas(SceneObject root)
    {
        // The true takes in inactive children. It is needed because the buttons are still hidden
        // when CompleteBundle gets here.
        foreach (var sprite in root.GetComponentsInChildren<Sprite>(true))
            if (sprite.SpriteName.Length > 0) SpriteManager.Instance.UpdateAtlas(sprite, SpriteManager.kCOMMON_ATLAST_NAME);
    }
}
