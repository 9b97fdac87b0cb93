using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game.Tests.Requests;

namespace Quillmere.Game.Tests.Story;

/// <summary>
/// A headless scene for the story's screens: the sample tables, a signed-in player with requests recorded,
/// the widget root, the layer stack, the popup and toast pools, the shipped local texts and effects that
/// record their names.
/// </summary>
public sealed class StoryScreenScene : IDisposable
{
    public readonly RequestFixture Requests = new();
    public readonly List<string> Effects = new();
    private readonly string _oldFolder = Resources.Folder;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillmere-story-screens-" + Guid.NewGuid().ToString("N"));
    private readonly LocalizationSettings _languages = new();
    private readonly Func<string, string, string, AudioClip?> _oldClipLoader = SoundManager.BundleClipLoader;

    public StoryScreenScene(string language = "English")
    {
        _languages.m_List.Add(new LocalizationData { m_Language = SystemLanguage.English, m_IsDefault = true });
        _languages.m_List.Add(new LocalizationData { m_Language = SystemLanguage.Korean });
        // The shipped resources (settings assets, local texts) with short effects beside them.
        var shippedResources = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.GetFiles(shippedResources, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(_folder, Path.GetRelativePath(shippedResources, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        Directory.CreateDirectory(Path.Combine(_folder, "Sounds/SFX"));
        PreferenceStore.Current = new PreferenceStore(_folder);
        LocalizationSettings.SetInstance(_languages);
        SetLanguage(language);
        foreach (var name in new[] { "CONFIRM", "CANCEL", "TOAST" })
            File.WriteAllBytes(Path.Combine(_folder, "Sounds/SFX", name + ".wav"), Sound.SoundScene.Wav(0.05f));
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Scripts", "STRING_LOCAL.json");
        Resources.Folder = _folder;
        UIToast.ResetCounters();
        WidgetRoot.Create(kTAG.UIRoot.ToString()).SceneObject.Tag = kTAG.UIRoot.ToString();
        new SceneObject("sfx") { Tag = kTAG.AudioSourceForEffect.ToString() }.AddComponent<AudioSource>();
        FrameTemplates.Register();
        StoryWiring.Wire();
        StoryScreenTemplates.Register();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        PoolManager.Instance.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
        PoolManager.Instance.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        TextManager.Instance.LoadJson(File.ReadAllText(shipped), true, true);
        TextManager.Instance.LoadJson(File.ReadAllText(ContentFile("scripts/STRING_SERVER.json")), false, true);
        SoundManager.Instance.SetAudioSourceForEffectTag(kTAG.AudioSourceForEffect);
        SoundManager.Instance.SetEffectRootPath("Sounds/SFX/");
        SoundManager.BundleClipLoader = (bundle, path, ext) =>
        {
            Effects.Add(bundle + ":" + Path.GetFileName(path));
            return null;
        };
        Host.Step();
    }

    public HeadlessHost Host => Requests.Host;
    public StoryManager VN => StoryManager.Instance;

    /// <summary>
    /// The story layers in their order: the real dialogue layer, the real note toast and recorders for the
    /// others; with the option bar open, so taps reach the story.
    /// </summary>
    public void OpenStory()
    {
        StoryTrace.Clear();
        StoryWiring.Wire();
        VN.OnSelectEvent<RecSelect>(StoryFixture.Template<RecSelect>(320), new List<VNSelectData>());
        VN.OnBackgroundEvent<RecBackground>(StoryFixture.Template<RecBackground>(200));
        VN.OnScreenEffectEvent<RecScreenEffect>(StoryFixture.Template<RecScreenEffect>(240));
        VN.OnScriptEvent<UIScript>(Constants.kPREFAB_UI_STORY_SCRIPT);
        VN.OnCharacterEvent<RecCharacter>(StoryFixture.Template<RecCharacter>(210));
        VN.OnIllustEvent<RecIllust>(StoryFixture.Template<RecIllust>(220));
        VN.OnRewardEvent<UIStoryToast>(Constants.kPREFAB_UI_STORY_TOAST);
    }

    public UIScript Script => (UIScript)VN.m_Script!;

    /// <summary>Loads rows and choices for an episode and starts play at row 1, as the title card's callback does.</summary>
    public void Play(string script, string choices = "[]", DirectionData? episode = null)
    {
        var rows = VNScriptReader.ReadStory(script, "fixture", out var error) ?? throw new InvalidOperationException(error);
        VN.m_CurrentDirection = episode ?? new DirectionData { INDEX = 101, DIRECTION_FILE = "Fixture", TYPE = DirectionData.kTYPE.Main };
        VN.m_ListOfCurrentStoryData = rows;
        VN.SetEpisodeData(rows);
        VN.SetSelectData(VNScriptReader.ReadSelectTable(choices, "choices", out _));
        UILog.Clear();
        if (!GameManager.Instance.HasKey<UIStoryOption>()) GameManager.Instance.Push<UIStoryOption>(Constants.kPREFAB_UI_STORY_OPTION);
        StoryTrace.Lines.Clear();
        VN.Play(StoryManager.kSCRIPT_TYPE.Script);
    }

    /// <summary>A tap on the story (the middle of the screen, where no button is): two frames down, two up.</summary>
    public void TapStory()
    {
        var at = new Vector2(360, 900);
        Host.TouchDown(at);
        Host.StepFrames(2);
        Host.TouchUp();
        Host.StepFrames(2);
    }

    /// <summary>Steps until the running line has typed out.</summary>
    public void TypeOut() => Assert.True(Host.StepUntil(() => !VN.IsEnableDirection(), 2000), "the line never finished typing");

    public UIStoryOption Option => GameManager.Instance.GetObject<UIStoryOption>()!;

    public static string ContentFile(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillmere.sln"))) return Path.Combine(d.FullName, "content", relative);
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>Another language for the whole scene: saved, and both text tables read again (the game restarts for it).</summary>
    public void UseLanguage(string language)
    {
        SetLanguage(language);
        TextManager.Instance.LoadJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Scripts", "STRING_LOCAL.json")), true, true);
        TextManager.Instance.LoadJson(File.ReadAllText(ContentFile("scripts/STRING_SERVER.json")), false, true);
    }

    /// <summary>The player's language choice, as the language popup saves it.</summary>
    public static void SetLanguage(string language) => LocalizationSettings.Instance.SaveData(language);

    /// <summary>The open popup (the generic message box), if any.</summary>
    public UIPopUp? OpenPopup() => UnityLikeFind<UIPopUp>().FirstOrDefault(p => p.CacheGameObject.ActiveInHierarchy);

    /// <summary>Texts of the toasts on screen.</summary>
    public List<string> ShownToasts() => UnityLikeFind<UIToast>()
        .Where(t => t.CacheGameObject.ActiveInHierarchy && t.m_RootOfPanel!.SceneObject.ActiveSelf).Select(t => t.m_LabelText!.Text).ToList();

    private static IEnumerable<T> UnityLikeFind<T>() where T : Component =>
        SceneObject.FindObjectsOfType<T>();

    /// <summary>Touches the middle of the object's touch area through the real hit test.</summary>
    public void Tap(SceneObject target)
    {
        var collider = target.GetComponent<WidgetCollider>() ?? throw new InvalidOperationException($"{target.Name} has no touch area");
        var r = collider.LocalRect;
        var world = target.Transform.TransformPoint(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        var screen = WidgetRoot.Current!.WorldToScreen(world);
        Host.TouchDown(screen);
        Host.StepFrames(2);
        Host.TouchUp();
        Host.StepFrames(2);
    }

    /// <summary>Taps a generic popup's button (0 the left or only one, 1 the right).</summary>
    public void TapButton(UIPopUp popup, int button) => Tap(popup.m_ButtonList[button].CacheGameObject);

    public static SceneObject Find(SceneObject root, string path)
    {
        var t = root.Transform;
        foreach (var name in path.Split('/'))
            t = t.Children.FirstOrDefault(c => c.SceneObject.Name == name) ?? throw new InvalidOperationException($"no {name} under {t.SceneObject.Name}");
        return t.SceneObject;
    }

    public void PressEscape()
    {
        Host.PressKey(Key.Escape);
        Host.Step();
        Host.Step();
    }

    public void Dispose()
    {
        StoryTrace.Clear();
        UILog.Clear();
        if (StoryManager.HasInstance) StoryManager.Instance.DisposeObject();
        UIBaseVNLayer.ResetEvents();
        StoryManager.ResetEvents();
        SoundManager.BundleClipLoader = _oldClipLoader;
        foreach (var m in new Action[]
        {
            () => { if (SoundManager.HasInstance) SoundManager.Instance.DisposeObject(); },
            () => { if (PoolManager.HasInstance) PoolManager.Instance.DisposeObject(); },
            () => { if (TextManager.HasInstance) TextManager.Instance.DisposeObject(); },
            () => { if (GameManager.HasInstance) GameManager.Instance.DisposeObject(); },
        }) m();
        UIToast.ResetCounters();
        Requests.Dispose();
        LocalizationSettings.ResetInstance();
        PreferenceStore.ResetCurrent();
        Resources.Folder = _oldFolder;
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
