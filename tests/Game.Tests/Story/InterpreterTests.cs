/*
 * Plays short scripts through the fixture's VN and reads what its layers were told to do from
 * f.Trace, where each call leaves one line. A row is handed to background, screen effect,
 * character, illustration, script, choices and reward in turn, and a layer that is still running
 * holds back those after it. StoryTrace.Holding names layers that keep running until they are
 * finished, and StoryTrace.Refusing those that will not finish when asked. Both must be filled
 * before the row that should feel them is played, as Play runs the first row at once.
 */
using static Quillmere.Game.Tests.Story.StoryFixture;

namespace Quillmere.Game.Tests.Story;

/// <summary>
/// Rows are numbered from 1 in GetCurrentIndex, GetText, MoveToSelect and the choices'
/// BUTTON_INDEX, but m_ListOfStoryData is an ordinary list from 0: row 2 is its element 1.
/// </summary>
public sealed class InterpreterTests : IDisposable
{
    private readonly StoryFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The fields of one row with a part for each layer that is traced, without outer braces. Two
    /// tests cut the SELECT part out with Replace on its exact text; if that part is edited here
    /// and not there, Replace silently changes nothing and those rows keep their choice.
    /// </summary>
    private const string kFullRow =
        "\"BG\":{\"IMAGE_NAME\":\"Mere_Night\",\"DURATION\":-1}," +
        "\"SCREEN_EFFECT\":{\"EFFECT\":21,\"DURATION\":-1}," +
        "\"CHARACTER\":{\"CODE\":5}," +
        "\"ILLUST\":[{\"IMAGE_NAME\":\"Ripple\",\"DURATION\":-1}]," +
        "\"SCRIPT\":{\"NAME_CODE\":5,\"ENGLISH\":\"Bread!\"}," +
        "\"SELECT\":{\"GROUP_CODE\":7,\"TIME_LIMIT\":5}," +
        "\"REWARD\":{\"TYPE\":3,\"ITEM_CODE\":6001,\"QTY\":1}";

    /// <summary>
    /// A choice of group 8 sits between the two of group 7, so a trace of "select 71,72" proves
    /// that choices are picked by group and keep their order.
    /// </summary>
    private const string kChoices7 =
        """[{"GROUP_CODE":7,"SELECT_INDEX":71,"BUTTON_INDEX":2},{"GROUP_CODE":8,"SELECT_INDEX":81},{"GROUP_CODE":7,"SELECT_INDEX":72,"BUTTON_INDEX":3}]""";

    [Fact]
    public void A_row_reaches_the_layers_in_the_fixed_order_each_waiting_for_the_one_before()
    {
        StoryTrace.Holding.Add("bg");
        StoryTrace.Holding.Add("char");
        f.Play(Rows(kFullRow, Line("a"), Line("b")), kChoices7);

        // Only the background has its part while it plays; the state is already Select.
        Assert.Equal(new[] { "bg Mere_Night -1" }, f.Trace);
        Assert.Equal(StoryManager.kSTATE.Select, f.VN.State);

        // Ending the background lets the screen effect and the character start in one go, as the
        // screen effect is not held; the chain stops again at the character.
        f.VN.m_Background!.FinishDirection();
        Assert.Equal(new[] { "bg Mere_Night -1", "finish bg", "screen Shaking -1", "char 5 name 5" }, f.Trace);

        // With nothing more held, the rest of the row runs through: the line comes before the
        // choices and the reward is last.
        f.VN.m_Character!.FinishDirection();
        Assert.Equal(new[]
        {
            "bg Mere_Night -1", "finish bg", "screen Shaking -1", "char 5 name 5", "finish char",
            "illust Ripple:-1", "script Bread!", "select 71,72 5", "reward 6001x1",
        }, f.Trace);
    }

