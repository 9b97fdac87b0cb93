using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Quillmere.Engine;

namespace Quillmere.Sdk.Backend;

/// <summary>One typed event parameter.</summary>
public sealed record Parameter(string Name, object Value)
{
    public Parameter(string name, long value) : this(name, (object)value) { }
    public Parameter(string name, double value) : this(name, (object)value) { }
    public Parameter(string name, string value) : this(name, (object)value) { }
}

/// <summary>
/// The game's one analytics road: events with their parameters and the player's consent flags, sent to the
/// server's sink. Nothing that identifies the player or could sign in as them leaves the device: such
/// parameters are dropped here. While collection is off nothing is sent. Sending never blocks the caller;
/// failures are logged and dropped.
/// </summary>
public sealed partial class BackendAnalytics
{
    private readonly BackendClient _client;
    private readonly ConcurrentDictionary<Task, bool> _pending = new();
    private volatile bool _enabled = true;
    private volatile bool _adStorage = true;

    internal BackendAnalytics(BackendClient client) => _client = client;

    public bool CollectionEnabled => _enabled;

    /// <summary>Consent to keep advertising data; sent with every event.</summary>
    public bool AdStorage => _adStorage;

    public void SetAnalyticsCollectionEnabled(bool enabled) => _enabled = enabled;

    /// <summary>Both consent flags at once: analytics storage switches collection, ad storage travels with the events.</summary>
    public void SetConsent(bool analyticsStorage, bool adStorage)
    {
        _enabled = analyticsStorage;
        _adStorage = adStorage;
    }

    public void LogEvent(string name, params Parameter[] parameters)
    {
        if (!_enabled || string.IsNullOrEmpty(name)) return;
        var p = new JsonObject();
        foreach (var parameter in parameters)
        {
            if (IsPersonal(parameter.Name, parameter.Value)) continue;
            p[parameter.Name] = parameter.Value switch
            {
                long l => JsonValue.Create(l),
                int i => JsonValue.Create((long)i),
                double d => JsonValue.Create(d),
                var v => JsonValue.Create(v.ToString()),
            };
        }
        var e = new JsonObject
        {
            ["name"] = name,
            ["params"] = p,
            ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            ["consent"] = new JsonObject { ["analytics_storage"] = "granted", ["ad_storage"] = _adStorage ? "granted" : "denied" },
        };
        var body = new JsonObject { ["events"] = new JsonArray(e) }.ToJsonString();
        var token = _client.Auth.CurrentUser?.Token;
        var task = _client.Run(BackendOperation.LogEvent, body, async t =>
        {
            await _client.SendAsync(HttpMethod.Post, "analytics", body, token, t);
            return true;
        }, _ => true, CancellationToken.None);
        _pending[task] = true;
        task.ContinueWith(t =>
        {
            _pending.TryRemove(t, out _);
            if (t.IsFaulted) Log.Warning($"analytics event {name} not sent: {t.Exception!.InnerException!.Message}");
        }, TaskScheduler.Default);
    }

    /// <summary>Waits until the events logged so far were sent (or failed).</summary>
    public async Task FlushAsync()
    {
        foreach (var t in _pending.Keys.ToArray())
        {
            try { await t.ConfigureAwait(false); }
            catch (Exception) { /* logged by the continuation */ }
        }
    }

    [GeneratedRegex("(token|email|e_mail|mail|password|passwd|secret|auth|session|phone|address|uuid|user_?id|device_?id)", RegexOptions.IgnoreCase)]
    private static partial Regex PersonalKey();

    [GeneratedRegex(@"^[^@\s]+@[^@\s]+\.[^@\s]+$|^[A-Za-z0-9_-]{10,}\.[A-Za-z0-9_-]{10,}\.[A-Za-z0-9_-]{10,}$")]
    private static partial Regex PersonalValue();

    /// <summary>Keys that name personal data or credentials, and values that look like an address or a signed token.</summary>
    public static bool IsPersonal(string key, object? value) =>
        PersonalKey().IsMatch(key) || (value is string s && PersonalValue().IsMatch(s.Trim()));
}
