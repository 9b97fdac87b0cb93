/*
 * Tests StoryContentCheck on a story small enough to follow by hand, built in memory from JSON
 * tables and scripts. The nested Story holds a sound story, and a first test proves that it gives
 * no problems. Each Fault then breaks a fresh Story in one respect and names the message that must
 * appear, and the last test checks that several problems are gathered into one build exception.
 * Any change to the base story has to keep it free of problems and keep its row order, since the
 * expected messages quote row numbers.
 */
using System.Text.Json.Nodes;
using Quillmere.Tools.Content;
using Quillmere.Tools.Content.Story;

namespace Quillmere.Tools.Tests;

/// <summary>The whole-story check on a small story: a prologue, a main episode with a branch into a bad ending, an ending select
/// offering a lead's route or the normal ending, and the lead's route ending that needs favour.</summary>
public sealed class StoryContentCheckTests
{
    static JsonObject O(string json) => JsonNode.Parse(json)!.AsObject();

    /// <summary>
    /// Builds a DIRECTION_SEQ row. The doubled braces are the interpolation holes and single ones
    /// are plain JSON; ifs and reward are pasted in as raw text, so they must be valid JSON arrays.
    /// </summary>
    static JsonObject Episode(int index, int type, int chapter, string file, int current, int next, string ifs = "[]", string reward = "[]") =>
        O($$"""{"INDEX":{{index}},"TYPE":{{type}},"CHAPTER":{{chapter}},"DIRECTION_FILE":"{{file}}","SCENE_NUMBER":{"CURRENT":{{current}},"NEXT":{{next}}},"IF":{{ifs}},"PAY":{"NEED_INDEX":0,"NEED_QTY":0},"REWARD":{{reward}}}""");

    /// <summary>
    /// Builds a SELECT row. A next of 0 stands for no jump, and a pay of 0 means no cost; any other
    /// pay is the item needed, always in quantity 1.
    /// </summary>
    static JsonObject Choice(int group, int index, int button, int next = 0, string reward = "[]", int pay = 0) =>
        O($$"""{"GROUP_CODE":{{group}},"SELECT_INDEX":{{index}},"BUTTON_INDEX":{{button}},"NEXT":{{next}},"IF":[],"PAY":{"NEED_INDEX":{{pay}},"NEED_QTY":{{(pay == 0 ? 0 : 1)}}},"REWARD":{{reward}}}""");

    static JsonArray Script(params string[] rows) => JsonNode.Parse("[" + string.Join(",", rows) + "]")!.AsArray();

    /// <summary>
    /// Holds mutable JSON that faults edit in place, so each test creates its own instance.
    /// </summary>
    public sealed class Story
    {
        /// <summary>
        /// Messages count rows from 1 in list order, not by INDEX: episode 501 is row 6 and choice
        /// 112 is row 2, so inserting or reordering entries changes the expected texts. The favour
        /// numbers are tied together as well: choice 111 gives character 2 a favour of 12, enough
        /// for the 10 that episode 501 requires.
        /// </summary>
        public StoryContentCheck.Tables Tables = new()
        {
            DirectionSeq =
            [
                Episode(100, 0, 1, "P", 100, 101),
                Episode(101, 1, 1, "M", 101, 108),
                Episode(106, 4, 1, "Bad", 106, 0, reward: """[{"ITEM_CODE":3103,"QTY":1}]"""),
                Episode(108, 10, 1, "Select", 108, 0),
                Episode(107, 11, 1, "Normal", 107, 0),
                Episode(501, 9, 5, "Route", 501, 0, ifs: """[{"NEED_TYPE":1,"NEED_INDEX":2,"NEED_QTY":10}]"""),
            ],
            Select =
            [
                Choice(11, 111, 2, reward: """[{"TYPE":1,"ITEM_CODE":2,"QTY":12}]"""),
                Choice(11, 112, 3, next: 106),
                Choice(81, 811, 2, next: 501),
                Choice(81, 812, 3),
            ],
            Item = [O("""{"ITEM_CODE":3103,"ITEM_TYPE":4}"""), O("""{"ITEM_CODE":6001,"ITEM_TYPE":7}""")],
            Note = [O("""{"ITEM_CODE":6001}""")],
            Gallery = [O("""{"ITEM_CODE":3103,"REPLAY":{"DIRECTION_INDEX":106}}""")],
            Character = [O("""{"INDEX":2,"MAX_FAVOR":100}""")],
            TextCodes = [100, 101, 106, 107, 108, 501],
        };