    [Fact]
    public void An_episode_traced_row_by_row_through_its_choice_branch_and_join()
    {
        // Rows 3 and 5 hold the button texts of the two choices, and rows 4 and 6 what is played
        // for them. A row without a background, character or illustration still reaches those
        // layers with empty values, which gives lines such as "bg  0".
        f.Play(Rows(
            "\"SOUND\":{},\"BG\":{\"IMAGE_NAME\":\"Mere_Dawn\"},\"CHARACTER\":{\"CODE\":5}," + Line("knock"),
            Line("choose") + ",\"SELECT\":{\"GROUP_CODE\":7}",
            Line("take the bread", 1),
            Line("bread", 1) + ",\"CHARACTER\":{\"CODE\":5}",
            Line("ask about the buyer", 2),
            Line("buyer", 2),
            Line("join") + ",\"ILLUST\":{\"IMAGE_NAME\":\"Letter\"},\"REWARD\":{\"TYPE\":3,\"ITEM_CODE\":6006,\"QTY\":1}"),
            """[{"GROUP_CODE":7,"SELECT_INDEX":71,"BUTTON_INDEX":3},{"GROUP_CODE":7,"SELECT_INDEX":72,"BUTTON_INDEX":5}]""");
        f.VN.MoveToNext(false);
        Assert.Equal("take the bread", f.VN.GetText(3));
        // Takes the first choice: its label is row 3, so play enters row 4. The next move skips
        // rows 5 and 6, tagged 2, and lands on the untagged row 7; the move after that finds no
        // row and returns false.
        f.VN.MoveToSelect(2, 4);
        f.VN.MoveToNext(false);
        Assert.False(f.VN.MoveToNext(false));
        Assert.Equal(new[]
        {
            "bg Mere_Dawn 0", "screen None 0", "char 5 name 0", "illust ", "script knock",
            "bg  0", "screen None 0", "char  name 0", "illust ", "script choose", "select 71,72 0",
            "bg  0", "screen None 0", "char 5 name 0", "illust ", "script bread",
            "bg  0", "screen None 0", "char  name 0", "illust Letter:0", "script join", "reward 6006x1",
        }, f.Trace);
        Assert.Equal(StoryManager.kSTATE.Talk, f.VN.State);
    }

    [Fact]
    public void With_auto_on_endless_durations_become_one_second_in_the_row_itself()
    {
        // Set before Play, so that the very first row already runs under auto.
        f.VN.Auto = StoryManager.kAUTO.Fast;
        f.Play(Rows(kFullRow), kChoices7);
        Assert.Contains("bg Mere_Night 1", f.Trace);
        Assert.Contains("screen Shaking 1", f.Trace);
        Assert.Contains("illust Ripple:1", f.Trace);
        // The change is written into the loaded row, not only passed to the layers, so a later
        // reading of this row finds 1 and no longer -1.
        Assert.Equal(1f, f.VN.m_ListOfStoryData[0].BG.DURATION);
    }

    [Fact]
    public void One_tap_completes_the_running_stages_and_only_the_next_tap_advances()
    {
        StoryTrace.Holding.UnionWith(new[] { "bg", "char", "screen" });
        f.Play(Rows(kFullRow.Replace("\"SELECT\":{\"GROUP_CODE\":7,\"TIME_LIMIT\":5},", ""), Line("second")));
        // Finishing the background starts the screen effect, which is held too, and finishing that
        // starts the character. The one tap has to go on through each stage as it appears until
        // the line is shown.
        f.Tap();
        Assert.Equal(new[] { "Bread!" }, f.Lines());
        Assert.Contains("finish bg", f.Trace);
        Assert.Contains("finish screen", f.Trace);
        Assert.Contains("finish char", f.Trace);
        Assert.False(f.VN.IsEnableDirection());
        // The tap was spent on completing row 1, so the index has not moved.
        Assert.Equal(1, f.VN.GetCurrentIndex());

        f.Tap();
        Assert.Equal(new[] { "Bread!", "second" }, f.Lines());
    }

