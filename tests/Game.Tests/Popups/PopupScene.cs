/*
 * Builds the headless world that the popup, toast and layer tests run in, and takes it down again.
 * The constructor starts a host, writes three short sounds into a temporary folder, points
 * Resources at it, wires the hooks and sets up the singleton managers; a test then drives them
 * through PressEscape and Tap. The managers and Resources.Folder are static state shared between
 * tests, so a scene should be disposed before the next one is built. RecordingScreen is a minimal
 * layer that counts the back presses that reach it.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Popups;

/// <summary>A headless scene with the widget root, the layer stack, the pools of the frame, local texts and the effect source.</summary>
public sealed class PopupScene : IDisposable
{
    public const string kLocalTexts = """
        [
          { "INDEX": 999, "SCRIPT": { "ENGLISH": "Cancel", "KOREAN": "취소" } },
          { "INDEX": 1000, "SCRIPT": { "ENGLISH": "OK", "KOREAN": "확인" } },
          { "INDEX": 10000, "SCRIPT": { "ENGLISH": "The game cannot start.", "KOREAN": "게임을 시작할 수 없습니다." } },
          { "INDEX": 7, "SCRIPT": { "ENGLISH": "Saved." } }
        ]
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folder from before the
    /// scene replaces it; Dispose puts it back.
    /// </summary>
    private readonly string _oldFolder = Resources.Folder;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillmere-popups-" + Guid.NewGuid().ToString("N"));

    public PopupScene()
    {
        Host = new HeadlessHost();
        Directory.CreateDirectory(Path.Combine(_folder, "Sounds/SFX"));
        foreach (var name in new[] { "CONFIRM", "CANCEL", "TOAST" })
            File.WriteAllBytes(Path.Combine(_folder, "Sounds/SFX", name + ".wav"), Sound.SoundScene.Wav(0.2f));
        Resources.Folder = _folder;
        StartWiring.Reset();
        StartWiring.WireHooks();
        // The tagged root has to exist first, because GameManager and PoolManager are both
        // initialised with its tag below.
        var root = new SceneObject("UIRoot") { Tag = kTAG.UIRoot.ToString() };
        Root = root.Transform;
        new SceneObject("sfx") { Tag = kTAG.AudioSourceForEffect.ToString() }.AddComponent<AudioSource>();
        FrameTemplates.Register();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        PoolManager.Instance.Create<UITouchEffect>(Constants.kPREFAB_UI_COMMON_TOUCH_EFFECT, 1);
        PoolManager.Instance.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        PoolManager.Instance.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        TextManager.Instance.LoadJson(kLocalTexts, true, true);
        // Index 5 is loaded with the first flag false, unlike the texts above, so it counts as
        // bundle text: ShowYesNoPopup(5) finds it without asking for a local text.
        TextManager.Instance.LoadJson("""[{ "INDEX": 5, "SCRIPT": { "ENGLISH": "From the bundle" } }]""", false, true);
        SoundManager.Instance.SetAudioSourceForEffectTag(kTAG.AudioSourceForEffect);
        SoundManager.Instance.SetEffectRootPath("Sounds/SFX/");
        PopupManager.Instance.SetBtnSFX("CONFIRM", "CANCEL");
        PopupManager.Instance.SetShowSFX("TOAST");
    }

    public HeadlessHost Host { get; }
    public Transform Root { get; }
    public AudioSource Effects => SoundManager.Instance.EffectSource!;

    public void PressEscape()
    {
        Host.PressKey(Key.Escape);
        Host.Step();
        Host.Step(); // a frame without the key, so the next press is a new one
    }

    /// <summary>
    /// Calls the button's handler directly, with no pointer input. In a yes/no popup 0 is cancel
    /// and 1 is confirm; a one-button popup has just 0.
    /// </summary>
    public static void Tap(UIPopUp popup, int button) => popup.m_ButtonList[button].OnTouchButton();

    public void Dispose()
    {
        // HasInstance is asked first, so the teardown does not reach for a manager that is already
        // gone.
        foreach (var m in new Action[]
        {
            () => { if (SoundManager.HasInstance) SoundManager.Instance.DisposeObject(); },
            () => { if (PoolManager.HasInstance) PoolManager.Instance.DisposeObject(); },
            () => { if (TextManager.HasInstance) TextManager.Instance.DisposeObject(); },
            () => { if (GameManager.HasInstance) GameManager.Instance.DisposeObject(); },
        }) m();
        PopupManager.Instance.SetBtnSFX(null, null);
        PopupManager.Instance.SetShowSFX(null);
        Host.Dispose();
        StartWiring.Reset();
        Resources.Folder = _oldFolder;
        // A file that is still held open must not fail the test, so an IOException just leaves the
        // folder behind.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>A plain screen that records the back key.</summary>
public sealed class RecordingScreen : WLayer
{
    public const string kPath = "Tests/RecordingScreen";
    public int Escapes;

    public static void Register() => Resources.RegisterTemplate(kPath, () =>
    {
        var root = new SceneObject("RecordingScreen");
        root.AddComponent<Panel>().Depth = 10;
        root.AddComponent<RecordingScreen>();
        return root;
    });

    public override void OnEscapeEvent() => Escapes++;
}
