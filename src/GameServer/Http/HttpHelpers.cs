using System.Text;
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
        // The body stays in the server's pooled pipe until it is whole: no copy per request.
        var reader = request.BodyReader;
        while (true)
        {
            var result = await reader.ReadAsync(ct);
            var buffer = result.Buffer;
            if (buffer.Length > limit)
            {
                reader.AdvanceTo(buffer.Start, buffer.End);
                return null;
            }
            if (result.IsCompleted)
            {
                var text = Encoding.UTF8.GetString(buffer);
                reader.AdvanceTo(buffer.End);
                return text;
            }
            reader.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    /// <summary>The body as a JSON object; null for an empty body. A body that is too large or not a sound JSON
    /// object throws <see cref="BadBodyException"/>, which every route answers with 413 or 400.</summary>
    public static async Task<JsonObject?> ReadObjectAsync(HttpRequest request, CancellationToken ct)
    {
        var text = await ReadBodyAsync(request, ct) ?? throw new BadBodyException(413, "the body is too large");
        if (string.IsNullOrWhiteSpace(text)) return null;
        return StrictJson.ParseObject(text, out var error) ?? throw new BadBodyException(400, "the body is not a JSON object: " + error);
    }

    /// <summary>Answers a <see cref="BadBodyException"/> thrown by any route as its status and "invalid-argument".</summary>
    public static async Task AnswerBadBodies(HttpContext http, RequestDelegate next)
    {
        try
        {
            await next(http);
        }
        catch (BadBodyException e) when (!http.Response.HasStarted)
        {
            http.Response.Clear();
            http.Response.StatusCode = e.Status;
            http.Response.ContentType = "application/json; charset=utf-8";
            await http.Response.WriteAsync(FunctionDispatcher.AuthError("invalid-argument", e.Message), http.RequestAborted);
        }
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

/// <summary>A request body that no route can read.</summary>
public sealed class BadBodyException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}
