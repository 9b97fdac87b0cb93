using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO.Hashing;

namespace Quillmere.Engine;

/// <summary>
/// Decodes one pass of a clip with the ffmpeg command into raw RGBA frames on a worker
/// thread; a few frames are kept ready, the rest wait until the player takes them.
/// </summary>
internal sealed class FfmpegFrameReader : IDisposable
{
    const int Ready = 3;

    readonly Process _process;
    readonly Thread _thread;
    readonly BlockingCollection<byte[]> _frames = new(Ready);
    readonly ConcurrentBag<byte[]> _spare = new();
    readonly int _frameBytes;
    readonly CancellationTokenSource _stop = new();
    volatile bool _ended;
    volatile string? _error;
    int _read;

    FfmpegFrameReader(Process process, int frameBytes)
    {
        _process = process;
        _frameBytes = frameBytes;
        _thread = new Thread(ReadLoop) { IsBackground = true, Name = "video decode" };
        _thread.Start();
    }

    /// <summary>True once every frame has been decoded (or the decoder stopped).</summary>
    public bool Ended => _ended;
    /// <summary>Why decoding failed: no frame came out, or ffmpeg said so.</summary>
    public string? Error => _error;
    public int FramesRead => Volatile.Read(ref _read);

    /// <summary>Starts ffmpeg on the clip; null (with the reason) when it cannot start.</summary>
    public static FfmpegFrameReader? Start(string ffmpeg, VideoClip clip, out string? error)
    {
        error = null;
        string file;
        try { file = ClipFile(clip); }
        catch (IOException ex) { error = ex.Message; return null; }
        var psi = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = false, UseShellExecute = false,
        };
        foreach (var a in new[] { "-v", "error", "-nostdin", "-i", file, "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{clip.Width}x{clip.Height}", "-" })
            psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi);
            if (p == null) { error = "ffmpeg did not start"; return null; }
            return new FfmpegFrameReader(p, clip.Width * clip.Height * 4);
        }
        catch (System.ComponentModel.Win32Exception ex) { error = ex.Message; return null; }
    }

    // ffmpeg reads mp4 from a file it can seek in; the same bytes give the same file.
    static string ClipFile(VideoClip clip)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillmere-video");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, Convert.ToHexString(XxHash128.Hash(clip.Data)) + ".mp4");
        if (!File.Exists(path) || new FileInfo(path).Length != clip.Data.Length)
        {
            var tmp = path + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllBytes(tmp, clip.Data);
            File.Move(tmp, path, overwrite: true);
        }
        return path;
    }

    void ReadLoop()
    {
        var errTask = _process.StandardError.ReadToEndAsync();
        var stream = _process.StandardOutput.BaseStream;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var buf = _spare.TryTake(out var b) ? b : new byte[_frameBytes];
                var got = 0;
                while (got < _frameBytes)
                {
                    var n = stream.Read(buf, got, _frameBytes - got);
                    if (n <= 0) break;
                    got += n;
                }
                if (got < _frameBytes) break;
                Interlocked.Increment(ref _read);
                _frames.Add(buf, _stop.Token);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        if (!_stop.IsCancellationRequested)
        {
            try { _process.WaitForExit(); } catch (InvalidOperationException) { }
            var code = SafeExitCode();
            var text = errTask.IsCompletedSuccessfully ? errTask.Result.Trim() : "";
            if (_read == 0) _error = text.Length > 0 ? FirstLine(text) : $"no frames decoded (ffmpeg exit {code})";
            else if (code != 0 && text.Length > 0) _error = FirstLine(text);
        }
        _ended = true;
    }

    int SafeExitCode()
    {
        try { return _process.HasExited ? _process.ExitCode : -1; }
        catch (InvalidOperationException) { return -1; }
    }

    static string FirstLine(string s) => s.Split('\n')[0].Trim();

    /// <summary>The next decoded frame, if one is ready; hand it back with <see cref="Recycle"/>.</summary>
    public bool TryTake(out byte[] frame) => _frames.TryTake(out frame!);

    /// <summary>Waits up to <paramref name="ms"/> for the next frame; false at the end or on time-out.</summary>
    public bool TryTake(out byte[] frame, int ms)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (_frames.TryTake(out frame!, 20)) return true;
            if (Drained || clock.ElapsedMilliseconds >= ms) return false;
        }
    }

    public void Recycle(byte[] frame) => _spare.Add(frame);

    /// <summary>No frame is waiting and none will come.</summary>
    public bool Drained => _ended && _frames.Count == 0;

    public void Dispose()
    {
        _stop.Cancel();
        try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { } catch (System.ComponentModel.Win32Exception) { }
        _thread.Join(2000);
        _process.Dispose();
        _frames.Dispose();
        _stop.Dispose();
    }
}
