/*
 * Checks the two text tables, local and bundle, which are filled from the same JSON format and
 * looked up by code. LoadJson takes the text, a flag that picks the local table, and a flag that
 * clears it first; the column is chosen by the current language at load time. Lookups answer with
 * empty text for a code they lack, so some tests read the dictionaries directly to tell a missing
 * row from an empty one. Dispose drops the shared manager so that no table leaks into the next
 * test.
 */
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.Game.Tests.FrameServices;

public class TextManagerTests : FrameServicesFixture
{
    /// <summary>
    /// Field initializers run before the base constructor, so the host exists before the fixture
    /// swaps the device services.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Each row has a different shape. Codes 7 and 8 have no usable SCRIPT and are not entered,
    /// while 13 has one of the wrong type and is entered as empty text. The row without INDEX lands
    /// on code 0, and the quoted "12" is read as a number.
    /// </summary>
    private const string kTABLE = """
        [
          { "INDEX": 1, "SCRIPT": { "KOREAN": "확인", "ENGLISH": "OK" } },
          { "INDEX": 5, "SCRIPT": { "ENGLISH": "English only" } },
          { "INDEX": 6, "STRING": "ignored", "SCRIPT": { "KOREAN": "대본", "ENGLISH": "From SCRIPT" }, "NOTE": 3 },
          { "INDEX": 7 },
          { "INDEX": 8, "SCRIPT": null },
          { "INDEX": 9, "SCRIPT": { "Korean": "소문자 키", "english": "lower-case key" } },
          { "SCRIPT": { "KOREAN": "코드 없음", "ENGLISH": "no code" } },
          { "INDEX": "12", "SCRIPT": { "KOREAN": "문자 코드", "ENGLISH": "text code" } },
          { "INDEX": 13, "SCRIPT": "not an object" }
        ]
        """;

    public override void Dispose()
    {
        if (TextManager.HasInstance) TextManager.Instance.DisposeObject();
        _host.Dispose();
        base.Dispose();
    }

    private static TextManager Texts => TextManager.Instance;

    /// <summary>
    /// A text missing in the current language stays empty: code 5 in Korean does not fall back to
    /// English. Column names are case-sensitive, so code 9 is entered but empty.
    /// </summary>
    [Theory]
    // language, code, text; null: the code is not entered
    [InlineData("ko-KR", 1, "확인")]
    [InlineData("en-US", 1, "OK")]
    [InlineData("ko-KR", 5, "")]
    [InlineData("en-US", 5, "English only")]
    [InlineData("en-US", 6, "From SCRIPT")]
    [InlineData("en-US", 7, null)]
    [InlineData("en-US", 8, null)]
    [InlineData("ko-KR", 9, "")]
    [InlineData("en-US", 0, "no code")]
    [InlineData("ko-KR", 12, "문자 코드")]
    [InlineData("en-US", 13, "")]
    public void RowsLoadInTheCurrentLanguage(string device, int code, string? expected)
    {
        Languages("English* Korean");
        DeviceLanguage(device);
        Texts.LoadJson(kTABLE, false, true);
        // GetBundleText gives empty text both for an absent code and for an empty row; only the
        // dictionary tells them apart.
        Assert.Equal(expected != null, Texts.m_DicBundleText.ContainsKey(code));
        Assert.Equal(expected ?? "", Texts.GetBundleText(code));
        Assert.Equal("", Texts.GetLocalText(code)); // the other table is untouched
    }

    [Fact]
    public void MissingCodeIsEmptyBeforeAndAfterLoading()
    {
        Assert.Equal("", Texts.GetBundleText(4242));
        Texts.LoadJson(kTABLE, false, true);
        Assert.Equal("", Texts.GetBundleText(4242));
        // Asking for an unknown code is normal use and logs nothing.
        Assert.Empty(Logged);
    }

    [Fact]
    public void ClearReplacesAndNoClearAdds()
    {
        Texts.LoadJson(kTABLE, true, true);
        Texts.LoadJson(kTABLE, true, true);
        // Nine rows less codes 7 and 8 leave seven. The second load cleared the first, so its
        // codes do not count as repeated.
        Assert.Equal(7, Texts.m_DicLocalText.Count);
        Assert.Empty(Logged);

        Texts.LoadJson("""[{ "INDEX": 100, "SCRIPT": { "ENGLISH": "more" } }]""", true, false);
        Assert.Equal("more", Texts.GetLocalText(100));
        Assert.Equal("OK", Texts.GetLocalText(1));
        // Clearing drops code 1, which the load before this one had kept.
        Texts.LoadJson("""[{ "INDEX": 200, "SCRIPT": { "ENGLISH": "only" } }]""", true, true);
        Assert.Equal("", Texts.GetLocalText(1));
    }

