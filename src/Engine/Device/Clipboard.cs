/*
 * Offers clipboard text behind one interface, through Raylib when a window is open or purely in
 * memory.
 */
using Raylib_cs;

namespace Quillmere.Engine.Device;

public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>The window's clipboard while a window is open; an in-process one otherwise.</summary>
public sealed class SystemClipboard : IClipboard
{
    private string _fallback = "";

    public string Text
    {
        get
        {
            if (!WindowReady()) return _fallback;
            return Raylib.GetClipboardText_() ?? "";
        }
        set
        {
            value ??= "";
            // Stored even with a window open, so reads after it closes return the last text set
            // here.
            _fallback = value;
            if (WindowReady()) Raylib.SetClipboardText(value);
        }
    }

    private static bool WindowReady()
    {
        // A native library that cannot be loaded counts as having no window.
        try { return Raylib.IsWindowReady(); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException) { return false; }
    }
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
