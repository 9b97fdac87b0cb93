using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Quillmere.Engine;

namespace Quillmere.Sdk.Ads;

/// <summary>A rewarded view the game server opened: its id and how long the video runs.</summary>
public sealed record RewardedView(string ViewId, TimeSpan Length);

/// <summary>
/// The game server's side of rewarded views: it issues the view when a video starts and accepts the report once
/// the video has run its length, so its rules grant the reward once.
/// </summary>
public interface IRewardedViewReporter
{
    /// <summary>Opens a view; null when the server could not be reached or refused.</summary>
    Task<RewardedView?> StartAsync(string adUnitId);

    /// <summary>Reports the view finished; true once the server accepted it.</summary>
    Task<bool> ReportAsync(string adUnitId, string viewId);
}

/// <summary>POST {base}ads/rewarded-start and {base}ads/rewarded-view with the signed-in player's session.</summary>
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

    public async Task<RewardedView?> StartAsync(string adUnitId)
    {
        var answer = await PostAsync("ads/rewarded-start", new JsonObject { ["adUnitId"] = adUnitId }).ConfigureAwait(false);
        if (answer?["viewId"] is JsonValue id && id.TryGetValue(out string? viewId) && answer["lengthMs"] is JsonValue len
            && len.TryGetValue(out long ms) && ms >= 0)
            return new RewardedView(viewId, TimeSpan.FromMilliseconds(ms));
        return null;
    }

    public async Task<bool> ReportAsync(string adUnitId, string viewId)
    {
        var answer = await PostAsync("ads/rewarded-view", new JsonObject { ["adUnitId"] = adUnitId, ["viewId"] = viewId }).ConfigureAwait(false);
        return answer?["accepted"] is JsonValue v && v.TryGetValue(out bool accepted) && accepted;
    }

    /// <summary>The answer object, or null (logged) when the server refused or could not be reached.</summary>
    private async Task<JsonNode?> PostAsync(string path, JsonObject body)
    {
        try
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, path)
            {
                Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
            };
            var token = _session();
            if (!string.IsNullOrEmpty(token)) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var res = await _http.SendAsync(req).ConfigureAwait(false);
            var text = await res.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (!res.IsSuccessStatusCode)
            {
                Log.Warning($"rewarded view: {path} answered HTTP {(int)res.StatusCode}");
                return null;
            }
            return JsonNode.Parse(text);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            Log.Warning($"rewarded view: {path} failed: {ex.Message}");
            return null;
        }
    }

    public void Dispose() => _http.Dispose();
}
