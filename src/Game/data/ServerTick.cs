namespace Quillmere.Game;

/// <summary>
/// Seconds counted since the server time was last stored: frame time plus time spent out of
/// focus. Kept in double precision: a single-precision sum of frame steps drifts by seconds
/// after a few hours of play. The layer stack advances it every frame and on focus changes.
/// </summary>
public static class ServerTick
{
    private static double s_Tick;
    private static double s_PauseTime;

    /// <summary>Another owner of the tick (the layer stack) may take over reading and clearing it.</summary>
    public static Func<double>? Source;
    public static Action? ClearSource;

    public static double Tick => Source != null ? Source() : s_Tick;

    public static void Advance(double seconds) => s_Tick += seconds;

    public static void Clear()
    {
        if (ClearSource != null) ClearSource();
        else s_Tick = 0;
    }

    /// <summary>Loss notes the real time; gain adds the time away.</summary>
    public static void OnFocus(bool hasFocus, double realtimeSinceStartup)
    {
        if (hasFocus) s_Tick += realtimeSinceStartup - s_PauseTime;
        else s_PauseTime = realtimeSinceStartup;
    }

    internal static void Reset()
    {
        s_Tick = 0;
        s_PauseTime = 0;
        Source = null;
        ClearSource = null;
    }
}
