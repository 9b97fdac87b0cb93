/*
 * Checks that a download copies its body into a caller's stream completely and in order, and that
 * a failing stream fails the download. TestSink plays the slow or broken stream, LoopServer serves
 * a Payload, and each test covers both Get, which also keeps the bytes, and GetToSink, which does
 * not.
 */
using Quillmere.Engine.Assets;

namespace Quillmere.Engine.Tests.Assets;

/// <summary>The download's copy to its sink, which runs beside the socket reads.</summary>
public class HttpDownloaderSinkTests
{
    /// <summary>A sink that is slow, or that fails after some bytes.</summary>
    sealed class TestSink(int failAfter = -1, int delayMs = 0) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // The delay is per write, not per byte, so it lets the socket get ahead of the sink.
            if (delayMs > 0) Thread.Sleep(delayMs);
            // Throws before storing any of the chunk, so the length never passes failAfter. The
            // default of -1 turns this off.
            if (failAfter >= 0 && Length + count > failAfter) throw new IOException("disk full");
            base.Write(buffer, offset, count);
        }
    }

    /// <summary>
    /// The i * 7 part repeats every 256 bytes, so i &gt;&gt; 11 adds one per 2048-byte block to
    /// expose swapped blocks: index 0 gives 0, index 2048 gives 1.
    /// </summary>
    static byte[] Payload(int size) => Enumerable.Range(0, size).Select(i => (byte)(i * 7 + (i >> 11))).ToArray();

    /// <summary>
    /// Size 0 covers an empty body, which must still succeed with an empty sink.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 3 << 20, true)]
    [InlineData(5, 600_000, true)]
    [InlineData(0, 0, false)]
    [InlineData(1, 3 << 20, false)]
    [InlineData(5, 600_000, false)]
    public async Task A_slow_sink_still_receives_every_byte_in_order(int delayMs, int size, bool keepBytes)
    {
        using var server = new LoopServer();
        using var http = new HttpDownloader();
        var bytes = Payload(size);
        server.Files["f.bin"] = bytes;
        using var sink = new TestSink(delayMs: delayMs);
        var r = keepBytes ? http.Get(server.BaseUrl + "f.bin", sink) : http.GetToSink(server.BaseUrl + "f.bin", sink);
        // Throws a TimeoutException after a minute, so a stuck copy fails the test instead of
        // hanging it.
        await r.Completion.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal("", r.Error);
        Assert.Equal(bytes, sink.ToArray());
        if (keepBytes) Assert.Equal(bytes, r.Bytes);
        else
        {
            // Only the sink holds the body; the hash taken on the way is the body's.
            Assert.Null(r.Bytes);
            Assert.Equal(ContentHash.Compute(bytes), r.ContentHash);
            Assert.Equal(size, r.BytesReceived);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_sink_that_fails_ends_the_download_with_an_error_instead_of_success(bool keepBytes)
    {
        using var server = new LoopServer();
        using var http = new HttpDownloader();
        // About 2 MB against a limit of 300,000 bytes, so the sink breaks well inside the body.
        server.Files["f.bin"] = Payload(2 << 20);
        using var sink = new TestSink(failAfter: 300_000);
        var r = keepBytes ? http.Get(server.BaseUrl + "f.bin", sink) : http.GetToSink(server.BaseUrl + "f.bin", sink);
        await r.Completion.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Contains("disk full", r.Error);
        Assert.Null(r.Bytes);
        // A failed download must not offer the hash of a partial body, so it stays at zero.
        Assert.Equal(UInt128.Zero, r.ContentHash);
    }
}
