using System.Buffers;
using System.IO.Hashing;
using System.Net;

namespace Quillmere.Engine.Assets;

/// <summary>
/// Plain HTTP(S) GETs on a worker, with progress the main thread polls each frame.
/// A request that receives nothing for <see cref="StallTimeout"/> fails with an error text.
/// Certificates are checked the platform's normal way.
/// </summary>
public sealed class HttpDownloader : IDisposable
{
    public static readonly TimeSpan DefaultStallTimeout = TimeSpan.FromSeconds(30);
    public const long DefaultMaxBytes = 1L << 30;

    readonly HttpClient _client;
    const int ReadChunk = 256 * 1024;

    public TimeSpan StallTimeout { get; init; } = DefaultStallTimeout;

    /// <summary>Bodies larger than this are refused; a content server cannot fill memory.</summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    public HttpDownloader(HttpMessageHandler? handler = null)
    {
        _client = new HttpClient(handler ?? new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None }, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public DownloadRequest Get(string url) => Send(url, uri => new HttpRequestMessage(HttpMethod.Get, uri));

    /// <summary>A GET whose body is also written to <paramref name="sink"/> as it arrives (on the worker).</summary>
    public DownloadRequest Get(string url, Stream sink) => Send(url, uri => new HttpRequestMessage(HttpMethod.Get, uri), sink);

    /// <summary>
    /// A GET whose body goes only to <paramref name="sink"/>, through a few reused buffers, hashed as it arrives:
    /// the request ends with <see cref="DownloadRequest.ContentHash"/> and no <see cref="DownloadRequest.Bytes"/>.
    /// </summary>
    public DownloadRequest GetToSink(string url, Stream sink) => Send(url, uri => new HttpRequestMessage(HttpMethod.Get, uri), sink, keepBytes: false);

    /// <summary>Any request to an http(s) address; the builder makes the message for the checked address.</summary>
    public DownloadRequest Send(string url, Func<Uri, HttpRequestMessage> build, Stream? sink = null) => Send(url, build, sink, keepBytes: true);

    DownloadRequest Send(string url, Func<Uri, HttpRequestMessage> build, Stream? sink, bool keepBytes)
    {
        var req = new DownloadRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            req.Fail($"not an http or https address: '{url}'");
            return req;
        }
        _ = Task.Run(() => RunAsync(uri, build, req, sink, keepBytes));
        return req;
    }

