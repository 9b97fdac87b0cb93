using System.Collections;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// The start object of the first scene: brings the managers up in their fixed order when the
/// engine creates it, runs the consent and backend checks, then starts the game. Also restarts
/// the game in place after a language change, a sign-out or an account deletion.
/// </summary>
public class Initialization : WObject
{
    /// <summary>The social network's application identifier (our desktop stand-in's).</summary>
    public const string kSOCIAL_APP_ID = "730030";

    // Consent test mode, carried by the start object; the consent manager keeps its own.
    public bool m_IsTestModeOfGDPR;
    public List<string> m_ListOfTestID = new();

    /// <summary>Names of the start steps as they ran, for diagnostics and tests.</summary>
    internal static readonly List<string> s_Steps = new();

    protected override void Awake()
    {
        s_Steps.Clear();
        StartWiring.Wire();
        Step("GameManager");
        GameManager.Instance.Initialization(kTAG.UIRoot, EngineInfo.DesignWidth, EngineInfo.DesignHeight, ScreenOrientation.Portrait);
        Step("PoolManager");
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        Step("InitGameServices");
        InitGameServices.Instance.Initialization();
        Step("AttributionManager");
        AttributionManager.Instance.Initialization();
        DefaultInit();
        Step("PrivacyManager");
        PrivacyManager.Instance.Initialization();
        PrivacyManager.Instance.CheckPrivacyConsent(InitBackend);
    }

    public void DefaultInit()
    {
        Step("DefaultInit");
        TableManager.Instance.LoadLocalResources();
        DataManager.Instance.LoadSettingData();
        GameManager.Instance.SetTouchEffectType(typeof(UITouchEffect));
        var pools = PoolManager.Instance;
        pools.Create<UITouchEffect>(Constants.kPREFAB_UI_COMMON_TOUCH_EFFECT, 1);
        pools.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        pools.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        PopupManager.Instance.SetBtnSFX("CONFIRM", "CANCEL");
        PopupManager.Instance.SetShowSFX("TOAST");
    }

    /// <summary>Local texts of the start: the failed check, and the quit question its back key asks.</summary>
    public const int kTEXT_CANNOT_START = 10000;
    public const int kTEXT_QUIT = 1035;

    /// <summary>The automatic checks after a failure wait 1, 2, 4 … 30 s.</summary>
    public const float kMAX_RETRY_DELAY = 30f;

    private float m_RetryDelay;
    private Coroutine? m_RoutineOfRetry;
    private UIPopUp? m_PopupOfCannotStart;
    private UIPopUp? m_PopupOfQuit;
    private bool m_IsBackendReady;

    /// <summary>Seconds the next automatic check waits; 0 before any failure.</summary>
    public float RetryDelay => m_RetryDelay;

    /// <summary>The backend's dependency check. While it fails, its popup stays up and the check runs again by
    /// itself, further apart each time; the popup's OK tries at once and its back key asks whether to quit.</summary>
    public void InitBackend()
    {
        Step("InitBackend");
        CheckBackend();
    }

    private void CheckBackend()
    {
        BackendManager.Instance.CheckDependenciesAsync(isSuccess =>
        {
            if (m_IsBackendReady) return;
            if (!isSuccess)
            {
                Step("InitBackend failed");
                ShowCannotStart();
                if (m_RoutineOfRetry == null) m_RoutineOfRetry = StartCoroutine(RetryRoutine());
                return;
            }
            m_IsBackendReady = true;
            if (m_RoutineOfRetry != null) StopCoroutine(m_RoutineOfRetry);
            m_RoutineOfRetry = null;
            m_RetryDelay = 0f;
            ClosePopup(ref m_PopupOfCannotStart);
            ClosePopup(ref m_PopupOfQuit);
            BackendManager.Instance.Initialization();
            StartGame();
        });
    }

