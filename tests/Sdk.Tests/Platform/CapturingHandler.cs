/*
 * Takes the network's place under an HttpClient: SendAsync reads the body, records the request and
 * only then asks the reply function for a status and text.
 */
using System.Net;

namespace Quillmere.Sdk.Tests.Platform;

/// <summary>Answers every request with a fixed reply and keeps what was asked.</summary>
public sealed class CapturingHandler : HttpMessageHandler
{
    private readonly Func<HttpRequestMessage, string, (HttpStatusCode, string)> _reply;

    public CapturingHandler(Func<HttpRequestMessage, string, (HttpStatusCode, string)>? reply = null) =>
        _reply = reply ?? ((_, _) => (HttpStatusCode.OK, "{}"));

    public List<(HttpMethod Method, string Path, string? Auth, string Body)> Requests { get; } = new();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
    {
        var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(ct);
        // Requests may overlap, so adding is locked. Tests read the list without the lock, once
        // the calls they look for have been made.
        lock (Requests) Requests.Add((request.Method, request.RequestUri!.AbsolutePath, request.Headers.Authorization?.ToString(), body));
        var (status, text) = _reply(request, body);
        return new HttpResponseMessage(status) { Content = new StringContent(text) };
    }
}
