/*
 * Checks the rules DataManager applies to a signed-in player: item counts, gifts, missions,
 * attendance, sales, mail and shares. A test usually sets the server time or replaces a hook,
 * signs in with a small JSON document, then asks DataManager and compares the answer with what the
 * fixture recorded. Time-based tests set ServerDT themselves, so results do not depend on the real
 * clock. Item codes and sale rows refer to the sample tables the fixture loads, so changing those
 * tables can change expected values.
 */
namespace Quillmere.Game.Tests.Data;

public class ItemRuleTests : IDisposable
{
    private readonly DataFixture _f = new();
    public void Dispose() => _f.Dispose();

    private DataManager D => _f.Data;

    /// <summary>
    /// A toast of 0 means none is expected: items 200 and 201 have their own message, and 1021 has
    /// none. The answer stays false whether or not the shop is already open.
    /// </summary>
    [Theory]
    [InlineData(200, 49, 50, false, false, 5008)]
    [InlineData(200, 49, 50, true, false, 5008)]
    [InlineData(201, 0, 1, false, false, 5009)]
    [InlineData(1021, 0, 1, false, false, 0)]
    public void NotEnoughSendsThePlayerToTheShop(int item, int held, int need, bool shopOpen, bool expected, int toast)
    {
        // Holding nothing is written as an empty document, so the zero cases cover an absent item
        // rather than one with quantity 0.
        _f.SignIn(held == 0 ? "{}" : "{\"ITEM\": {\"" + item + "\": {\"ITEM_CODE\": " + item + ", \"QTY\": " + held + "}}}");
        if (shopOpen) _f.OpenLayers.Add(typeof(UIShop));

        Assert.Equal(expected, D.HasItemQty(item, need, true, UIShop.kNOTIFY.ReasonForHintBuy));

        // With the shop closed it is pushed and no sound plays. With it open nothing is pushed and
        // the confirm sound plays instead. The shop is notified of the reason in both cases.
        Assert.Equal(shopOpen ? Array.Empty<string>() : new[] { "Prefabs/UI/Shop/UIShop" }, _f.Pushed);
        Assert.Equal(shopOpen ? new[] { kSFX.CONFIRM } : Array.Empty<kSFX>(), _f.Sounds);
        Assert.Equal(toast == 0 ? Array.Empty<int>() : new[] { toast }, _f.Toasts);
        Assert.Equal(new (Type, Enum)[] { (typeof(UIShop), UIShop.kNOTIFY.ReasonForHintBuy) }, _f.Notified);
    }

    [Fact]
    public void EnoughOrNoPopupDoesNothingElse()
    {
        _f.SignIn("""{"ITEM": {"200": {"ITEM_CODE": 200, "QTY": 50}}}""");
        Assert.True(D.HasItemQty(200, 50, true, UIShop.kNOTIFY.ShowShopItem));
        // Needing 0 of an item the player has no record of is still false, so a missing entry is
        // not treated as a quantity of 0.
        Assert.False(D.HasItemQty(201, 0, false, UIShop.kNOTIFY.ShowShopItem));
        Assert.Empty(_f.Notified);
        Assert.Empty(_f.Pushed);
        Assert.Empty(_f.Toasts);
    }

    /// <summary>
    /// 9999 is not a known item. 1021 was already given to character 2, and 1022 suits character 2
    /// but not 3. The free gift 1101 is counted per character: three gifts reach the limit, two do
    /// not, and no record at all is usable.
    /// </summary>
    [Theory]
    [InlineData(9999, 2, DataManager.kGIFT_STATE.InvalidItem)]
    [InlineData(1021, 2, DataManager.kGIFT_STATE.Duplicate)]
    [InlineData(1022, 2, DataManager.kGIFT_STATE.Usable)]
    [InlineData(1022, 3, DataManager.kGIFT_STATE.InvalidTarget)]
    [InlineData(1091, 4, DataManager.kGIFT_STATE.Usable)]
    [InlineData(1101, 2, DataManager.kGIFT_STATE.Duplicate)]
    [InlineData(1101, 3, DataManager.kGIFT_STATE.Usable)]
    [InlineData(1101, 5, DataManager.kGIFT_STATE.Usable)]
    public void GiftsByOwnerRepeatsAndFreeGiftLimit(int item, int character, DataManager.kGIFT_STATE expected)
    {
        // Limit 3: character 2 was given the free gift three times, character 3 twice.
        _f.SignIn("""{"STORY": {"GIFT": {"2": {"1021": 1}}, "GIFT_PUBLIC_FREE": {"2": {"1101": [1, 2, 3]}, "3": {"1101": [1, 2]}}}}""");
        Assert.Equal(expected, D.IsUsableGiftItem(item, character));
    }

