using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Quillmere.Sdk.Backend;

/// <summary>Topic messaging: this device's subscriptions, kept by the server under a device id.</summary>
public sealed class BackendMessaging
{
    internal const string DeviceFile = "backend-device";
    private readonly BackendClient _client;
    private readonly object _gate = new();
    private string? _device;
    private int _tokenRaised;

    internal BackendMessaging(BackendClient client) => _client = client;

    /// <summary>Raised once (on a worker thread) with the device's registration token, after the first subscription.</summary>
    public event Action<string>? TokenReceived;

    /// <summary>Raised when a message arrives for a subscribed topic (topic, text).</summary>
    public event Action<string, string>? MessageReceived;

    /// <summary>This device's registration token.</summary>
    public string DeviceToken
    {
        get
        {
            lock (_gate)
            {
                if (_device != null) return _device;
                var kept = _client.ReadDataFile(DeviceFile)?.Trim();
                if (string.IsNullOrEmpty(kept))
                {
                    kept = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
                    _client.WritePrivateFile(DeviceFile, kept);
                }
                return _device = kept;
            }
        }
    }

    public Task SubscribeAsync(string topic, CancellationToken ct = default) => Send("subscribe", BackendOperation.Subscribe, topic, ct);

    public Task UnsubscribeAsync(string topic, CancellationToken ct = default) => Send("unsubscribe", BackendOperation.Unsubscribe, topic, ct);

    /// <summary>Hands a message to the subscribers (the server's push, or tests).</summary>
    public void Deliver(string topic, string text) => MessageReceived?.Invoke(topic, text);

    private Task Send(string action, string operation, string topic, CancellationToken ct)
    {
        var device = DeviceToken;
        return _client.Run(operation, topic, async t =>
        {
            var body = new JsonObject { ["device"] = device, ["topic"] = topic }.ToJsonString();
            await _client.SendAsync(HttpMethod.Post, "messaging/" + action, body, null, t);
            RaiseToken(device);
            return true;
        }, _ =>
        {
            RaiseToken(device);
            return true;
        }, ct);
    }

    private void RaiseToken(string device)
    {
        if (Interlocked.Exchange(ref _tokenRaised, 1) == 0) TokenReceived?.Invoke(device);
    }
}
