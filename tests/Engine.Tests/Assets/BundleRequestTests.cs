/*
 * Checks fetching asset bundles over HTTP into an on-disk cache, against a real web server running
 * inside the test process. A test registers bytes or a stall under a path in LoopServer, starts a
 * request, polls it through Wait until it reports done, and then looks at the request, the cache
 * and the server's hit count. Paths and content hashes tie the parts together: the hash passed to
 * a request is computed from the intact bundle, so a body that differs from it must be refused.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Quillmere.Engine.Assets;

namespace Quillmere.Engine.Tests.Assets;

/// <summary>A loopback server whose answer per path the test decides, on a port the OS picks.</summary>
public sealed class LoopServer : IDisposable
{
    readonly WebApplication _app;
    public string BaseUrl { get; }
    /// <summary>
    /// Keys are request paths without the leading slash, such as "AOS/1/bgm". Requests are answered
    /// on server threads while the test may still add entries, hence the concurrent dictionary.
    /// </summary>
    public ConcurrentDictionary<string, byte[]> Files { get; } = [];
    /// <summary>
    /// Only the presence of a key counts, not its value, and it is looked up before Files.
    /// </summary>
    public ConcurrentDictionary<string, bool> Stall { get; } = [];
    /// <summary>
    /// Counts each request, including those that end in 404 or stall. It is a field because
    /// Interlocked.Increment needs a reference to it.
    /// </summary>
    public int Hits;

    public LoopServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 is bound by the OS itself, so two suites at once never pick the same one.
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        _app = builder.Build();
        _app.Run(Answer);
        _app.StartAsync().GetAwaiter().GetResult();
        // Read only after the server has started, when the address holds the real port in place of
        // 0.
        var address = _app.Urls.Single();
        BaseUrl = address.TrimEnd('/') + "/";
    }

    async Task Answer(HttpContext ctx)
    {
        Interlocked.Increment(ref Hits);
        var path = ctx.Request.Path.Value!.TrimStart('/');
        // Declares 1000 bytes but sends 10, so the client knows that more is due and keeps waiting
        // for it.
        if (Stall.ContainsKey(path))
        {
            ctx.Response.ContentLength = 1000;
            await ctx.Response.Body.WriteAsync(new byte[10]);
            // Without the flush the headers and first bytes could stay buffered, and the client
            // would be waiting for a response to begin instead of for the rest of a body.
            await ctx.Response.Body.FlushAsync();
            // The wait ends early when the client hangs up, so a client that gives up after 300 ms
            // does not hold the handler for the full five seconds.
            try { await Task.Delay(5000, ctx.RequestAborted); } catch (OperationCanceledException) { }
            ctx.Abort();
            return;
        }
        if (!Files.TryGetValue(path, out var bytes)) { ctx.Response.StatusCode = 404; return; }
        // The length is that of the registered bytes, so a truncated file arrives as a complete,
        // valid response and only its hash can give it away.
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes);
    }

    public void Dispose()
    {
        // Open requests get at most the two seconds of ShutdownTimeout to finish before the server
        // is disposed.
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}

public class BundleRequestTests
{
    /// <summary>
    /// The content depends only on the size, so a test can rebuild the expected asset. The cast
    /// keeps the low eight bits: index 9 gives 279, stored as 23.
    /// </summary>
    static byte[] Bundle(string name, int size) =>
        AssetBundleWriter.Write(name, [new("a.bin", Enumerable.Range(0, size).Select(i => (byte)(i * 31)).ToArray()), new("t.json", Encoding.UTF8.GetBytes("[1]"))]);

    /// <summary>
    /// Polls every 5 ms for up to 20 seconds and returns the same object, so calls can be chained.
    /// The predicate runs again in the assert, so one with side effects must bear extra calls.
    /// </summary>
    static T Wait<T>(T r, Func<T, bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done(r) && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.True(done(r), "request did not finish");
        return r;
    }

    [Fact]
    public void First_request_downloads_into_the_cache_and_the_next_is_served_without_network()
    {
        using var dir = new TempDir();
        using var server = new LoopServer();
        using var http = new HttpDownloader();
        var cache = new BundleCache(dir.Path);
        var bytes = Bundle("bgm", 300_000);
        var hash = ContentHash.Compute(bytes);
        server.Files["AOS/1/bgm"] = bytes;

        var r = Wait(BundleRequest.Get(http, cache, server.BaseUrl + "AOS/1/bgm", "bgm", hash), x => x.IsDone);
        Assert.Equal("", r.Error);
        Assert.True(r.Downloaded);
        Assert.Equal("[1]", r.Bundle!.LoadText("t.json"));
        Assert.True(cache.IsCached("bgm", hash));
        Assert.Equal(1, server.Hits);

        // Same name and hash as before, so the cache answers and the hit count stays at 1.
        var again = Wait(BundleRequest.Get(http, cache, server.BaseUrl + "AOS/1/bgm", "bgm", hash), x => x.IsDone);
        Assert.Equal("", again.Error);
        Assert.False(again.Downloaded);
        Assert.Equal(1, server.Hits);

        // Load is given no downloader at all, so the cache is its only source.
        var load = Wait(BundleRequest.Load(cache, server.BaseUrl + "AOS/1/bgm", hash), x => x.IsDone);
        Assert.Equal("bgm", load.Bundle!.Name);
        Assert.Equal(1, server.Hits);
    }

    [Fact]
    public void A_loaded_bundle_reads_its_assets_from_its_cached_file_even_after_the_cache_drops_it()
    {
        using var dir = new TempDir();
        using var server = new LoopServer();
        using var http = new HttpDownloader();
        var cache = new BundleCache(dir.Path);
        var bytes = Bundle("bgm", 700_000);
        var hash = ContentHash.Compute(bytes);
        server.Files["AOS/1/bgm"] = bytes;
        // Repeats the formula in Bundle, giving the exact bytes expected for a.bin.
        var asset = Enumerable.Range(0, 700_000).Select(i => (byte)(i * 31)).ToArray();

        var downloaded = Wait(BundleRequest.Get(http, cache, server.BaseUrl + "AOS/1/bgm", "bgm", hash), x => x.IsDone).Bundle!;
        // A second bundle object over the same cache entry, so the clearing below happens with two
        // readers open.
        var cached = cache.Load("bgm", hash, out var error)!;
        Assert.Equal("", error);
        Assert.Equal(bytes.Length, downloaded.SizeInBytes);
        // A newer version clears the name while both are still in use.
        Assert.True(cache.ClearAllCachedVersions("bgm"));
        Assert.Equal(asset, downloaded.LoadBytes("a.bin"));
        Assert.Equal(asset, cached.LoadBytes("a.bin"));
        downloaded.Unload(true);
        cached.Unload(true);
        // After Unload(true) an asset read returns null instead of throwing.
        Assert.Null(downloaded.LoadBytes("a.bin"));
    }

    [Fact]
    public void Failures_end_with_an_error_and_leave_nothing_in_the_cache()
    {
        using var dir = new TempDir();
        using var server = new LoopServer();
        // Only the stalled answer meets the short stall time: on a loaded machine a real answer
        // may take longer than that to start, and must still fail for its own reason.
        using var http = new HttpDownloader();
        using var impatient = new HttpDownloader { StallTimeout = TimeSpan.FromMilliseconds(300) };
        var cache = new BundleCache(dir.Path);
        var bytes = Bundle("sfx", 20_000);
        var hash = ContentHash.Compute(bytes);
        var corrupt = (byte[])bytes.Clone();
        // XOR with a non-zero mask is certain to change the byte, while the length stays right.
        corrupt[100] ^= 0x55;
        server.Files["corrupt/sfx"] = corrupt;
        server.Files["short/sfx"] = bytes[..(bytes.Length - 10)];
        server.Stall["stall/sfx"] = true;

        // Each case shares one name and hash, and pairs a path with a piece of the error that
        // shows it failed for its own reason.
        foreach (var (path, expect, downloader) in new[] { ("corrupt/sfx", "mismatch", http), ("short/sfx", "mismatch", http), ("missing/sfx", "404", http), ("stall/sfx", "no data received", impatient) })
        {
            var r = Wait(BundleRequest.Get(downloader, cache, server.BaseUrl + path, "sfx", hash), x => x.IsDone);
            Assert.Contains(expect, r.Error);
            Assert.Null(r.Bundle);
            Assert.False(cache.IsCached("sfx", hash), path);
        }

        // With nothing cached, Load must still finish, and with an error rather than by waiting.
        var notCached = Wait(BundleRequest.Load(cache, server.BaseUrl + "AOS/1/sfx", hash), x => x.IsDone);
        Assert.NotEqual("", notCached.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    public void Only_http_and_https_addresses_are_fetched(string url)
    {
        using var http = new HttpDownloader();
        var r = http.Get(url);
        // Checked without waiting: a refused address must already be done when Get returns.
        Assert.True(r.IsDone);
        Assert.Contains("http", r.Error);
    }

    [Fact]
    public void Progress_rises_to_one_and_is_readable_while_running()
    {
        using var server = new LoopServer();
        using var http = new HttpDownloader();
        server.Files["big"] = new byte[4_000_000];
        var r = http.Get(server.BaseUrl + "big");
        var seen = new List<float>();
        // The predicate doubles as a sampler, recording the progress at each poll.
        Wait(r, x => { seen.Add(x.Progress); return x.IsDone; });
        Assert.Equal("", r.Error);
        Assert.Equal(1f, r.Progress);
        Assert.Equal(4_000_000, r.Bytes!.Length);
        // Pairs each sample with the next: 0, 0.4, 1 gives (0, 0.4) and (0.4, 1). Equal neighbours
        // are allowed, since a poll may find no new data.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
    }
}
