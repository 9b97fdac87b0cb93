using System.Diagnostics;
using Quillmere.Engine;
using Quillmere.Engine.Assets;

namespace Quillmere.Game.Gallery;

/// <summary>
/// The story stage on its own, for looking at it and measuring it: the background, screen-effect and
/// illustration layers over the built content, playing the rows of a story script one after another
/// (each as soon as the one before has ended, after a short hold). Optionally the clock stops a given
/// time into the first row, so a screenshot catches an effect half way.
/// </summary>
public sealed class StageViewer : Behaviour
{
    public const string kSCRIPT = "Effects";
    private const float kHOLD = 0.6f;

    private List<VNStoryData> m_Rows = new();
    private int m_Row;
    private float m_Idle;
    private float m_RowTime;
    private float m_FreezeAt = -1;
    private readonly Stopwatch m_VideoClock = new();
    private int m_VideoFramesAtStart;
    private VideoPlayer? m_Video;

    public UIBaseBackground? Background { get; private set; }
    public UIBaseScreenEffect? ScreenEffect { get; private set; }
    public UIBaseIllust? Illust { get; private set; }
    public SceneCamera? Camera { get; private set; }
    public int Row => m_Row;
    public IReadOnlyList<VNStoryData> Rows => m_Rows;
    /// <summary>Keep playing from the first row after the last.</summary>
    public bool Loop { get; set; }

    /// <summary>
    /// Builds the stage in the current world from the content folder (the content build's output) and
    /// starts at <paramref name="row"/>; with <paramref name="freezeAfter"/> the clock stops that many
    /// seconds into that row.
    /// </summary>
    public static StageViewer Build(string contentFolder, int row = 1, float freezeAfter = -1)
    {
        Resources.GeneratedFolder = ExtractContent(contentFolder);
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.ResourcesFolder;
        WidgetRoot.Create(kTAG.UIRoot.ToString()).SceneObject.Tag = kTAG.UIRoot.ToString();
        var camera = new SceneObject(kTAG.MainCamera.ToString()) { Tag = kTAG.MainCamera.ToString() }.AddComponent<SceneCamera>();
        GameManager.Instance.Initialization(kTAG.UIRoot, EngineInfo.DesignWidth, EngineInfo.DesignHeight, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        FrameTemplates.Register();
        StoryWiring.Wire();
        var viewer = new SceneObject("StageViewer").AddComponent<StageViewer>();
        viewer.Camera = camera;
        viewer.Background = Push<UIBaseBackground>(Constants.kPREFAB_UI_STORY_BACKGROUND);
        viewer.ScreenEffect = Push<UIBaseScreenEffect>(Constants.kPREFAB_UI_STORY_SCREEN_EFFECT);
        viewer.Illust = Push<UIBaseIllust>(Constants.kPREFAB_UI_STORY_ILLUST);
        var text = Resources.LoadText("Scripts/Story/" + kSCRIPT) ?? throw new InvalidOperationException($"no Scripts/Story/{kSCRIPT} in {contentFolder}");
        viewer.m_Rows = VNScriptReader.ReadStory(text, kSCRIPT, out var error) ?? throw new InvalidOperationException(error);
        viewer.m_FreezeAt = freezeAfter;
        row = Math.Clamp(row, 1, viewer.m_Rows.Count);
        // Starting part way in: the picture the earlier rows left on stage is already there.
        var before = viewer.m_Rows.Take(row - 1).LastOrDefault(r => !string.IsNullOrEmpty(r.BG.IMAGE_NAME));
        if (before != null && string.IsNullOrEmpty(viewer.m_Rows[row - 1].BG.IMAGE_NAME))
            viewer.Background.UpdateUI(new VNBackgroundData { IMAGE_NAME = before.BG.IMAGE_NAME }, null);
        viewer.PlayRow(row);
        return viewer;
    }

    private static T Push<T>(string path) where T : UIBaseVNLayer
    {
        GameManager.Instance.Push<T>(path);
        var layer = GameManager.Instance.GetObject<T>() ?? throw new InvalidOperationException("no template at " + path);
        layer.Hide();
        layer.EnableDirection = false;
        return layer;
    }

    /// <summary>The stage's bundles unpacked into a folder the resource loader reads, once per content version.</summary>
    private static string ExtractContent(string contentFolder)
    {
        var aos = Path.Combine(contentFolder, "AOS");
        var version = Directory.Exists(aos) ? Directory.GetDirectories(aos).OrderBy(d => d, StringComparer.Ordinal).LastOrDefault() : null;
        if (version == null) throw new DirectoryNotFoundException($"{contentFolder} holds no built content (AOS/<version>/)");
        var target = Path.Combine(Path.GetTempPath(), "quillmere-stage-" + Path.GetFileName(version) + "-" + new DirectoryInfo(version).LastWriteTimeUtc.Ticks);
        if (Directory.Exists(target)) return target;
        var building = target + "." + Environment.ProcessId + ".tmp";
        foreach (var name in new[] { "bg", "screeneffect", "illust", "scripts" })
        {
            var file = Path.Combine(version, name);
            if (!File.Exists(file)) continue;
            var bundle = AssetBundle.FromBytes(File.ReadAllBytes(file), out var error) ?? throw new InvalidDataException($"{file}: {error}");
            foreach (var asset in bundle.AssetNames)
            {
                var at = asset.IndexOf("BundleResources/", StringComparison.Ordinal);
                var rel = at >= 0 ? asset[(at + "BundleResources/".Length)..] : asset;
                var path = Path.Combine(building, rel);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bundle.LoadBytes(asset)!);
            }
        }
        try { Directory.Move(building, target); }
        catch (IOException) { Directory.Delete(building, true); }
        return target;
    }