    [Fact]
    public void A_layer_that_refuses_to_finish_keeps_running_while_the_rest_completes()
    {
        StoryTrace.Holding.UnionWith(new[] { "bg", "script" });
        StoryTrace.Refusing.Add("script");
        f.Play(Rows(kFullRow.Replace("\"SELECT\":{\"GROUP_CODE\":7,\"TIME_LIMIT\":5},", ""), Line("second")));
        // The background finishes and the script starts, but the script refuses, so the tap has to
        // end with that layer still running.
        f.Tap();
        Assert.Contains("finish bg", f.Trace);
        Assert.True(f.VN.m_Script!.IsEnableDirection());
        // A further tap neither advances nor loops: the line types on.
        f.Tap();
        Assert.Equal(1, f.VN.GetCurrentIndex());
    }

    /// <summary>
    /// ChoiceRow, Label and Shown are row numbers from 1. Shown lists only the rows expected after
    /// the choice, and neither the choice row nor a label belongs in it.
    /// </summary>
    public record TagCase(string Name, int[] Tags, int ChoiceRow, int Label, int[] Shown, StoryManager.kSTATE StateAtEnd);

    // Rows 1..n carry the tags; the choice row offers group 7 whose choice's label is the given row.
    public static TheoryData<TagCase> TagCases => new()
    {
        new("first branch, then the join", new[] { 0, 0, 0, 0, 1, 1, 1, 2, 2, 0, 0 }, 4, 5, new[] { 6, 7, 10, 11 }, StoryManager.kSTATE.Talk),
        new("second branch, then the join", new[] { 0, 0, 0, 0, 1, 1, 1, 2, 2, 0, 0 }, 4, 8, new[] { 9, 10, 11 }, StoryManager.kSTATE.Talk),
        new("a tagged choice row sends play to the join", new[] { 0, 3, 1, 1, 0 }, 2, 3, new[] { 5 }, StoryManager.kSTATE.Talk),
        new("a branch reaching the end of the script", new[] { 0, 0, 1, 1 }, 2, 3, new[] { 4 }, StoryManager.kSTATE.SelectTalk),
    };

    /// <summary>
    /// With label 8 play enters row 9, tagged 2, and goes on to 10 and 11. With label 5 it shows 6
    /// and 7, then passes 8 and 9 because their tag differs. In the third case the choice row
    /// itself is tagged 3, so row 4 with tag 1 is passed over and row 5 comes next. In the last no
    /// untagged row follows, so the state stays SelectTalk.
    /// </summary>
    [Theory]
    [MemberData(nameof(TagCases))]
    public void Choices_follow_their_branch_and_join_at_the_first_untagged_row(TagCase c)
    {
        // Each row's text is its own number, such as "r6", so the lines shown can be compared with
        // Shown directly.
        var rows = c.Tags.Select((t, i) => i + 1 == c.ChoiceRow
            ? Line("r" + (i + 1), t) + ",\"SELECT\":{\"GROUP_CODE\":7}"
            : Line("r" + (i + 1), t)).ToArray();
        f.Play(Rows(rows), $$"""[{"GROUP_CODE":7,"SELECT_INDEX":70,"BUTTON_INDEX":{{c.Label}}}]""");
        while (f.VN.GetCurrentIndex() < c.ChoiceRow) Assert.True(f.VN.MoveToNext(false));
        Assert.Equal(StoryManager.kSTATE.Select, f.VN.State);
        // Drops what was shown up to the choice, so only rows after it are compared.
        f.Trace.Clear();

        // The label row holds the button's text, so play enters at the row after it.
        Assert.True(f.VN.MoveToSelect(c.ChoiceRow, c.Label + 1));
        while (f.VN.MoveToNext(false)) { }
        Assert.Equal(c.Shown.Select(i => "r" + i), f.Lines());
        Assert.Equal(c.StateAtEnd, f.VN.State);
    }

