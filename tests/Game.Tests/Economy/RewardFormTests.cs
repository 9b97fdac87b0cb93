/*
 * Checks the mail popup's reward sum, link filter and expiry text, and the date ranges of two sale
 * popups, by calling their static methods on data built in the test. Times are made from fixed UTC
 * dates and passed as Unix milliseconds, so the expected text does not hang on the machine's
 * clock. The one test that changes the current culture puts it back itself.
 */
namespace Quillmere.Game.Tests.Economy;

/// <summary>The reward sums of collect-all, the links a mail may open and the sale dates.</summary>
public class RewardFormTests
{
    /// <summary>
    /// Without arguments this gives a mail with an empty reward list, not a null one.
    /// </summary>
    private static MailData Mail(params (int Code, int Qty)[] rewards) =>
        new() { REWARD = rewards.Select(r => new ItemQtyData { ITEM_CODE = r.Code, QTY = r.Qty }).ToList() };

    [Fact]
    public void Collect_all_sums_by_item_in_the_order_first_met_and_leaves_the_mails_as_they_were()
    {
        var mails = new List<MailData> { Mail((200, 100)), Mail((201, 3), (200, 50)), Mail() };
        var sum = UIMailPopup.SumRewards(mails);
        Assert.Equal(new[] { (200, 150), (201, 3) }, sum.Select(r => (r.ITEM_CODE, r.QTY)));
        // Item 200 sums to 100 + 50 = 150. Had the sum used the first mail's own item as its
        // running total, this would read 150 too.
        Assert.Equal(100, mails[0].REWARD[0].QTY);
    }

    [Theory]
    [InlineData("https://example.org/news", true)]
    [InlineData("http://example.org", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("/relative/page", false)]
    [InlineData("", false)]
    public void A_mail_opens_only_web_links(string url, bool opens) => Assert.Equal(opens, UIMailPopup.IsWebLink(url));

    [Fact]
    public void A_mails_end_is_written_in_the_games_language_whatever_the_desktops()
    {
        var eddt = new DateTimeOffset(2027, 1, 25, 16, 59, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        var old = System.Globalization.CultureInfo.CurrentCulture;
        // Under a Korean culture, a formatter that fell back on the current culture would put
        // Hangul into the English text and fail the check below.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("ko-KR");
        try
        {
            var english = UIMailPopup.ExpireTime(eddt, "English");
            // The range U+AC00 to U+D7A3 holds the Hangul syllables.
            Assert.DoesNotContain(english, c => c is >= '\uac00' and <= '\ud7a3');
            Assert.Contains("2027", english);
            Assert.EndsWith(" UTC", english);
            // 16:59 UTC is in the afternoon, so the Korean text must carry its afternoon marker.
            Assert.Contains("오후", UIMailPopup.ExpireTime(eddt, "Korean"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Sale_dates_read_as_utc_days_in_each_popups_form()
    {
        var time = new UnixTimeData
        {
            STDT = new DateTimeOffset(2025, 3, 7, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
            // Late in the UTC day: a zone ahead would already be on the 22nd.
            EDDT = new DateTimeOffset(2025, 3, 21, 23, 30, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
        };
        // The two popups differ in the space after each dot, so they cannot share one expected
        // text.
        Assert.Equal("2025. 03. 07 ~ 2025. 03. 21", UICurrencySalePopUp.FormatDate(time));
        Assert.Equal("2025.03.07 ~ 2025.03.21", UIEventPopup.FormatDate(time));
        // A row that names no end never ends: only its start shows, not the year 5138.
        var open = new UnixTimeData { STDT = time.STDT };
        // Without an end the tilde stays, but no space follows it.
        Assert.Equal("2025. 03. 07 ~", UICurrencySalePopUp.FormatDate(open));
        Assert.Equal("2025.03.07 ~", UIEventPopup.FormatDate(open));
    }
}
