namespace Quillmere.Engine;

/// <summary>Frame timing of the running world.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside a fixed update).</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    public static float TimeScale { get; set; } = 1f;
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Scaled seconds since start.</summary>
    public static double TimeSinceStart { get; internal set; }
    public static double UnscaledTime { get; internal set; }
    /// <summary>Seconds since the world started, counting time away from focus.</summary>
    public static double RealtimeSinceStartup { get; internal set; }
    public static int FrameCount { get; internal set; }
    public static int TargetFrameRate { get; set; } = 60;
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        TimeScale = 1f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        TimeSinceStart = UnscaledTime = RealtimeSinceStartup = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