    /// <summary>
    /// Moves is the expected result of MoveToNext and IndexAfter the row number after it.
    /// TraceAfter holds only select and reward lines.
    /// </summary>
    public record EdgeCase(string Name, string Script, string Choices, bool Moves, int IndexAfter, string[] TraceAfter);

    /// <summary>
    /// A failed move does not always leave the index alone: past the last row of a one-row script
    /// it becomes 2, while a stop row or a jump row keeps it at 1. For GOTO the presence of the key
    /// counts, not its text. A group without choices still moves on, with an empty list given to
    /// the choice layer.
    /// </summary>
    public static TheoryData<EdgeCase> EdgeCases => new()
    {
        new("past the last row", Rows(Line("a")), "[]", false, 2, Array.Empty<string>()),
        new("after a failure stop row", Rows(Line("a") + ",\"ESCAPE\":2", Line("b")), "[]", false, 1, Array.Empty<string>()),
        new("from a jump row, though a row follows", Rows(Line("a").Replace("}", ",\"GOTO\":\"Other\"}"), Line("b")), "[]", false, 1, Array.Empty<string>()),
        new("an empty GOTO is still a jump row", Rows(Line("a").Replace("}", ",\"GOTO\":\"\"}"), Line("b")), "[]", false, 1, Array.Empty<string>()),
        new("a group with no choices", Rows(Line("a"), Line("b") + ",\"SELECT\":{\"GROUP_CODE\":12}"), "[{\"GROUP_CODE\":7,\"SELECT_INDEX\":71}]", true, 2, new[] { "select  0" }),
        new("a reward of quantity 0 is no reward", Rows(Line("a"), Line("b") + ",\"REWARD\":{\"ITEM_CODE\":9,\"QTY\":0}"), "[]", true, 2, Array.Empty<string>()),
        new("a negative reward is one", Rows(Line("a"), Line("b") + ",\"REWARD\":{\"ITEM_CODE\":9,\"QTY\":-2}"), "[]", true, 2, new[] { "reward 9x-2" }),
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Moving_on_from_the_first_row(EdgeCase c)
    {
        f.Play(c.Script, c.Choices);
        // Removes the lines of row 1, so the comparison below sees only what the move caused.
        f.Trace.Clear();
        Assert.Equal(c.Moves, f.VN.MoveToNext(false));
        Assert.Equal(c.IndexAfter, f.VN.GetCurrentIndex());
        Assert.Equal(c.TraceAfter, f.Trace.Where(t => t.StartsWith("select") || t.StartsWith("reward")));
    }

    [Fact]
    public void A_tap_on_the_last_row_finishes_the_episode_with_its_pending_stop()
    {
        // The stop sits on the last row, which is still shown: the first tap reaches row 2 and
        // sends nothing, and only the second finishes the episode.
        f.Play(Rows(Line("a"), Line("end") + ",\"ESCAPE\":2"));
        f.Tap();
        Assert.Equal(2, f.VN.GetCurrentIndex());
        Assert.Empty(f.Sent);
        f.Tap();
        var clear = Assert.Single(f.Sent);
        Assert.Equal("story", clear.Function);
        Assert.Equal(Constants.kAPI_TYPE_STORY_CLEAR_V4, (int)clear.Envelope["API_TYPE"]!);
        // A second tap while the clear is on its way sends nothing more.
        f.Tap();
        Assert.Single(f.Sent);
    }

    [Fact]
    public void A_prologue_stop_inside_the_prologue_is_passed_over()
    {
        // The same stop code is passed over because the episode being played is itself of type
        // Prologue.
        var prologue = new DirectionData { INDEX = 100, DIRECTION_FILE = "Chapter1_00", TYPE = DirectionData.kTYPE.Prologue };
        f.Play(Rows(Line("a") + ",\"ESCAPE\":1", Line("b")), episode: prologue);
        f.Tap();
        Assert.Equal(new[] { "a", "b" }, f.Lines());
        Assert.Empty(f.Sent);
    }

    /// <summary>
    /// Only the sideways distance counts, in either direction: 12 and -11 are beyond ten and do not
    /// advance, while 8 does, even with 200 units of vertical travel.
    /// </summary>
    [Theory]
    [InlineData(12, 0, false)]
    [InlineData(8, 200, true)]
    [InlineData(-11, 0, false)]
    public void A_press_counts_as_a_tap_unless_it_travels_ten_units_sideways(float dx, float dy, bool advances)
    {
        f.Play(Rows(Line("a"), Line("b")));
        f.Tap(dx, dy);
        Assert.Equal(advances ? 2 : 1, f.VN.GetCurrentIndex());
    }

    [Fact]
    public void Taps_are_held_while_another_screen_is_on_top_and_auto_advance_waits_with_them()
    {
        f.Play(Rows(Line("a"), Line("b"), Line("c")));
        // Any screen pushed above the story serves here; the fade is only a convenient one.
        GameManager.Instance.Push<UIFade>(Constants.kPREFAB_UI_COMMON_FADE);
        f.Tap();
        Assert.Equal(1, f.VN.GetCurrentIndex());

        f.VN.Auto = StoryManager.kAUTO.Fast;
        // Three frames would be enough for auto to move on if the fade did not hold it back.
        f.Host.StepFrames(3);
        Assert.Equal(1, f.VN.GetCurrentIndex());
        GameManager.Instance.Pop<UIFade>();

        // Auto runs past the last row, then turns itself off instead of finishing; the next tap finishes.
        f.Host.StepFrames(5);
        Assert.Equal(new[] { "a", "b", "c" }, f.Lines());
        Assert.Equal(StoryManager.kAUTO.None, f.VN.Auto);
        Assert.Empty(f.Sent);
        f.Tap();
        Assert.Single(f.Sent);
    }

    [Fact]
    public void Each_advance_records_the_row_being_left_with_a_missing_entry_before_row_one()
    {
        f.Play(Rows(Line("a"), Line("b"), Line("c")));
        f.VN.MoveToNext(false);
        f.VN.MoveToNext(false);
        // Starting on row 1 leaves no row behind, hence the null; the two moves then leave rows 1
        // and 2. Row 3, still on screen, is not in the list.
        Assert.Equal(new int?[] { null, 1, 2 }, f.VN.m_ListOfProgressData.Select(r => r?.INDEX));
    }

    [Fact]
    public void A_late_end_callback_of_an_earlier_row_does_not_run_the_rest_of_that_row()
    {
        StoryTrace.Holding.Add("bg");
        f.Play(Rows("\"BG\":{\"IMAGE_NAME\":\"A\"}," + Line("first"), Line("second")));
        // Keeps hold of the layer whose end callback belongs to row 1, so that it can be fired
        // after play has moved on.
        var stale = f.VN.m_Background!;
        // Without this the background of row 2 would be held as well, and its line would not
        // appear.
        StoryTrace.Holding.Clear();
        // The row chain is moved on by something else (a skip) while row 1's background still runs.
        f.VN.UpdateData(f.VN.m_ListOfStoryData[1], true);
        stale.ExecuteEndCallback();
        // Had the late callback been obeyed, "first" would follow here, a line of a row already
        // left.
        Assert.Equal(new[] { "second (skip)" }, f.Lines());
    }

    [Fact]
    public void Disposal_pops_every_registered_layer_and_forgets_the_rows()
    {
        f.Play(Rows(Line("a")));
        f.VN.DisposeObject();
        Assert.False(GameManager.Instance.HasKey<RecBackground>());
        Assert.False(GameManager.Instance.HasKey<RecScript>());
        // Checked before Instance is read. The reads after it still get a usable object, one that
        // is not playing and holds no rows.
        Assert.False(StoryManager.HasInstance);
        Assert.False(StoryManager.Instance.IsPlay());
        Assert.Empty(StoryManager.Instance.m_ListOfStoryData);
    }
}
