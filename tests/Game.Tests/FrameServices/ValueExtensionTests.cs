using System.Globalization;
using System.Text;
using Quillmere.Game;

namespace Quillmere.Game.Tests.FrameServices;

public class TimeExtensionTests : FrameServicesFixture
{
    [Theory]
    [InlineData(1970, 1, 1, 0, 0, 0, 0, 0L)]
    [InlineData(1970, 1, 1, 0, 0, 1, 0, 1000L)]
    [InlineData(2026, 12, 26, 1, 30, 0, 250, 1798248600250L)]
    [InlineData(1969, 12, 31, 23, 59, 59, 0, -1000L)]
    public void UtcDatesConvertToEpochAndBack(int y, int mo, int d, int h, int mi, int s, int ms, long epoch)
    {
        var date = new DateTime(y, mo, d, h, mi, s, ms, DateTimeKind.Utc);
        Assert.Equal(epoch, TimeExtension.ParseToEpoch(date));
        Assert.Equal(date, TimeExtension.ParseToGMTTime(epoch));
        Assert.Equal(DateTimeKind.Utc, TimeExtension.ParseToGMTTime(epoch).Kind);
    }

    [Theory]
    [InlineData(9, 0L, 32400000L, 9)]
    [InlineData(-5, 0L, -18000000L, 19)]
    [InlineData(0, 1000L, 1000L, 0)]
    public void LocalFormsAddTheDeviceOffset(double offsetHours, long epoch, long localEpoch, int localHour)
    {
        TimeExtension.TimeZone = FixedZone(offsetHours);
        var utc = TimeExtension.ParseToGMTTime(epoch);
        Assert.Equal(localEpoch, TimeExtension.ParseToLocalEpoch(utc));
        var local = TimeExtension.ParseToLocalTime(epoch);
        Assert.Equal(localHour, local.Hour);
        Assert.Equal(localEpoch, TimeExtension.ParseToLocalEpoch(local));
        // A local reading goes back to the same instant.
        Assert.Equal(epoch, TimeExtension.ParseToEpoch(local));
    }

    [Fact]
    public void GameClockRoundTripsThroughLocalTime()
    {
        // The server clock: local time of the server's answer plus seconds since, back to epoch.
        TimeExtension.TimeZone = FixedZone(9);
        const long server = 1798248600000L;
        var local = TimeExtension.ParseToLocalTime(server).AddSeconds(12.5);
        Assert.Equal(server + 12500, TimeExtension.ParseToEpoch(local));
        Assert.Equal(server + 12500 + 9 * 3600_000L, TimeExtension.ParseToLocalEpoch(local));
    }

    [Fact]
    public void SubMillisecondsRoundHalfToEven()
    {
        var epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(2, TimeExtension.ParseToEpoch(epoch.AddTicks(25_000))); // 2.5 ms
        Assert.Equal(4, TimeExtension.ParseToEpoch(epoch.AddTicks(35_000))); // 3.5 ms
        Assert.Equal(3, TimeExtension.ParseToEpoch(epoch.AddTicks(26_000)));
    }
}

public class TextExtensionTests : FrameServicesFixture
{
    [Theory]
    [InlineData("a/b/c.png", "c.png", "a/b/c.png")]
    [InlineData("c.png", "c.png", "c.png")]
    [InlineData("a/", "", "a/")]
    [InlineData("a\\b/c.png", "c.png", "b/c.png")]
    [InlineData("a\\", "a\\", "")]
    [InlineData("", "", "")]
    public void LastOfSlashAndBackSlash(string text, string afterSlash, string afterBackSlash)
    {
        Assert.Equal(afterSlash, TextExtension.LastOfSlashString(text));
        Assert.Equal(afterBackSlash, TextExtension.LastOfBackSlashString(text));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("x", "x/")]
    [InlineData("x/", "x/")]
    [InlineData("http://cdn/base", "http://cdn/base/")]
    [InlineData("/", "/")]
    public void AppendLastSlash(string text, string expected) => Assert.Equal(expected, TextExtension.AppendLastSlash(text));

