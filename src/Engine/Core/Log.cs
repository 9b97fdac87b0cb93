namespace Quillmere.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3, None = 4 }

/// <summary>The platform log. Writes to stderr; tests can capture lines through <see cref="Sink"/>.</summary>
public static class Log
{
    public static LogLevel Level { get; set; } = LogLevel.Info;

    /// <summary>Replaces the console writer (tests capture lines here).</summary>
    public static Action<LogLevel, string>? Sink { get; set; }

    public static void Write(LogLevel level, string message)
    {
        if (level < Level) return;
        if (Sink != null) { Sink(level, message); return; }
        var tag = level switch { LogLevel.Debug => "D", LogLevel.Info => "I", LogLevel.Warning => "W", _ => "E" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
}
