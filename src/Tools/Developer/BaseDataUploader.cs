using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmere.Tools.Developer;

/// <summary>
/// The tools' road to the game server's cloud functions: the JSON object as text (no request envelope), the
/// administrator credential in the Authorization header. Every call ends: a time-out, a refused or failed call,
/// an empty reply, a reply that is not a JSON object and a reply carrying an ERROR all count as failures.
/// </summary>
public sealed class BaseDataUploader(Uri server, string? adminKey, TimeSpan timeout, TextWriter log, HttpMessageHandler? handler = null)
{
    public Uri Server => server;

    public async Task<FunctionResult> RequestAsync(string name, JsonNode? argument, CancellationToken ct = default)
    {
        var result = await SendAsync(name, argument?.ToJsonString() ?? "", ct);
        log.WriteLine("Result = " + result.Text + ", isError = " + (result.IsError ? "True" : "False"));
        return result;
    }

    private async Task<FunctionResult> SendAsync(string name, string body, CancellationToken ct)
    {
        using var http = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.Timeout = Timeout.InfiniteTimeSpan;
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "functions/" + name))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (!string.IsNullOrEmpty(adminKey)) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", adminKey);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(timeout);
        string text;
        int status;
        try
        {
            using var response = await http.SendAsync(request, limit.Token);
            status = (int)response.StatusCode;
            text = await response.Content.ReadAsStringAsync(limit.Token);
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return new FunctionResult(true, $"no answer from {name} within {timeout.TotalSeconds:0.#} s", null);
        }
        catch (HttpRequestException e)
        {
            return new FunctionResult(true, $"{name} not reached: {e.Message}", null);
        }
        if (string.IsNullOrWhiteSpace(text)) return new FunctionResult(true, $"{name} answered HTTP {status} with an empty reply", null);
        JsonObject? reply = null;
        try { reply = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { }
        var failed = status != 200 || reply == null || reply.ContainsKey("ERROR") || reply.ContainsKey("error");
        return new FunctionResult(failed, status == 200 ? text : $"HTTP {status}: {text}", reply);
    }

    /// <summary>Adds the value to the object under the key's text and returns the object.</summary>
    public static JsonObject AddChildNode(JsonObject node, string key, JsonNode? value)
    {
        node[key] = value;
        return node;
    }
}
