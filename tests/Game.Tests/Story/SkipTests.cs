using static Quillmere.Game.Tests.Story.StoryFixture;

namespace Quillmere.Game.Tests.Story;

/// <summary>Skipping: where it lands, what it folds into the screen, what the backlog holds after, and when it is refused.</summary>
public sealed class SkipTests : IDisposable
{
    private readonly StoryScreenScene _scene = new();

    public SkipTests()
    {
        _scene.OpenStory();
        _scene.Requests.Patch("""{"NAME":"Wren"}""");
    }

    public void Dispose() => _scene.Dispose();

    private static string Say(string text, int tag = 0, string extra = "") =>
        $"\"SCRIPT\":{{\"NAME_CODE\":2,\"ENGLISH\":\"{text}\",\"SELECT_TYPE\":{tag}}}{extra}";

    private const string kNote = ",\"REWARD\":{\"TYPE\":3,\"ITEM_CODE\":6001,\"QTY\":1}";
    private static string Music(string name) => $",\"SOUND\":{{\"BGM\":\"{name}\"}}";
    private static string Bg(string name) => $",\"BG\":{{\"IMAGE_NAME\":\"{name}\"}}";

    private const string kChoices = """[{"GROUP_CODE":7,"SELECT_INDEX":71,"BUTTON_INDEX":5},{"GROUP_CODE":7,"SELECT_INDEX":72,"BUTTON_INDEX":8}]""";

    /// <summary>Plays up to row n as a reader does: each line typed out, then a tap.</summary>
    private void ReadTo(int n)
    {
        while (_scene.VN.GetCurrentIndex() < n)
        {
            _scene.TypeOut();
            _scene.TapStory();
        }
        _scene.TypeOut();
        Assert.Equal(n, _scene.VN.GetCurrentIndex());
    }

    private string LastBackground() => StoryTrace.Lines.Last(l => l.StartsWith("bg "));

    private string LastMusic() => _scene.Effects.Last(e => e.StartsWith("BGM:"));

    public static TheoryData<string, int, int, StoryManager.kSTATE, string, string, int[]> Walks() => new()
    {
        // script (rows 1..), skip from, landing, state after, background, music, backlog afterwards
        {
            // A choice at row 9: the music and background last named on the way come along.
            string.Join("|", Say("one") + Music("Calm") + Bg("Shop"), Say("two"), Say("three"), Say("four"), Say("five") + Music("Tense"),
                Say("six"), Say("seven") + Bg("Mere"), Say("eight"), Say("nine", 0, ",\"SELECT\":{\"GROUP_CODE\":7}"), Say("ten")),
            3, 9, StoryManager.kSTATE.Select, "bg Mere 0", "BGM:Tense", new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }
        },
        {
            // Nothing named on the way: the nearest earlier ones.
            string.Join("|", Say("one") + Music("Calm") + Bg("Shop"), Say("two"), Say("three"), Say("four"),
                Say("five", 0, ",\"SELECT\":{\"GROUP_CODE\":7}"), Say("six")),
            2, 5, StoryManager.kSTATE.Select, "bg Shop 0", "BGM:Calm", new[] { 1, 2, 3, 4, 5 }
        },
        {
            // A stop row ends the walk; the next tap ends the episode.
            string.Join("|", Say("one") + Bg("Shop"), Say("two"), Say("three"), Say("stop", 0, ",\"ESCAPE\":2"), Say("after")),
            1, 4, StoryManager.kSTATE.Talk, "bg Shop 0", "", new[] { 1, 2, 3, 4 }
        },
        {
            string.Join("|", Say("one") + Bg("Shop"), Say("two"), "\"SCRIPT\":{\"NAME_CODE\":2,\"ENGLISH\":\"jump\",\"GOTO\":\"Chapter1_02\"}", Say("after")),
            1, 3, StoryManager.kSTATE.Talk, "bg Shop 0", "", new[] { 1, 2, 3 }
        },
        {
            string.Join("|", Say("one") + Bg("Shop"), Say("two"), Say("found it", 0, kNote), Say("after")),
            1, 3, StoryManager.kSTATE.Talk, "bg Shop 0", "", new[] { 1, 2, 3 }
        },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void SkipLandsOnTheNextRowThatNeedsThePlayer(string script, int from, int landing, StoryManager.kSTATE state,
        string background, string music, int[] backlog)
    {
        _scene.Play(Rows(script.Split('|')), kChoices);
        ReadTo(from);
        _scene.Effects.Clear();
        _scene.VN.Skip();
        Assert.Equal(landing, _scene.VN.GetCurrentIndex());
        Assert.Equal(state, _scene.VN.State);
        Assert.Equal(background, LastBackground());
        if (music != "") Assert.Equal(music, LastMusic());
        Assert.Equal(backlog, UILog.LoggedIndexes);
        _scene.TypeOut();
        Assert.Equal(Markup(_scene.VN.GetText(landing)), Script().m_LabelOfTalkBoxScript!.Text);
    }

