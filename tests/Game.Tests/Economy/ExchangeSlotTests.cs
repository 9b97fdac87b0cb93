/*
 * Drives one UIMissionExchangeSlot through UpdateUI with a hand-built ShopData and checks that its
 * sold-out group and IsValidProduct come out as opposites. Each case first signs a player in
 * through DataFixture, which supplies the held items and purchase counts, and only then builds and
 * updates the cell. TableManager and DataManager are reached as shared instances, so a case writes
 * what it needs into them before UpdateUI runs.
 */
using Quillmere.Engine;
using Quillmere.Game.Tests.Data;

namespace Quillmere.Game.Tests.Economy;

/// <summary>When an exchange cell is covered as sold out: by its purchase limit, and for a box whose picture the
/// player holds, without that picture ever uncovering a row that is bought out.</summary>
public class ExchangeSlotTests : IDisposable
{
    private readonly DataFixture _f = new();
    public void Dispose() => _f.Dispose();

    private const int kBOX = 7002, kPICTURE = 3101;

    /// <summary>
    /// Wires the sold-out group by hand because the assertions read its ActiveSelf; nothing else on
    /// the cell is set here.
    /// </summary>
    private static UIMissionExchangeSlot Cell()
    {
        var o = new SceneObject("cell");
        var cell = o.AddComponent<UIMissionExchangeSlot>();
        cell.m_RootOfSoldOut = UIWidgets.Group(o, "SoldOut");
        return cell;
    }

    [Theory]
    [InlineData(1, 1, false, true)]   // bought out: the picture not held must not uncover it
    [InlineData(1, 1, true, true)]
    [InlineData(3, 1, false, false)]
    [InlineData(0, 0, true, true)]    // no limit, picture held: nothing left to get
    [InlineData(0, 0, false, false)]
    public void A_box_row_is_covered_when_bought_out_or_when_its_picture_is_held(int max, int bought, bool holdsPicture, bool covered)
    {
        // Dropping rows with this code first leaves exactly one box row after the Add, however
        // many cases have run before.
        TableManager.Instance.m_ListOfBoxRewardData.RemoveAll(b => b.ITEM_CODE == kBOX);
        TableManager.Instance.m_ListOfBoxRewardData.Add(new BoxRewardData
        {
            ITEM_CODE = kBOX,
            REWARD = [new ItemQtyData { ITEM_CODE = 200, QTY = 10 }, new ItemQtyData { ITEM_CODE = kPICTURE, QTY = 1 }],
        });
        // The key 3101 has to equal kPICTURE, which the box row lists as a reward; otherwise the
        // player would hold an unrelated item.
        var items = holdsPicture ? "{\"3101\": {\"ITEM_CODE\": 3101, \"QTY\": 1}}" : "{}";
        // The count is stored under 1299, the INDEX of the row below. With a limit of 3 and 1
        // bought, the row stays on sale.
        _f.SignIn("{\"ITEM\": " + items + ", \"PURCHASE_EXCHANGE\": {\"1299\": " + bought + "}}");
        var cell = Cell();
        cell.UpdateUI(new ShopData
        {
            INDEX = 1299, MAX_PURCHASE = max, PAYMENT = new ItemQtyData { ITEM_CODE = 210, QTY = 5 },
            REWARD = [new ItemQtyData { ITEM_CODE = kBOX, QTY = 1 }],
        });
        Assert.Equal(covered, cell.m_RootOfSoldOut!.ActiveSelf);
        Assert.Equal(!covered, cell.IsValidProduct());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_row_with_only_a_daily_limit_is_covered_once_the_day_is_used_up(int boughtToday, bool onSale)
    {
        // Whole UTC days since the Unix epoch: a day has 86,400,000 ms, and the integer division
        // drops the time of day.
        var today = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 86_400_000L;
        _f.SignIn("{\"PURCHASE_SHOP\": {\"1298\": {\"N\": " + boughtToday + ", \"D\": " + today + ", \"DN\": " + boughtToday + "}}}");
        DataManager.Instance.ServerDT = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var cell = Cell();
        // MAX_PURCHASE is left unset, so the daily limit of 2 decides: 1 bought today leaves one,
        // 2 leave none.
        cell.UpdateUI(new ShopData
        {
            INDEX = 1298, DAILY_MAX_PURCHASE = 2, PAYMENT = new ItemQtyData { ITEM_CODE = 210, QTY = 4 },
            REWARD = [new ItemQtyData { ITEM_CODE = 201, QTY = 2 }],
        });
        Assert.Equal(onSale, cell.IsValidProduct());
        Assert.Equal(!onSale, cell.m_RootOfSoldOut!.ActiveSelf);
    }
}
