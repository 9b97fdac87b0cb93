/*
 * Keeps the attribution configuration and an in-memory list of tracked events. Start has to come
 * first, because TrackEvent drops events until a configuration is stored. The list is locked for
 * adding and for copying, so events may be tracked and read from different threads.
 */
namespace Quillmere.Sdk.Attribution;

public enum AttributionEnvironment { Sandbox, Production }

/// <summary>
/// The numbers rise with severity, and Start relies on that order when it compares levels.
/// </summary>
public enum AttributionLogLevel { Verbose = 1, Debug = 2, Info = 3, Warn = 4, Error = 5, Assert = 6, Suppress = 7 }

public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken;
        Environment = environment;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
}

public sealed class AttributionEvent
{
    /// <summary>
    /// A list of pairs, not a dictionary, so repeated keys and their order are kept.
    /// </summary>
    private readonly List<KeyValuePair<string, string>> _callbackParameters = new();

    public AttributionEvent(string eventToken) => EventToken = eventToken;

    public string EventToken { get; }
    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    public void AddCallbackParameter(string key, string value) => _callbackParameters.Add(new(key, value));
}

/// <summary>The attribution service: started once with its configuration; tracked events are kept in order.</summary>
public sealed class AttributionService
{
    private readonly List<AttributionEvent> _tracked = new();

    public static AttributionService Instance { get; set; } = new();

    public AttributionConfig? Config { get; private set; }
    public int Starts { get; private set; }
    public bool IsStarted => Config != null;

    public IReadOnlyList<AttributionEvent> Tracked { get { lock (_tracked) return _tracked.ToArray(); } }

    /// <summary>
    /// A further call replaces the configuration and raises Starts, but leaves the tracked events
    /// in place.
    /// </summary>
    public void Start(AttributionConfig config)
    {
        Config = config;
        Starts++;
        // Verbose, Debug and Info log the start; Warn (4) and above silence it.
        if (config.LogLevel <= AttributionLogLevel.Info)
            Quillmere.Engine.Log.Info($"attribution started ({config.Environment})");
    }

    public void TrackEvent(AttributionEvent e)
    {
        if (!IsStarted) return;
        lock (_tracked) _tracked.Add(e);
    }
}