    [Fact]
    public void WithoutTheLimitRowAnyCountIsTheLimit()
    {
        // With no limit row, an empty gift list already counts as reaching the limit, as if it
        // were 0. Character 4 has no entry at all, so the check does not apply and the gift is
        // usable.
        TableManager.Instance.m_ListOfValueData = new();
        _f.SignIn("""{"STORY": {"GIFT_PUBLIC_FREE": {"3": {"1101": []}}}}""");
        Assert.Equal(DataManager.kGIFT_STATE.Duplicate, D.IsUsableGiftItem(1101, 3));
        Assert.Equal(DataManager.kGIFT_STATE.Usable, D.IsUsableGiftItem(1101, 4));
    }

    [Fact]
    public void GiftItemsAreHeldGiftsOfBothKinds()
    {
        _f.SignIn("""
        {"ITEM": {"1021": {"ITEM_CODE": 1021, "QTY": 2}, "1022": {"ITEM_CODE": 1022, "QTY": 0}, "1101": {"ITEM_CODE": 1101, "QTY": 1}, "200": {"ITEM_CODE": 200, "QTY": 9}, "8888": {"ITEM_CODE": 8888, "QTY": 1}},
         "STORY": {"FAVOR": {"2": {"QTY": 30}}, "TEMP_FAVOR": {"2": {"QTY": 4}}}}
        """);
        // 1022 is known but its quantity is 0, and 200 and 8888 are not listed as gifts, so just
        // 1021 and 1101 remain. Favor for a character without an entry reads as 0.
        Assert.Equal(new[] { 1021, 1101 }, D.GetUserGiftItems().Select(i => i.ITEM_CODE));
        Assert.Equal((30, 4, 0), (D.GetFavor(2), D.GetTempFavor(2), D.GetFavor(3)));
    }

    /// <summary>
    /// Milliseconds are divided down to seconds toward zero, so 500 ms past the end is still 0 and
    /// not complete. At 1000 ms past the end the result is -1 and the mission is complete.
    /// </summary>
    [Theory]
    [InlineData(-500, 0, false)]
    [InlineData(-1000, -1, true)]
    [InlineData(1500, 1, false)]
    [InlineData(61999, 61, false)]
    public void MissionCountdownTruncatesTowardZero(long endFromNow, int seconds, bool complete)
    {
        const long now = 1797000000000;
        D.ServerDT = now;
        _f.SignIn("{\"MISSION\": {\"INDEX\": 1, \"EDDT\": " + (now + endFromNow) + "}}");
        Assert.Equal((seconds, complete), (D.GetRemainMissionSeconds(), D.IsCompleteMission()));
    }

    [Fact]
    public void AMissionWithoutEndIsNeverComplete()
    {
        // The clock is far past zero, so a missing end time read as an ordinary timestamp would
        // make the mission complete.
        D.ServerDT = 1797000000000;
        _f.SignIn("""{"MISSION": {"INDEX": 1}}""");
        Assert.False(D.IsCompleteMission());
    }

    [Fact]
    public void AMissionIsPickedLocallyWhileNoneIsSet()
    {
        // The hook ignores its limit and returns 2, which fixes the pick at mission 1202.
        DataHooks.RandomRange = max => 2;
        _f.SignIn();
        Assert.Equal(1202, D.UserMissionData.INDEX);
        Assert.Equal(400003, D.GetCurrentMissionData()!.MISSION_STRING);
        // The hook would now pick another row, but the mission must stay 1202: the first pick is
        // kept, not drawn again on each read.
        DataHooks.RandomRange = max => 0;
        Assert.Equal(1202, D.UserMissionData.INDEX);

        TableManager.Instance.m_ListOfMissionData = new();
        // Signing in again discards the earlier pick. With no missions to choose from, the index
        // stays 0 and the lookup gives null.
        _f.SignIn();
        Assert.Equal(0, D.UserMissionData.INDEX);
        Assert.Null(D.GetCurrentMissionData());
    }

