using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game.Tests.Requests;

namespace Quillmere.Game.Tests.Story;

/// <summary>
/// The story manager over recording layers registered in the story's own order, with the option bar
/// open (so taps reach the story), requests recorded and a signed-in player with the sample tables.
/// </summary>
public sealed class StoryFixture : IDisposable
{
    public readonly RequestFixture Requests = new();
    public readonly SceneObject UIRoot;

    public StoryFixture()
    {
        StoryTrace.Clear();
        UIRoot = new SceneObject("UIRoot") { Tag = kTAG.UIRoot.ToString() };
        UIRoot.AddComponent<WidgetRoot>();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        FrameTemplates.Register();
        StoryWiring.Wire();
        // The title card hands over at once: these tests are about what follows it.
        Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_LOGO, () => UIStoryLogo.BuildTemplate(true, 0f));
        VN.OnSelectEvent<RecSelect>(Template<RecSelect>(320), new List<VNSelectData>());
        VN.OnBackgroundEvent<RecBackground>(Template<RecBackground>(200));
        VN.OnScreenEffectEvent<RecScreenEffect>(Template<RecScreenEffect>(240));
        VN.OnScriptEvent<RecScript>(Template<RecScript>(300));
        VN.OnCharacterEvent<RecCharacter>(Template<RecCharacter>(210));
        VN.OnIllustEvent<RecIllust>(Template<RecIllust>(220));
        VN.OnRewardEvent<RecReward>(Template<RecReward>(330));
        GameManager.Instance.Push<UIStoryOption>(Constants.kPREFAB_UI_STORY_OPTION);
        Host.Step();
    }

    public HeadlessHost Host => Requests.Host;
    public StoryManager VN => StoryManager.Instance;
    public List<string> Trace => StoryTrace.Lines;

    public static string Template<T>(int depth) where T : Component, new()
    {
        var path = "Tests/Story/" + typeof(T).Name;
        Resources.RegisterTemplate(path, () =>
        {
            var o = new SceneObject(typeof(T).Name);
            o.AddComponent<Panel>().Depth = depth;
            o.AddComponent<T>();
            return o;
        });
        return path;
    }

    /// <summary>Loads a scripts bundle holding the given files (name without ".json" under "Scripts/").</summary>
    public static void Bundle(params (string Path, string Text)[] files)
    {
        AssetBundleSetting.Instance = new AssetBundleSetting { m_BundleType = AssetBundleSetting.kBUNDLE_TYPE.Server };
        var assets = files.Select(f => new KeyValuePair<string, byte[]>(
            AssetBundleSetting.Instance.m_BundleResourcePath + f.Path + ".json", System.Text.Encoding.UTF8.GetBytes(f.Text))).ToList();
        var bytes = Quillmere.Engine.Assets.AssetBundleWriter.Write("scripts", assets);
        BundleManager.Instance.AddLoadedBundle("scripts", Quillmere.Engine.Assets.AssetBundle.FromBytes(bytes, out _)!);
    }

    /// <summary>A script from row bodies: row i gets INDEX i + 1 and the members written in its text.</summary>
    public static string Rows(params string[] rows) =>
        "[" + string.Join(",", rows.Select((r, i) => $"{{\"INDEX\":{i + 1}{(r.Length > 0 ? "," + r : "")}}}")) + "]";

    /// <summary>A row with only an English line, and optionally a branch tag.</summary>
    public static string Line(string text, int tag = 0) => $"\"SCRIPT\":{{\"ENGLISH\":\"{text}\",\"SELECT_TYPE\":{tag}}}";

    /// <summary>Loads the rows and choices and starts play at row 1, as the title card's callback does.</summary>
    public void Play(string script, string choices = "[]", DirectionData? episode = null)
    {
        var rows = VNScriptReader.ReadStory(script, "fixture", out var error) ?? throw new InvalidOperationException(error);
        VN.m_CurrentDirection = episode ?? new DirectionData { INDEX = 9001, DIRECTION_FILE = "Fixture", TYPE = DirectionData.kTYPE.Main };
        VN.m_ListOfCurrentStoryData = rows;
        VN.SetEpisodeData(rows);
        VN.SetSelectData(VNScriptReader.ReadSelectTable(choices, "choices", out _));
        Trace.Clear();
        VN.Play(StoryManager.kSCRIPT_TYPE.Script);
    }

    /// <summary>The lines the dialogue layer was handed, in order.</summary>
    public List<string> Lines() => Trace.Where(t => t.StartsWith("script ")).Select(t => t[7..]).ToList();

    /// <summary>A tap in the middle of the screen: pressed for two frames, released for two.</summary>
    public void Tap(float dx = 0, float dy = 0)
    {
        var at = new System.Numerics.Vector2(360, 640);
        Host.TouchDown(at);
        Host.StepFrames(2);
        Host.TouchMove(at + new System.Numerics.Vector2(dx, dy));
        Host.Step();
        Host.TouchUp();
        Host.StepFrames(2);
    }

    public List<(string Function, JsonObject Envelope, Action<JsonNode?, bool> Handler)> Sent => Requests.Sent;

    public void Dispose()
    {
        StoryTrace.Clear();
        if (StoryManager.HasInstance) StoryManager.Instance.DisposeObject();
        UIBaseVNLayer.ResetEvents();
        StoryManager.ResetEvents();
        if (BundleManager.HasInstance) BundleManager.Instance.DisposeObject();
        GameManager.Instance.DisposeObject();
        Requests.Dispose();
    }
}