    [Theory]
    [InlineData("", false, true)]
    [InlineData("abc123", true, true)]
    [InlineData("abc-1", false, false)]
    [InlineData("abc\n", false, false)]
    [InlineData("민준", false, true)]
    [InlineData("e\u0301", false, true)] // combining accent
    [InlineData("a b", false, false)]
    [InlineData("Ⅻ", false, false)] // a letter-number is not a decimal digit
    public void EnglishAndNumberAndLetterCategories(string text, bool englishAndNumber, bool unicodeCategory)
    {
        Assert.Equal(englishAndNumber, TextExtension.IsEnglishAndNumber(text));
        Assert.Equal(unicodeCategory, TextExtension.IsUnicodeCategory(text));
    }

    [Theory]
    [InlineData("en-US", 1234567, "1,234,567")]
    [InlineData("en-US", 0, "0")]
    [InlineData("en-US", -1500, "-1,500")]
    [InlineData("de-DE", 1234567, "1.234.567")]
    [InlineData("ko-KR", 999, "999")]
    public void CashFormatGroupsByCulture(string culture, int value, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, TextExtension.ParseToCashFormat(value));
        Assert.Equal(expected, TextExtension.ParseToCashFormat(value.ToString(CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData("12a")]
    [InlineData("")]
    [InlineData("99999999999")]
    [InlineData("1.5")]
    public void CashFormatLeavesOtherTextUnchanged(string text)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(text, TextExtension.ParseToCashFormat(text));
    }

    [Fact]
    public void ClearEmptiesTheBuilder()
    {
        var sb = new StringBuilder("abc");
        TextExtension.Clear(sb);
        Assert.Equal(0, sb.Length);
    }
}

public class EnumExtensionTests
{
    private enum kNOTIFY { UpdateUI = 0, UpdateCash = 2, Close = 3 }
    private enum kOTHER { Close = 0, UpdateCash = 7 }

    [Fact]
    public void ParseConvertsByNameNumberAndText()
    {
        Assert.Equal(kNOTIFY.Close, EnumExtension.Parse<kNOTIFY>(kOTHER.Close));
        Assert.Equal(kNOTIFY.UpdateCash, EnumExtension.Parse<kNOTIFY>(kOTHER.UpdateCash));
        Assert.Equal((kNOTIFY)5, EnumExtension.Parse<kNOTIFY>(5));
        Assert.Equal(kNOTIFY.Close, EnumExtension.Parse<kNOTIFY>("Close"));
        Assert.Equal(kNOTIFY.UpdateCash, EnumExtension.Parse<kNOTIFY>("2"));
        Assert.Throws<ArgumentException>(() => EnumExtension.Parse<kNOTIFY>("close"));
    }

    [Fact]
    public void IsDefinedByMemberAndNumber()
    {
        Assert.True(EnumExtension.IsDefined<kNOTIFY>(kNOTIFY.Close));
        Assert.False(EnumExtension.IsDefined<kNOTIFY>((kNOTIFY)1));
        Assert.True(EnumExtension.IsDefined<kNOTIFY>(kOTHER.UpdateCash));
        Assert.True(EnumExtension.IsDefined<kNOTIFY>(2));
        Assert.False(EnumExtension.IsDefined<kNOTIFY>(1));
    }
}

public class FlagExtensionTests
{
    [Flags] private enum kINT { None = 0, A = 0b0010, B = 0b0100, C = 0b1000, Sign = int.MinValue }
    [Flags] private enum kBYTE : byte { None = 0, A = 0b0010, B = 0b0100, C = 0b1000, High = 0x80 }
    [Flags] private enum kLONG : long { None = 0, A = 0b0010, B = 0b0100, C = 0b1000, High = 1L << 40, Sign = long.MinValue }
    [Flags] private enum kULONG : ulong { None = 0, A = 0b0010, B = 0b0100, C = 0b1000, Top = 1UL << 63 }

