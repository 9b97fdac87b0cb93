using System.Diagnostics;
using Quillmere.Engine;

namespace Quillmere.Sdk.Notifications;

/// <summary>Shows one notification on the desktop.</summary>
public interface IDesktopNotifier
{
    void Show(string title, string text);
}

/// <summary>
/// Desktop notifications through notify-send when it is installed. The texts go as separate arguments,
/// never through a shell, so nothing in them is interpreted.
/// </summary>
public sealed class NotifySendNotifier : IDesktopNotifier
{
    /// <summary>The game's name in the player's language, as the notification names its sender.</summary>
    public static string AppName => Platform.ServiceTexts.Get(Platform.ServiceTexts.kAPP_NAME);

    private readonly string? _path;

    public NotifySendNotifier(string? path = null) => _path = path ?? Find("notify-send");

    public bool IsAvailable => _path != null;

    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>The arguments of one notification, in order.</summary>
    public static IReadOnlyList<string> Arguments(string title, string text) =>
        new[] { "--app-name", AppName, "--", title, text };

    public void Show(string title, string text)
    {
        if (_path == null)
        {
            Log.Info("reminder due, but notify-send is not installed");
            return;
        }
        var psi = new ProcessStartInfo(_path) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in Arguments(title, text)) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            p?.WaitForExit(5000);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"reminder not shown: {ex.Message}");
        }
    }
}