        /// <summary>
        /// Keyed by the DIRECTION_FILE of the episodes. In M, row 1 opens choice group 11, and
        /// BUTTON_INDEX 2 and 3 of its choices point to the rows with those INDEX values, which are
        /// the labels. SELECT_TYPE ties rows to a branch: row 4 continues the branch that row 3
        /// starts, and so cannot be a label itself.
        /// </summary>
        public Dictionary<string, JsonArray> Scripts = new()
        {
            ["P"] = Script("""{"INDEX":1,"SCRIPT":{"KOREAN":"{0}(이)가 왔다.","ENGLISH":"{0} came."},"REWARD":{"TYPE":3,"ITEM_CODE":6001,"QTY":1}}"""),
            ["M"] = Script("""{"INDEX":1,"SELECT":{"GROUP_CODE":11}}""", """{"INDEX":2,"SCRIPT":{"SELECT_TYPE":1,"ENGLISH":"Yes","KOREAN":"응"}}""",
                """{"INDEX":3,"SCRIPT":{"SELECT_TYPE":2,"ENGLISH":"No","KOREAN":"아니"}}""", """{"INDEX":4,"SCRIPT":{"SELECT_TYPE":2,"ENGLISH":"Oh","KOREAN":"아","GOTO":"Bad"}}"""),
            ["Bad"] = Script("""{"INDEX":1}"""),
            ["Select"] = Script("""{"INDEX":1,"SELECT":{"GROUP_CODE":81}}""", """{"INDEX":2,"SCRIPT":{"SELECT_TYPE":1,"ENGLISH":"Him","KOREAN":"그"}}""",
                """{"INDEX":3,"SCRIPT":{"SELECT_TYPE":2,"ENGLISH":"Home","KOREAN":"집"}}"""),
            ["Normal"] = Script("""{"INDEX":1}"""),
            ["Route"] = Script("""{"INDEX":1}"""),
        };

        /// <summary>
        /// Builds a new checker on each call, so it sees the tables and scripts as they stand after
        /// a fault was applied.
        /// </summary>
        public IReadOnlyList<string> Run() => new StoryContentCheck(Tables, Scripts).Run();
    }

    [Fact]
    public void A_story_that_holds_together_has_no_problems() => Assert.Empty(new Story().Run());

    /// <summary>
    /// Break edits the story it is handed, and Expected is a fragment of one problem line, not the
    /// whole of it.
    /// </summary>
    public record Fault(string Name, Action<Story> Break, string Expected);

