using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Quillmere.Engine;

namespace Quillmere.Sdk.Ads;

/// <summary>Tells the game server that a rewarded view finished, so a server rule can grant its reward once.</summary>
public interface IRewardedViewReporter
{
    void Report(string adUnitId, string viewId);
}

/// <summary>Reports finished views with POST {base}ads/rewarded-view; failures are logged and dropped.</summary>
public sealed class HttpRewardedViewReporter : IRewardedViewReporter, IDisposable
{
    private readonly HttpClient _http;
    private readonly Func<string?> _session;

    public HttpRewardedViewReporter(string baseUrl, Func<string?> session, HttpMessageHandler? handler = null)
    {
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.BaseAddress = new Uri(baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/");
        _http.Timeout = TimeSpan.FromSeconds(15);
        _session = session;
    }

    /// <summary>A reporter that speaks as the backend client's signed-in player.</summary>
    public static HttpRewardedViewReporter ForBackend(string baseUrl) => new(baseUrl, Platform.BackendSession.Token);

    public Task? LastReport { get; private set; }

    public void Report(string adUnitId, string viewId)
    {
        var body = new JsonObject
        {
            ["adUnitId"] = adUnitId,
            ["viewId"] = viewId,
            ["completedAt"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        }.ToJsonString();
        LastReport = SendAsync(body);
    }

    private async Task SendAsync(string body)
    {
        try
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, "ads/rewarded-view")
            {
                Content = new StringContent(body, Encoding.UTF8, "application/json"),
            };
            var token = _session();
            if (!string.IsNullOrEmpty(token)) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var res = await _http.SendAsync(req).ConfigureAwait(false);
            if (!res.IsSuccessStatusCode) Log.Warning($"rewarded view not reported: HTTP {(int)res.StatusCode}");
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            Log.Warning($"rewarded view not reported: {ex.Message}");
        }
    }

    public void Dispose() => _http.Dispose();
}
