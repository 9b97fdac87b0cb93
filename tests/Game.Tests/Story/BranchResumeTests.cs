/*
 * Checks where an episode starts when the player's record holds a branch: at the choice that led
 * to the ending, or at row 1. BranchRecorded patches the record, Enter loads a script and choice
 * table and calls EnterStory, and the tests then read the story manager's index, state, progress
 * and selections, the trace lines of the recording layers, and the requests sent. The script rows,
 * the choice table and the record refer to each other by number, so they must be changed together.
 * The last theory calls FindBranchPoint directly, without entering the story.
 */
using static Quillmere.Game.Tests.Story.StoryFixture;

namespace Quillmere.Game.Tests.Story;

/// <summary>
/// Entering the episode of a branch choice again: the road to the choice rebuilt from the clear record
/// (progress, backlog, music, background, earlier choices), and the plain start when the record cannot say where.
/// </summary>
public sealed class BranchResumeTests : IDisposable
{
    private readonly StoryFixture f = new();

    public BranchResumeTests()
    {
        // Starts the tests without the option bar on the stack, with one frame run after the pop.
        GameManager.Instance.Pop<UIStoryOption>();
        f.Host.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The tag becomes SELECT_TYPE, the number of the branch a row belongs to, with 0 for rows
    /// shared by all branches. The go text lands inside SCRIPT and the more text beside it, so both
    /// must start with a comma.
    /// </summary>
    private static string Row(string line, int tag = 0, string more = "", string go = "") =>
        $"\"SCRIPT\":{{\"ENGLISH\":\"{line}\",\"SELECT_TYPE\":{tag}{go}}}{more}";

    /// <summary>
    /// The GOTO that the tests pair with ENDING_INDEX 206 in the record; a jump to another script
    /// does not count as the branch.
    /// </summary>
    private const string kJump = ",\"GOTO\":\"Chapter2_04_Bad\"";

    // Choice 91 at row 2 (labels 3 and 5), the branch choice 92 at row 9 (labels 10 and 12, 12 jumps into the
    // bad ending), and a choice 93 after the jump that a clear record might still hold.
    private static readonly string kScript = Rows(
        Row("one", more: ",\"SOUND\":{\"BGM\":\"MIST\"},\"BG\":{\"IMAGE_NAME\":\"Archive\"}"),
        Row("which way?", more: ",\"SELECT\":{\"GROUP_CODE\":91}"),
        Row("left", 1),
        Row("left on", 1, ",\"SOUND\":{\"BGM\":\"TENDER\"}"),
        Row("right", 2),
        Row("right on", 2, ",\"BG\":{\"IMAGE_NAME\":\"Mill\"}"),
        Row("joined", more: ",\"BG\":{\"IMAGE_NAME\":\"Shop_Inside\"}"),
        Row("before", more: ",\"SOUND\":{\"BGM\":\"TENSE\"}"),
        Row("whom to trust?", more: ",\"SELECT\":{\"GROUP_CODE\":92}"),
        Row("trust the friend", 1),
        Row("all is well", 1),
        Row("trust the stranger", 2, ",\"SOUND\":{\"BGM\":\"SAD\"}"),
        Row("all is lost", 2, go: kJump),
        Row("later", more: ",\"SELECT\":{\"GROUP_CODE\":93}"),
        Row("later on", 1));

    /// <summary>
    /// The button value is the row number of the choice's label, and next is the episode the choice
    /// leads to, 0 for none.
    /// </summary>
    private static string Choice(int index, int group, int button, int next = 0) =>
        $"{{\"GROUP_CODE\":{group},\"SELECT_INDEX\":{index},\"BUTTON_INDEX\":{button},\"NEXT\":{next}}}";

    /// <summary>
    /// The third argument counts rows of kScript from 1: 912 points at row 5 ("right") and 922 at
    /// row 12 ("trust the stranger"). Inserting a script row above a label means shifting these
    /// numbers.
    /// </summary>
    private static readonly string kChoices = "[" + string.Join(",",
        Choice(911, 91, 3), Choice(912, 91, 5), Choice(921, 92, 10), Choice(922, 92, 12, 206), Choice(931, 93, 15)) + "]";

    private static DirectionData Episode204 => TableManager.Instance.GetDirectionData().Find(d => d.INDEX == 204)!;

    /// <summary>The player's record after the stranger was trusted: the branch point and the clear of that play.</summary>
    private void BranchRecorded(string select = "{\"912\":1,\"922\":2,\"931\":3}", bool clear = true) =>
        f.Requests.Patch("{\"STORY\":{\"BRANCH\":{\"ENDING_INDEX\":206,\"SELECT_LOCATION\":204,\"IS_ACTIVE\":false}"
                         + (clear ? $",\"CLEAR\":{{\"204\":{{\"INDEX\":204,\"ROUND\":1,\"SELECT\":{select}}}}}" : "") + "}}");

    /// <summary>
    /// The script, choice table and current episode have to be in place before EnterStory reads
    /// them. The trace is emptied just before, so that it holds only what the entry itself caused.
    /// </summary>
    private void Enter(string script)
    {
        Bundle(("Scripts/Story/Chapter2_04", script));
        f.VN.SetSelectData(VNScriptReader.ReadSelectTable(kChoices, "choices", out _));
        f.VN.m_CurrentDirection = Episode204;
        f.Trace.Clear();
        f.VN.EnterStory();
    }

    /// <summary>
    /// Counts the requests asking the server to drop the branch record, which is how a broken
    /// record is told apart from one that merely does not apply.
    /// </summary>
    private int ResetsSent() => f.Sent.Count(s => (int)s.Envelope["API_TYPE"]! == Constants.kAPI_TYPE_STORY_BRANCH_DATA_RESET);

    [Fact]
    public void The_episode_resumes_at_the_branch_choice_with_the_road_the_player_took_to_it()
    {
        BranchRecorded();
        // The last play ended on a stop: the resume clears it before moving.
        f.VN.m_EscapeType = VNStoryData.kESCAPE.Failure;
        Enter(kScript);

        // Row 13 jumps into the ending and the nearest choice above it is row 9, so play stands
        // there, waiting for a selection.
        Assert.Equal(9, f.VN.GetCurrentIndex());
        Assert.Equal(StoryManager.kSTATE.Select, f.VN.State);
        Assert.Contains("select 921,922 0", f.Trace);
        Assert.Contains("script whom to trust?", f.Trace);
        // The earlier choice's branch (right, rows 5 and 6), never the other branch nor the old label at row 12.
        Assert.Equal(new[] { 1, 2, 5, 6, 7, 8, 9 }, f.VN.m_ListOfProgressData.Select(r => r!.INDEX));
        Assert.Equal(new[] { 1, 2, 5, 6, 7, 8, 9 }, UILog.LoggedIndexes);
        // Music and background as they were at the choice: the nearest the road named.
        Assert.True(f.VN.TryGetStoryData(9, out var choice));
        // Row 9 names no music in the script. The value was carried over from row 8, replacing
        // TENDER or MIST from further up; the background likewise comes from row 7, not from Mill
        // on row 6.
        Assert.Equal("TENSE", choice.SOUND.BGM);
        Assert.Contains("bg Shop_Inside 0", f.Trace);
        // Only the earlier choice counts again: not the branch choice, not one from beyond it.
        Assert.Equal(new[] { 912 }, f.VN.GetSelectIndexs());
        Assert.Equal(0, ResetsSent());
    }

    [Fact]
    public void The_choice_row_fades_out_the_music_the_road_had_when_it_names_the_fade_itself()
    {
        BranchRecorded();
        // Gives the choice row its own BGM value, which must survive instead of being overwritten
        // by TENSE. The stop coroutine shows that the carried music was running and is being
        // faded.
        Enter(kScript.Replace("\"SELECT\":{\"GROUP_CODE\":92}", "\"SELECT\":{\"GROUP_CODE\":92},\"SOUND\":{\"BGM\":\"1\"}"));
        Assert.True(f.VN.TryGetStoryData(9, out var choice));
        Assert.Equal("1", choice.SOUND.BGM);
        Assert.NotNull(f.VN.m_CoroutineStopBGM);
    }

    /// <summary>
    /// Each case breaks one link the resume needs: the jump, a choice before it, or the clear
    /// record with the selections. The first string serves only as the failure message.
    /// </summary>
    public static TheoryData<string, string, bool> Incomplete => new()
    {
        { "no row jumps into the ending", kScript.Replace(kJump, ""), true },
        { "no choice before the jump", Rows(Row("one"), Row("two", go: kJump)), true },
        { "no clear record", kScript, false },
    };

    [Theory]
    [MemberData(nameof(Incomplete))]
    public void An_incomplete_branch_record_plays_from_row_1_and_asks_the_server_to_forget_it(string what, string script, bool clear)
    {
        BranchRecorded(clear: clear);
        Enter(script);
        Assert.True(f.VN.IsPlay(), what);
        Assert.Equal(1, f.VN.GetCurrentIndex());
        Assert.Equal(StoryManager.kSTATE.Talk, f.VN.State);
        Assert.Contains("script one", f.Trace);
        Assert.Empty(f.VN.GetSelectIndexs());
        // Exactly one reset is sent, so the same unusable record is not met again on the next
        // entry.
        Assert.Equal(1, ResetsSent());
    }

    [Fact]
    public void A_replay_of_the_branch_episode_plays_from_row_1()
    {
        BranchRecorded();
        Bundle(("Scripts/Story/Chapter2_04", kScript));
        f.VN.SetSelectData(VNScriptReader.ReadSelectTable(kChoices, "choices", out _));
        // The record is as complete as in the resuming test; entering through EnterReplay alone
        // makes play start at row 1, and the record is left in place.
        f.VN.EnterReplay(204, null);
        Assert.Equal(1, f.VN.GetCurrentIndex());
        Assert.Equal(StoryManager.kSTATE.Talk, f.VN.State);
        Assert.Empty(f.VN.GetSelectIndexs());
        Assert.Equal(0, ResetsSent());
    }

    [Fact]
    public void Another_episode_than_the_branch_location_plays_from_row_1()
    {
        // The record points at episode 203 while 204 is entered. That is not a broken record, so
        // no reset may be sent.
        f.Requests.Patch("{\"STORY\":{\"BRANCH\":{\"ENDING_INDEX\":206,\"SELECT_LOCATION\":203,\"IS_ACTIVE\":true}}}");
        Enter(kScript);
        Assert.Equal(1, f.VN.GetCurrentIndex());
        Assert.Equal(0, ResetsSent());
    }

    /// <summary>
    /// The numbers are the expected jump row and choice row, counted from 1; 0, 0 means no branch
    /// point was found. In the third case rows 2 and 4 both jump into the ending, and the first one
    /// wins, giving jump 2 and choice 1.
    /// </summary>
    public static TheoryData<string, string, int, int> Points => new()
    {
        { "the nearest choice before the jump", kScript, 13, 9 },
        { "a choice at row 1", Rows(Row("pick", more: ",\"SELECT\":{\"GROUP_CODE\":91}"), Row("gone", 1, go: kJump)), 2, 1 },
        { "the first row jumping into the ending", Rows(Row("pick", more: ",\"SELECT\":{\"GROUP_CODE\":91}"), Row("a", 1, go: kJump),
            Row("more", more: ",\"SELECT\":{\"GROUP_CODE\":92}"), Row("b", 1, go: kJump)), 2, 1 },
        { "a jump elsewhere is not the branch", Rows(Row("pick", more: ",\"SELECT\":{\"GROUP_CODE\":91}"), Row("a", 1, go: ",\"GOTO\":\"Chapter2_05\"")), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_resume_point_is_the_choice_nearest_before_the_jump_into_the_ending(string what, string script, int jump, int select)
    {
        BranchRecorded();
        var rows = VNScriptReader.ReadStory(script, "fixture", out var error)!;
        Assert.Null(error);
        // FindBranchPoint searches the episode data set here and takes the ending from the patched
        // record, so both must be in place before the call.
        f.VN.SetEpisodeData(rows);
        var point = f.VN.FindBranchPoint();
        Assert.True((jump, select) == (point.JumpIndex, point.SelectIndex), $"{what}: got jump {point.JumpIndex}, choice {point.SelectIndex}");
    }
}