    /// <summary>
    /// List positions in the edits are one lower than the row in the message: Select[1] is reported
    /// as row 2. Some faults need a second edit to isolate the problem: the object choice also adds
    /// item 2001 to the item table, so that the missing shop row is what gets reported. Lowering
    /// the favour of choice 111 from 12 to 3 leaves it under the 10 that episode 501 needs.
    /// </summary>
    public static TheoryData<Fault> Faults => new()
    {
        new("a branch into an episode that does not exist", s => s.Tables.Select[1]["NEXT"] = 999,
            "tables/Scripts/SELECT.json row 2 (choice 112): NEXT 999 is no episode"),
        new("a scene link to no episode", s => s.Tables.DirectionSeq[0]["SCENE_NUMBER"]!["NEXT"] = 777,
            "tables/Scripts/DIRECTION_SEQ.json row 1 (episode 100): NEXT 777 is no episode's scene"),
        new("an episode nothing leads to", s => s.Tables.DirectionSeq.Add(Episode(102, 1, 1, "M", 102, 108)),
            "tables/Scripts/DIRECTION_SEQ.json row 7 (episode 102): unreachable from the prologue"),
        new("an ending whose favour no choices can give", s => s.Tables.Select[0]["REWARD"]![0]!["QTY"] = 3,
            "tables/Scripts/DIRECTION_SEQ.json row 6 (episode 501): this ending is reached by no choices from the prologue (its favour condition"),
        new("an episode without its script", s => s.Scripts.Remove("Normal"),
            "tables/Scripts/DIRECTION_SEQ.json row 5 (episode 107): no script story/Normal.json"),
        new("an episode without a title", s => s.Tables.TextCodes.Remove(108),
            "(episode 108): no title: text 108 is not in the text table"),
        new("an episode numbered like an item", s => s.Tables.Item.Add(O("""{"ITEM_CODE":101,"ITEM_TYPE":1}""")),
            "(episode 101): its INDEX 101 is also an item code"),
        new("a note reward the note table lacks", s => s.Tables.Note.Clear(),
            "story/P.json row 1: note 6001 has no row in the note table"),
        new("favour for a character without favour", s => s.Tables.Select[0]["REWARD"]![0]!["ITEM_CODE"] = 6,
            "tables/Scripts/SELECT.json row 1 (choice 111): favour for character 6, who has no favour"),
        new("a choice label without its tag", s => s.Scripts["M"][1]!["SCRIPT"]!["SELECT_TYPE"] = 0,
            "story/M.json row 2: label of choice 111 has no branch TAG"),
        new("a choice label inside another branch", s => s.Tables.Select[1]["BUTTON_INDEX"] = 4,
            "story/M.json row 4: label of choice 112 is not the first row of its branch"),
        new("an object choice nothing sells", s => { s.Tables.Select[3]["PAY"]!["NEED_INDEX"] = 2001; s.Tables.Item.Add(O("""{"ITEM_CODE":2001,"ITEM_TYPE":3}""")); },
            "(choice 812): object choice for item 2001, which no shop row with INDEX 2001 sells"),
        new("a bare particle after the name", s => s.Scripts["P"][0]!["SCRIPT"]!["KOREAN"] = "{0}가 왔다.",
            "story/P.json row 1: \"{0}가\" fits only some names"),
        new("a gallery replay of no episode", s => s.Tables.Gallery[0]["REPLAY"]!["DIRECTION_INDEX"] = 404,
            "tables/Scripts/GALLERY.json row 1 (illustration 3103): replays episode 404"),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_named_with_its_file_and_row(Fault fault)
    {
        var story = new Story();
        fault.Break(story);
        var problems = story.Run();
        // Looks for one matching problem and allows others, because a single break can have side
        // effects: the added episode 102 is unreachable and has no title text either.
        Assert.Contains(problems, p => p.Contains(fault.Expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Several_faults_are_all_listed_and_fail_the_build()
    {
        var story = new Story();
        story.Tables.Select[1]["NEXT"] = 999;
        story.Tables.DirectionSeq.Add(Episode(102, 1, 1, "M", 102, 108));
        // Gives the added episode its title, which would otherwise be a fourth problem and upset
        // the count below.
        story.Tables.TextCodes.Add(102);
        // ThrowIfAny is the form that stops a build: it puts the number of problems and each of
        // their lines into one exception message.
        var ex = Assert.Throws<ContentBuildException>(() => new StoryContentCheck(story.Tables, story.Scripts).ThrowIfAny());
        // The broken branch also leaves the bad ending it led to unreachable.
        Assert.True(ex.Message.Contains("(3 problems)"), ex.Message);
        Assert.Contains("(choice 112): NEXT 999 is no episode", ex.Message);
        Assert.Contains("(episode 102): unreachable from the prologue", ex.Message);
        Assert.Contains("(episode 106): this ending is reached by no choices from the prologue", ex.Message);
    }
}
