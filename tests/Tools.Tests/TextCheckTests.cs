/*
 * Runs the text check over a miniature repository written to a temporary folder and reads the list
 * of problems it returns, where an empty list means a pass. Tests start from SoundFixture, which
 * yields no problems, then overwrite or add one file and check again. The last test instead runs
 * the same check on the real content folder and writes nothing. xUnit creates a new instance for
 * each case, so no two cases share a folder, and Dispose removes it.
 */
using Quillmere.Tools.Content.Texts;

namespace Quillmere.Tools.Tests;

/// <summary>The text check: codes the tables and the game name, both languages, placeholders, particle markers, texts written in code.</summary>
public class TextCheckTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quillmere-texts-").FullName;

    private string Content => Path.Combine(_root, "content");

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes a path relative to the temporary root, creates missing folders and replaces the whole
    /// file if it already exists.
    /// </summary>
    private void Write(string rel, string text)
    {
        var path = Path.Combine(_root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and doubled ones are filled in. The
    /// texts go in unescaped, so a quote or backslash in them would break the JSON, while a
    /// placeholder such as {0} passes through unchanged.
    /// </summary>
    private static string Row(int code, string ko, string en) =>
        $$"""{ "INDEX": {{code}}, "SCRIPT": { "KOREAN": "{{ko}}", "ENGLISH": "{{en}}" } }""";

    /// <summary>A small sound fixture: one item with name and description, one local text, one screen.</summary>
    private void SoundFixture()
    {
        // The codes must agree across these files: the item's 201 and 100201 are rows here, and
        // the screen's 1000 is in the local table. The "+" joined to a number in the screen also
        // shows that such a literal is not reported.
        Write("content/scripts/STRING_SERVER.json", $"[{Row(201, "힌트", "Hints")}, {Row(100201, "{0}(이)가 밝혀 줘요.", "{0} lights the way.")}]");
        Write("content/tables/Scripts/ITEM.json", """[{ "ITEM_CODE": 201, "ITEM_DESC": 100201 }]""");
        Write("src/Game/Resources/Scripts/STRING_LOCAL.json", $"[{Row(1000, "확인", "OK")}]");
        Write("src/Game/screens/UIThing.cs", """
            class UIThing
            {
                public const int kTEXT_OK = 1000;
                void Show() { m_Label.Text = TextManager.Instance.GetLocalText(kTEXT_OK); m_Count.Text = "+" + n; }
            }
            """);
    }

    /// <summary>
    /// Only the content folder is passed in, yet the sources beside it are checked as well, so src
    /// must stay its sibling.
    /// </summary>
    private List<string> Check() => TextCheck.Run(TextCheck.Options.ForRepository(Content));

    [Fact]
    public void Sound_texts_pass()
    {
        SoundFixture();
        Assert.Empty(Check());
    }

    /// <summary>
    /// Each case replaces one file of the sound fixture or adds UIOther.cs next to it, leaving the
    /// rest valid. A code passed to a text lookup (4242) and one merely held in a field (4343) give
    /// different messages.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // what, file, its new text, what the problem must name
        { "a description code with no text", "content/tables/Scripts/ITEM.json", """[{ "ITEM_CODE": 201, "ITEM_DESC": 100299 }]""", "ITEM.json: row 1 (ITEM_DESC 100299): no such text" },
        { "a placeholder in one language only", "content/scripts/STRING_SERVER.json",
            $"[{Row(201, "힌트", "Hints")}, {Row(100201, "밝혀 줘요.", "{0} lights the way.")}]", "code 100201: placeholders differ" },
        { "a particle marker the helper does not know", "content/scripts/STRING_SERVER.json",
            $"[{Row(201, "힌트", "Hints")}, {Row(100201, "{0}을(를) 밝혀 줘요.", "{0} lights the way.")}]", "the particle marker \"을(를)\"" },
        { "a text with no English", "src/Game/Resources/Scripts/STRING_LOCAL.json", $"[{Row(1000, "확인", "")}]", "code 1000: no English text" },
        { "a code the game asks for that no table has", "src/Game/screens/UIOther.cs",
            "class UIOther { void Show() { m_Label.Text = TextManager.Instance.GetBundleText(4242); } }", "UIOther.cs:1 (text 4242): no such text" },
        { "a text code in a static field that no table has", "src/Game/screens/UIOther.cs",
            "class UIOther { public static int kTEXT_ENDING_POPUP = 4343; }", "UIOther.cs:1 (text 4343): no text in either table" },
        { "a text written in code", "src/Game/screens/UIOther.cs",
            "class UIOther { void Show() { m_Label.Text = ready ? \"Ready to go\" : \"\"; } }", "UIOther.cs:1: a player would see \"Ready to go\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_named_with_its_file_and_row(string what, string file, string text, string expected)
    {
        // The fixture must be written first, since writing it afterwards would put the sound
        // version back over the faulty file.
        SoundFixture();
        Write(file, text);
        var problems = Check();
        // One matching problem is enough, as a fault may cause others; on failure the message
        // lists them all.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)),
            $"{what}: expected a problem containing '{expected}', got:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void A_listed_exception_is_allowed()
    {
        SoundFixture();
        Write("src/Game/screens/UIOther.cs", "class UIOther { void Show() { m_Label.Text = \"Debug overlay\"; } }");
        // Proves that the literal is reported without the list, so the empty result further down
        // can only come from the exception file. Its entry gives the path from the repository
        // root, a colon and the exact text.
        Assert.NotEmpty(Check());
        Write("content/texts-allowed.txt", "# developer screens\nsrc/Game/screens/UIOther.cs: Debug overlay\n");
        Assert.Empty(Check());
    }

    [Fact]
    public void The_game_s_own_texts_pass()
    {
        var problems = TextCheck.Run(TextCheck.Options.ForRepository(ContentFixture.FindContentDir()));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
