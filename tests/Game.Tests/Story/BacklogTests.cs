/*
 * Plays a four-row script on the story screen and checks what the backlog popup makes of it.
 * ReadAll types out and taps through rows, which fills the record that UILog keeps statically;
 * Open then taps the option bar's log button and returns the popup, whose slots are built from
 * that record. Because the record outlives any one popup, a test can add to it, clear it, or
 * change the language between two openings.
 */
using Quillmere.Engine;
using static Quillmere.Game.Tests.Story.StoryFixture;

namespace Quillmere.Game.Tests.Story;

/// <summary>The backlog: each shown line once at its first place, in the current language, with each speaker's layout.</summary>
public sealed class BacklogTests : IDisposable
{
    private readonly StoryScreenScene _scene = new();

    public BacklogTests()
    {
        _scene.OpenStory();
        // The name replaces {0} in the script lines, so the tests expect "Hello, Wren."
        _scene.Requests.Patch("""{"NAME":"Wren"}""");
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Builds a row's SCRIPT object. The extra text lands inside that object, so it must start with
    /// a comma, and the texts are inserted unescaped.
    /// </summary>
    private static string Line(int name, string english, string korean, string extra = "") =>
        $"\"SCRIPT\":{{\"NAME_CODE\":{name},\"ENGLISH\":\"{english}\",\"KOREAN\":\"{korean}\"{extra}}}";

    /// <summary>
    /// Taps only between rows, so the last row read stays on screen: ReadAll(2) leaves rows 3 and 4
    /// unshown and unlogged.
    /// </summary>
    private void ReadAll(int rows)
    {
        for (var i = 1; i <= rows; i++)
        {
            _scene.TypeOut();
            if (i < rows) _scene.TapStory();
        }
    }

    private UILog Open()
    {
        _scene.Tap(StoryScreenScene.Find(_scene.Option.CacheGameObject, "Buttons/Log"));
        return GameManager.Instance.GetObject<UILog>()!;
    }

    /// <summary>
    /// The three spoken rows each get their face from a different source: row 2 is the player's
    /// line beside character 6 (face 1), row 3 is spoken by 3 while 5 is shown (face 5), and row 4
    /// names its own FACE_CHIP (face 2).
    /// </summary>
    private static string Script =
        Rows(Line(0, "The mist lifts.", "안개가 걷힌다."),
            "\"CHARACTER\":{\"CODE\":6}," + Line(1, "Hello, {0}.", "안녕, {0}."),
            "\"CHARACTER\":{\"CODE\":5}," + Line(3, "Hold still.", "가만히 있어."),
            Line(2, "Boat's fixed.", "배 고쳤어.", ",\"FACE_CHIP\":2"));

    [Fact]
    public void TheBacklogListsTheShownLinesInOrderWithEachSpeakersLayout()
    {
        _scene.Play(Script);
        ReadAll(4);
        var log = Open();
        Assert.True(GameManager.Instance.IsTop<UILog>(), "the backlog should hold the story");
        Assert.True(_scene.VN.OnTouchIgnore(), "taps must not reach the story under the backlog");
        Assert.Equal(new[] { 1, 2, 3, 4 }, log.m_ListOfLog.Select(s => s.m_Index));
        Assert.Equal(new[] { "The mist lifts.", "Hello, Wren.", "Hold still.", "Boat's fixed." }, log.m_ListOfLog.Select(s => s.m_LabelOfScript!.Text));

        var narration = log.m_ListOfLog[0];
        Assert.False(narration.m_LabelOfName!.SceneObject.ActiveSelf);
        Assert.False(narration.m_SpriteOfFrame!.SceneObject.ActiveSelf);
        Assert.Equal(narration.m_ColorOfMonolog, narration.m_LabelOfScript!.Color);
        Assert.Equal(SpriteManager.kSPRITE_LOG_OTHER, narration.m_SpriteOfScriptBox!.SpriteName);

        var player = log.m_ListOfLog[1];
        Assert.Equal("Wren", player.m_LabelOfName!.Text);
        Assert.NotEqual(log.m_ListOfLog[2].m_SpriteOfScriptBox!.Flip, player.m_SpriteOfScriptBox!.Flip);
        // The player's text is laid out from the right: its left edge plus its width must land on
        // the stored right position, whatever the width.
        Assert.Equal(player.m_PositionOfRightScript.X, player.m_LabelOfScript!.Transform.LocalPosition.X + player.m_LabelOfScript.Width);
        Assert.True(player.m_SpriteOfFrame!.Transform.LocalPosition.X > 0);

        var other = log.m_ListOfLog[2];
        Assert.True(other.m_SpriteOfFrame!.Transform.LocalPosition.X < 0);
        // Spoken by 3 without a face chip, on a row that shows character 5 first: 5's face.
        Assert.Equal(5, other.GetFaceNumber());
        Assert.Equal(2, log.m_ListOfLog[3].GetFaceNumber());
        // The player never stands on the stage: their line shows their own face, not the raven's beside them.
        Assert.Equal(1, player.GetFaceNumber());

        // Every bubble holds its whole text.
        foreach (var slot in log.m_ListOfLog)
        {
            var text = slot.m_LabelOfScript!;
            var bubble = slot.m_SpriteOfScriptBox!;
            // The pivot shifts the box: a label 200 wide with pivot 0.5 at x 0 starts at -100.
            var left = text.Transform.LocalPosition.X - text.Pivot.X * text.Width;
            // The printed text can be narrower than its box, so alignment decides where it begins.
            // For 120 printed in 200, right alignment starts 80 in from the left and centre
            // alignment 40.
            var textLeft = text.Alignment switch
            {
                TextAlignment.Right => left + text.Width - text.PrintedSize.X,
                TextAlignment.Center => left + (text.Width - text.PrintedSize.X) / 2,
                _ => left,
            };
            var bubbleLeft = bubble.Transform.LocalPosition.X;
            // The upper bound has the printed width taken off, so this one check covers both ends
            // of the text; a text wider than its bubble fails as well.
            Assert.InRange(textLeft, bubbleLeft, bubbleLeft + bubble.Width - text.PrintedSize.X);
            Assert.InRange(textLeft + text.PrintedSize.X, -360, 360);
        }
        Assert.Equal(0, narration.m_LabelOfScript.Transform.LocalPosition.X);

        // Stacked top to bottom without overlapping.
        for (var i = 1; i < log.m_ListOfLog.Count; i++)
        {
            var above = log.m_ListOfLog[i - 1];
            // Y decreases downwards, so each slot must start exactly one height below the slot
            // before it.
            Assert.Equal(above.CacheTransform.LocalPosition.Y - above.GetHeight(), log.m_ListOfLog[i].CacheTransform.LocalPosition.Y, 3);
        }

        _scene.PressEscape();
        Assert.False(GameManager.Instance.HasKey<UILog>());
        Assert.True(GameManager.Instance.IsTop<UIStoryOption>(), "closing the backlog should give the story back its taps");
    }

    [Fact]
    public void ALineShownTwiceIsListedOnceAndTheBacklogFollowsTheLanguage()
    {
        _scene.Play(Script);
        ReadAll(2);
        // The player's line comes back (a second pass of the same row).
        UILog.AddLog(2, _scene.VN.m_ListOfStoryData[1].SCRIPT);
        UILog.AddLog(1, _scene.VN.m_ListOfStoryData[0].SCRIPT);
        Assert.Equal(new[] { 1, 2 }, UILog.LoggedIndexes);
        var log = Open();
        Assert.Equal("Hello, Wren.", log.m_ListOfLog[1].m_LabelOfScript!.Text);
        _scene.PressEscape();

        // Changed while the backlog is closed: the texts are looked up again on the next opening,
        // not stored with the record.
        StoryScreenScene.SetLanguage("Korean");
        log = Open();
        // The name goes into the other language's line too.
        Assert.Equal(new[] { "안개가 걷힌다.", "안녕, Wren." }, log.m_ListOfLog.Select(s => s.m_LabelOfScript!.Text));
    }

    [Fact]
    public void ABacklogOpenedBeforeAnyLineSaysSo()
    {
        UILog.Clear();
        // No script is played in this test, so the option bar that carries the log button is
        // pushed by hand.
        GameManager.Instance.Push<UIStoryOption>(Constants.kPREFAB_UI_STORY_OPTION);
        var log = Open();
        Assert.Empty(log.m_ListOfLog);
        Assert.True(log.m_RootOfEmpty!.ActiveSelf);
    }
}
