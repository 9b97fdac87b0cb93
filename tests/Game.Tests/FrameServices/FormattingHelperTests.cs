/*
 * Checks the helpers that turn numbers into display text, work out discounted prices and test
 * server time windows. The theories are tables of inputs and expected results, chosen around edges
 * such as negative, halfway and boundary values. Only the window checks depend on shared state,
 * the server clock in DataManager.
 */
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.Game.Tests.FrameServices;

public class FormattingHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fractions of a second are cut off, not rounded, so 59.99 stays at 59. The leading unit does
    /// not wrap: 3725 s is 1 h 2 min 5 s, or 62 minutes and 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05", "62:05")]
    [InlineData(360000, "100:00:00", "6000:00")]
    [InlineData(59.99, "00:00:59", "00:59")]
    [InlineData(0, "00:00:00", "00:00")]
    [InlineData(-1, "00:00:00", "00:00")] // a countdown past its end
    [InlineData(-3725, "00:00:00", "00:00")]
    [InlineData(double.NaN, "00:00:00", "00:00")]
    public void TimeTexts(double seconds, string hourMinSec, string minSec)
    {
        Assert.Equal(hourMinSec, UtilManagerExtension.TimeToHourMinSec(seconds));
        Assert.Equal(minSec, UtilManagerExtension.TimeToMinSec(seconds));
    }

    /// <summary>
    /// Pads the digits to two without counting the sign, so -5 gives "-05". int.MinValue has no
    /// positive counterpart in int, so the row guards against negating it.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(0, "00")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    [InlineData(-5, "-05")]
    [InlineData(-12, "-12")]
    [InlineData(int.MinValue, "-2147483648")]
    public void OneDigit2TwoDigit(int number, string expected) => Assert.Equal(expected, Constants.OneDigit2TwoDigit(number));

    /// <summary>
    /// The result is the price left after the discount: 99 at 33 percent is 99 * 67 / 100 = 66.33,
    /// so 66.
    /// </summary>
    [Theory]
    [InlineData(1000, 30, 700)]
    [InlineData(5, 50, 3)] // 2.5 rounds away from zero
    [InlineData(7, 50, 4)] // 3.5
    [InlineData(99, 33, 66)] // 66.33
    [InlineData(30, 0, 30)]
    [InlineData(30, 100, 0)]
    [InlineData(1, 50, 1)] // 0.5
    [InlineData(9, 50, 5)] // 4.5: half-to-even would give 4
    public void CalculateDiscount(int value, int percent, int expected) =>
        Assert.Equal(expected, UtilManagerExtension.CalculateDiscount(value, percent));

    /// <summary>
    /// Both ends of a window belong to it, so a clock equal to STDT or EDDT is valid. "Not yet
    /// open" is true only before the start; a clock past the end, like 201,000, is neither valid
    /// nor waiting.
    /// </summary>
    [Theory]
    // clock, STDT, EDDT -> valid, not yet open
    [InlineData(150_000L, 100_000L, 200_000L, true, false)]
    [InlineData(100_000L, 100_000L, 200_000L, true, false)]
    [InlineData(200_000L, 100_000L, 200_000L, true, false)]
    [InlineData(99_000L, 100_000L, 200_000L, false, true)]
    [InlineData(201_000L, 100_000L, 200_000L, false, false)]
    [InlineData(5_000L, 0L, 0L, false, false)] // unlike UtilManager.IsValidTime, 0/0 is no window
    [InlineData(5_000L, 0L, 99999999999999L, true, false)]
    public void ServerTimedWindows(long clock, long stdt, long eddt, bool valid, bool notYetOpen)
    {
        // Both helpers read the clock from here, so it must be set before they are called.
        DataManager.Instance.ServerDT = clock;
        var window = new UnixTimeData { STDT = stdt, EDDT = eddt };
        Assert.Equal(valid, UtilManagerExtension.IsValidTime(window));
        Assert.Equal(notYetOpen, UtilManagerExtension.IsYetInvalidTime(window));
    }
}
