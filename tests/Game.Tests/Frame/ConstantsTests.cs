/*
 * Pins values in Constants and checks its two-digit formatter. Single values are compared by name,
 * while whole families are gathered through Fields by their prefix, so a new constant in a family
 * is checked without being listed here.
 */
using System.Reflection;

namespace Quillmere.Game.Tests.Frame;

public class ConstantsTests
{
    [Theory]
    [InlineData(7, "07")]
    [InlineData(0, "00")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    public void OneDigit2TwoDigit_pads_single_digits(int n, string text) => Assert.Equal(text, Constants.OneDigit2TwoDigit(n));

    /// <summary>
    /// Const fields count as static in reflection, so this finds them too and GetValue(null) reads
    /// them without an instance.
    /// </summary>
    private static IEnumerable<FieldInfo> Fields(string prefix) =>
        typeof(Constants).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.Name.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public void Values_the_server_and_the_tables_agree_on()
    {
        Assert.Equal(30, Constants.kVERSION);
        Assert.Equal((200, 201, 202), (Constants.kITEM_CASH, Constants.kITEM_HINT, Constants.kSHOP_INDEX_AD_REMOVE));
        Assert.Equal(9000, Constants.kERROR_DUPLICATE_ACCESS);
        Assert.Equal(Constants.kVALUE_UNLOCK_ROOM, Constants.kVALUE_UNLOCK_GALLERY);
        Assert.Equal(30027, Constants.kVALUE_UNLOCK_ROOM);
        Assert.All(Fields("kVALUE_"), f => Assert.InRange((int)f.GetValue(null)!, 30000, 30031));
    }

    [Fact]
    public void Template_paths_are_distinct_and_lie_in_their_screen_folders()
    {
        var paths = Fields("kPREFAB_").Select(f => (string)f.GetValue(null)!).ToList();
        // The exact count means that adding or removing a kPREFAB_ constant must be matched here.
        Assert.Equal(100, paths.Count);
        Assert.Equal(paths.Count, paths.Distinct().Count());
        // Exactly one folder and letters only: a digit in a name or a deeper folder fails.
        Assert.All(paths, p => Assert.Matches("^Prefabs/UI/[A-Za-z]+/UI[A-Za-z]+$", p));
        Assert.Equal("Prefabs/UI/Common/UITopbar", Constants.kPREFAB_UI_COMMON_TOP_BAR);
        Assert.Equal("Prefabs/UI/Popup/UIPopup", Constants.kPREFAB_UI_POPUP);
        Assert.Equal("Prefabs/UI/Popup/UIPackageRewardPopup", Constants.kPREFAB_UI_PACKAGE_REWEARD_POPUP);
    }
}