    /// <summary>
    /// <see cref="GetToSink"/> run to the end on the calling task (for callers already on a worker, which
    /// saves the hand-overs between tasks); <paramref name="started"/> sees the request before it runs.
    /// </summary>
    internal async Task<DownloadRequest> GetToSinkAsync(string url, Stream sink, Action<DownloadRequest> started)
    {
        var req = new DownloadRequest(url);
        started(req);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            req.Fail($"not an http or https address: '{url}'");
            return req;
        }
        await RunAsync(uri, u => new HttpRequestMessage(HttpMethod.Get, u), req, sink, keepBytes: false).ConfigureAwait(false);
        return req;
    }

    /// <summary>Runs a GET to the end on the calling task (for callers already on a worker).</summary>
    internal async Task<DownloadRequest> GetAsync(string url)
    {
        var req = new DownloadRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            req.Fail($"not an http or https address: '{url}'");
            return req;
        }
        await RunAsync(uri, u => new HttpRequestMessage(HttpMethod.Get, u), req, null, keepBytes: true).ConfigureAwait(false);
        return req;
    }

    async Task RunAsync(Uri uri, Func<Uri, HttpRequestMessage> build, DownloadRequest req, Stream? sink, bool keepBytes)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(req.AbortToken);
        stall.CancelAfter(StallTimeout);
        try
        {
            using var message = build(uri);
            using var resp = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            if (!resp.IsSuccessStatusCode)
            {
                req.Fail($"HTTP {(int)resp.StatusCode} {resp.ReasonPhrase}");
                return;
            }
            var length = resp.Content.Headers.ContentLength ?? -1;
            if (length > MaxBytes) { req.Fail($"response of {length} bytes is too large"); return; }
            req.SetLength(length);
            await using var body = await resp.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
            if (!keepBytes && sink != null)
            {
                await StreamToSinkAsync(body, length, sink, req, stall).ConfigureAwait(false);
                return;
            }
            // Read straight into one array of the announced size; grow only without a length.
            // Uninitialised: every byte is overwritten by the read, so zeroing 4 MB is wasted.
            var data = GC.AllocateUninitializedArray<byte>(length >= 0 ? (int)length : 256 * 1024);
            long got = 0;
            // Disk writes run beside the socket reads; written ranges of the array are never touched again.
            using var writer = sink == null ? null : new SinkWriter(sink);
            while (true)
            {
                stall.CancelAfter(StallTimeout);
                if (got == data.Length)
                {
                    if (length >= 0)
                    {
                        // Announced length reached: anything more is a protocol error.
                        var extra = await body.ReadAsync(new byte[1], stall.Token).ConfigureAwait(false);
                        if (extra != 0) { req.Fail("response is longer than announced"); return; }
                        break;
                    }
                    if (data.LongLength * 2 > MaxBytes && data.LongLength >= MaxBytes) { req.Fail("response is too large"); return; }
                    // The writer still reads the old array's ranges; it keeps its own reference.
                    var grown = GC.AllocateUninitializedArray<byte>((int)Math.Min(Math.Max(data.LongLength * 2, 1), Math.Min(MaxBytes, Array.MaxLength)));
                    Buffer.BlockCopy(data, 0, grown, 0, (int)got);
                    data = grown;
                }
                var n = await body.ReadAsync(data.AsMemory((int)got, (int)Math.Min(data.Length - got, ReadChunk)), stall.Token).ConfigureAwait(false);
                if (n == 0) break;
                writer?.Enqueue(data, (int)got, n);
                got += n;
                req.AddReceived(n);
            }
            if (writer != null)
            {
                var writeError = await writer.CompleteAsync().ConfigureAwait(false);
                if (writeError != null) { req.Fail("could not write the download: " + writeError); return; }
            }
            if (length >= 0 && got != length)
            {
                req.Fail($"response ended after {got} of {length} bytes");
                return;
            }
            if (got != data.Length) Array.Resize(ref data, (int)got);
            req.Succeed(data);
        }
        catch (OperationCanceledException) when (req.AbortToken.IsCancellationRequested)
        {
            req.Fail("aborted");
        }
        catch (OperationCanceledException)
        {
            req.Fail($"no data received for {StallTimeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException ex)
        {
            req.Fail(string.IsNullOrEmpty(ex.Message) ? "request failed" : ex.Message);
        }
        catch (IOException ex)
        {
            req.Fail(string.IsNullOrEmpty(ex.Message) ? "connection lost" : ex.Message);
        }
        catch (Exception ex)
        {
            // Nothing may leave a request unfinished: its caller waits on it.
            req.Fail($"{ex.GetType().Name}: {ex.Message}");
        }
    }

    // Buffers a streamed download may have in flight between the socket and the disk.
    const int StreamBuffers = 4;

    /// <summary>
    /// The body into the sink only: reads fill a few buffers taken once per download, which the sink's writer
    /// hands back once written, and the hash is taken on the way, so nothing of the size of the body is allocated.
    /// </summary>
    async Task StreamToSinkAsync(Stream body, long length, Stream sink, DownloadRequest req, CancellationTokenSource stall)
    {
        var hash = new XxHash128();
        long got = 0;
        string? failure = null;
        var spare = new System.Collections.Concurrent.ConcurrentQueue<byte[]>();
        using var free = new SemaphoreSlim(StreamBuffers);
        for (var i = 0; i < StreamBuffers; i++) spare.Enqueue(ArrayPool<byte>.Shared.Rent(ReadChunk));
        try
        {
            using var writer = new SinkWriter(sink, written =>
            {
                spare.Enqueue(written);
                free.Release();
            });
            var ended = false;
            while (!ended && failure == null)
            {
                await free.WaitAsync(stall.Token).ConfigureAwait(false);
                spare.TryDequeue(out var buffer);
                var filled = 0;
                try
                {
                    // Each buffer is filled before it goes to the writer: few large writes, few hand-overs.
                    while (filled < ReadChunk)
                    {
                        stall.CancelAfter(StallTimeout);
                        var n = await body.ReadAsync(buffer!.AsMemory(filled, ReadChunk - filled), stall.Token).ConfigureAwait(false);
                        if (n == 0) { ended = true; break; }
                        if (length >= 0 && got + filled + n > length) { failure = "response is longer than announced"; break; }
                        if (got + filled + n > MaxBytes) { failure = "response is too large"; break; }
                        hash.Append(buffer.AsSpan(filled, n));
                        filled += n;
                        req.AddReceived(n);
                    }
                }
                catch
                {
                    spare.Enqueue(buffer!);
                    throw;
                }
                if (filled == 0 || failure != null)
                {
                    spare.Enqueue(buffer!);
                    free.Release();
                    continue;
                }
                writer.Enqueue(buffer!, 0, filled);
                got += filled;
            }
            var writeError = await writer.CompleteAsync().ConfigureAwait(false);
            if (failure == null && writeError != null) failure = "could not write the download: " + writeError;
        }
        finally
        {
            // The writer has finished with every buffer once it is disposed.
            while (spare.TryDequeue(out var b)) ArrayPool<byte>.Shared.Return(b);
        }
        if (failure != null) { req.Fail(failure); return; }
        if (length >= 0 && got != length) { req.Fail($"response ended after {got} of {length} bytes"); return; }
        req.SucceedStreamed(got, hash.GetCurrentHashAsUInt128());
    }

    public void Dispose() => _client.Dispose();
}

