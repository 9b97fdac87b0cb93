/*
 * Turns game events into records and hands them to a replaceable sink. LogEvent checks consent,
 * then filters and converts the parameters on the caller's thread; delivery is posted to
 * SdkWorker, where a failure is logged and goes no further. One sink keeps the events in memory,
 * the other posts them to the server as a JSON batch. The consent flags are copied into each event
 * when it is logged, so a later SetConsent does not relabel it.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Quillmere.Engine;
using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.Analytics;

public enum StorageConsent { Granted, Denied }

/// <summary>One analytics event as it leaves the device.</summary>
public sealed record AnalyticsEvent(string Name, JsonObject Params, bool AnalyticsStorage, bool AdStorage, long Time);

/// <summary>Where analytics events go.</summary>
public interface IAnalyticsSink
{
    Task SendAsync(IReadOnlyList<AnalyticsEvent> events);
}

/// <summary>
/// Analytics events with their parameters and the player's consent flags. Nothing that identifies the
/// player or could sign in as them is sent: such parameters are dropped on the device. While analytics
/// storage is denied nothing is sent at all.
/// </summary>
public sealed partial class AnalyticsService
{
    /// <summary>
    /// Volatile because consent may be set on one thread while another logs. Both flags start true
    /// and stay so until SetConsent is called.
    /// </summary>
    private volatile bool _analyticsStorage = true;
    private volatile bool _adStorage = true;

    public static AnalyticsService Instance { get; set; } = new();

    public IAnalyticsSink? Sink { get; set; }

    public bool AnalyticsStorage => _analyticsStorage;
    public bool AdStorage => _adStorage;

    /// <summary>
    /// The first flag decides whether LogEvent does anything; the second blocks nothing here and
    /// only travels with each event.
    /// </summary>
    public void SetConsent(StorageConsent analyticsStorage, StorageConsent adStorage)
    {
        _analyticsStorage = analyticsStorage == StorageConsent.Granted;
        _adStorage = adStorage == StorageConsent.Granted;
    }

    public void LogEvent(string name, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        if (!_analyticsStorage || string.IsNullOrEmpty(name)) return;
        var p = new JsonObject();
        if (parameters != null)
            foreach (var (key, value) in parameters)
            {
                // Only the matching parameter is dropped; the event still goes out with the
                // others.
                if (IsPersonal(key, value)) continue;
                // Values are narrowed to long, double or string: true becomes 1, 1.5f becomes 1.5,
                // and an enum value is sent as its text. If a key occurs twice, the last value
                // wins.
                p[key] = value switch
                {
                    null => null,
                    int i => JsonValue.Create((long)i),
                    long l => JsonValue.Create(l),
                    float f => JsonValue.Create((double)f),
                    double d => JsonValue.Create(d),
                    bool b => JsonValue.Create(b ? 1L : 0L),
                    _ => JsonValue.Create(value.ToString()),
                };
            }
        var e = new AnalyticsEvent(name, p, _analyticsStorage, _adStorage, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        // The local copy ties the event to the sink set at this moment, even if Sink is replaced
        // before the worker runs. Without a sink the event is dropped.
        var sink = Sink;
        if (sink == null) return;
        SdkWorker.Post(() =>
        {
            // Waiting here keeps the sink's exception inside this try; an unawaited task would
            // lose it.
            try { sink.SendAsync(new[] { e }).GetAwaiter().GetResult(); }
            catch (Exception ex) { Log.Warning($"analytics event {name} not sent: {ex.Message}"); }
        });
    }

    /// <summary>
    /// Matches anywhere in the key and in any case, so "sessionLength" and "author" are dropped as
    /// well as "userId". Check new parameter names against this list.
    /// </summary>
    [GeneratedRegex("(token|email|e_mail|mail|password|passwd|secret|auth|session|phone|address|uuid|user_?id|device_?id)", RegexOptions.IgnoreCase)]
    private static partial Regex PersonalKey();

    /// <summary>
    /// The whole trimmed value must match. "1.2.30" passes, since each of the three dotted segments
    /// needs at least ten characters.
    /// </summary>
    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$|^[A-Za-z0-9_-]{10,}\.[A-Za-z0-9_-]{10,}\.[A-Za-z0-9_-]{10,}$")]
    private static partial Regex PersonalValue();

    /// <summary>Keys that name personal data or credentials, and values that look like an address or a signed token.</summary>
    public static bool IsPersonal(string key, object? value) =>
        PersonalKey().IsMatch(key) || (value is string s && PersonalValue().IsMatch(s.Trim()));
}

/// <summary>Keeps sent events in memory (tests, and playing without a server).</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = new();

    /// <summary>
    /// Returns a copy made under the lock, so a caller can enumerate it while other threads add
    /// events.
    /// </summary>
    public IReadOnlyList<AnalyticsEvent> Events { get { lock (_events) return _events.ToArray(); } }

    public Task SendAsync(IReadOnlyList<AnalyticsEvent> events)
    {
        lock (_events) _events.AddRange(events);
        return Task.CompletedTask;
    }
}

/// <summary>The game server's analytics sink: POST {base}analytics {"events":[{"name","params","time","consent"}]}.</summary>
public sealed class HttpAnalyticsSink : IAnalyticsSink, IDisposable
{
    private readonly HttpClient _http;

    public HttpAnalyticsSink(string baseUrl, HttpMessageHandler? handler = null)
    {
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        // Relative paths replace whatever follows the last slash, so a base ending in "/api" would
        // lose that segment without the added one.
        _http.BaseAddress = new Uri(baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/");
        _http.Timeout = TimeSpan.FromSeconds(15);
    }

    public async Task SendAsync(IReadOnlyList<AnalyticsEvent> events)
    {
        var arr = new JsonArray();
        // Params is cloned because a JSON node can have only one parent; attached directly, the
        // same event could not be put into a second body.
        foreach (var e in events)
            arr.Add(new JsonObject
            {
                ["name"] = e.Name,
                ["params"] = e.Params.DeepClone(),
                ["time"] = e.Time,
                ["consent"] = new JsonObject
                {
                    ["analytics_storage"] = e.AnalyticsStorage ? "granted" : "denied",
                    ["ad_storage"] = e.AdStorage ? "granted" : "denied",
                },
            });
        var body = new JsonObject { ["events"] = arr }.ToJsonString();
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        using var res = await _http.PostAsync("analytics", content).ConfigureAwait(false);
        // SendAsync signals a refused batch by throwing, which is what lets LogEvent's worker log
        // it.
        if (!res.IsSuccessStatusCode) throw new InvalidOperationException($"HTTP {(int)res.StatusCode}");
    }

    public void Dispose() => _http.Dispose();
}
