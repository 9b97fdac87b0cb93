using Quillmere.Engine;

namespace Quillmere.Game;

public static class WDebug
{
#if DEBUG
    public static bool IsDevelopmentBuild => true;
#else
    public static bool IsDevelopmentBuild => false;
#endif

    public static void Log(object message) => Quillmere.Engine.Log.Info(message?.ToString() ?? "null");
    public static void LogWarning(object message) => Quillmere.Engine.Log.Warning(message?.ToString() ?? "null");
    public static void LogError(object message) => Quillmere.Engine.Log.Error(message?.ToString() ?? "null");

    public static void LogFormat(string format, params object[] args) =>
        Quillmere.Engine.Log.Info(string.Format(format, args));

    public static void Assert(object message, bool condition)
    {
        if (!condition) throw new Exception();
    }
}
