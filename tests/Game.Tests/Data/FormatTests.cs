/*
 * Checks the text, price, time-window and costume helpers in UtilManagerExtension. Most tests are
 * tables of inputs and expected results that pin rounding, boundaries and fallbacks. The fixture
 * supplies the loaded tables and server time that some helpers read, and it is rebuilt for each
 * case, so a test may replace a table or a hook without undoing it.
 */
namespace Quillmere.Game.Tests.Data;

public class FormatTests : IDisposable
{
    private readonly DataFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(kCHAPTER.Chapter2, false, "Chapter. 2")]
    [InlineData(kCHAPTER.Chapter4, true, "Chapter. 4")]
    [InlineData(kCHAPTER.Torvik, true, "Chapter. T")]
    [InlineData(kCHAPTER.Mirande, false, "Chapter. Mirande")]
    [InlineData(kCHAPTER.Hidden, true, "Chapter. Hidden")]
    [InlineData(kCHAPTER.None, false, "Chapter. ")]
    [InlineData((kCHAPTER)12, false, "Chapter. ")]
    public void ChapterNames(kCHAPTER chapter, bool isChangeSlot, string expected) =>
        Assert.Equal(expected, UtilManagerExtension.GetChapterName(chapter, isChangeSlot));

    /// <summary>
    /// A map number used by one row is shown alone, as in 03, while a shared number gets a suffix,
    /// as in 03-1 and 03-2. Episodes 204 and 206 both give 04, and 1401 gives an empty label.
    /// </summary>
    [Theory]
    [InlineData(103, "03")]
    [InlineData(100, "00")]
    [InlineData(203, "03-1")]
    [InlineData(213, "03-2")]
    [InlineData(204, "04")]
    [InlineData(206, "04")]
    [InlineData(208, "06")]
    [InlineData(1401, "")]
    public void EpisodeLabelsOnTheChapterMap(int episode, string expected)
    {
        var data = StoryManager.Instance.GetDirectionData(episode)!;
        Assert.Equal(expected, UtilManagerExtension.GetEpisodeNumber(data));
    }

    [Fact]
    public void SharedNumbersAreOrderedByIndexNotFileOrder()
    {
        // Rows 35 and 31 share number 3 and are listed in the wrong order on purpose. Sorted by
        // INDEX, 31 comes first, so its direction 101 becomes 03-1 and direction 102 becomes 03-2.
        // Number 12 is used once and gets no suffix.
        TableManager.Instance.m_ListOfStoryMapData = new()
        {
            new StoryMapData { INDEX = 35, CHAPTER = kCHAPTER.Chapter1, NUMBER = 3, DIRECTION_INDEX = new() { new IndexData { INDEX = 102 } } },
            new StoryMapData { INDEX = 31, CHAPTER = kCHAPTER.Chapter1, NUMBER = 3, DIRECTION_INDEX = new() { new IndexData { INDEX = 101 } } },
            new StoryMapData { INDEX = 40, CHAPTER = kCHAPTER.Chapter1, NUMBER = 12, DIRECTION_INDEX = new() { new IndexData { INDEX = 103 } } },
        };
        Assert.Equal("03-1", UtilManagerExtension.GetEpisodeNumber(new DirectionData { INDEX = 101, CHAPTER = 1 }));
        Assert.Equal("03-2", UtilManagerExtension.GetEpisodeNumber(new DirectionData { INDEX = 102, CHAPTER = 1 }));
        Assert.Equal("12", UtilManagerExtension.GetEpisodeNumber(new DirectionData { INDEX = 103, CHAPTER = 1 }));

        var rows = TableManager.Instance.m_ListOfStoryMapData;
        // rows[0] is INDEX 35, the second of two rows with number 3, hence (2, 2). A number used
        // once returns false and sets both outputs to 0.
        Assert.True(UtilManagerExtension.TryGetEpisodeSuffixNumber(rows[0], out var index, out var max));
        Assert.Equal((2, 2), (index, max));
        Assert.False(UtilManagerExtension.TryGetEpisodeSuffixNumber(rows[2], out index, out max));
        Assert.Equal((0, 0), (index, max));
    }

    /// <summary>
    /// The largest unit is not wrapped: 3725 seconds is 1 h 2 min 5 s, or 62 min 5 s, and 360000
    /// seconds is 100 hours. Fractions are cut off, so 59.9 shows 59 and not a full minute.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05", "62:05")]
    [InlineData(360000, "100:00:00", "6000:00")]
    [InlineData(59.9, "00:00:59", "00:59")]
    [InlineData(0, "00:00:00", "00:00")]
    public void CountdownTexts(double seconds, string hms, string ms)
    {
        Assert.Equal(hms, UtilManagerExtension.TimeToHourMinSec(seconds));
        Assert.Equal(ms, UtilManagerExtension.TimeToMinSec(seconds));
    }

    /// <summary>
    /// The discounted price is rounded, with halves going up: 5 at 50% is 2.5 and gives 3, where
    /// rounding to even would give 2. 99 at 33% is 66.33 and gives 66; cutting the discount to 32
    /// first would give 67.
    /// </summary>
    [Theory]
    [InlineData(1000, 30, 700)]
    [InlineData(5, 50, 3)]
    [InlineData(7, 50, 4)]
    [InlineData(99, 33, 66)]
    [InlineData(100, 0, 100)]
    [InlineData(100, 100, 0)]
    public void Discounts(int value, int percent, int expected) => Assert.Equal(expected, UtilManagerExtension.CalculateDiscount(value, percent));

    /// <summary>
    /// Both ends belong to the window: 100 and 200 are valid, while 99 is too early and 201 is
    /// neither valid nor early. A window of 0 to 0 is simply over at time 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, false, false)]
    [InlineData(100, 200, 100, true, false)]
    [InlineData(100, 200, 200, true, false)]
    [InlineData(100, 200, 99, false, true)]
    [InlineData(100, 200, 201, false, false)]
    public void TimeWindows(long start, long end, long now, bool valid, bool notYet)
    {
        _f.Data.ServerDT = now;
        var window = new UnixTimeData { STDT = start, EDDT = end };
        Assert.Equal((valid, notYet), (UtilManagerExtension.IsValidTime(window), UtilManagerExtension.IsYetInvalidTime(window)));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(3, true)]
    public void ZeroCountsAsPositive(int n, bool expected) => Assert.Equal(expected, UtilManagerExtension.IsPostive(n));

    /// <summary>
    /// Of these rows just 1205 maps to another one, 1005. Its neighbours 1201 and 1209 and the
    /// unknown 5555 come back unchanged, so this is not a plain subtraction of 200.
    /// </summary>
    [Theory]
    [InlineData(1205, 1005)]
    [InlineData(1005, 1005)]
    [InlineData(1201, 1201)]
    [InlineData(1209, 1209)]
    [InlineData(5555, 5555)]
    public void ExchangeRowsOfCostumesNameTheirGemRow(int index, int expected) => Assert.Equal(expected, UtilManagerExtension.ExchangeAsGemIndex(index));

    [Fact]
    public void BuyingAnOwnedCostumeOpensTheConfirmationOnce()
    {
        var opened = new List<UIPurchasePopup>();
        var paths = new List<string>();
        DataHooks.PushPurchasePopup = (path, ready) =>
        {
            paths.Add(path);
            // The hook stands in for the popup layer: it builds a real popup and runs the ready
            // callback, which is where the caller fills in the shop data checked below.
            var popup = new Quillmere.Engine.SceneObject("popup").AddComponent<UIPurchasePopup>();
            ready(popup);
            opened.Add(popup);
        };
        // The player owns both 4302 and 4202 from this package, yet one popup must open, not one
        // per owned costume.
        var package = new ShopData { INDEX = 1, REWARD = new() { new ItemQtyData(200, 50), new ItemQtyData(4302, 1), new ItemQtyData(4202, 1) } };
        _f.SignIn("""{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 1}, "4302": {"ITEM_CODE": 4302, "QTY": 1}, "4202": {"ITEM_CODE": 4202, "QTY": 1}}}""");

        Assert.True(UtilManagerExtension.IsDuplicateCostumeCheck(package));
        Assert.Equal(new[] { "Prefabs/UI/Popup/UIPurchasePopup" }, paths);
        Assert.Same(package, opened.Single().m_ShopData);
        Assert.True(opened.Single().m_IsPayback);

        // The player now holds item 200, also in the package, but neither costume. Owning 200
        // alone must not count as a duplicate.
        _f.SignIn("""{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 1}, "5301": {"ITEM_CODE": 5301, "QTY": 0}}}""");
        Assert.False(UtilManagerExtension.IsDuplicateCostumeCheck(package));
        Assert.False(UtilManagerExtension.IsDuplicateCostumeCheck(null));
        // The two false results, including the one for null, must not have opened another popup.
        Assert.Single(opened);
    }
}
