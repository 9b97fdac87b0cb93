/*
 * Checks that a release build refuses to start with settings that would leave tables or bundle
 * assets empty, while a development build still starts. The theory calls RefuseStart directly for
 * each settings pair, and the last test goes through Program.Main to check the exit code and the
 * message. Both change static settings and the static release flag, so each restores them in a
 * finally block.
 */
using Quillmere.Game;

namespace Quillmere.Game.Tests.Content;

public class ShippedSettingsCheckTests
{
    /// <summary>
    /// The third value is text the refusal must contain, and null means the settings are accepted.
    /// Always is refused even with Server bundles.
    /// </summary>
    public static readonly TheoryData<AssetBundleSetting.kBUNDLE_TYPE, AssetBundleSetting.kSHEET_TYPE, string?> Cases = new()
    {
        { AssetBundleSetting.kBUNDLE_TYPE.Server, AssetBundleSetting.kSHEET_TYPE.None, null },
        { AssetBundleSetting.kBUNDLE_TYPE.Server, AssetBundleSetting.kSHEET_TYPE.Possible, null },
        { AssetBundleSetting.kBUNDLE_TYPE.Server, AssetBundleSetting.kSHEET_TYPE.Always, "every table would load empty" },
        { AssetBundleSetting.kBUNDLE_TYPE.Local, AssetBundleSetting.kSHEET_TYPE.None, "no asset would load from the bundles" },
        { AssetBundleSetting.kBUNDLE_TYPE.None, AssetBundleSetting.kSHEET_TYPE.None, "no asset would load from the bundles" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_release_build_refuses_to_start_with_settings_that_empty_tables_or_bundle_assets(
        AssetBundleSetting.kBUNDLE_TYPE bundle, AssetBundleSetting.kSHEET_TYPE sheet, string? refusal)
    {
        AssetBundleSetting.Instance = new AssetBundleSetting { m_BundleType = bundle, m_SheetType = sheet };
        try
        {
            ShippedSettingsCheck.IsReleaseBuild = true;
            var error = new StringWriter();
            // RefuseStart returns true when the start must stop, so the expected result is simply
            // whether a refusal text was given.
            Assert.Equal(refusal != null, ShippedSettingsCheck.RefuseStart(error));
            if (refusal != null) Assert.Contains(refusal, error.ToString());

            // A development build starts, with a warning.
            ShippedSettingsCheck.IsReleaseBuild = false;
            Assert.False(ShippedSettingsCheck.RefuseStart(TextWriter.Null));
        }
        finally
        {
            ShippedSettingsCheck.IsReleaseBuild = false;
            AssetBundleSetting.Instance = null!;
        }
    }

    [Fact]
    public void The_game_program_stops_with_its_own_exit_code_before_any_window()
    {
        AssetBundleSetting.Instance = new AssetBundleSetting { m_BundleType = AssetBundleSetting.kBUNDLE_TYPE.Server, m_SheetType = AssetBundleSetting.kSHEET_TYPE.Always };
        var saved = Console.Error;
        var error = new StringWriter();
        try
        {
            ShippedSettingsCheck.IsReleaseBuild = true;
            // Main is given no writer, so its message is captured by redirecting Console.Error,
            // which must happen before the call.
            Console.SetError(error);
            Assert.Equal(ShippedSettingsCheck.kEXIT_CODE, Program.Main([]));
            Assert.Contains("does not start with it", error.ToString());
        }
        finally
        {
            // Console.Error belongs to the whole process, so leaving the StringWriter in place
            // would swallow the error output of later tests.
            Console.SetError(saved);
            ShippedSettingsCheck.IsReleaseBuild = false;
            AssetBundleSetting.Instance = null!;
        }
    }
}
