using System.Threading.Channels;

namespace Quillmere.Engine.Assets;

/// <summary>
/// Writes ranges of received arrays to a stream on its own task, in order, so a slow disk
/// write never holds up the next socket read. The first write error stops the writing.
/// </summary>
sealed class SinkWriter : IDisposable
{
    // Moderate writes: one huge write() is slow on ext4 here.
    const int WriteChunk = 256 * 1024;

    readonly Stream _sink;
    // Not SingleReader: that channel cannot count what waits, and the joining needs the count.
    readonly Channel<(byte[] Data, int Offset, int Count)> _queue =
        Channel.CreateUnbounded<(byte[], int, int)>(new UnboundedChannelOptions { SingleWriter = true });
    readonly Task<string?> _task;
    // When set, each range is a whole buffer of its own, handed back here once written (or skipped after an error).
    readonly Action<byte[]>? _written;

    public SinkWriter(Stream sink, Action<byte[]>? written = null)
    {
        _sink = sink;
        _written = written;
        _task = Task.Run(WriteAllAsync);
    }

    public void Enqueue(byte[] data, int offset, int count) => _queue.Writer.TryWrite((data, offset, count));

    /// <summary>Waits for every queued range to be written; the error text, or null.</summary>
    public Task<string?> CompleteAsync()
    {
        _queue.Writer.TryComplete();
        return _task;
    }

    async Task<string?> WriteAllAsync()
    {
        string? error = null;
        // Adjacent ranges of one array are joined until WriteChunk bytes wait, so the disk
        // sees a few large writes however small the socket reads were.
        byte[]? runData = null;
        int runStart = 0, runCount = 0;
        await foreach (var (data, offset, count) in _queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (_written != null)
            {
                if (error == null) error = Flush(data, offset, count);
                _written(data);
                continue;
            }
            if (error != null) continue;
            if (runData == data && runStart + runCount == offset)
                runCount += count;
            else
            {
                error = Flush(runData, runStart, runCount);
                (runData, runStart, runCount) = (data, offset, count);
            }
            if (runCount >= WriteChunk && error == null)
            {
                error = Flush(runData, runStart, runCount);
                runData = null; runCount = 0;
            }
        }
        return error ?? Flush(runData, runStart, runCount);
    }

    string? Flush(byte[]? data, int offset, int count)
    {
        if (data == null || count == 0) return null;
        try { _sink.Write(data, offset, count); return null; }
        catch (Exception ex)
        {
            return ex.Message;
        }
    }

    /// <summary>Stops taking ranges and waits for the writes already queued, so the caller may close the stream.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _task.GetAwaiter().GetResult();
    }
}
