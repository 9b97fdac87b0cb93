/*
 * Exercises the static device services for links, mail links, language, screenshots and quitting.
 * The constructor replaces the launcher, the data folder and the log sink, and Dispose puts them
 * back along with the capture hook and the culture, because these are statics that outlive a test.
 * xUnit builds a new instance for each test case, so the recorded links start empty and the folder
 * name is fresh.
 */
using System.Globalization;
using Quillmere.Engine;
using Quillmere.Engine.Device;

namespace Quillmere.Engine.Tests.Device;

public class DeviceServicesTests : IDisposable
{
    private readonly RecordingUrlLauncher _links = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still reads the launcher that
    /// was set before the recording one.
    /// </summary>
    private readonly IUrlLauncher _old = DeviceServices.UrlLauncher;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillmere-dev-" + Guid.NewGuid().ToString("N"));

    public DeviceServicesTests()
    {
        DeviceServices.UrlLauncher = _links;
        PersistentData.Folder = _folder;
        Log.Sink = (_, _) => { };
    }

    public void Dispose()
    {
        DeviceServices.UrlLauncher = _old;
        DeviceServices.ScreenCapture = null;
        DeviceServices.ResetCulture();
        PersistentData.Folder = "";
        Log.Sink = null;
        // A test that saves nothing never creates the folder. Delete then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("https://quillmere.example/store", true)]
    [InlineData("http://127.0.0.1:8080/notice?id=3&x=a b", true)]
    [InlineData("HTTPS://QUILLMERE.EXAMPLE/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:help@quillmere.example", false)]
    [InlineData("ftp://quillmere.example/", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyHttpAndHttpsAreOpened(string? url, bool opened)
    {
        Assert.Equal(opened, DeviceServices.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, _links.Launched.Count);
        if (opened) Assert.StartsWith("http", _links.Launched[0]);
    }

    [Theory]
    [InlineData("mailto:help@quillmere.example?subject=A%20B&body=x", true)]
    [InlineData("https://quillmere.example", false)]
    [InlineData("mailto:a@b?subject=A B", false)]
    [InlineData("mailto:a@b\n--option", false)]
    public void OnlyWellFormedMailLinksAreOpened(string link, bool opened)
    {
        Assert.Equal(opened, DeviceServices.OpenMail(link));
        // An accepted mail link must arrive character for character, with its %20 still escaped. A
        // raw space or a line break gets the link refused before the launcher sees it.
        Assert.Equal(opened ? new[] { link } : Array.Empty<string>(), _links.Launched);
    }

    [Theory]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("hi-IN", SystemLanguage.Unknown)]
    [InlineData("sr-Latn-RS", SystemLanguage.Unknown)]
    [InlineData("hu-HU", SystemLanguage.Hungarian)]
    [InlineData("", SystemLanguage.Unknown)]
    public void CultureMapsToThePlatformLanguage(string culture, SystemLanguage expected)
    {
        // Setting the culture keeps the result independent of the machine's locale. Chinese needs
        // more than the language code: zh-TW and zh-Hant-HK must both give Traditional, and zh-CN
        // Simplified.
        DeviceServices.Culture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, DeviceServices.SystemLanguage);
    }

    [Fact]
    public void CultureEnglishNameComesFromTheCulture()
    {
        DeviceServices.Culture = CultureInfo.GetCultureInfo("hi-IN");
        // hi-IN maps to Unknown as a SystemLanguage, yet its name must still come through, region
        // included.
        Assert.Equal("Hindi (India)", DeviceServices.CultureEnglishName);
    }

    [Fact]
    public void ScreenshotSavesTheCapturedFrameInTheDataFolder()
    {
        Assert.Null(DeviceServices.SaveScreenshot("a.png")); // no capture yet
        var frame = new Texture2D(4, 2);
        frame.Fill(Color.FromRgba(10, 20, 30));
        DeviceServices.ScreenCapture = () => frame;
        var path = DeviceServices.SaveScreenshot("123.5.png");
        Assert.Equal(Path.Combine(_folder, "123.5.png"), path);
        var back = Texture2D.LoadFile(path!);
        Assert.Equal(4, back!.Width);
        // A capture is set by now, so this null can only come from the name, which would lead out
        // of the data folder.
        Assert.Null(DeviceServices.SaveScreenshot("../escape.png"));
    }

    [Fact]
    public void QuitAsksTheWorld()
    {
        // Quit takes no world, so the host has to exist first. The call must leave a request on
        // the host's world and not end the test process.
        using var host = new HeadlessHost();
        DeviceServices.Quit();
        Assert.True(host.World.QuitWasRequested);
    }
}
