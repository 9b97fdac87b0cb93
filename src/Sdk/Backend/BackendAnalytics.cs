using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Quillmere.Engine;

namespace Quillmere.Sdk.Backend;

/// <summary>One typed event parameter.</summary>
public sealed record Parameter(string Name, object Value)
{
    public Parameter(string name, long value) : this(name, (object)value) { }
    public Parameter(string name, double value) : this(name, (object)value) { }
    public Parameter(string name, string value) : this(name, (object)value) { }
}

/// <summary>Analytics events, sent to the server's sink. Sending never blocks the caller; failures are logged and dropped.</summary>
public sealed class BackendAnalytics
{
    private readonly BackendClient _client;
    private readonly ConcurrentDictionary<Task, bool> _pending = new();
    private volatile bool _enabled = true;

    internal BackendAnalytics(BackendClient client) => _client = client;

    public bool CollectionEnabled => _enabled;

    public void SetAnalyticsCollectionEnabled(bool enabled) => _enabled = enabled;

    public void LogEvent(string name, params Parameter[] parameters)
    {
        if (!_enabled) return;
        var p = new JsonObject();
        foreach (var parameter in parameters)
            p[parameter.Name] = parameter.Value switch
            {
                long l => JsonValue.Create(l),
                int i => JsonValue.Create((long)i),
                double d => JsonValue.Create(d),
                var v => JsonValue.Create(v.ToString()),
            };
        var e = new JsonObject { ["name"] = name, ["params"] = p, ["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() };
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
}
