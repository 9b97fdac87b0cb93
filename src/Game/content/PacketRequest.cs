using System.Text;
using Quillmere.Engine.Assets;

namespace Quillmere.Game;

/// <summary>Builds and sends the request of a bytes or text packet (form POST, JSON POST or GET).</summary>
internal static class PacketRequest
{
    public static DownloadRequest CreateWWW(string path, PacketForm? form, string body)
    {
        var http = ContentPlatform.Downloader;
        if (form != null)
            return http.Send(path, uri =>
            {
                var m = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new FormUrlEncodedContent(form.Fields) };
                foreach (var (k, v) in form.Headers) m.Headers.TryAddWithoutValidation(k, v);
                return m;
            });
        if (string.IsNullOrEmpty(body)) return http.Get(path);
        return http.Send(path, uri => new HttpRequestMessage(HttpMethod.Post, uri) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
    }
}
