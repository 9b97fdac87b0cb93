/*
 * Pins the numbers and texts the shop shows: purchases left, prices before a sale, chances and
 * slot positions. The purchase tests sign in with a PURCHASE_SHOP record, then ask the data
 * manager about a hand-made row at a fixed time. The others call the static helpers of the UI
 * cells, two of them against the sample tables.
 */
namespace Quillmere.Game.Tests.Data;

/// <summary>What the shop's cells compute from the tables and the player's purchase counts.</summary>
public class ShopRuleTests : IDisposable
{
    private readonly DataFixture _f = new();
    public void Dispose() => _f.Dispose();

    private const long Day = 86_400_000L;
    /// <summary>
    /// One hour into day 20000. The records below give D as a day number, so 20000 is today and
    /// 19999 yesterday.
    /// </summary>
    private const long Now = 20_000 * Day + 3_600_000L;

    /// <summary>
    /// INDEX 77 must match the key used in the records.
    /// </summary>
    private static ShopData Row(int max, int daily) => new() { INDEX = 77, MAX_PURCHASE = max, DAILY_MAX_PURCHASE = daily };

    /// <summary>
    /// N counts all purchases and DN those of day D. A limit of 0 means no limit, so 5 - 3 leaves
    /// 2, and two zeros leave int.MaxValue.
    /// </summary>
    public static TheoryData<string, int, int, string, int> Limits => new()
    {
        // case, overall limit, daily limit, the server's record, purchases left
        { "never bought", 5, 0, "{}", 5 },
        { "overall limit counts every purchase", 5, 2, """{"77": {"N": 3, "D": 19999, "DN": 3}}""", 2 },
        { "bought out", 1, 0, """{"77": {"N": 1, "D": 20000, "DN": 1}}""", 0 },
        { "daily limit counts today only", 0, 2, """{"77": {"N": 9, "D": 20000, "DN": 1}}""", 1 },
        { "yesterday's purchases are forgotten", 0, 2, """{"77": {"N": 9, "D": 19999, "DN": 2}}""", 2 },
        { "no limits", 0, 0, """{"77": {"N": 9, "D": 20000, "DN": 9}}""", int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void PurchasesLeftComeFromTheServersCounts(string _, int max, int daily, string record, int left)
    {
        _f.SignIn("""{"PURCHASE_SHOP": """ + record + "}");
        Assert.Equal(left, _f.Data.GetShopPurchaseLeft(Row(max, daily), Now));
    }

    /// <summary>
    /// After the patch row 77 has 5 - 2 = 3 left overall and 2 - 2 = 0 today; row 78 is new and
    /// already used up.
    /// </summary>
    [Fact]
    public void APurchaseReplyReplacesTheCounts()
    {
        _f.SignIn("""{"PURCHASE_SHOP": {"77": {"N": 1, "D": 20000, "DN": 1}}}""");
        _f.Patch("""{"PURCHASE_SHOP": {"77": {"N": 2, "D": 20000, "DN": 2}, "78": {"N": 1, "D": 20000, "DN": 1}}}""");
        Assert.Equal(3, _f.Data.GetShopPurchaseLeft(Row(5, 0), Now));
        Assert.Equal(0, _f.Data.GetShopPurchaseLeft(Row(0, 2), Now));
        Assert.Equal(0, _f.Data.GetShopPurchaseLeft(new ShopData { INDEX = 78, MAX_PURCHASE = 1 }, Now));
    }

    [Theory]
    [InlineData(100, "116")]
    [InlineData(43, "50")]
    [InlineData(10, "12")]
    public void AGemOfferShowsThePriceBeforeItsSale(int qty, string before) => Assert.Equal(before, UIAdShopItemSlot.PriceBeforeSale(qty));

    /// <summary>
    /// The chance is prob / sum as a percentage, so 1 of 3 shows 33.333%.
    /// </summary>
    [Theory]
    [InlineData(1, 4, "25.000%")]
    [InlineData(2, 4, "50.000%")]
    [InlineData(1, 3, "33.333%")]
    [InlineData(5, 100, "5.000%")]
    public void ChancesHaveThreeDecimals(int prob, int sum, string shown) => Assert.Equal(shown, UIViewChanceElementSlot.FormatChance(prob, sum));

    /// <summary>
    /// Adds the shown texts, not the exact shares. Three equal odds would show 33.333% each, add up
    /// to 99.999 and fail, so the sample box needs odds that survive three decimals.
    /// </summary>
    [Fact]
    public void TheSampleBoxsOddsSumToAHundred()
    {
        var box = TableManager.Instance.GetRandomItemRewards(7001)!;
        var sum = box.Sum(o => o.PROB);
        var shown = box.Sum(o => double.Parse(UIViewChanceElementSlot.FormatChance(o.PROB, sum).TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(100.0, shown, 3);
    }

    /// <summary>
    /// 999 is the answer for a shop index that no ad shop row lists.
    /// </summary>
    [Fact]
    public void AnOfferNoRowListsHasNoSlotOfItsOwn()
    {
        Assert.Equal(0, UIAdShopItemSlot.GetSlotIndex(1451));
        Assert.Equal(2, UIAdShopItemSlot.GetSlotIndex(1456));
        Assert.Equal(999, UIAdShopItemSlot.GetSlotIndex(1008));
    }
}
