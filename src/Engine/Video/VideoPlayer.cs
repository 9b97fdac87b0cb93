namespace Quillmere.Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/> into <see cref="Texture"/> at the clip's frame rate on the
/// world clock. Frames come from the ffmpeg command; without it the clip's first still stands for
/// the clip's length. The loop point is raised at the end of every pass, looping or not; a missing
/// or broken clip is logged once and counts as ended at once.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>Real seconds the decoder may take for its first frame before the clip counts as broken.</summary>
    public static double PrepareTimeoutSeconds { get; set; } = 15;

    /// <summary>
    /// Headless runs: wait for each due frame instead of dropping it, so a virtual clock that
    /// runs faster than real time still sees every frame and the same frames every run.
    /// </summary>
    public static bool WaitForFrames { get; set; }

    /// <summary>The PATH searched for ffmpeg; null reads the process's own PATH (tests set it).</summary>
    public static string? SearchPath { get; set; }

    VideoClip? _clip;
    FfmpegFrameReader? _reader;
    // A looping clip's next pass, started a little before the loop point so it has frames ready.
    FfmpegFrameReader? _next;
    Texture2D? _target;
    readonly System.Diagnostics.Stopwatch _prepareClock = new();
    int _shownIndex;
    bool _loopRaised;

    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public bool IsLooping { get; set; }
    /// <summary>Start the clip whenever the player's object becomes active.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>What to draw: the decoded frame, or the first still without a decoder.</summary>
    public Texture2D? Texture { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPrepared { get; private set; }
    /// <summary>True when the frames come from ffmpeg rather than the still.</summary>
    public bool IsDecoding => _reader != null;
    /// <summary>Seconds into the current pass.</summary>
    public double PlaybackTime { get; private set; }
    /// <summary>Frames put on the texture since the player was made (stills count once).</summary>
    public int FramesShown { get; private set; }

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Where ffmpeg is: QUILLMERE_FFMPEG, else the first executable on the search path.</summary>
    public static string? FindFfmpeg()
    {
        if (Environment.GetEnvironmentVariable("QUILLMERE_FFMPEG") is { Length: > 0 } set) return File.Exists(set) ? set : null;
        var path = SearchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, "ffmpeg");
            if (File.Exists(f)) return f;
        }
        return null;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && _clip != null && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();

    /// <summary>Starts the clip from its beginning.</summary>
    public void Play()
    {
        Stop();
        IsPlaying = true;
        _loopRaised = false;
        if (_clip == null) { Broken("no clip to play"); return; }
        if (_clip.Data.Length == 0 || _clip.Length <= 0 || _clip.Width <= 0 || _clip.Height <= 0)
        {
            Broken($"clip '{_clip.Name}' has no readable length or size");
            return;
        }
        var ffmpeg = FindFfmpeg();
        if (ffmpeg == null) { ShowStill(); return; }
        if (!StartReader(ffmpeg)) return;
        _prepareClock.Restart();
    }

    bool StartReader(string ffmpeg)
    {
        _reader = FfmpegFrameReader.Start(ffmpeg, _clip!, out var error);
        if (_reader == null) { Broken($"clip '{_clip!.Name}' cannot be decoded: {error}"); return false; }
        _shownIndex = -1;
        PlaybackTime = 0;
        return true;
    }

    void ShowStill()
    {
        Texture = _clip!.FirstStill;
        PlaybackTime = 0;
        if (Texture != null) FramesShown++;
        MarkPrepared();
    }

    void MarkPrepared()
    {
        if (IsPrepared) return;
        IsPrepared = true;
        Prepared?.Invoke(this);
    }

    void Broken(string why)
    {
        Log.Warning($"video: {why}; it counts as ended");
        IsPlaying = false;
        Texture = _clip?.FirstStill;
        RaiseLoopPoint();
    }

    void RaiseLoopPoint()
    {
        _loopRaised = true;
        LoopPointReached?.Invoke(this);
    }

    /// <summary>Stops playback and the decoder; the texture keeps its last frame.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPrepared = false;
        _reader?.Dispose();
        _reader = null;
        _next?.Dispose();
        _next = null;
    }

    protected internal override void Update()
    {
        if (!IsPlaying || _clip == null) return;
        if (_reader != null && !IsPrepared)
        {
            // The clock waits for the first frame, as a player preparing its clip does.
            if (!TakeFirstFrame()) return;
        }
        PlaybackTime += Time.DeltaTime;
        if (_reader != null) ShowDueFrame();
        if (_reader != null && IsLooping && _next == null && PlaybackTime >= _clip.Length - Math.Min(1.0, _clip.Length / 2))
            _next = FfmpegFrameReader.Start(FindFfmpeg() ?? "ffmpeg", _clip, out _);
        if (PlaybackTime >= _clip.Length - 1e-6) EndOfPass();
    }

    bool TakeFirstFrame()
    {
        var r = _reader!;
        var waitMs = WaitForFrames ? (int)(PrepareTimeoutSeconds * 1000) : 0;
        if (waitMs > 0 ? r.TryTake(out var first, waitMs) : r.TryTake(out first))
        {
            Upload(first);
            _shownIndex = 0;
            MarkPrepared();
            return true;
        }
        if (r.Drained || _prepareClock.Elapsed.TotalSeconds > PrepareTimeoutSeconds)
        {
            var why = r.Error ?? (r.Drained ? "no frames decoded" : "the decoder gave no frame in time");
            Stop();
            IsPlaying = true;
            Broken($"clip '{_clip!.Name}' cannot be decoded: {why}");
        }
        return false;
    }

    void ShowDueFrame()
    {
        var due = Math.Min((int)(PlaybackTime * _clip!.FrameRate), Math.Max(0, _clip.FrameCount - 1));
        byte[]? latest = null;
        // A slow decoder drops frames rather than slowing the clip down.
        while (_shownIndex < due && (WaitForFrames ? _reader!.TryTake(out var f, (int)(PrepareTimeoutSeconds * 1000)) : _reader!.TryTake(out f)))
        {
            if (latest != null) _reader.Recycle(latest);
            latest = f;
            _shownIndex++;
        }
        if (latest != null) Upload(latest);
    }

    void Upload(byte[] frame)
    {
        if (_target == null || _target.Width != _clip!.Width || _target.Height != _clip.Height)
            _target = new Texture2D(_clip!.Width, _clip.Height, _clip.Name);
        Buffer.BlockCopy(frame, 0, _target.Pixels, 0, Math.Min(frame.Length, _target.Pixels.Length));
        _target.MarkChanged();
        _reader?.Recycle(frame);
        Texture = _target;
        FramesShown++;
    }

    void EndOfPass()
    {
        var ffmpeg = _reader != null ? FindFfmpeg() : null;
        if (!IsLooping)
        {
            Stop();
            RaiseLoopPoint();
            return;
        }
        PlaybackTime -= _clip!.Length;
        if (_reader != null)
        {
            _reader.Dispose();
            _reader = _next;
            _next = null;
            _shownIndex = -1;
            if (_reader == null && ffmpeg != null && StartReader(ffmpeg)) _prepareClock.Restart();
        }
        RaiseLoopPoint();
    }

    /// <summary>Whether the loop point was raised since the last <see cref="Play"/>.</summary>
    public bool ReachedLoopPoint => _loopRaised;
}