    private void PlayRow(int index)
    {
        m_Row = index;
        m_Idle = 0;
        m_RowTime = 0;
        var row = m_Rows[index - 1];
        Background!.UpdateUI(row.BG, null);
        ScreenEffect!.UpdateUI(row.SCREEN_EFFECT);
        Illust!.UpdateUI(row.ILLUST, null);
        m_Video = Illust.m_List.FirstOrDefault(s => s.IsVideo)?.m_VideoPlayer;
        if (m_Video != null)
        {
            // Counted from the first frame on screen, so the decoder's start-up is not in the rate.
            m_VideoFramesAtStart = m_Video.FramesShown;
            m_VideoClock.Restart();
            if (!m_Video.IsPrepared) m_Video.Prepared += OnPrepared;
        }
    }

    private bool Running => Background!.IsEnableDirection() || ScreenEffect!.IsEnableDirection() || Illust!.IsEnableDirection();

    protected override void Update()
    {
        m_RowTime += Time.DeltaTime;
        if (m_FreezeAt >= 0 && m_RowTime >= m_FreezeAt)
        {
            // A still of the effect half way: nothing moves from here on.
            Time.TimeScale = 0;
            m_FreezeAt = -1;
        }
        if (m_Video != null && !Illust!.IsEnableDirection()) ReportVideo();
        if (Running) return;
        m_Idle += Time.DeltaTime;
        if (m_Idle < kHOLD) return;
        // The still is of the row asked for; the rows after it play on.
        m_FreezeAt = -1;
        if (m_Row < m_Rows.Count) PlayRow(m_Row + 1);
        else if (Loop) PlayRow(1);
    }

    private void OnPrepared(VideoPlayer player)
    {
        player.Prepared -= OnPrepared;
        m_VideoFramesAtStart = player.FramesShown;
        m_VideoClock.Restart();
    }

    private void ReportVideo()
    {
        var seconds = m_VideoClock.Elapsed.TotalSeconds;
        var shown = m_Video!.FramesShown - m_VideoFramesAtStart;
        var clip = m_Video.Clip;
        if (seconds > 0 && clip != null)
            Console.WriteLine($"stage: video {clip.Name} {clip.Width}x{clip.Height}: {shown} frames shown in {seconds:0.00} s = {shown / seconds:0.0} fps (clip {clip.FrameRate:0.#} fps, {(m_Video.IsDecoding || shown > 1 ? "decoded" : "still")})");
        m_Video = null;
    }
}
