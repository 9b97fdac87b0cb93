using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Quillmere.Engine.Device;

/// <summary>
/// What the game asks of the device: links, mail, clipboard, screenshots, vibration, the system
/// language and quitting. Tests swap the launcher, the clipboard, the culture and the capture.
/// </summary>
public static class DeviceServices
{
    private static CultureInfo? _culture;

    /// <summary>Where links go; xdg-open by default.</summary>
    public static IUrlLauncher UrlLauncher { get; set; } = new XdgOpenLauncher();

    public static IClipboard Clipboard { get; set; } = new SystemClipboard();

    /// <summary>Gives the current frame as a texture; the window host sets it. None: no screenshot.</summary>
    public static Func<Texture2D?>? ScreenCapture { get; set; }

    /// <summary>The culture the system language is read from; the current UI culture unless set.</summary>
    public static CultureInfo Culture
    {
        get => _culture ?? CultureInfo.CurrentUICulture;
        set => _culture = value;
    }

    public static void ResetCulture() => _culture = null;

    public static SystemLanguage SystemLanguage => SystemLanguageMap.FromCulture(Culture);

    /// <summary>English display name of the current culture, e.g. "Hindi (India)".</summary>
    public static string CultureEnglishName => Culture.EnglishName;

    public static string Platform =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Unknown";

    public static string DeviceModel => $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}".Trim();

    /// <summary>The application's version text; the game may set it.</summary>
    public static string ApplicationVersion { get; set; } = DefaultVersion();

    /// <summary>Whether <see cref="OpenUrl"/> takes the address: an absolute http or https one with a host.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Opens an http or https address outside the game. Anything else is refused; false also when the desktop could not open it.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warning("open link refused: only http and https addresses are opened");
            return false;
        }
        return UrlLauncher.Launch(new Uri(url!).AbsoluteUri);
    }

    /// <summary>Opens a mailto: link in the mail program. Anything else is refused; false also when the desktop could not open it.</summary>
    public static bool OpenMail(string? mailLink)
    {
        if (mailLink == null || !mailLink.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)
            || mailLink.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
        {
            Log.Warning("mail link refused: not a well-formed mailto: link");
            return false;
        }
        return UrlLauncher.Launch(mailLink);
    }

    /// <summary>Desktops do not vibrate.</summary>
    public static void Vibrate() { }

    /// <summary>Saves the current frame as PNG; the full path, or null when there is no frame to take.</summary>
    public static string? SaveScreenshot(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName))
        {
            Log.Warning("screenshot refused: the name must be a plain file name");
            return null;
        }
        var frame = ScreenCapture?.Invoke();
        if (frame == null)
        {
            Log.Warning("screenshot skipped: no frame to capture");
            return null;
        }
        var path = Path.Combine(PersistentData.EnsureFolder(), fileName);
        frame.SavePng(path);
        return path;
    }

    public static void Quit() => World.Current?.RequestQuit();

    private static string DefaultVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return asm?.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