    private UIScript Script() => _scene.Script;
    private static string Markup(string line) => "[FFFFFF]" + line;

    /// <summary>Rows 1 to 3, a choice at 4, branch 1 (label 5, rows 6 and 7), branch 2 (label 8, row 9), the join at 10 and a note at 11.</summary>
    private static string BranchScript() => Rows(Say("one"), Say("two"), Say("three"), Say("choose", 0, ",\"SELECT\":{\"GROUP_CODE\":7}"),
        Say("Take the boat", 1), Say("six", 1), Say("seven", 1), Say("Take the road", 2), Say("nine", 2), Say("ten"), Say("eleven", 0, kNote), Say("twelve"));

    [Theory]
    [InlineData(6, new[] { 1, 2, 3, 4, 6, 7, 10, 11 })]
    // From the branch's last row the other branch's rows are still passed over, never taken.
    [InlineData(7, new[] { 1, 2, 3, 4, 6, 7, 10, 11 })]
    public void InsideABranchSkipPassesOverTheOtherBranchAndStopsAtTheReward(int from, int[] backlog)
    {
        _scene.Play(BranchScript(), kChoices);
        ReadTo(4);
        Assert.Equal(StoryManager.kSTATE.Select, _scene.VN.State);
        Assert.True(_scene.VN.MoveToSelect(4, 6));
        ReadTo(from);
        Assert.Equal(StoryManager.kSTATE.SelectTalk, _scene.VN.State);
        _scene.VN.Skip();
        Assert.Equal(11, _scene.VN.GetCurrentIndex());
        Assert.Equal(StoryManager.kSTATE.Talk, _scene.VN.State);
        Assert.Equal(backlog, UILog.LoggedIndexes);
        // Once the line is typed, the row's note reaches the toast, which asks the server for it.
        _scene.TypeOut();
        Assert.Contains(_scene.Requests.Sent, s => s.Envelope["API_TYPE"]!.GetValue<int>() == Constants.kAPI_TYPE_STORY_OPTAIN_SCENE_REWARD);
    }

    public static TheoryData<string, int> Refusals() => new()
    {
        { string.Join("|", Say("one"), Say("note", 0, kNote), Say("three"), Say("four")), 2 },
        { string.Join("|", Say("one"), Say("stop", 0, ",\"ESCAPE\":1"), Say("three"), Say("four")), 2 },
        { string.Join("|", Say("one"), "\"SCRIPT\":{\"NAME_CODE\":2,\"ENGLISH\":\"jump\",\"GOTO\":\"\"}", Say("three")), 2 },
        { string.Join("|", Say("one"), Say("last")), 2 },
        { string.Join("|", Say("one"), Say("choose", 0, ",\"SELECT\":{\"GROUP_CODE\":7}"), Say("three")), 2 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void SkipOnARowThatNeedsThePlayerOnlyCompletesTheLine(string script, int at)
    {
        _scene.Play(Rows(script.Split('|')), kChoices);
        ReadTo(at - 1);
        _scene.TapStory();
        _scene.Host.Step();
        Assert.True(_scene.Script.m_IsScriptDirection);
        var logged = UILog.LoggedIndexes.ToArray();
        _scene.VN.Skip();
        Assert.Equal(at, _scene.VN.GetCurrentIndex());
        Assert.False(_scene.Script.m_IsScriptDirection, "the line should be complete");
        Assert.Equal(logged, UILog.LoggedIndexes);
    }

    [Fact]
    public void SkipIsRefusedWhileALineMarkedToTypeOutIsStillTyping()
    {
        _scene.Play(Rows(Say("one", 0, "").Replace("\"SELECT_TYPE\":0", "\"SELECT_TYPE\":0,\"AUTO\":true"), Say("two"), Say("three"),
            Say("four", 0, ",\"SELECT\":{\"GROUP_CODE\":7}")), kChoices);
        _scene.Host.StepFrames(2);
        _scene.VN.Skip();
        // Nothing moved, and the one routine types the line to its end.
        Assert.Equal(1, _scene.VN.GetCurrentIndex());
        _scene.TypeOut();
        Assert.Equal("[FFFFFF]one", _scene.Script.m_LabelOfTalkBoxScript!.Text);
        _scene.VN.Skip();
        Assert.Equal(4, _scene.VN.GetCurrentIndex());
    }
}