    private IEnumerator RetryRoutine()
    {
        while (!m_IsBackendReady)
        {
            m_RetryDelay = m_RetryDelay <= 0f ? 1f : Math.Min(kMAX_RETRY_DELAY, m_RetryDelay * 2f);
            yield return new WaitForSecondsRealtime(m_RetryDelay);
            if (!m_IsBackendReady) CheckBackend();
        }
        m_RoutineOfRetry = null;
    }

    private void ShowCannotStart()
    {
        if (IsOpen(m_PopupOfCannotStart) || IsOpen(m_PopupOfQuit)) return;
        var popup = PopupManager.Instance.ShowLocalPopup(kTEXT_CANNOT_START, false, () =>
        {
            m_PopupOfCannotStart = null;
            CheckBackend();
        });
        popup?.EscapeEventSetting(AskQuit);
        m_PopupOfCannotStart = popup;
    }

    private void AskQuit()
    {
        m_PopupOfCannotStart = null;
        m_PopupOfQuit = PopupManager.Instance.ShowLocalYesNoPopup(kTEXT_QUIT, false, () => UtilManager.Instance.KillApp(), () =>
        {
            m_PopupOfQuit = null;
            if (!m_IsBackendReady) ShowCannotStart();
        });
    }

    private static bool IsOpen(UIPopUp? popup) => popup != null && Component.IsAlive(popup) && popup.CacheGameObject.ActiveSelf;

    private static void ClosePopup(ref UIPopUp? popup)
    {
        if (IsOpen(popup)) popup!.DisposeObject();
        popup = null;
    }

    public void StartGame()
    {
        Step("StartGame");
        OfferwallManager.Instance.initialization();
        SocialManager.Instance.Initialization(kSOCIAL_APP_ID);
        var sound = SoundManager.Instance;
        sound.Initialization();
        sound.SetAudioSourceForBGMTag(kTAG.AudioSourceForBGM);
        sound.SetAudioSourceForEffectTag(kTAG.AudioSourceForEffect);
        sound.SetAudioSourceForStoryEffectTag(kTAG.AudioSourceForStoryEffect);
        sound.SetBGMRootPath("Sounds/BGM/");
        sound.SetEffectRootPath("Sounds/SFX/");
        var settings = DataManager.Instance.m_SettingData;
        sound.SetBGMVolume(settings.BGM_VOLUMN);
        sound.SetEffectVolume(settings.SFX_VOLUMN);
        sound.SetStoryEffectVolume(settings.SFX_VOLUMN);
        sound.SetVoiceVolume(settings.VOICE_VOLUMN);
        var pools = PoolManager.Instance;
        pools.Create<UIAssetDirection>(Constants.kPREFAB_UI_COMMON_ASSET_DIRECTION, 1);
        pools.Create<UIBaseCharacterSlot>(Constants.kPREFAB_UI_STORY_CHARACTER, 1);
        Step("UINetworkProgress");
        GameManager.Instance.Push<UINetworkProgress>(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS);
        Step("UITitle");
        GameManager.Instance.Push<UITitle>(_ =>
        {
            Step("UIBundle");
            GameManager.Instance.Push<UIBundle>(Constants.kPREFAB_UI_BUNDLE);
        }, Constants.kPREFAB_UI_TITLE);
    }

    /// <summary>Restarts in place; the consent and dependency checks are not repeated.</summary>
    public void ReStart()
    {
        Step("ReStart");
        GameManager.Instance.Clear(() =>
        {
            SoundManager.Instance.DisposeObject();
            PoolManager.Instance.Clear();
            BundleManager.Instance.DisposeObject();
            DataManager.Instance.DisposeObject();
            StoryManager.Instance.DisposeObject();
            AdManager.Instance.DisposeObject();
            CoroutineManager.Instance.DisposeObject();
            DefaultInit();
            StartGame();
        });
    }

    /// <summary>Lives as long as the scene.</summary>
    public override void DisposeObject() { }

    private static void Step(string name)
    {
        s_Steps.Add(name);
    }
}
