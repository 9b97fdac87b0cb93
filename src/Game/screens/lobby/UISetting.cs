/*
 * Shows the stored settings and carries the player's changes to the managers that act on them.
 * Initialization copies SettingData into widgets and managers, and only then lets the slider
 * handlers work. The push, vibration and advertising switches go through an Update method that
 * redraws, applies and saves at once, while slider moves change the live volume and are stored in
 * DisposeObject. Story reset and account deletion wait for the server's answer. Sign-out and a
 * successful deletion both end in SignOut, which restarts the game.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The settings screen: sound, push, vibration, account, language, support mail, story reset on the
/// default tab; personalised advertising and the policy pages on the privacy tab.</summary>
public partial class UISetting : WLayer
{
    public enum kNOTIFY { UpdateAccountLink = 0 }

    public const int kTEXT_LINK_ACCOUNT_BUTTON = 8307;
    public const int kTEXT_STORY_RESET_POPUP = 8314;
    public const int kTEXT_STORY_RESET_FAILED = 8315;
    public const int kTEXT_SIGN_OUT = 8312;
    public const int kTEXT_SIGN_OUT_GUEST = 8313;
    public const int kTEXT_PERSONAL_AD_ON = 8316;
    public const int kTEXT_PERSONAL_AD_OFF = 8317;
    public const int kTEXT_PERSONAL_AD_QUESTION = 8319;
    public const int kTEXT_DO_NOT_SELL_QUESTION = 8321;
    public const int kTEXT_GUEST_ACCOUNT = 8324;
    public const int kTEXT_LINKED_ACCOUNT = 8325;
    public const int kTEXT_VERSION = 8344;
    public const int kTEXT_DROP_QUESTION = 8106;
    public const int kTEXT_DROP_FAILED = 8105;
    // The support mail's address, subject and body parts, from the content's text table.
    public const int kTEXT_MAIL_ADDRESS = 7501;
    public const int kTEXT_MAIL_SUBJECT = 7502;
    public const int kTEXT_MAIL_BODY_1 = 7503;
    public const int kTEXT_MAIL_BODY_2 = 7504;
    public const int kTEXT_MAIL_BODY_3 = 7505;

    /// <summary>
    /// Filled by the template's builder. The code here checks for null before using them, so it
    /// still runs if a widget is missing.
    /// </summary>
    public SceneObject? m_RootOfDefault, m_RootOfPrivacy;
    public SceneObject? m_RootOfDefaultAOS, m_RootOfDefaultIOS, m_RootOfPrivacyAOS, m_RootOfPrivacyIOS;
    public Sprite? m_SpriteOfAosAccountLink;
    public Label? m_LabelOfAosAccountLink, m_LabelOfAccountState, m_LabelOfVersion;
    public Label? m_LabelOfPersonalAd;
    public SceneObject? m_RootOfActivePersonalAd, m_RootOfDeactivePersonalAd, m_RootOfPersonalAdInfo;
    public Sprite? m_SpriteOfResetButton;
    public Label? m_LabelOfResetButton;
    public Slider? m_SliderOfBGMVol, m_SliderOfSFXVol, m_SliderOfVoiceVol;
    public SceneObject? m_RootOfCheckPush, m_RootOfCheckVibrate;
    public Sprite? m_SpriteOfDefaultTab, m_SpriteOfPrivacyTab;
    public LabelStyle m_LabelStyleOfEnableButton = new();
    public LabelStyle m_LabelStyleOfDisableButton = new();
    public Color m_SpriteColorOfDisableButton = Color.White;
    /// <summary>
    /// What the screen shows now. m_IsPersonalAd reaches the settings only through
    /// UpdatePersonalAd(false); the other two are flipped by a touch before the matching Update
    /// method stores them.
    /// </summary>
    public bool m_IsPersonalAd, m_IsActivePush, m_IsActiveVib;
    /// <summary>
    /// True only from the end of Initialization to the start of DisposeObject; the slider handlers
    /// do nothing outside that span.
    /// </summary>
    private bool m_IsReady;
    /// <summary>
    /// True while a reset request waits for its answer, so that a second one can't be sent.
    /// </summary>
    private bool m_IsResetting;

    private static SettingData Settings => DataManager.Instance.m_SettingData;

    public override void Initialization()
    {
        base.Initialization();
        UITitle.ApplyCommonAtlas(CacheGameObject);
        m_RootOfDefaultIOS?.SetActive(false);
        m_RootOfPrivacyIOS?.SetActive(false);
        m_RootOfDefaultAOS?.SetActive(true);
        m_RootOfPrivacyAOS?.SetActive(true);
        var s = Settings;
        m_IsPersonalAd = s.IS_PERSONAL_AD;
        if (m_SliderOfBGMVol != null) m_SliderOfBGMVol.Value = s.BGM_VOLUMN;
        if (m_SliderOfSFXVol != null) m_SliderOfSFXVol.Value = s.SFX_VOLUMN;
        if (m_SliderOfVoiceVol != null) m_SliderOfVoiceVol.Value = s.VOICE_VOLUMN;
        // These two do more than redraw: each writes the value back and saves, and UpdatePush also
        // passes it to the backend, so this happens on opening too.
        UpdatePush(s.PUSH);
        UpdateVibrate(s.VIB);
        var sound = SoundManager.Instance;
        sound.SetBGMVolume(s.BGM_VOLUMN);
        sound.SetEffectVolume(s.SFX_VOLUMN);
        sound.SetVoiceVolume(s.VOICE_VOLUMN);
        UpdateAccountLink();
        UpdateResetButton();
        m_RootOfPersonalAdInfo?.SetActive(false);
        // True means redraw only: opening the screen must not send consent or save it.
        UpdatePersonalAd(true);
        ShowDefaultTab();
        UpdateButtonText();
        if (m_LabelOfVersion != null)
            m_LabelOfVersion.Text = string.Format(TextManager.Instance.GetLocalText(kTEXT_VERSION), Quillmere.Engine.Device.DeviceServices.ApplicationVersion);
        // Slider values set above are the stored ones: only the player's moves after this count.
        m_IsReady = true;
    }

    public override void DisposeObject()
    {
        m_IsReady = false;
        var s = Settings;
        // In this class the volumes enter the settings only here, so they must be copied before
        // the save below. A missing slider leaves its stored volume as it was.
        if (m_SliderOfBGMVol != null) s.BGM_VOLUMN = m_SliderOfBGMVol.Value;
        if (m_SliderOfSFXVol != null) s.SFX_VOLUMN = m_SliderOfSFXVol.Value;
        if (m_SliderOfVoiceVol != null) s.VOICE_VOLUMN = m_SliderOfVoiceVol.Value;
        DataManager.Instance.SaveSettingData();
        StoryManager.Instance.UpdateVibrate();
        var sound = SoundManager.Instance;
        sound.SetBGMVolume(s.BGM_VOLUMN);
        sound.SetEffectVolume(s.SFX_VOLUMN);
        sound.SetVoiceVolume(s.VOICE_VOLUMN);
        base.DisposeObject();
    }

    public override void OnEscapeEvent()
    {
        // Also the template window's handler and the last step of a successful story reset, so
        // those are heard as a cancel too.
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UISetting>();
    }

    public override void Notify(Enum value)
    {
        // The pattern compares the type as well as the number, so a value of 0 from another
        // screen's enum doesn't match and is ignored.
        if (value is kNOTIFY.UpdateAccountLink) UpdateAccountLink();
    }

    // ---- redraws ----

    public void UpdatePush(bool active)
    {
        // Brings the field, settings, check mark and backend into step. The callbacks of the
        // permission request end here too, which is how a refusal puts the field back to false.
        m_IsActivePush = active;
        Settings.PUSH = active;
        DataManager.Instance.SaveSettingData();
        m_RootOfCheckPush?.SetActive(active);
        BackendManager.Instance.SetPushable(active);
    }

    public void UpdateVibrate(bool active)
    {
        m_IsActiveVib = active;
        Settings.VIB = active;
        DataManager.Instance.SaveSettingData();
        m_RootOfCheckVibrate?.SetActive(active);
        StoryManager.Instance.Vibration = active;
    }

    /// <summary>
    /// Runs on opening and again through Notify, so the button and state text follow a changed
    /// login type without reopening the screen.
    /// </summary>
    public void UpdateAccountLink()
    {
        var guest = Settings.LOGIN_TYPE == SettingData.kLOGIN_TYPE.Guest;
        if (m_SpriteOfAosAccountLink != null) m_SpriteOfAosAccountLink.Color = guest ? Color.White : m_SpriteColorOfDisableButton;
        if (m_LabelOfAosAccountLink != null) (guest ? m_LabelStyleOfEnableButton : m_LabelStyleOfDisableButton).ApplyStyle(m_LabelOfAosAccountLink);
        if (m_LabelOfAccountState != null)
            m_LabelOfAccountState.Text = TextManager.Instance.GetLocalText(IsLinked ? kTEXT_LINKED_ACCOUNT : kTEXT_GUEST_ACCOUNT);
    }

    /// <summary>
    /// None counts as not linked too, as it is what SignOut stores; every other type but Guest is a
    /// linked account.
    /// </summary>
    private static bool IsLinked => Settings.LOGIN_TYPE is not (SettingData.kLOGIN_TYPE.None or SettingData.kLOGIN_TYPE.Guest);

    private void UpdateResetButton()
    {
        // Read when the screen opens, and only for the look. OnTouchReset asks again at the touch,
        // and that check is what blocks a reset.
        var locked = StoryManager.Instance.IsPlay();
        if (m_SpriteOfResetButton != null) m_SpriteOfResetButton.Color = locked ? m_SpriteColorOfDisableButton : Color.White;
        if (m_LabelOfResetButton != null) (locked ? m_LabelStyleOfDisableButton : m_LabelStyleOfEnableButton).ApplyStyle(m_LabelOfResetButton);
    }

    /// <summary>
    /// Set m_IsPersonalAd before calling, as this method only spreads it: to the two pictures and
    /// the caption and, unless isInit is true, to the ads SDK and the saved settings.
    /// </summary>
    public void UpdatePersonalAd(bool isInit)
    {
        m_RootOfActivePersonalAd?.SetActive(m_IsPersonalAd);
        m_RootOfDeactivePersonalAd?.SetActive(!m_IsPersonalAd);
        if (m_LabelOfPersonalAd != null)
            m_LabelOfPersonalAd.Text = TextManager.Instance.GetLocalText(m_IsPersonalAd ? kTEXT_PERSONAL_AD_ON : kTEXT_PERSONAL_AD_OFF);
        if (isInit) return;
        Quillmere.Sdk.Ads.AdsService.Instance.SetHasUserConsent(m_IsPersonalAd);
        Settings.IS_PERSONAL_AD = m_IsPersonalAd;
        DataManager.Instance.SaveSettingData();
    }

    public void UpdateButtonText()
    {
        if (m_LabelOfAosAccountLink != null) m_LabelOfAosAccountLink.Text = TextManager.Instance.GetLocalText(kTEXT_LINK_ACCOUNT_BUTTON);
    }

    public void ShowDefaultTab() => ShowTab(true);

    public void ShowPrivacyTab() => ShowTab(false);

    private void ShowTab(bool isDefault)
    {
        // One body is active at a time and the open tab wears the confirm art. With isDefault
        // false, the privacy body shows and its button takes button_confirm.
        m_RootOfDefault?.SetActive(isDefault);
        m_RootOfPrivacy?.SetActive(!isDefault);
        if (m_SpriteOfDefaultTab != null) UIWidgets.Art(m_SpriteOfDefaultTab, isDefault ? "button_confirm" : "button_cancel", Palette.PaperShade);
        if (m_SpriteOfPrivacyTab != null) UIWidgets.Art(m_SpriteOfPrivacyTab, isDefault ? "button_cancel" : "button_confirm", Palette.PaperShade);
    }

    // ---- sound ----

    public void OnTouchBGM(float value)
    {
        if (!m_IsReady) return;
        SoundManager.Instance.SetBGMVolume(value);
    }

    public void OnTouchSFX(float value)
    {
        if (!m_IsReady) return;
        // Played at the old volume, so moving to silence is heard once more.
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        SoundManager.Instance.SetEffectVolume(value);
        SoundManager.Instance.SetStoryEffectVolume(value);
    }

    public void OnTouchVoice(float value)
    {
        if (!m_IsReady) return;
        SoundManager.Instance.SetVoiceVolume(value);
    }

    // ---- switches ----

    public void OnTouchPush()
    {
        m_IsActivePush = !m_IsActivePush;
        if (!m_IsActivePush)
        {
            UpdatePush(false);
            return;
        }
        // Turning push on needs permission first. The first callback reads the field when it runs,
        // not when it is created: if the player touches on, then off before the answer, the field
        // is false and a late grant calls UpdatePush(false), so push stays off.
        PushManager.Instance.RequestPushPermissionAndroid(() => UpdatePush(m_IsActivePush), () => UpdatePush(false), () => UpdatePush(false));
    }

    public void OnTouchVIB()
    {
        m_IsActiveVib = !m_IsActiveVib;
        UpdateVibrate(m_IsActiveVib);
    }

    // ---- account, language, mail ----

    public void OnTouchLanguage()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        GameManager.Instance.Push<UILanguagePopup>(Constants.kPREFAB_UI_SETTING_LANGUAGEPOPUP);
    }

    public void OnTouchAccountLink()
    {
        // The dimmed look is only a colour and doesn't stop touches, so a linked account is turned
        // away here.
        if (IsLinked)
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        GameManager.Instance.Push<UIAccountLink>(Constants.kPREFAB_UI_SETTING_ACCOUNT_LINK);
    }

    public void OnTouchInquiry()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        var text = TextManager.Instance;
        // Joined without separators, so any space or line break between the parts has to come from
        // the texts themselves.
        var body = text.GetBundleText(kTEXT_MAIL_BODY_1) + text.GetBundleText(kTEXT_MAIL_BODY_2) + text.GetBundleText(kTEXT_MAIL_BODY_3);
        // Without server data the mail reports bundle version 0.
        var bundleVersion = DataManager.Instance.ServerData?.VERSION.BUNDLE_VERSION ?? 0;
        UtilManager.Instance.SendToMail(text.GetBundleText(kTEXT_MAIL_ADDRESS), text.GetBundleText(kTEXT_MAIL_SUBJECT), body,
            BackendManager.Instance.GetUUID(), Settings.LOGIN_TYPE.ToString(), bundleVersion);
    }

    // ---- story reset ----

    public void OnTouchReset()
    {
        if (StoryManager.Instance.IsPlay() || m_IsResetting)
        {
            SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.LOCKED, 1f);
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        PopupManager.Instance.ShowLocalDestructivePopup(kTEXT_STORY_RESET_POPUP, ResetStory,
            () => SoundManager.Instance.PlayEffect(kBUNDLE.SFX, kSFX.CANCEL, 1f));
    }

    /// <summary>One request resets the story and its branch record together; a refusal resets neither and says so.</summary>
    public void ResetStory()
    {
        // Checked again because the state can change while the popup is open, and a second
        // confirmation would otherwise send a second request.
        if (StoryManager.Instance.IsPlay() || m_IsResetting) return;
        m_IsResetting = true;
        NetworkManager.Instance.ReqResetStory(false, () =>
        {
            // Both callbacks clear the flag; left set, it would refuse every later reset on this
            // screen.
            m_IsResetting = false;
            GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateThumbnail);
            GameManager.Instance.Notify<UIRoom>(UIRoom.kNOTIFY.UpdateFavor);
            OnEscapeEvent();
        }, () =>
        {
            m_IsResetting = false;
            PopupManager.Instance.ShowLocalPopup(kTEXT_STORY_RESET_FAILED, false, null);
        });
    }

    // ---- leaving the account ----

    public void OnTouchSignOut()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        // A guest who signs out has no way back to the account: say so, and that linking keeps it.
        if (IsLinked) PopupManager.Instance.ShowLocalYesNoPopup(kTEXT_SIGN_OUT, false, SignOut, null);
        else PopupManager.Instance.ShowLocalDestructivePopup(kTEXT_SIGN_OUT_GUEST, SignOut, null);
    }

    public void SignOut()
    {
        BackendManager.Instance.SignOut();
        ActiveUserTracker.Instance.DisposeObject();
        // None is saved before ReStart, so the new start doesn't find the old login type in the
        // settings. Without an Initialization object there is no restart, but the sign-out and the
        // save have already happened.
        Settings.LOGIN_TYPE = SettingData.kLOGIN_TYPE.None;
        DataManager.Instance.SaveSettingData();
        UtilManager.Instance.FindObject<Initialization>(kTAG.Initialization)?.ReStart();
    }

    public void OnTouchAccountDrop() =>
        PopupManager.Instance.ShowLocalDestructivePopup(kTEXT_DROP_QUESTION, AccountDrop, null);

    /// <summary>Signs out and starts afresh only once the server has deleted the account; otherwise the
    /// account stays and the player is told.</summary>
    public void AccountDrop() => NetworkManager.Instance.ReqAccountDrop(deleted =>
    {
        if (!deleted)
        {
            PopupManager.Instance.ShowLocalPopup(kTEXT_DROP_FAILED, false, null);
            return;
        }
        SignOut();
    });

    // ---- tabs and the privacy tab ----

    public void OnTouchDefault()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        ShowDefaultTab();
    }

    public void OnTouchPrivacy()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM, 1f);
        ShowPrivacyTab();
    }

    public void OnTouchPersonalAdInfo()
    {
        // Reads the panel's own state instead of keeping a flag. Initialization hides the panel,
        // so the first touch opens it.
        if (m_RootOfPersonalAdInfo != null) m_RootOfPersonalAdInfo.SetActive(!m_RootOfPersonalAdInfo.ActiveSelf);
    }

    public void OnTouchPersonalAd()
    {
        // Withdrawing consent takes effect at once, whereas giving it needs a yes. Until then the
        // field stays false, so a declined popup has nothing to undo and needs no callback.
        if (m_IsPersonalAd)
        {
            m_IsPersonalAd = false;
            UpdatePersonalAd(false);
            return;
        }
        PopupManager.Instance.ShowLocalYesNoPopup(kTEXT_PERSONAL_AD_QUESTION, false, () =>
        {
            m_IsPersonalAd = true;
            UpdatePersonalAd(false);
        }, null);
    }

    /// <summary>
    /// The page opens only after a yes, and the choice writes no setting here.
    /// </summary>
    public void OnTouchDoNotSell() =>
        PopupManager.Instance.ShowLocalYesNoPopup(kTEXT_DO_NOT_SELL_QUESTION, false, () => PolicyPages.Open(PolicyPages.DoNotSell), null);

    public void OnTouchToS() => PolicyPages.Open(PolicyPages.PrivacyPolicy);

    public void OnTouchPrivacyPolicy() => PolicyPages.Open(PolicyPages.PrivacyPolicy);
}
