using Quillmere.Sdk.Notifications;

namespace Quillmere.Sdk.Platform;

/// <summary>A call on the platform activity that failed (unknown method, wrong arguments).</summary>
public sealed class PlatformCallException : Exception
{
    public PlatformCallException(string message) : base(message) { }
}

/// <summary>
/// The desktop's stand-in for the current activity: methods called by name. It knows the reminder methods
/// and answers package queries; answers that the real activity sends back as messages go through
/// <see cref="SendMessage"/> on a worker thread.
/// </summary>
public sealed class AndroidActivity
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);
    private readonly HashSet<string> _installed = new();

    public AndroidActivity()
    {
        Register("RegistLocalPush", a =>
        {
            LocalPushPlugin.Instance().LocalPushSetting(this, Arg<string>(a, 1), Arg<string>(a, 2), Arg<int>(a, 0), checked((int)Arg<long>(a, 3)));
            return null;
        });
        Register("UnregistLocalPush", a => { LocalPushPlugin.Instance().LocalPushCancel(this, Arg<int>(a, 0)); return null; });
    }

    public static AndroidActivity? Current { get; set; } = new();

    public string PackageName { get; set; } = "com.quillmere.game";

    /// <summary>Answers of the activity: (object name, method name, text).</summary>
    public Action<string, string, string>? SendMessage { get; set; }

    public void Register(string method, Func<object?[], object?> body) => _methods[method] = body;

    public void MarkInstalled(string packageName) => _installed.Add(packageName);

    public object? Call(string method, params object?[] args)
    {
        if (!_methods.TryGetValue(method, out var body)) throw new PlatformCallException($"no method {method}");
        return body(args);
    }

    /// <summary>The launch intent of a package, or none when it is not installed.</summary>
    public string? GetLaunchIntentForPackage(string packageName) => _installed.Contains(packageName) ? packageName : null;

    /// <summary>Sends an answer back to a scene object, as the real activity does, from a worker thread.</summary>
    public void Answer(string objectName, string method, string text) =>
        SdkWorker.Post(() => SendMessage?.Invoke(objectName, method, text));

    private static T Arg<T>(object?[] a, int i)
    {
        if (i >= a.Length || a[i] is not T v) throw new PlatformCallException($"argument {i} is not {typeof(T).Name}");
        return v;
    }
}
