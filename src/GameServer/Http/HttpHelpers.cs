using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Quillmere.GameServer.Functions;

namespace Quillmere.GameServer.Http;

internal static class HttpHelpers
{
    public const int MaxBodyBytes = 256 * 1024;

    /// <summary>The request body as text, or null when it is larger than the limit.</summary>
    public static async Task<string?> ReadBodyAsync(HttpRequest request, CancellationToken ct, int limit = MaxBodyBytes)
    {
        if (request.ContentLength > limit) return null;
        using var ms = new MemoryStream();
        var buffer = new byte[8192];
        int n;
        while ((n = await request.Body.ReadAsync(buffer, ct)) > 0)
        {
            if (ms.Length + n > limit) return null;
            ms.Write(buffer, 0, n);
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    public static async Task<JsonObject?> ReadObjectAsync(HttpRequest request, CancellationToken ct)
    {
        var text = await ReadBodyAsync(request, ct);
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { return null; }
    }

    public static string? Bearer(HttpRequest request)
    {
        var h = request.Headers.Authorization.ToString();
        return h.StartsWith("Bearer ", StringComparison.Ordinal) ? h[7..].Trim() : null;
    }

    public static string? Text(JsonObject? o, string key) =>
        o?[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    public static IResult Json(JsonObject body, int status = 200) =>
        Results.Text(body.ToJsonString(FunctionDispatcher.ReplyJson), "application/json; charset=utf-8", Encoding.UTF8, status);

    public static IResult AuthError(int status, string code, string message) =>
        Results.Text(FunctionDispatcher.AuthError(code, message), "application/json; charset=utf-8", Encoding.UTF8, status);
}