    /// <summary>
    /// What counts is the calendar date in the player's zone, not elapsed time: one minute across
    /// midnight renews, nearly 24 hours within one day does not. The last row has the same day and
    /// month a year apart, so comparing those without the year would fail.
    /// </summary>
    [Theory]
    [InlineData(9, "2026-12-25T23:59:00", "2026-12-26T00:00:00", true)]
    [InlineData(9, "2026-12-25T00:00:00", "2026-12-25T23:59:59", false)]
    [InlineData(-8, "2026-12-25T23:59:00", "2026-12-26T00:00:00", true)]
    [InlineData(0, "2026-12-31T12:00:00", "2027-12-31T12:00:00", true)]
    public void AttendanceRenewsAtLocalMidnight(int offsetHours, string lastLocal, string nowLocal, bool expected)
    {
        NetworkManager.LocalZone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        // Reads the text as wall-clock time at the given offset and converts it to UTC
        // milliseconds, matching the zone set above.
        long Epoch(string local) => new DateTimeOffset(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture), TimeSpan.FromHours(offsetHours)).ToUnixTimeMilliseconds();
        D.ServerDT = Epoch(nowLocal);
        _f.SignIn("{\"ATTENDANCE\": {\"DT\": " + Epoch(lastLocal) + "}}");
        Assert.Equal(expected, D.IsValidAttendance());
        // A timestamp of 0, meaning no attendance yet, is valid whatever the current time.
        _f.SignIn("""{"ATTENDANCE": {"DT": 0}}""");
        Assert.True(D.IsValidAttendance());
    }

    /// <summary>
    /// -1 stands for no matching sale. The sale behind the ANY rows is not running in the last
    /// millisecond of November, and the SHOP row shows the last millisecond of December still
    /// counts. COSTUME has no running sale in December 2026 but finds row 3 in 2030.
    /// </summary>
    [Theory]
    [InlineData(EventSaleData.kTARGET.ANY, "2026-12-15T00:00:00Z", 1)]
    [InlineData(EventSaleData.kTARGET.SELECT, "2026-12-15T00:00:00Z", 2)]
    [InlineData(EventSaleData.kTARGET.COSTUME, "2026-12-15T00:00:00Z", -1)]
    [InlineData(EventSaleData.kTARGET.COSTUME, "2030-01-01T00:00:00Z", 3)]
    [InlineData(EventSaleData.kTARGET.ANY, "2026-11-30T23:59:59.999Z", -1)]
    [InlineData(EventSaleData.kTARGET.SHOP, "2026-12-31T23:59:59.999Z", 1)]
    public void ValidEventSaleIsTheFirstRunningRowOfTheTarget(EventSaleData.kTARGET target, string now, int expected)
    {
        D.ServerDT = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();
        Assert.Equal(expected, D.GetValidEventSaleData(target)?.INDEX ?? -1);
    }

    [Fact]
    public void ShopSalesAreJudgedOnTheDeviceClock()
    {
        NetworkManager.LocalZone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(9), "test", "test");
        var window = new UnixTimeData { STDT = 1796083200000, EDDT = 1798761599999 };
        var shop = new EventSaleData { SALE_TARGET = EventSaleData.kTARGET.SHOP, UNIXTIME = window };
        var other = new EventSaleData { SALE_TARGET = EventSaleData.kTARGET.COSTUME, UNIXTIME = window };
        // The local zone is nine hours ahead of UTC, so a sale judged on the device clock starts
        // and ends nine hours earlier in server time.
        const long nine = 9 * 3600000L;

        // Nine hours before the UTC start the device clock already shows the start, so just the
        // shop sale runs. One millisecond past the shifted end it is over, while the costume sale
        // still has almost nine hours left.
        D.ServerDT = window.STDT - nine;
        Assert.Equal((true, false), (shop.IsValidEvent(), other.IsValidEvent()));
        D.ServerDT = window.EDDT - nine + 1;
        Assert.Equal((false, true), (shop.IsValidEvent(), other.IsValidEvent()));
    }

    /// <summary>
    /// A payback mail whose shop index is 0, empty or not a number falls back to the item text,
    /// with the total 10 + 5 = 15. Index 1205 names its costume through the text for row 1005.
    /// Attendance payback ignores the index.
    /// </summary>
    [Theory]
    [InlineData(MailData.kTYPE.Payback, "0", "Item makeup", "15 items returned")]
    [InlineData(MailData.kTYPE.Payback2, "", "Item makeup", "15 items returned")]
    [InlineData(MailData.kTYPE.Payback, "x1", "Item makeup", "15 items returned")]
    [InlineData(MailData.kTYPE.Payback, "1205", "Purchase makeup", "About your Mirande's shop costume")]
    [InlineData(MailData.kTYPE.AttendancePayback, "1205", "Attendance makeup", "15 gems for the days you missed")]
    [InlineData((MailData.kTYPE)1, "0", "Bonjour", "Un cadeau")]
    public void MailTexts(MailData.kTYPE type, string shopIndex, string title, string message)
    {
        // The mail has no Korean entry and no English one, so type 1 ends up with the French
        // entry, the sole one present. The link also comes from that entry, even for types that
        // build their own title and message.
        DataHooks.GetCurrentLanguage = () => "Korean";
        var mail = new MailData
        {
            TYPE = type, SHOP_INDEX = shopIndex,
            REWARD = new() { new ItemQtyData(200, 10), new ItemQtyData(201, 5) },
            LOCALIZATION = new() { new MailLocalizationData { LANGUAGE = "French", TITLE = "Bonjour", MESSAGE = "Un cadeau", OPEN_URL = "https://example.org" } },
        };
        Assert.Equal((title, message), (mail.GetTitle(), mail.GetMessage()));
        Assert.Equal("https://example.org", mail.GetOpenURL());
    }

    [Fact]
    public void MailLocalizationPrefersTheCurrentLanguage()
    {
        DataHooks.GetCurrentLanguage = () => "Korean";
        var mail = new MailData
        {
            LOCALIZATION = new() { new MailLocalizationData { LANGUAGE = "English", TITLE = "Hello" }, new MailLocalizationData { LANGUAGE = "Korean", TITLE = "안녕하세요" } },
        };
        Assert.Equal("안녕하세요", mail.GetTitle());
        // The language is matched by exact case: "korean" finds no entry and the English title is
        // used. A mail without entries gives null for both title and link.
        DataHooks.GetCurrentLanguage = () => "korean";
        Assert.Equal("Hello", mail.GetTitle());
        Assert.Null(new MailData().GetTitle());
        Assert.Null(new MailData().GetOpenURL());
    }

    [Fact]
    public void MailBoxQuestions()
    {
        _f.SignIn();
        Assert.Null(D.GetLastMailData());
        // Mail 1 is opened and collected, mail 2 opened but not collected, and mail 3 untouched.
        // The valid list keeps the last two, so opening a mail does not remove it.
        _f.SignIn("""{"MAIL": {"1": {"MAIL_ID": 1, "OPEN_DT": 5, "OBTAIN_DT": 6}, "2": {"MAIL_ID": 2, "OPEN_DT": 5}, "3": {"MAIL_ID": 3}}}""");
        Assert.Equal(3, D.GetLastMailData()!.MAIL_ID);
        Assert.Equal(new[] { 2L, 3L }, D.GetValidMailList().Select(m => m.MAIL_ID));
        Assert.True(D.HasNewMail());
    }

    [Fact]
    public void SharesAreFoundByKindAndIndex()
    {
        // The same index appears under both kinds with a different network each, so mixing up the
        // kinds or the networks would turn one of the false results true.
        _f.SignIn("""{"SHARE": {"CLOTHES": {"4302": {"INDEX": 4302, "INSTAGRAM_DT": 9}}, "ILLUST": {"4302": {"INDEX": 4302, "TWITTER_DT": 3}}}}""");
        Assert.True(D.HasInstagramShare(UserShareData.kTYPE.Clothes, 4302));
        Assert.False(D.HasInstagramShare(UserShareData.kTYPE.Illust, 4302));
        Assert.True(D.HasTwitterShare(UserShareData.kTYPE.Illust, 4302));
        Assert.False(D.HasTwitterShare(UserShareData.kTYPE.Clothes, 4302));
    }

    [Fact]
    public void RecordsKeepUnknownKindsAndDefaults()
    {
        // A type number outside the enum is kept as 77, and an unknown property is skipped instead
        // of failing the parse. An absent reward list is empty, not null, while MainReward is
        // null.
        var shop = TableManager.ParseTable<ShopData>("test", """[{"INDEX": 1, "TYPE": 77, "UNKNOWN": [1, 2]}]""").Single();
        Assert.Equal((ShopData.kTYPE)77, shop.TYPE);
        Assert.Empty(shop.REWARD);
        Assert.Null(shop.MainReward);
        Assert.Equal(99999999999999, new EventSaleData().UNIXTIME.EDDT);
        Assert.False(new ItemQtyData(200, 0).IsPositive());
        Assert.True(new ItemQtyData(200, 1).IsPositive());
        Assert.Equal(0, new StoryMapData().MainDirectionIndex);
        // The built-in currency sale is a separate object and must not turn up among the table's
        // rows, so the check is by reference.
        Assert.DoesNotContain(TableManager.Instance.GetEventSaleData(), e => ReferenceEquals(e, EventSaleData.kDATA_CURRECNY_SALE));
    }
}
