using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game.Tests.Popups;

namespace Quillmere.Game.Tests.Chapter;

/// <summary>The chapter map's screens over the sample tables in a headless scene with the layer stack, and a
/// signed-in player whose document the test writes; map and episode rows can be swapped for a fixture.</summary>
public sealed class ChapterScene : IDisposable
{
    public readonly PopupScene Scene = new();
    public readonly List<string> Warnings = new();
    public readonly List<string> Sent = new();

    public ChapterScene()
    {
        TableManager.LoadText = ContentTables.LoadText;
        TableManager.Instance.LoadDefaultBundles();
        ChapterWiring.Wire();
        Log.Sink = (level, message) => { if (level == LogLevel.Warning) Warnings.Add(message); };
        NetworkManager.SendOverride = (function, envelope, handler) => Sent.Add(function + ":" + envelope["API_TYPE"]);
    }

    public HeadlessHost Host => Scene.Host;

    public void SignIn(string document) =>
        DataManager.Instance.SetUserData(JsonNode.Parse(document)!.AsObject(), SettingData.kLOGIN_TYPE.Guest);

    /// <summary>Replaces the map's rows (and adds episode rows) for the test.</summary>
    public void UseMap(IEnumerable<StoryMapData> spots, IEnumerable<DirectionData>? episodes = null)
    {
        TableManager.Instance.m_ListOfStoryMapData = spots.ToList();
        if (episodes != null) TableManager.Instance.m_ListOfDirectionData.AddRange(episodes);
    }

    public static StoryMapData Spot(int index, int chapter, int number, int x, int y, int[] episodes, params int[] roots) => new()
    {
        INDEX = index, CHAPTER = (kCHAPTER)chapter, NUMBER = number, POS = new TargetPosData { X = x, Y = y },
        DIRECTION_INDEX = episodes.Select(e => new IndexData { INDEX = e }).ToList(),
        ROOT = roots.Select(r => new IndexData { INDEX = r }).ToList(),
    };

    public static DirectionData Episode(int index, int chapter, DirectionData.kTYPE type, params IfData[] conditions) => new()
    {
        INDEX = index, CHAPTER = chapter, TYPE = type, DIRECTION_FILE = "Fixture_" + index,
        SCENE_NUMBER = new SceneNumberData { CURRENT = index }, IF = conditions.ToList(),
    };

    public static IfData If(IfData.kTYPE type, int index, int qty = 0) => new() { NEED_TYPE = type, NEED_INDEX = index, NEED_QTY = qty };

    public UIChapter Open()
    {
        GameManager.Instance.Push<UIChapter>(Constants.kPREFAB_UI_CHAPTER);
        Host.StepFrames(2);
        return GameManager.Instance.GetObject<UIChapter>()!;
    }

    public UIChapterSlot Slot(UIChapter map, int index) => map.m_ListOfChapterSlot.Single(s => s.Index == index);

    public void Dispose()
    {
        NetworkManager.SendOverride = null;
        Log.Sink = null;
        if (StoryManager.HasInstance) StoryManager.Instance.DisposeObject();
        if (DataManager.HasInstance) DataManager.Instance.DisposeObject();
        // The sample tables again for whoever comes next (the fixture's rows were added to them).
        TableManager.Instance.LoadDefaultBundles();
        Scene.Dispose();
    }
}
