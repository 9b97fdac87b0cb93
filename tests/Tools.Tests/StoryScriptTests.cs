/*
 * Checks the story script compiler at two levels. The in-memory tests pass a few rows through
 * Compile, which builds a fresh set of references for each call, and compare the resulting JSON or
 * the exception message. The other tests rely on the injected content fixture: one reads scripts
 * back out of its built bundle, the other copies its source tree to a temporary folder, spoils one
 * row there and runs the whole builder on the copy.
 */
using System.Text;
using System.Text.Json.Nodes;
using Quillmere.Tools.Content;
using Quillmere.Tools.Content.Story;

namespace Quillmere.Tools.Tests;

[Collection("content")]
public sealed class StoryScriptTests(ContentFixture content)
{
    /// <summary>
    /// The little world the test rows may refer to. Each choice pairs its code with the row that
    /// must hold its label, so group 7 chosen at row 2 finds 71 at row 3 and 72 at row 4. Group 8
    /// points at row 0, which can't exist because INDEX starts at 1. Text code 5 is what the
    /// speaker Isko resolves to; without it the valid script would fail the name check.
    /// </summary>
    static StoryReferences Refs()
    {
        var r = new StoryReferences();
        r.Choices[7] = new() { (71, 3), (72, 4) };
        r.Choices[8] = new() { (81, 0) };
        r.EpisodeFiles.Add("Chapter2_04_Bad");
        r.Assets.UnionWith(new[] { "Textures/BG/Mere_Night", "Sounds/BGM/MIST", "Sounds/SFX/DOOR", "Textures/Illust/Ripple" });
        r.TextCodes.Add(5);
        return r;
    }

    /// <summary>
    /// Wraps the rows in the object the compiler expects and parses the UTF-8 bytes it returns. The
    /// path given here is the one that error messages repeat.
    /// </summary>
    static JsonArray Compile(string rows) =>
        (JsonArray)JsonNode.Parse(Encoding.UTF8.GetString(new StoryScriptCompiler(Refs()).Compile("story/Test.json", "{\"rows\":[" + rows + "]}")))!;

