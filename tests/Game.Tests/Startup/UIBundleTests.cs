/*
 * Checks how the download screen turns bundle counts into label text and bar fill, how its tips
 * rotate, and when the end of loading closes it. The constructor builds one screen under the popup
 * scene's root, and the progress and tip tests set its fields and call its drawing methods
 * directly. The closing test leaves that instance alone and pushes another through GameManager,
 * since it asks whether the screen is still on the layer stack. Tip rows live in the shared
 * TableManager, so Dispose empties them between tests.
 */
using Quillmere.Engine;
using Quillmere.Game.Tests.Popups;

namespace Quillmere.Game.Tests.Startup;

/// <summary>The download screen's progress drawing and tips, on a screen built from its template without the server road.</summary>
public class UIBundleTests : IDisposable
{
    private readonly PopupScene _s = new();
    private readonly UIBundle _screen;

    public UIBundleTests()
    {
        // Registration has to come first: LoadTemplate looks the prefab up by the same key, and a
        // missing template would fail here on the null.
        UIBundle.RegisterTemplate();
        _screen = SceneObject.Instantiate(Resources.LoadTemplate(Constants.kPREFAB_UI_BUNDLE)!, _s.Root).GetComponent<UIBundle>()!;
    }

    public void Dispose()
    {
        TableManager.Instance.m_LinkedListOfLoadingScriptData.Clear();
        _s.Dispose();
    }

    private const int MB = 1048576;

    [Theory]
    [InlineData(0, 0f, "Downloading 0% (0.00MB/6.00MB)", 0f)]
    // the queue runs the list from its end: the first bundle under way is the 3 MB one
    [InlineData(0, 0.5f, "Downloading 25% (1.50MB/6.00MB)", 0.25f)]
    [InlineData(1, 0f, "Downloading 50% (3.00MB/6.00MB)", 0.5f)]
    [InlineData(2, 0.5f, "Downloading 91% (5.50MB/6.00MB)", 0.9166667f)]
    public void DownloadProgressCountsTheFinishedBundlesFromTheEndOfTheList(int finished, float per, string label, float fill)
    {
        // With two bundles finished and the third half done, the last two sizes count in full (3 +
        // 2 MB) plus half of the first: 5.5 of 6 MB. The fill is 0.9167 but the label reads 91%,
        // so the percentage is cut, not rounded.
        _screen.m_BundleSizes = new[] { 1 * MB, 2 * MB, 3 * MB };
        _screen.m_MaxSize = 6 * MB;
        _screen.m_CurrentProceedIndex = finished;
        _screen.UpdateDownloadProgress(per);
        Assert.Equal(label, _screen.m_LabelOfProceed!.Text);
        Assert.Equal(fill, _screen.m_SpriteOfProceed!.FillAmount, 4);
    }

    [Theory]
    [InlineData(3, 12, 0.5f, "29% (3/12)", 3.5f / 12)]
    [InlineData(2, 13, 1f, "23% (2/13)", 3f / 13)] // a cached bundle loads at once: the bar does not read full
    [InlineData(0, 13, 0f, "0% (0/13)", 0f)]
    [InlineData(12, 13, 1f, "100% (12/13)", 1f)]
    public void LoadProgressIsOneBarOverAllBundlesAndAgreesWithTheCount(int index, int max, float per, string text, float fill)
    {
        _screen.m_CurrentProceedIndex = index;
        _screen.m_MaxProceedIndex = max;
        // The fill is (index + per) / max: index 3 at 0.5 of 12 gives 3.5 / 12, shown as 29%. The
        // count in brackets stays at the index itself, even when per is 1.
        _screen.UpdateUI(per);
        Assert.Equal(text, _screen.m_LabelOfProceed!.Text);
        Assert.Equal(fill, _screen.m_SpriteOfProceed!.FillAmount, 4);
    }

    [Fact]
    public void TipsRotateFromTheFirstRowAndWrapAround()
    {
        TextManager.Instance.LoadJson("""
            [{ "INDEX": 11001, "SCRIPT": { "ENGLISH": "one" } }, { "INDEX": 11002, "SCRIPT": { "ENGLISH": "two" } }]
            """, true, true);
        var tips = TableManager.Instance.m_LinkedListOfLoadingScriptData;
        tips.AddLast(new LoadingData { INDEX = 1, SCRIPT = 11001 });
        tips.AddLast(new LoadingData { INDEX = 2, SCRIPT = 11002 });
        // One second per tip, so each one-second step below crosses exactly one change.
        _screen.m_UpdateOfTipMessage = 1f;

        _screen.StartTipMessageRoutine();
        // Read before any step: the first tip must be on the label as soon as the routine starts.
        var seen = new List<string> { _screen.m_LabelOfTipMessage!.Text };
        for (var i = 0; i < 3; i++)
        {
            _s.Host.StepSeconds(1.0);
            seen.Add(_screen.m_LabelOfTipMessage.Text);
        }
        Assert.Equal(new[] { "one", "two", "one", "two" }, seen);
        Assert.Equal(2, tips.Count); // the routine turned its own copy

        _screen.StopTipMessageRoutine();
        Assert.False(_screen.m_RootOfTipMessage!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheEndOfLoadingClosesTheScreenUnlessTheNameInputIsOpen(bool nameInputOpen, bool staysOpen)
    {
        Resources.RegisterTemplate("Tests/UIInputName", () => { var o = new SceneObject("UIInputName"); o.AddComponent<UIInputName>(); return o; });
        Resources.RegisterTemplate("Tests/UITitle", () => { var o = new SceneObject("UITitle"); o.AddComponent<UITitle>(); return o; });
        // The title goes in first because the bundle screen reports completion to it; its flag is
        // read at the end.
        GameManager.Instance.Push<UITitle>("Tests/UITitle");
        // a screen without its server road: nothing fetched, only the end of loading
        Resources.RegisterTemplate("Tests/UIBundle", () =>
        {
            var o = new SceneObject("UIBundle");
            o.AddComponent<Panel>();
            o.AddComponent<UIBundle>();
            return o;
        });
        GameManager.Instance.Push<UIBundle>(b => { }, "Tests/UIBundle");
        if (nameInputOpen) GameManager.Instance.Push<UIInputName>("Tests/UIInputName");
        var screen = GameManager.Instance.GetObject<UIBundle>()!;

        screen.EndLoadBunlde();

        // The state becomes Complete in both cases. With the name input open, the screen stays and
        // the title is not yet told.
        Assert.Equal(UIBundle.kSTATE.Complete, screen.State);
        Assert.Equal(staysOpen, GameManager.Instance.HasKey<UIBundle>());
        Assert.Equal(!staysOpen, GameManager.Instance.GetObject<UITitle>()!.IsBundleComplete);
    }
}
