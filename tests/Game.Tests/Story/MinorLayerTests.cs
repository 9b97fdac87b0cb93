/*
 * Covers three optional layers of the story interpreter: chat, tap regions and the row inspector.
 * Most tests register a layer through the matching On...Event or OnDebug call first and only then
 * play an episode, because playback uses whatever is registered by that time. Two theories need no
 * episode and call the static helpers of UIBaseInference directly. Dispose also resets the static
 * debug switch that one test sets.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Story;

/// <summary>The chat, tap-region and row-inspector places of the interpreter, with layers registered for them.</summary>
public sealed class MinorLayerTests : IDisposable
{
    private readonly StoryFixture f = new();

    public void Dispose()
    {
        // The switch is static and outlives the test instance, so it is lowered here, where it is
        // reset even after a failed assertion.
        GameSettings.StoryDebug = false;
        f.Dispose();
    }

    /// <summary>
    /// Adds nothing, so the chat test sees the behaviour of the base class alone.
    /// </summary>
    private sealed class BareChatting : UIBaseChatting { }

    private sealed class RecInference : UIBaseInference
    {
        public readonly List<int> Selected = new();
        public string? Image;

        public override void UpdateUI(string? imageName, List<VNInferenceData> regions)
        {
            Image = imageName;
            // The base call must stay: the test later reads m_List and expects taps to be matched
            // against it.
            base.UpdateUI(imageName, regions);
        }

        public override void OnSelected(int index) => Selected.Add(index);
    }

    private static VNInferenceData Region(int group, int index, int x, int y, int w, int h) =>
        new() { GROUP_CODE = group, INDEX = index, X = x, Y = y, WIDTH = w, HEIGHT = h };

    [Fact]
    public void The_chat_base_holds_its_line_until_a_tap_then_tells_the_finish_event_and_goes_on_once()
    {
        f.VN.OnChattingEvent<BareChatting>(StoryFixture.Template<BareChatting>(300));
        var told = 0;
        UIBaseVNLayer.OnFinishDirectionEvent += () => told++;
        var rows = VNScriptReader.ReadStory(StoryFixture.Rows(StoryFixture.Line("one") + ",\"REWARD\":{\"TYPE\":3,\"ITEM_CODE\":3101,\"QTY\":1}", StoryFixture.Line("two")), "fixture", out _)!;
        f.VN.SetEpisodeData(rows);
        // Chatting is honoured because a chat layer was registered above. Without one the manager
        // falls back to the dialogue box, as the next test shows.
        f.VN.Play(StoryManager.kSCRIPT_TYPE.Chatting);
        f.Host.StepFrames(5);
        Assert.True(f.VN.m_Chatting!.IsEnableDirection());
        // The reward belongs to the same row but waits for the chat line to end. No dialogue line
        // is logged, because the chat layer took the text.
        Assert.DoesNotContain(f.Trace, t => t.StartsWith("reward"));
        Assert.Empty(f.Lines());

        // Drops whatever was counted while the episode started, so that only events caused by the
        // tap remain. Other layers can raise the same static event, hence the check for at least
        // one.
        told = 0;
        f.Tap();
        Assert.False(f.VN.m_Chatting.EnableDirection);
        Assert.True(told >= 1);
        Assert.Single(f.Trace, t => t.StartsWith("reward"));
        // Finishing again, idle, runs nothing twice.
        f.VN.m_Chatting.FinishDirection();
        Assert.Single(f.Trace, t => t.StartsWith("reward"));
        // The tap ended the line and released the reward, but the episode still stands on row 1.
        Assert.Equal(1, f.VN.GetCurrentIndex());
    }

    [Fact]
    public void A_chat_episode_without_a_chat_layer_keeps_the_dialogue_box()
    {
        f.Play(StoryFixture.Rows(StoryFixture.Line("still read")), episode: new DirectionData { INDEX = 512, DIRECTION_FILE = "Fixture", SCRIPT_TYPE = 2 });
        Assert.Equal(StoryManager.kSCRIPT_TYPE.Script, f.VN.m_ScriptType);
        Assert.Equal(new[] { "still read" }, f.Lines());
    }

    [Theory]
    // pointer, the screen it moves on, the game screen, where it lands
    [InlineData(0f, 1280f, 720f, 1280f, 720f, 1280f, 0f, 1280f)]     // bottom-left corner
    [InlineData(720f, 0f, 720f, 1280f, 720f, 1280f, 720f, 0f)]       // top-right corner
    [InlineData(360f, 1560f, 720f, 1560f, 720f, 1280f, 360f, 1280f)] // a taller screen's foot is still the game screen's foot
    [InlineData(180f, 390f, 720f, 1560f, 720f, 1280f, 180f, 320f)]
    public void A_release_maps_onto_the_game_screen_measured_from_the_top(float px, float py, float sw, float sh, float gw, float gh, float x, float y)
    {
        // Each axis is scaled on its own, with y growing downwards and no flip. For the last case,
        // x is 180 * 720 / 720 = 180 and y is 390 * 1280 / 1560 = 320.
        var at = UIBaseInference.ToGameScreen(new Vector2(px, py), new Vector2(sw, sh), new Vector2(gw, gh));
        Assert.Equal(x, at.X, 3);
        Assert.Equal(y, at.Y, 3);
    }

    [Theory]
    [InlineData(150f, 150f, 1)]  // inside both: the first in the list wins
    [InlineData(250f, 250f, 2)]  // only in the second
    [InlineData(100f, 100f, 1)]  // an edge counts
    [InlineData(500f, 500f, 0)]  // in none
    public void The_first_region_in_list_order_that_holds_the_point_is_chosen(float x, float y, int expected)
    {
        var regions = new List<VNInferenceData> { Region(5, 1, 100, 100, 100, 100), Region(5, 2, 120, 120, 200, 200) };
        // The first region spans 100 to 200 on both axes and the second 120 to 320, so (150, 150)
        // lies in both and (250, 250) only in the second. A miss returns null, which becomes 0, an
        // index neither region has.
        Assert.Equal(expected, UIBaseInference.FindRegion(regions, new Vector2(x, y))?.INDEX ?? 0);
    }

    [Fact]
    public void A_tap_region_row_hands_its_groups_regions_over_and_a_release_chooses_until_the_layer_ends_itself()
    {
        // The region of group 8 covers the whole screen, so it would catch taps if the list were
        // not narrowed to the row's group 7.
        var regions = new List<VNInferenceData> { Region(7, 1, 0, 0, 360, 640), Region(8, 2, 0, 0, 720, 1280), Region(7, 3, 360, 640, 360, 640) };
        f.VN.OnInferenceEvent<RecInference>(StoryFixture.Template<RecInference>(310), regions);
        f.Play(StoryFixture.Rows(StoryFixture.Line("find the key") + ",\"INFERENCE\":{\"GROUP_CODE\":7,\"IMAGE_NAME\":\"Shop_Inside\",\"TIME_LIMIT\":0}", StoryFixture.Line("after")));
        var layer = (RecInference)f.VN.m_Inference!;
        Assert.Equal("Shop_Inside", layer.Image);
        Assert.Equal(new[] { 1, 3 }, layer.m_List!.Select(r => r.INDEX));

        // The point (600, 1000) lies in region 3, which spans 360 to 720 across and 640 to 1280
        // down.
        f.Host.Tap(new Vector2(600, 1000));
        f.Host.StepFrames(2);
        Assert.Equal(new[] { 3 }, layer.Selected);
        // The base never ends the running state: the row waits for the concrete layer.
        Assert.True(f.VN.IsEnableDirection());
        Assert.Equal(1, f.VN.GetCurrentIndex());

        layer.EnableDirection = false;
        // This point is inside region 1, yet nothing is added, because a layer that is no longer
        // running ignores releases.
        f.Host.Tap(new Vector2(100, 100));
        f.Host.StepFrames(2);
        Assert.Equal(new[] { 3 }, layer.Selected);

        layer.DisposeObject();
        Assert.Null(layer.m_List);
    }

    [Fact]
    public void The_row_inspector_shows_file_tag_and_progress_and_lets_play_go_on()
    {
        f.VN.OnDebug<UIDebug>(Constants.kPREFAB_UI_STORY_DEBUG);
        // Only row 12 carries a select tag, 3, and a character, so the values checked below can
        // come from no other row.
        var rows = Enumerable.Range(1, 48).Select(i => i == 12 ? StoryFixture.Line("twelve", 3) + ",\"CHARACTER\":{\"CODE\":2}" : StoryFixture.Line("row " + i)).ToArray();
        f.Play(StoryFixture.Rows(rows));
        // Starting the episode already logged row 1. Clearing leaves only what the jump to row 12
        // produces.
        f.Trace.Clear();
        f.VN.MoveToNext(12, false);

        var debug = (UIDebug)f.VN.m_Debug!;
        Assert.Equal(new[] { "FILE : Fixture", "SELECT TYPE : 3", "12/48" }, debug.m_Label!.Text.Split('\n'));
        // The gauge is the row number over the row count: 12 / 48 = 0.25.
        Assert.Equal(0.25f, debug.m_SpriteOfGauge!.FillAmount, 3);
        Assert.True(debug.CacheGameObject.ActiveSelf && debug.m_Root!.ActiveSelf);
        // A raised flag would make the interpreter wait for the inspector, and the row would not
        // reach its later stages.
        Assert.False(debug.EnableDirection);
        Assert.False(debug.IsEscapeEvent || debug.IsTopCheckable);
        // The row went on to the screen-effect, character and dialogue stages.
        Assert.Equal(new[] { "screen None 0", "char 2 name 0", "script twelve" }, f.Trace.Where(t => !t.StartsWith("bg") && !t.StartsWith("illust")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_developers_switch_brings_the_row_inspector(bool on)
    {
        f.VN.DisposeObject();
        f.Host.Step();
        // The switch is set before loading, because loading is what decides whether the inspector
        // is created.
        GameSettings.StoryDebug = on;
        StoryManager.Instance.LoadDefaultResources();
        // The type test is false for null as well, so one assertion covers both cases.
        Assert.Equal(on, StoryManager.Instance.m_Debug is UIDebug);
        Assert.IsType<UIChatting>(StoryManager.Instance.m_Chatting);
    }
}