/// <summary>One GET in flight. Written by the worker, read by the main thread.</summary>
public sealed class DownloadRequest
{
    readonly CancellationTokenSource _abort = new();
    long _received;
    long _length = -1;
    volatile bool _done;
    volatile string _error = "";
    byte[]? _bytes;
    readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string Url { get; }
    /// <summary>Completes when the request has finished either way.</summary>
    public Task Completion => _completion.Task;
    public bool IsDone => _done;
    /// <summary>Empty while running and after success.</summary>
    public string Error => _error;
    public byte[]? Bytes => _done ? _bytes : null;
    /// <summary>The body's content hash, once a streamed request (<see cref="HttpDownloader.GetToSink"/>) succeeded.</summary>
    public UInt128 ContentHash { get; private set; }
    public long BytesReceived => Interlocked.Read(ref _received);
    public long ContentLength => Interlocked.Read(ref _length);

    /// <summary>0 to 1; 0 until the length is known, 1 once finished.</summary>
    public float Progress
    {
        get
        {
            if (_done) return 1f;
            var len = ContentLength;
            return len > 0 ? Math.Clamp((float)((double)BytesReceived / len), 0f, 1f) : 0f;
        }
    }

    internal CancellationToken AbortToken => _abort.Token;

    internal DownloadRequest(string url) { Url = url; }

    public void Abort() => _abort.Cancel();

    internal void SetLength(long n) => Interlocked.Exchange(ref _length, n);
    internal void AddReceived(int n) => Interlocked.Add(ref _received, n);

    internal void Fail(string error)
    {
        if (_done) return;
        _error = string.IsNullOrEmpty(error) ? "request failed" : error;
        _done = true;
        _completion.TrySetResult();
    }

    internal void SucceedStreamed(long length, UInt128 hash)
    {
        if (_done) return;
        ContentHash = hash;
        Interlocked.Exchange(ref _length, length);
        _done = true;
        _completion.TrySetResult();
    }

    internal void Succeed(byte[] bytes)
    {
        if (_done) return;
        _bytes = bytes;
        _done = true;
        _completion.TrySetResult();
    }
}