    [Fact]
    public void Names_and_shorthand_become_the_script_the_game_reads()
    {
        var rows = Compile("""
            // comments are allowed
            { "INDEX": 1, "BGM": "MIST", "SFX": "1", "BG": "Mere_Night", "SPEAKER": "Isko", "KO": "안녕", "EN": "Hello",
              "CHARACTER": { "CODE": "Pim", "POSITION": "Left", "EFFECT": "FadeIn" }, "ESCAPE": "Prologue",
              "ILLUST": { "TYPE": "Video", "IMAGE_NAME": "Ripple", "DURATION": -1 }, "REWARD": { "TYPE": "NOTE", "ITEM_CODE": 6006, "QTY": 1 } },
            { "INDEX": 2, "CHOICE": 7, "TIME_LIMIT": 5, "KO": "골라", "EN": "Choose" },
            { "INDEX": 3, "TAG": 1, "GOTO": "Chapter2_04_Bad" },
            { "INDEX": 4, "TAG": 2, "SCRIPT": { "SPEED": 2, "TYPE": "BottomTalkBox" } },
            """);
        Assert.Equal("""{"INDEX":1,"SOUND":{"BGM":"MIST","SFX":"1"},"BG":{"IMAGE_NAME":"Mere_Night"},"ILLUST":[{"TYPE":2,"IMAGE_NAME":"Ripple","DURATION":-1}],"SCRIPT":{"NAME_CODE":5,"KOREAN":"안녕","ENGLISH":"Hello"},"CHARACTER":{"CODE":6,"EFFECT":2,"POSITION":1},"REWARD":{"TYPE":3,"ITEM_CODE":6006,"QTY":1},"ESCAPE":1}""",
            rows[0]!.ToJsonString(new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        Assert.Equal(7, (int)rows[1]!["SELECT"]!["GROUP_CODE"]!);
        Assert.Equal("Chapter2_04_Bad", (string)rows[2]!["SCRIPT"]!["GOTO"]!);
        Assert.Equal(1, (int)rows[3]!["SCRIPT"]!["TYPE"]!);
    }

    public record Fault(string Name, string Rows, string Message);

    /// <summary>
    /// Each case gives the rows and a fragment of the message; Name only labels the case. Rows
    /// before the faulty one must be valid, or another fault would be reported first: the
    /// early-label case numbers three plain rows so that group 7 is chosen at row 4, after the
    /// label of 71 at row 3.
    /// </summary>
    public static TheoryData<Fault> Faults => new()
    {
        new("a gap in the numbering", """{"INDEX":1},{"INDEX":3}""", "story/Test.json row 2: INDEX 3 where 2 was expected"),
        new("a row without INDEX", """{"INDEX":1},{"EN":"x","KO":"x"}""", "story/Test.json row 2: INDEX missing"),
        new("a group not in the choice table", """{"INDEX":1,"CHOICE":9}""", "story/Test.json row 1: choice group 9 is not in the choice table"),
        new("a choice label before its choice row", """{"INDEX":1},{"INDEX":2},{"INDEX":3},{"INDEX":4,"CHOICE":7}""", "row 4: choice 71 of group 7 has its label at row 3"),
        new("a choice label past the end", """{"INDEX":1,"CHOICE":8}""", "row 1: choice 81 of group 8 has its label at row 0"),
        new("a jump to no episode", """{"INDEX":1,"GOTO":"Nowhere"}""", "story/Test.json row 1: jump row to 'Nowhere'"),
        new("an empty jump", """{"INDEX":1,"GOTO":""}""", "story/Test.json row 1: jump row to ''"),
        new("a picture the bundles lack", """{"INDEX":1,"BG":"Moon_Base"}""", "row 1 (INDEX 1): BG: IMAGE_NAME: no asset Textures/BG/Moon_Base"),
        new("music the bundles lack", """{"INDEX":1,"BGM":"POLKA"}""", "no asset Sounds/BGM/POLKA"),
        new("an effect name that does not exist", """{"INDEX":1,"BG":{"IMAGE_NAME":"Mere_Night","EFFECT":"Wobble"}}""", "'Wobble' is none of None, FadeOut"),
        new("a misspelt member", """{"INDEX":1,"SCIPRT":{}}""", "row 1 (INDEX 1): unknown member SCIPRT"),
        new("a line in one language only", """{"INDEX":1,"KO":"안녕"}""", "row 1: the line needs both KOREAN and ENGLISH"),
        new("a speaker without a name", """{"INDEX":1,"SPEAKER":44,"KO":"a","EN":"a"}""", "row 1: speaker 44 has no name"),
        new("characters as an array", """{"INDEX":1,"CHARACTER":[{"CODE":2}]}""", "CHARACTER must be one object"),
        new("a number where a whole number belongs", """{"INDEX":1,"VIB":1.5}""", "VIB: expected a whole number"),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_script_fault_fails_the_build_naming_file_and_row(Fault c)
    {
        var ex = Assert.Throws<ContentBuildException>(() => Compile(c.Rows));
        Assert.Contains(c.Message, ex.Message);
    }

    [Fact]
    public void The_built_scripts_bundle_holds_every_episode_script_and_the_choice_table()
    {
        var scripts = content.Open("scripts");
        const string prefix = "Assets/Editor Default Resources/BundleResources/";
        // The cast with "as" lets JSON of another shape reach the assertion below as null instead
        // of throwing here.
        var prologue = JsonNode.Parse(Encoding.UTF8.GetString(scripts.LoadBytes(prefix + "Scripts/Story/Chapter1_00.json")!)) as JsonArray;
        Assert.NotNull(prologue);
        Assert.InRange(prologue!.Count, 20, 50);
        Assert.All(prologue, r => Assert.NotNull(r!["INDEX"]));
        Assert.NotNull(scripts.LoadBytes(prefix + "Scripts/Story/Chapter1_01.json"));
        Assert.NotNull(scripts.LoadBytes(prefix + "Scripts/SELECT.json"));
    }

    // The fixture's cache keeps the pictures and sounds made before the scripts from being made again.
    string SharedCache(string work)
    {
        // The fallback lies inside the work folder and is deleted with it, while the fixture's
        // cache outlives this test.
        var cache = Path.Combine(content.OutDir, ".cache");
        return Directory.Exists(cache) ? cache : Path.Combine(work, "c");
    }

    [Fact]
    public void A_broken_script_in_the_content_fails_the_whole_build_with_its_file_and_row()
    {
        var work = Directory.CreateTempSubdirectory("quillmere-story-").FullName;
        try
        {
            var src = Path.Combine(work, "content");
            // Folders come first because File.Copy does not create them. Replace swaps the content
            // path for the copy's path in each full file name.
            foreach (var d in Directory.GetDirectories(content.ContentDir, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(content.ContentDir, src));
            foreach (var f in Directory.GetFiles(content.ContentDir, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(content.ContentDir, src));
            var file = Path.Combine(src, "story", "Chapter1_01.json");
            // The search text must match the file's spacing exactly; otherwise nothing changes and
            // the expected exception never comes. Row 20 then carries 21, the first break in the
            // numbering.
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"INDEX\": 20,", "\"INDEX\": 21,"));
            var ex = Assert.Throws<ContentBuildException>(() => new ContentBuilder(new ContentBuildOptions { ContentDir = src, OutDir = Path.Combine(work, "o"), Version = 1, CacheDir = SharedCache(work) }).Build());
            Assert.Contains(Path.Combine("story", "Chapter1_01.json") + " row 20: INDEX 21 where 20 was expected", ex.Message);
        }
        finally
        {
            // An exception leaving this block would hide the test's own failure, so a folder that
            // is still in use is left behind.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }
}
