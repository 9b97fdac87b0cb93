using System.Globalization;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;

namespace Quillmere.Game.Tests.FrameServices;

/// <summary>
/// A clean device for each test: preferences in a temp folder, a fixed culture and time zone,
/// links recorded instead of opened, and the log captured.
/// </summary>
public abstract class FrameServicesFixture : IDisposable
{
    protected readonly string DataFolder;
    protected readonly List<(LogLevel Level, string Message)> Logged = new();
    protected readonly RecordingUrlLauncher Links = new();
    private readonly IUrlLauncher _oldLauncher;
    private readonly IClipboard _oldClipboard;
    private readonly CultureInfo _oldCulture;

    protected FrameServicesFixture()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "quillmere-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        PersistentData.Folder = DataFolder;
        PreferenceStore.Current = new PreferenceStore(DataFolder);
        LocalizationSettings.ResetInstance();
        DeviceServices.Culture = CultureInfo.GetCultureInfo("en-US");
        // Both old services are read before the doubles go in; in the other order Dispose would
        // restore the doubles.
        _oldLauncher = DeviceServices.UrlLauncher;
        _oldClipboard = DeviceServices.Clipboard;
        DeviceServices.UrlLauncher = Links;
        DeviceServices.Clipboard = new MemoryClipboard();
        _oldCulture = CultureInfo.CurrentCulture;
        Log.Sink = (level, message) => Logged.Add((level, message));
    }

    public virtual void Dispose()
    {
        Log.Sink = null;
        CultureInfo.CurrentCulture = _oldCulture;
        DeviceServices.UrlLauncher = _oldLauncher;
        DeviceServices.Clipboard = _oldClipboard;
        DeviceServices.ResetCulture();
        DeviceServices.ScreenCapture = null;
        TimeExtension.TimeZone = null;
        LocalizationSettings.ResetInstance();
        PreferenceStore.ResetCurrent();
        PersistentData.Folder = "";
        // A file that is still open leaves the folder behind instead of failing a test that has
        // already passed.
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }

    protected int Count(LogLevel level) => Logged.Count(l => l.Level == level);

    protected static void DeviceLanguage(string cultureName) => DeviceServices.Culture = CultureInfo.GetCultureInfo(cultureName);

    /// <summary>Settings with the given languages; the first marked with * is the default.</summary>
    protected static LocalizationSettings Languages(string offered, string unknown = "")
    {
        // "English* Korean" gives two entries, with English flagged as default. Enum.Parse throws
        // on a name the enum lacks, so a misspelt language fails the test at once.
        var s = new LocalizationSettings();
        foreach (var name in offered.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            s.m_List.Add(new LocalizationData { m_Language = Enum.Parse<SystemLanguage>(name.TrimEnd('*')), m_IsDefault = name.EndsWith('*') });
        foreach (var name in unknown.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            s.m_UnknownLanguageList.Add(new UnknownLanguageData { m_Language = Enum.Parse<UnknownLanguageData.kLANGUAGE>(name) });
        LocalizationSettings.SetInstance(s);
        return s;
    }

    /// <summary>
    /// The zone has no daylight saving rules. FixedZone(9) is named "UTC+9"; the framework rejects
    /// offsets beyond 14 hours.
    /// </summary>
    protected static TimeZoneInfo FixedZone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone($"test{hours}", TimeSpan.FromHours(hours), $"UTC{hours:+0;-0}", $"UTC{hours:+0;-0}");
}
