/*
 * Checks how the current language is chosen from the offered list, the saved preference and the
 * device culture, and when that choice is written back. Most tests install a list through
 * Languages, set the device culture and then ask the settings or read the raw preference. The last
 * two use no made-up list: they let Instance load its asset, once from the normal resource folder
 * and once from an empty one.
 */
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;

namespace Quillmere.Game.Tests.FrameServices;

public class LocalizationSettingsTests : FrameServicesFixture
{
    private static string Stored() => PreferenceManager.Instance.LoadString(LocalizationSettings.kPREFERENCE_KEY, "<none>");

    /// <summary>
    /// A saved name decides first and must match an accepted name exactly. Saved "korean" gives
    /// English, the default, even on a Korean device: a refused name does not hand the choice back
    /// to the device. With nothing saved, the device language counts if it is offered, otherwise
    /// the first entry flagged as default, so "Korean English* Japanese*" on a German device gives
    /// English.
    /// </summary>
    [Theory]
    // offered (* default), unknown list, saved, device culture -> current
    [InlineData("English* Korean", "", "", "ko-KR", "Korean")]
    [InlineData("English* Korean", "", "", "fr-FR", "English")]
    [InlineData("English* Korean", "Hindi", "", "hi-IN", "Hindi")]
    [InlineData("English* Korean", "", "", "hi-IN", "English")]
    [InlineData("English* Korean", "Welsh", "", "hi-IN", "English")]
    [InlineData("English* Korean Japanese", "", "Japanese", "ko-KR", "Japanese")]
    [InlineData("Korean English* Japanese*", "", "", "de-DE", "English")]
    [InlineData("English* Korean", "", "Klingon", "ko-KR", "English")]
    [InlineData("English* Korean", "", "korean", "ko-KR", "English")]
    [InlineData("English Korean*", "", "French", "en-US", "Korean")]
    public void CurrentLanguage(string offered, string unknown, string saved, string device, string expected)
    {
        Languages(offered, unknown);
        // An empty column means that no preference is written at all, which lets the device
        // culture take part.
        if (saved != "") PreferenceManager.Instance.SaveString(LocalizationSettings.kPREFERENCE_KEY, saved);
        DeviceLanguage(device);
        Assert.Equal(expected, LocalizationSettings.Instance.GetCurrentLanguage());
    }

    [Fact]
    public void AskingTheLanguageStoresNothing()
    {
        Languages("English* Korean");
        DeviceLanguage("ko-KR");
        Assert.Equal("Korean", LocalizationSettings.Instance.GetCurrentLanguage());
        Assert.Equal("<none>", Stored());
    }

    [Fact]
    public void SetLanguageStoresTheAcceptedNameAndWinsOverTheDevice()
    {
        var s = Languages("English* Korean Japanese");
        DeviceLanguage("ko-KR");
        s.SetLanguage("Japanese");
        Assert.Equal("Japanese", Stored());
        DeviceLanguage("en-US");
        Assert.Equal("Japanese", s.GetCurrentLanguage());

        // A refused name is not ignored: the stored Japanese is replaced by English, the default
        // of this list.
        s.SetLanguage("Klingon");
        Assert.Equal("English", Stored());
    }

    [Fact]
    public void SetLanguageWithTheCurrentLanguageWritesNothing()
    {
        var s = Languages("English* Korean");
        DeviceLanguage("ko-KR");
        // Korean is already current through the device culture, so there is no change to store and
        // the choice keeps following the device.
        s.SetLanguage("Korean");
        Assert.Equal("<none>", Stored());
    }

    [Fact]
    public void IsCurrentLanguageIsExact()
    {
        var s = Languages("English* Korean");
        DeviceLanguage("ko-KR");
        Assert.True(s.IsCurrentLanguage("Korean"));
        Assert.False(s.IsCurrentLanguage("korean"));
    }

    [Theory]
    [InlineData("Korean", SystemLanguage.Korean)]
    [InlineData("Hindi", SystemLanguage.Unknown)]
    public void SystemLanguageOfTheCurrentLanguage(string saved, SystemLanguage expected)
    {
        // Hindi is accepted through the unknown list but has no SystemLanguage value of its own,
        // so the result is Unknown.
        var s = Languages("English* Korean", "Hindi");
        PreferenceManager.Instance.SaveString(LocalizationSettings.kPREFERENCE_KEY, saved);
        Assert.Equal(expected, s.GetCurrentSystemLanguage());
    }

    [Fact]
    public void TheShippedAssetOffersEnglishByDefaultAndKorean()
    {
        // Languages is not called here; the fixture has reset the instance, so this access loads
        // the asset.
        var s = LocalizationSettings.Instance;
        Assert.Equal("English", s.GetDefaultLanguage());
        Assert.Contains(s.GetLanguageDataList(), d => d.m_Language == SystemLanguage.Korean);
        // Every language the asset accepts needs a column in the built-in texts.
        Assert.Empty(s.GetUnknownLanguageDataList());
    }

    [Fact]
    public void AMissingAssetFallsBackToEnglishAndIsTriedAgain()
    {
        var old = Resources.Folder;
        var empty = Path.Combine(DataFolder, "no-resources");
        Directory.CreateDirectory(empty);
        try
        {
            Resources.Folder = empty;
            LocalizationSettings.ResetInstance();
            Assert.Equal("English", LocalizationSettings.Instance.GetCurrentLanguage());
            Assert.Equal(1, Count(LogLevel.Error));
            // The asset appears without another ResetInstance, so the Korean result shows that the
            // failed load was not kept. The device is still en-US, which this list does not offer,
            // so its default decides.
            File.WriteAllText(Path.Combine(empty, "LocalizationSettings.json"),
                "{\"m_List\":[{\"m_Language\":\"Korean\",\"m_IsDefault\":true}]}");
            Assert.Equal("Korean", LocalizationSettings.Instance.GetCurrentLanguage());
        }
        finally
        {
            // The folder is static and the fixture does not restore it; without this, later tests
            // would look for assets in a deleted directory.
            Resources.Folder = old;
        }
    }
}
