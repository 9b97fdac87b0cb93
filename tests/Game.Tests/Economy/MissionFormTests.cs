/*
 * Checks the static text and lookup functions of UIMission with fixed inputs, needing neither a
 * scene nor a signed-in player.
 */
namespace Quillmere.Game.Tests.Economy;

/// <summary>The mission countdowns' forms and the lead of each mission place.</summary>
public class MissionFormTests
{
    /// <summary>
    /// 3725 s is 3600 + 2 * 60 + 5. A fraction is cut off, not rounded, so 59.9 stays at 59.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(360_000, "100:00:00")] // hours are not wrapped
    [InlineData(59.9, "00:00:59")]
    [InlineData(0, "00:00:00")]
    public void The_mission_time_reads_hours_minutes_and_whole_seconds(double seconds, string shown) =>
        Assert.Equal(shown, UIMission.FormatRemainTime(seconds));

    /// <summary>
    /// 3,700 s is 61 * 60 + 40, so a cooldown over an hour still fits the two-part form.
    /// </summary>
    [Theory]
    [InlineData(125.4, "02:05")]
    [InlineData(3_700, "61:40")] // minutes are not wrapped
    [InlineData(0.9, "00:00")]
    public void The_advertisement_cooldown_reads_minutes_and_whole_seconds(double seconds, string shown) =>
        Assert.Equal(shown, UIMission.FormatAdTime(seconds));

    /// <summary>
    /// The codes just outside 1200 to 1203 give 0 and an empty name instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(1200, 2, "Mission_1")]
    [InlineData(1201, 3, "Mission_2")]
    [InlineData(1202, 4, "Mission_3")]
    [InlineData(1203, 5, "Mission_4")]
    [InlineData(1199, 0, "")]
    [InlineData(1204, 0, "")]
    public void Each_place_names_its_lead_and_its_sound(int mission, int character, string sound) =>
        Assert.Equal((character, sound), (UIMission.PlaceCharacterCode(mission), UIMission.PlaceCharacterBGM(mission)));
}
