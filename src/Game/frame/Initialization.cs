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

    /// <summary>The backend's dependency check; its failure popup tries the check again.</summary>
    public void InitBackend()
    {
        Step("InitBackend");
        BackendManager.Instance.CheckDependenciesAsync(isSuccess =>
        {
            if (!isSuccess)
            {
                Step("InitBackend failed");
                PopupManager.Instance.ShowLocalPopup(10000, true, InitBackend);
                return;
            }
            BackendManager.Instance.Initialization();
            StartGame();
        });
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
