using System.ComponentModel;
using System.Diagnostics;

namespace Quillmere.Engine.Device;

/// <summary>Hands a checked link to the desktop (browser, mail program).</summary>
public interface IUrlLauncher
{
    /// <summary>False when the desktop could not be asked to open it.</summary>
    bool Launch(string url);
}

/// <summary>Opens links with xdg-open, the URL as its one argument; no shell is involved.</summary>
public sealed class XdgOpenLauncher : IUrlLauncher
{
    public bool Launch(string url)
    {
        // Not redirected: closing unread pipes could end the browser it starts.
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            Log.Error($"cannot open a link: xdg-open is not available ({ex.Message})");
            return false;
        }
    }
}

/// <summary>Keeps the links instead of opening them (tests, headless runs).</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Launched { get; } = new();
    /// <summary>Answers as a desktop without a browser or mail program would.</summary>
    public bool Fails { get; set; }
    public bool Launch(string url)
    {
        Launched.Add(url);
        return !Fails;
    }
}