    [Fact]
    public void RepeatedCodesKeepTheLastRowWithOneWarning()
    {
        Texts.LoadJson("""
            [{ "INDEX": 3, "SCRIPT": { "ENGLISH": "first" } },
             { "INDEX": 3, "SCRIPT": { "ENGLISH": "second" } },
             { "INDEX": 4, "SCRIPT": { "ENGLISH": "a" } },
             { "INDEX": 4, "SCRIPT": { "ENGLISH": "b" } }]
            """, true, true);
        Assert.Equal("second", Texts.GetLocalText(3));
        Assert.Equal("b", Texts.GetLocalText(4));
        // Codes 3 and 4 both repeat within one load, yet there is a single warning for the load,
        // not one for each code.
        Assert.Equal(1, Count(LogLevel.Warning));

        // Without clearing, code 3 meets its earlier entry: the new row wins again and a second
        // warning is added.
        Texts.LoadJson("""[{ "INDEX": 3, "SCRIPT": { "ENGLISH": "third" } }]""", true, false);
        Assert.Equal("third", Texts.GetLocalText(3));
        Assert.Equal(2, Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"INDEX\":1}")]
    [InlineData("[{\"INDEX\":1,")]
    [InlineData("\"just text\"")]
    public void BadTextGivesAnEmptyTableAndAnErrorLine(string json)
    {
        // The table is filled first, to show that unreadable text leaves it empty rather than
        // keeping the old rows.
        Texts.LoadJson(kTABLE, true, true);
        Texts.LoadJson(json, true, true);
        Assert.Empty(Texts.m_DicLocalText);
        Assert.Equal(1, Count(LogLevel.Error));
    }

    [Fact]
    public void MissingFileGivesAnEmptyTableAndAnErrorLine()
    {
        Texts.LoadJson(kTABLE, true, true);
        // A missing file behaves like unreadable text: the rows loaded above are gone and one
        // error is logged.
        Texts.LoadLocalTextFile("Scripts/NO_SUCH_TABLE", true);
        Assert.Empty(Texts.m_DicLocalText);
        Assert.Equal(1, Count(LogLevel.Error));
    }

    [Fact]
    public void RandomTextDrawsEveryCodeOfTheRange()
    {
        Texts.LoadJson("""
            [{ "INDEX": 3, "SCRIPT": { "ENGLISH": "c" } },
             { "INDEX": 4, "SCRIPT": { "ENGLISH": "d" } },
             { "INDEX": 5, "SCRIPT": { "ENGLISH": "e" } },
             { "INDEX": 6, "SCRIPT": { "ENGLISH": "never" } }]
            """, true, true);
        var seen = new Dictionary<string, int>();
        for (var i = 0; i < 3000; i++)
        {
            // Both ends belong to the range, so 3, 4 and 5 are drawn; code 6 exists only to expose
            // a draw past the end.
            var t = Texts.GetRandomLocalText(3, 5);
            seen[t] = seen.GetValueOrDefault(t) + 1;
        }
        Assert.Equal(new[] { "c", "d", "e" }, seen.Keys.Order());
        // With an even draw each text is expected 1000 times with a standard deviation of about
        // 26, so a miss by 200 would practically never come from chance.
        Assert.All(seen.Values, n => Assert.InRange(n, 800, 1200));
        Assert.Equal("", Texts.GetRandomBundleText(3, 5));
    }

    [Fact]
    public void DisposeEmptiesBothTablesAndTheNextUseIsFresh()
    {
        Texts.LoadJson(kTABLE, true, true);
        Texts.LoadJson(kTABLE, false, true);
        // The reference is taken before disposal, because Instance gives a new manager afterwards.
        var old = Texts;
        old.DisposeObject();
        Assert.Empty(old.m_DicLocalText);
        Assert.NotSame(old, TextManager.Instance);
        Assert.Equal("", TextManager.Instance.GetLocalText(1));
    }

    [Theory]
    [InlineData("ko-KR")]
    [InlineData("en-US")]
    public void TheShippedTableHasEveryFrameCodeInBothLanguages(string device)
    {
        DeviceLanguage(device);
        // No list is installed, so the language comes from the game's own settings asset. Anything
        // logged during the load, such as a repeated code, fails the test.
        Texts.LoadLocalTextFile("Scripts/STRING_LOCAL", true);
        Assert.Empty(Logged);
        foreach (var code in new[] { 999, 1000, 1035, 8000, 8001, 10000, 10003, 10025, 10060 })
            Assert.False(string.IsNullOrWhiteSpace(Texts.GetLocalText(code)), $"code {code}");
        // The download prompt is formatted with the size in megabytes.
        Assert.Contains("42", string.Format(Texts.GetLocalText(10003), 42));
    }
}
