/*
 * Builds a small working stage for the tests and gives them short calls to drive it and read it
 * back. The constructor makes a host, fills a temporary resources folder with flat pictures, sets
 * up the widget root, camera and managers, and then obtains the three layers, either directly or
 * through the story manager. Tests start effects with Bg, Screen and Show, advance time through
 * Host, and compare the state strings or the Callbacks count. Much of what it sets up is static
 * and shared by the process, so Dispose has to run before another rig is built.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game.Tests.Requests;
using Quillmere.Game.Tests.Story;

namespace Quillmere.Game.Tests.Stage;

/// <summary>Runs a test's look at the stage late in each frame, before the interpreter handles the frame's tap.</summary>
public sealed class StageProbe : Behaviour
{
    /// <summary>
    /// Null until a test sets it, and then called once per frame; while it is null the probe does
    /// nothing.
    /// </summary>
    public Action? Look;

    protected override void LateUpdate() => Look?.Invoke();
}

/// <summary>
/// The story stage alone on the headless clock: widget root, scene camera, the background,
/// screen-effect and illustration layers, and small pictures in a resources folder.
/// </summary>
public sealed class StageRig : IDisposable
{
    /// <summary>
    /// Read by the field initializer, before the constructor body points Resources at the temporary
    /// folder, so Dispose can put the old value back.
    /// </summary>
    private readonly string _oldFolder = Resources.Folder;
    /// <summary>
    /// The random part gives each rig a folder of its own, so deleting it cannot take another rig's
    /// pictures away.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillmere-stage-" + Guid.NewGuid().ToString("N"));

    /// <param name="story">Also the story manager, with these stage layers and recording ones for the rest, and the option bar open.</param>
    public StageRig(float frameSeconds = 0.25f, bool story = false)
    {
        if (story)
        {
            // Entries recorded by an earlier test would otherwise mix with this one's.
            StoryTrace.Clear();
            Requests = new RequestFixture();
            // The fixture brings its own host, so this rig borrows it and only sets the frame
            // length. The fixture stays the owner, which decides what Dispose releases.
            Host = Requests.Host;
            Host.FrameSeconds = frameSeconds;
        }
        else Host = new HeadlessHost(frameSeconds);
        Directory.CreateDirectory(_folder);
        Resources.Folder = _folder;
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.ResourcesFolder;
        MakePicture("Textures/BG/Mere_Night", 360, 780);
        MakePicture("Textures/BG/Mill", 360, 780);
        foreach (var place in new[] { "Archive", "Mere_Dawn", "Mere_Dusk", "Bakery", "Boat_Shed", "Lighthouse", "Shop_Outside" })
            MakePicture("Textures/BG/" + place, 360, 780);
        MakePicture("Textures/ScreenEffect/Vignette", 72, 128);
        MakePicture("Textures/Illust/Letter", 320, 480);
        MakePicture("Textures/BG/Shop_Inside", 360, 640);
        MakePicture("Textures/ScreenEffect/Flash", 72, 128);
        MakePicture("Textures/Illust/Brass_Key", 600, 400);
        MakePicture("Textures/Illust/Old_Press", 280, 350);
        // The root and the camera get their tags before the managers are initialised, since both
        // managers are told the root by its tag alone.
        WidgetRoot.Create(kTAG.UIRoot.ToString()).SceneObject.Tag = kTAG.UIRoot.ToString();
        Camera = new SceneObject("MainCamera") { Tag = kTAG.MainCamera.ToString() }.AddComponent<SceneCamera>();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        if (story)
        {
            FrameTemplates.Register();
            StoryWiring.Wire();
            // Made before the story manager, so it looks at each frame before the interpreter takes its tap.
            Probe = new SceneObject("StageProbe").AddComponent<StageProbe>();
            var vn = StoryManager.Instance;
            vn.OnSelectEvent<RecSelect>(StoryFixture.Template<RecSelect>(320), new List<VNSelectData>());
            vn.OnBackgroundEvent<UIBaseBackground>(Constants.kPREFAB_UI_STORY_BACKGROUND);
            vn.OnScreenEffectEvent<UIBaseScreenEffect>(Constants.kPREFAB_UI_STORY_SCREEN_EFFECT);
            vn.OnScriptEvent<RecScript>(StoryFixture.Template<RecScript>(300));
            vn.OnCharacterEvent<RecCharacter>(StoryFixture.Template<RecCharacter>(210));
            vn.OnIllustEvent<UIBaseIllust>(Constants.kPREFAB_UI_STORY_ILLUST);
            vn.OnRewardEvent<RecReward>(StoryFixture.Template<RecReward>(330));
            GameManager.Instance.Push<UIStoryOption>(Constants.kPREFAB_UI_STORY_OPTION);
            // The story manager's calls above have already created these layers, so they are
            // fetched rather than pushed a second time.
            Background = GameManager.Instance.GetObject<UIBaseBackground>()!;
            ScreenEffect = GameManager.Instance.GetObject<UIBaseScreenEffect>()!;
            Illust = GameManager.Instance.GetObject<UIBaseIllust>()!;
        }
        else
        {
            UIBaseBackground.RegisterTemplate();
            UIBaseScreenEffect.RegisterTemplate();
            UIBaseIllust.RegisterTemplate();
            Background = Push<UIBaseBackground>(Constants.kPREFAB_UI_STORY_BACKGROUND);
            ScreenEffect = Push<UIBaseScreenEffect>(Constants.kPREFAB_UI_STORY_SCREEN_EFFECT);
            Illust = Push<UIBaseIllust>(Constants.kPREFAB_UI_STORY_ILLUST);
        }
        // One frame passes before any test code runs, so tests begin on a stage that has already
        // been updated once.
        Host.Step();
    }

    public RequestFixture? Requests { get; }
    public StageProbe? Probe { get; }

    public HeadlessHost Host { get; }
    public SceneCamera Camera { get; }
    public UIBaseBackground Background { get; }
    public UIBaseScreenEffect ScreenEffect { get; }
    public UIBaseIllust Illust { get; }
    public TextureWidget Picture => Background.m_Texture!;
    public TextureWidget Overlay => ScreenEffect.m_Texture!;
    /// <summary>
    /// Shared by Bg and Show, which both add to it when their layer calls back; Screen has no part
    /// in it. Tests that mix layers must expect the sum.
    /// </summary>
    public int Callbacks;

    /// <summary>
    /// Leaves the new layer hidden and marked as not running, so FramesUntilIdle would return 0
    /// until a test starts an effect.
    /// </summary>
    private static T Push<T>(string path) where T : UIBaseVNLayer
    {
        GameManager.Instance.Push<T>(path);
        var layer = GameManager.Instance.GetObject<T>()!;
        layer.Hide();
        layer.EnableDirection = false;
        return layer;
    }

    /// <summary>A flat picture of the given size, named as the game names it.</summary>
    public void MakePicture(string path, int w, int h, Color? fill = null)
    {
        var t = new Texture2D(w, h);
        t.Fill(fill ?? Palette.Dusk);
        var file = Path.Combine(_folder, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        t.SavePng(file);
    }

    /// <summary>
    /// Unlike MakePicture, this takes the path with its extension and writes the bytes unchecked,
    /// so a test can also plant a file that is no valid clip.
    /// </summary>
    public void CopyFile(string path, byte[] bytes)
    {
        var file = Path.Combine(_folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public void Bg(string name, VNBackgroundData.kEFFECT effect, float duration = 0, float value = 0) =>
        Background.UpdateUI(new VNBackgroundData { IMAGE_NAME = name, EFFECT = effect, DURATION = duration, VALUE = value }, () => Callbacks++);

    public void Screen(VNScreenData.kEFFECT effect, float duration = 0, string? image = "Flash", float value = 0) =>
        ScreenEffect.UpdateUI(new VNScreenData { IMAGE_NAME = image, EFFECT = effect, DURATION = duration, VALUE = value });

    public void Show(params VNIllustData[] list) => Illust.UpdateUI(list.ToList(), () => Callbacks++);

    /// <summary>
    /// Only builds the row; nothing appears until it is passed to Show.
    /// </summary>
    public static VNIllustData Ill(string name, VNIllustData.kEFFECT effect = VNIllustData.kEFFECT.None, float duration = 0, float value = 0,
        VNIllustData.kTYPE type = VNIllustData.kTYPE.Illust, int x = 0, int y = 0) =>
        new() { IMAGE_NAME = name, EFFECT = effect, DURATION = duration, VALUE = value, TYPE = type, POS_X = x, POS_Y = y };

    /// <summary>
    /// Throws when no slot matches the name, and also when more than one does.
    /// </summary>
    public UIBaseIllustSlot Slot(string name) => Illust.m_List.Single(s => s.IsSame(name));

    /// <summary>Frames stepped until the layer stops running (the start call is frame 0); -1 when it never did.</summary>
    public int FramesUntilIdle(UIBaseVNLayer layer, int max = 2000)
    {
        // The flag is read before each step, so an effect that ends inside its starting call gives
        // 0. With 0.25 s frames the default limit is 500 s of stage time.
        for (var i = 0; i <= max; i++)
        {
            if (!layer.EnableDirection) return i;
            Host.Step();
        }
        return -1;
    }

    /// <summary>
    /// Two decimals hide float noise, and the invariant culture keeps the point in "1.15" whatever
    /// the machine's language.
    /// </summary>
    private static string F(float v) => MathF.Round(v, 2).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string CameraState => Camera.IsAtRest ? "rest" : $"{F(Camera.OrthographicSize)}@{F(Camera.Position.Y)}";

    /// <summary>The background picture's alpha, tint, scale, turn, pan and the camera, as the end-state tables write them.</summary>
    public string BgState()
    {
        var p = Picture;
        var shown = p.Enabled && p.Texture != null ? "" : " hidden";
        return $"a{F(p.Alpha)} c{F(p.Color.R)} s{F(p.Transform.LocalScale.X)} r{F(Angle(p.Transform))} x{F(p.Transform.LocalPosition.X)} cam {CameraState}{shown}";
    }

    public string ScreenState()
    {
        var o = Overlay;
        var shown = o.Enabled && o.Texture != null ? "" : " hidden";
        return $"a{F(o.Alpha)} s{F(o.Transform.LocalScale.X)} cam {CameraState}{shown}";
    }

    public string IllustState(string name)
    {
        var slot = Slot(name);
        var t = slot.m_Texture!;
        var clip = slot.m_Panel!.Clipping == PanelClipping.None ? "" : " clipped";
        return $"a{F(t.Alpha)} c{F(t.Color.R)} s{F(t.Transform.LocalScale.X)} r{F(Angle(t.Transform))} x{F(t.Transform.LocalPosition.X)} cam {CameraState}{clip}";
    }

    /// <summary>
    /// W is the cosine of half the turn, so W = 0 gives 180 degrees and W = 0.7071 gives 90. Taking
    /// its absolute value treats q and -q as the one rotation they are, and the clamp keeps Acos
    /// from returning NaN when rounding pushes W past 1. The result lies between 0 and 180 and does
    /// not tell the direction of the turn.
    /// </summary>
    public static float Angle(Transform t)
    {
        var q = t.LocalRotation;
        var a = 2 * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0, 1)) * 180 / MathF.PI;
        return MathF.Round(a, 1) % 360;
    }

    public void Dispose()
    {
        if (Requests != null)
        {
            StoryTrace.Clear();
            if (StoryManager.HasInstance) StoryManager.Instance.DisposeObject();
            StoryWiring.Reset();
        }
        // The managers go before the host they ran on, and only those that exist are disposed.
        if (VNParticleManager.HasInstance) VNParticleManager.Instance.DisposeObject();
        if (PoolManager.HasInstance) PoolManager.Instance.DisposeObject();
        if (GameManager.HasInstance) GameManager.Instance.DisposeObject();
        // With a story the host belongs to the fixture, so the fixture is disposed in its place.
        if (Requests != null) Requests.Dispose();
        else Host.Dispose();
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.AseetBundle;
        Resources.Folder = _oldFolder;
        // A file still held open must not fail a test that has passed, so the folder is then left
        // behind.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
