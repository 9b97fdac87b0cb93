/*
 * Checks two server features over a real connection: serving files from a content folder, and
 * storing analytics events. InitializeAsync lays out a temporary folder with a bundle, a secret
 * file beside the content folder and several symbolic links, then starts a server on it. The path
 * tests ask for files inside and outside that folder, both over HTTP and by calling Resolve
 * directly. The analytics test posts events and counts what the store kept.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Tests;

public class ContentAndSinkTests : IAsyncLifetime
{
    /// <summary>
    /// A new GUID in the name gives each test its own folder, so a run never meets files left by
    /// another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qm-serve-" + Guid.NewGuid().ToString("N"));
    private ServerRig _rig = null!;
    private byte[] _bundle = null!;

    public async Task InitializeAsync()
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "AOS", "1"));
        // A repeating pattern, 7 times the index cut to a byte: index 37 gives 259, stored as 3.
        // Missing or shifted data would therefore differ from the original.
        _bundle = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(Path.Combine(content, "AOS", "1", "scripts.bundle"), _bundle);
        // Lies next to the content folder, not in it, so its text in an answer means a path got
        // out.
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "TOP-SECRET");
        // Links: two directories and a file leading out of the folder, one directory staying inside it.
        Directory.CreateSymbolicLink(Path.Combine(content, "escape"), _root);
        // A relative target is resolved from the link's own directory, content/AOS, so two steps
        // up is the temporary root.
        Directory.CreateSymbolicLink(Path.Combine(content, "AOS", "up"), "../..");
        File.CreateSymbolicLink(Path.Combine(content, "AOS", "1", "secret.bundle"), Path.Combine(_root, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(content, "mirror"), "AOS");
        _rig = await ServerRig.StartAsync("sqlite", o => o.ContentFolder = content);
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before its folder is deleted, so it no longer has files there in
        // use.
        await _rig.DisposeAsync();
        Directory.Delete(_root, true);
    }

    [Fact]
    public async Task A_content_file_is_served_with_its_length()
    {
        // Only the headers are read at first, so the length comes from what the server sent and
        // not from a body the client has already buffered.
        using var response = await _rig.Http.GetAsync("content/AOS/1/scripts.bundle", HttpCompletionOption.ResponseHeadersRead);
        Assert.True(response.IsSuccessStatusCode);
        Assert.Equal(_bundle.Length, response.Content.Headers.ContentLength);
        Assert.Equal(_bundle, await response.Content.ReadAsByteArrayAsync());

        // A HEAD request must report the same length although it carries no body.
        using var head = await _rig.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, "content/AOS/1/scripts.bundle"));
        Assert.Equal(_bundle.Length, head.Content.Headers.ContentLength);
    }

    /// <summary>
    /// The paths cover missing files, directories, plain and percent-encoded dots and slashes (%2e
    /// is a dot, %2f a slash), a backslash, an absolute path and the three links that lead out.
    /// </summary>
    [Theory]
    [InlineData("/content/AOS/1/missing.bundle")]
    [InlineData("/content/AOS/1/")]
    [InlineData("/content/AOS")]
    [InlineData("/content/")]
    [InlineData("/content/../secret.txt")]
    [InlineData("/content/%2e%2e/secret.txt")]
    [InlineData("/content/..%2fsecret.txt")]
    [InlineData("/content/AOS/%2e%2e%2f%2e%2e%2f../secret.txt")]
    [InlineData("/content/..\\secret.txt")]
    [InlineData("/content//etc/passwd")]
    [InlineData("/content/escape/secret.txt")]
    [InlineData("/content/AOS/up/secret.txt")]
    [InlineData("/content/AOS/1/secret.bundle")]
    public async Task Missing_files_directories_and_escapes_are_not_served(string rawPath)
    {
        // Sent as raw bytes: an HTTP client would tidy the dots away before they reach the server.
        using var tcp = new TcpClient();
        var uri = new Uri(_rig.Host.BaseUrl);
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        // Connection: close makes the server end the stream after its answer; without it
        // ReadToEndAsync would keep waiting on an open connection.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {rawPath} HTTP/1.1\r\nHost: {uri.Host}\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream).ReadToEndAsync();
        Assert.DoesNotContain("TOP-SECRET", answer);
        // A password file on a Unix system has a line starting with "root:", so this catches
        // /etc/passwd being served.
        Assert.DoesNotContain("root:", answer);
        Assert.False(answer.StartsWith("HTTP/1.1 200", StringComparison.Ordinal), answer.Split('\n')[0]);
    }

    /// <summary>
    /// Links are judged by where they end up: AOS/up leaves the folder, but
    /// AOS/up/content/AOS/1/scripts.bundle comes back in and is served, as is the mirror link. A
    /// ".." in the path is refused even when it would stay inside, and so is a directory. Resolve
    /// signals a refusal with null.
    /// </summary>
    [Theory]
    [InlineData("AOS/1/scripts.bundle", true)]
    [InlineData("AOS/1/../1/scripts.bundle", false)]
    [InlineData("../secret.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("AOS", false)]
    [InlineData("AOS/1/scripts.bundle\0", false)]
    [InlineData("escape/secret.txt", false)]
    [InlineData("AOS/up/secret.txt", false)]
    [InlineData("AOS/up/content/AOS/1/scripts.bundle", true)]
    [InlineData("AOS/1/secret.bundle", false)]
    [InlineData("mirror/1/scripts.bundle", true)]
    public void Resolve_keeps_to_files_inside_the_folder(string path, bool served)
    {
        var file = Http.ContentRoutes.Resolve(Path.Combine(_root, "content"), path);
        Assert.Equal(served, file != null);
    }

    [Fact]
    public async Task The_analytics_sink_stores_valid_events()
    {
        var s = await _rig.GuestAsync();
        // Three events of which two are valid. The middle one's name has a space and an
        // exclamation mark, and the last has neither params nor time but still counts.
        var events = new JsonArray(
            new JsonObject { ["name"] = "episode_start", ["params"] = new JsonObject { ["index"] = 3, ["mode"] = "free" }, ["time"] = 5 },
            new JsonObject { ["name"] = "bad name!", ["params"] = new JsonObject() },
            new JsonObject { ["name"] = "episode_start" });
        var reply = await _rig.PostJsonAsync("analytics", new JsonObject { ["events"] = events }, s.Token);
        // The bad event is dropped on its own and does not sink the rest of the batch.
        Assert.Equal(2, reply["stored"]!.GetValue<int>());
        Assert.Equal(2, await _rig.Host.Store.CountAnalyticsAsync("episode_start", default));
        Assert.Equal(0, await _rig.Host.Store.CountAnalyticsAsync("bad name!", default));
        // When events is not an array the whole request is refused with 400; this one is sent
        // without a token.
        Assert.Equal(400, (await _rig.SendAsync(HttpMethod.Post, "analytics", "{\"events\":3}", null)).Status);
    }
}
