namespace Quillmere.Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>The device screen: the window's size in pixels (the design size without a window).</summary>
public static class Screen
{
    /// <summary>Width in pixels; the window host keeps it current, tests set it.</summary>
    public static int Width { get; set; } = EngineInfo.DesignWidth;
    public static int Height { get; set; } = EngineInfo.DesignHeight;

    /// <summary>Asked to keep the display awake; a desktop window has nothing to do for it.</summary>
    public static bool NeverSleep { get; set; }

    internal static void Reset()
    {
        Width = EngineInfo.DesignWidth;
        Height = EngineInfo.DesignHeight;
        NeverSleep = false;
    }
}
