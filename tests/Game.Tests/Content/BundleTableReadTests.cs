/*
 * Checks reading text tables and typed records out of a bundle that has really been downloaded and
 * loaded, and two widget helpers that need no bundle. The first class prepares a rig with one
 * "scripts" bundle before its tests and collects errors, since the methods under test differ in
 * whether a missing table is reported. The second class works on scene objects in a headless host.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Content;

/// <summary>Text tables and records read straight out of a loaded bundle or the built-in resources.</summary>
public class BundleTableReadTests : IDisposable
{
    /// <summary>
    /// The row with INDEX 7 has English text alone, so a reader must cope with a language that is
    /// absent.
    /// </summary>
    private const string kRows = """[{"INDEX":5,"SCRIPT":{"ENGLISH":"From the bundle","KOREAN":"번들에서 왔어요"}},{"INDEX":7,"SCRIPT":{"ENGLISH":"Seven"}}]""";

    private readonly ContentRig _rig = new();
    private readonly List<string> _errors = new();

    public BundleTableReadTests()
    {
        _rig.WriteVersion(1, new[] { ("scripts", kRows) });
        _rig.StartServer();
        _rig.Check(1);
        Assert.True(_rig.DownloadAndLoad());
        // The sink is set after the download and load, so the error list starts empty for the test
        // itself.
        Log.Sink = (level, message) => { if (level == LogLevel.Error) _errors.Add(message); };
    }

    public void Dispose()
    {
        Log.Sink = null;
        // The rig does not dispose TextManager, so its rows would otherwise carry over to a later
        // test. HasInstance avoids creating the manager just to dispose it.
        if (TextManager.HasInstance) TextManager.Instance.DisposeObject();
        _rig.Dispose();
    }

    [Fact]
    public void The_downloaded_text_table_loads_from_a_named_bundle_and_a_missing_one_empties_it_when_asked()
    {
        var texts = TextManager.Instance;
        texts.LoadBundleTextFile(kBUNDLE.Scripts, "Scripts/scripts", ".json", true);
        Assert.Equal(("From the bundle", "Seven"), (texts.GetBundleText(5), texts.GetBundleText(7)));
        Assert.Empty(_errors);

        texts.LoadBundleTextFile("Scripts", "Scripts/STRING_SERVER", ".json", false);
        // The last argument decides what a failed load does to earlier rows: false keeps them,
        // true empties the table.
        Assert.Equal("Seven", texts.GetBundleText(7));
        texts.LoadBundleTextFile("Scripts", "Scripts/STRING_SERVER", ".json", true);
        Assert.Equal("", texts.GetBundleText(7));
        // Both failed loads log an error, whichever way the flag was set.
        Assert.Equal(2, _errors.Count(e => e.Contains("Scripts/STRING_SERVER.json")));
    }

    [Fact]
    public void Records_come_from_bundle_json_and_a_missing_table_is_an_empty_list()
    {
        var util = UtilManager.Instance;
        Assert.Equal(new[] { 5, 7 }, util.ParseToBundleJson<IndexData>(kBUNDLE.Scripts, "Scripts/scripts").Select(r => r.INDEX));
        Assert.Equal(new[] { 5, 7 }, util.ParseToBundleData<IndexData>(kBUNDLE.Scripts, "Scripts/scripts", ".json").Select(r => r.INDEX));
        Assert.Empty(util.ParseToBundleJson<IndexData>(kBUNDLE.Scripts, "Scripts/MISSING"));
        Assert.Empty(util.ParseToResourceJson<IndexData>("Scripts/MISSING"));
        // The Json variants treat a missing table as empty without a message, in contrast to
        // ParseToBundleData below.
        Assert.Empty(_errors);

        // Read as it is, a missing asset is no array: an error, and still no rows.
        Assert.Empty(util.ParseToBundleData<IndexData>(kBUNDLE.Scripts, "Scripts/MISSING", ".json"));
        Assert.Single(_errors);
    }
}

public class WidgetHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Three distinct clips make places 1 to 3 valid; 0, -1 and 4 lie just outside and must give
    /// null, not throw.
    /// </summary>
    [Theory]
    [InlineData(1, "open")]
    [InlineData(3, "close")]
    [InlineData(0, null)]
    [InlineData(-1, null)]
    [InlineData(4, null)]
    public void An_animation_state_is_found_by_its_place_counting_from_one(int index, string? expected)
    {
        var animator = new SceneObject("a").AddComponent<KeyframeAnimator>();
        foreach (var name in new[] { "open", "idle", "close" }) animator.AddClip(new AnimationClip(name, 1));
        animator.AddClip(new AnimationClip("open", 2)); // replaced, keeps its place
        Assert.Equal(expected, UtilManager.Instance.GetAnimationState(animator, index)?.Name);
        // Length 2 shows that the second "open" took over, while place 3 still being "close" shows
        // that it added no fourth entry.
        Assert.Equal(2, UtilManager.Instance.GetAnimationState(animator, "open")!.Length);
        Assert.Null(UtilManager.Instance.GetAnimationState(animator, "missing"));
    }

    [Fact]
    public void A_scroll_area_grows_with_the_screens_vertical_stretch()
    {
        var root = WidgetRoot.Create();
        (Screen.Width, Screen.Height) = (1080, 2340);
        // The width scales by 1080 / 720 = 1.5, so the design height becomes 1920, and 2340 / 1920
        // = 1.21875 is the vertical stretch.
        GameManager.Instance.InitDefaultScreenSize(720, 1280, ScreenOrientation.Portrait);
        var o = new SceneObject("scroll");
        o.Transform.SetParent(root.Transform, false);
        var panel = o.AddComponent<Panel>();
        panel.Clipping = PanelClipping.Hard;
        panel.BaseClipRegion = new Vector4(0, 10, 600, 800);
        var scroll = o.AddComponent<ScrollView>();
        UtilManager.Instance.CalculateScrollArea(scroll);
        // The height alone grows, from 800 to 975; the centre and width stay as they were.
        Assert.Equal(new Vector4(0, 10, 600, 800 * 1.21875f), panel.BaseClipRegion);
        GameManager.Instance.DisposeObject();
    }
}
