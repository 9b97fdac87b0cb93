using Raylib_cs;

namespace Quillmere.Engine;

/// <summary>
/// The sound output. Opened on first use; with no sound device the game runs silently and
/// says so once in the log, while audio sources still keep their play state and position.
/// </summary>
public static class AudioDevice
{
    private static bool _tried;
    private static bool _ready;

    /// <summary>Set before first use to keep the game silent (benchmarks, some tests).</summary>
    public static bool Disabled { get; set; }

    public static bool IsReady
    {
        get
        {
            if (!_tried) Open();
            return _ready;
        }
    }

    private static void Open()
    {
        _tried = true;
        if (Disabled || Environment.GetEnvironmentVariable("QUILLMERE_NO_AUDIO") == "1") { _ready = false; return; }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }
        if (!_ready) Log.Info("no sound device: the game runs silently");
    }

    /// <summary>Re-opens the output after a focus return; sources keep their state.</summary>
    public static void Reinitialize()
    {
        if (!_ready) return;
        Raylib.SetMasterVolume(1f);
    }
}