    public static IEnumerable<object[]> Widths()
    {
        yield return new object[] { kINT.A | kINT.B, kINT.B, kINT.C, kINT.A };
        yield return new object[] { kBYTE.A | kBYTE.B, kBYTE.B, kBYTE.C, kBYTE.A };
        yield return new object[] { kLONG.A | kLONG.B, kLONG.B, kLONG.C, kLONG.A };
        yield return new object[] { kULONG.A | kULONG.B, kULONG.B, kULONG.C, kULONG.A };
    }

    [Theory]
    [MemberData(nameof(Widths))]
    public void BitArithmeticWorksForEveryWidth(Enum value, Enum set, Enum unset, Enum afterRemove)
    {
        Assert.True(value.Has(set));
        Assert.False(value.Has(unset));
        Assert.True(value.Missing(unset));
        Assert.Equal(afterRemove, value.Remove(set));
        Assert.True(value.Add(unset).Has(unset));
        Assert.Equal(value, value.Add(unset).Inversion(unset));
        Assert.Equal(value, value.Add(set)); // already set
    }

    [Fact]
    public void HighAndSignBitsSurviveTheRoundTrip()
    {
        Assert.Equal(kLONG.A | kLONG.High, kLONG.A.Add(kLONG.High));
        Assert.True((kLONG.Sign | kLONG.B).Has(kLONG.Sign));
        Assert.Equal(kULONG.Top, kULONG.None.Add(kULONG.Top));
        Assert.Equal(kINT.Sign, (kINT.Sign | kINT.C).Remove(kINT.C));
        Assert.Equal(kBYTE.High | kBYTE.A, kBYTE.A.Inversion(kBYTE.High));
    }

    [Fact]
    public void ValueWidensByUnderlyingType()
    {
        Assert.Equal(-1L, new FlagExtension.Value((kINT)(-1), typeof(kINT)).Signed);
        Assert.Null(new FlagExtension.Value(kINT.A, typeof(kINT)).Unsigned);
        Assert.Equal(1UL << 63, new FlagExtension.Value(kLONG.Sign, typeof(kLONG)).Unsigned);
        var ex = Assert.Throws<ArgumentException>(() => new FlagExtension.Value(3, typeof(int)));
        Assert.Equal("Value provided is not an enumerated type!", ex.Message);
    }
}

public class ListExtensionTests
{
    private sealed record Row(int Key, string Id);

    private static bool LeftKeyBigger(Row l, Row r) => l.Key > r.Key;

    [Theory]
    [InlineData("3a 1a 2a 1b", "1a 1b 2a 3a")]
    [InlineData("", "")]
    [InlineData("5a", "5a")]
    [InlineData("2a 2b 2c 1a", "1a 2a 2b 2c")]
    [InlineData("9a 8a 7a 6a 5a 4a 3a", "3a 4a 5a 6a 7a 8a 9a")]
    public void BothSortsAreStable(string input, string expected)
    {
        List<Row> Parse() => input.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => new Row(t[0] - '0', t)).ToList();
        var merged = Parse();
        merged.MergeSort(LeftKeyBigger);
        Assert.Equal(expected, string.Join(" ", merged.Select(r => r.Id)));
        var inserted = Parse();
        inserted.InsertionSort(LeftKeyBigger);
        Assert.Equal(expected, string.Join(" ", inserted.Select(r => r.Id)));
    }

    [Fact]
    public void MergeSortMatchesAStableOrderOnManyRows()
    {
        var rng = new Random(7);
        var rows = Enumerable.Range(0, 1000).Select(i => new Row(rng.Next(20), i.ToString(CultureInfo.InvariantCulture))).ToList();
        var expected = rows.OrderBy(r => r.Key).ToList(); // LINQ's order is stable
        rows.MergeSort(LeftKeyBigger);
        Assert.Equal(expected, rows);
    }

    [Fact]
    public void SliceSortLeavesTheRestAlone()
    {
        var list = new List<int> { 9, 4, 3, 2, 1, 0 };
        ListExtension.MergeSort(list, 1, 3, new List<int>(list), (l, r) => l > r);
        Assert.Equal(new[] { 9, 2, 3, 4, 1, 0 }, list);
    }
}
