/*
 * Keeps a play state and a clock of its own and drives raylib alongside them. Play and UnPause go
 * through StartBackend, which asks BackendOf for either a streamed Music or a decoded Sound; Stop,
 * a clip change, the clip's end and OnDestroy release it through StopBackend. Update must run
 * every frame: it feeds the stream, advances Time, handles the end of the clip and retires
 * finished one-shots. One-shots live in their own list, so they overlap the main clip and outlast
 * its natural end.
 */
using Raylib_cs;

namespace Quillmere.Engine;

/// <summary>
/// Plays one clip (looping or not) plus any number of overlapping one-shots. Play state and
/// position are kept here, so they behave the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>
    /// Holds one loaded raylib object, with a flag telling which kind. A Music belongs to the
    /// source that started it, while a Sound is cached in the clip's Handle and shared by the
    /// sources that play it.
    /// </summary>
    private sealed class Backend
    {
        public Music Music;
        public bool HasMusic;
        public Sound Sound;
        public bool HasSound;
    }

    /// <summary>
    /// Each entry ends when _oneShotClock reaches its until value; without a device the alias is
    /// default and must not be passed to raylib.
    /// </summary>
    private readonly List<(Sound alias, float until)> _oneShots = new();
    private AudioClip? _clip;
    /// <summary>
    /// Null while nothing is loaded, which can be so even when IsPlaying is true: with no device,
    /// or when the clip could not be decoded.
    /// </summary>
    private Backend? _playing;
    private float _volume = 1f;
    private float _pitch = 1f;
    private double _oneShotClock;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            // Assigning the same clip again leaves playback running; only a different one stops
            // and rewinds. One-shots carry on in both cases.
            if (_clip == value) return;
            StopBackend();
            _clip = value;
            Time = 0;
            IsPlaying = false;
            IsPaused = false;
        }
    }

    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Seconds of one-shots still sounding (diagnostics and tests).</summary>
    public int OneShotsSounding => _oneShots.Count;
    public int OneShotsPlayed { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_playing is { HasMusic: true }) Raylib.SetMusicPitch(_playing.Music, _pitch);
            if (_playing is { HasSound: true }) Raylib.SetSoundPitch(_playing.Sound, _pitch);
        }
    }

    /// <summary>Play position in seconds.</summary>
    public float Time { get; set; }

    public void Play()
    {
        if (_clip == null) return;
        if (IsPaused)
        {
            UnPause();
            return;
        }
        // A stopped source starts from its position (0 unless set since the stop); a playing one restarts.
        if (IsPlaying) Time = 0;
        IsPlaying = true;
        IsPaused = false;
        StartBackend();
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        // The backend stays loaded, so UnPause can resume it instead of loading the clip again.
        if (_playing is { HasMusic: true }) Raylib.PauseMusicStream(_playing.Music);
        if (_playing is { HasSound: true }) Raylib.PauseSound(_playing.Sound);
    }

    public void UnPause()
    {
        if (!IsPaused || _clip == null) return;
        IsPaused = false;
        IsPlaying = true;
        if (_playing == null) StartBackend();
        else
        {
            // The seek puts the stream back in step with Time, which is the position this class
            // reports.
            if (_playing.HasMusic) { Raylib.ResumeMusicStream(_playing.Music); Raylib.SeekMusicStream(_playing.Music, Time); }
            if (_playing.HasSound) Raylib.ResumeSound(_playing.Sound);
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
        StopBackend();
        StopOneShots();
    }

    /// <summary>Plays a clip over whatever sounds, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        OneShotsPlayed++;
        // An unmeasured clip counts as 1 s, so its entry still expires. A 0.5 s clip started at
        // clock 12 is dropped at 12.5.
        var length = clip.Length > 0 ? clip.Length : 1f;
        if (!AudioDevice.IsReady)
        {
            _oneShots.Add((default, (float)(_oneShotClock + length)));
            return;
        }
        // Even an OGG clip is decoded to a Sound here, because an alias can only be made from one.
        // The alias shares the samples but has its own volume, pitch and playback, which lets the
        // same clip overlap itself.
        var b = BackendOf(clip, wantMusic: false);
        if (b is not { HasSound: true }) return;
        var alias = Raylib.LoadSoundAlias(b.Sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(_volume * volumeScale, 0, 1));
        Raylib.SetSoundPitch(alias, _pitch);
        Raylib.PlaySound(alias);
        _oneShots.Add((alias, (float)(_oneShotClock + length)));
    }

    protected internal override void Update()
    {
        // The full name is needed because the Time property hides the class. Unscaled time keeps
        // the sound clock independent of the game's time scale.
        var dt = Quillmere.Engine.Time.UnscaledDeltaTime;
        _oneShotClock += dt;
        // Runs before the IsPlaying check so one-shots expire on a stopped source too, and
        // backwards because RemoveAt shifts later entries.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShotClock < _oneShots[i].until) continue;
            if (AudioDevice.IsReady) Raylib.UnloadSoundAlias(_oneShots[i].alias);
            _oneShots.RemoveAt(i);
        }
        if (!IsPlaying || _clip == null) return;
        if (_playing is { HasMusic: true }) Raylib.UpdateMusicStream(_playing.Music);
        Time += dt * _pitch;
        var length = _clip.Length;
        // With an unknown length (0) this never triggers, and the clip counts as playing until it
        // is stopped. Looping keeps the overshoot: 3.02 s into a 3 s clip becomes 0.02.
        if (length > 0 && Time >= length)
        {
            if (Loop) Time %= length;
            else { IsPlaying = false; Time = 0; StopBackend(); }
        }
    }

    protected internal override void OnDestroy()
    {
        StopBackend();
        StopOneShots();
    }

    private void StartBackend()
    {
        StopBackend();
        if (_clip == null || !AudioDevice.IsReady) return;
        // A raylib Sound cannot loop, so a looping WAV is streamed as well; only a WAV played once
        // uses the cached Sound.
        _playing = BackendOf(_clip, wantMusic: _clip.Format == AudioFormat.Ogg || Loop);
        if (_playing == null) return;
        if (_playing.HasMusic)
        {
            // Music is a struct, so the changed copy is stored back for the later calls that read
            // it from _playing.
            var m = _playing.Music;
            m.Looping = Loop;
            _playing.Music = m;
            Raylib.PlayMusicStream(m);
            if (Time > 0) Raylib.SeekMusicStream(m, Time);
        }
        else if (_playing.HasSound) Raylib.PlaySound(_playing.Sound);
        ApplyVolume();
        // Goes through the setter to pass the stored pitch to the newly loaded backend.
        Pitch = _pitch;
    }

    private void StopBackend()
    {
        if (_playing == null) return;
        if (_playing.HasMusic)
        {
            Raylib.StopMusicStream(_playing.Music);
            Raylib.UnloadMusicStream(_playing.Music);
        }
        else if (_playing.HasSound) Raylib.StopSound(_playing.Sound);
        _playing = null;
    }

    private void StopOneShots()
    {
        // Without a device the aliases are default values, so only the list is cleared.
        if (AudioDevice.IsReady)
            foreach (var (alias, _) in _oneShots) { Raylib.StopSound(alias); Raylib.UnloadSoundAlias(alias); }
        _oneShots.Clear();
    }

    private void ApplyVolume()
    {
        if (_playing is { HasMusic: true }) Raylib.SetMusicVolume(_playing.Music, _volume);
        if (_playing is { HasSound: true }) Raylib.SetSoundVolume(_playing.Sound, _volume);
    }

    /// <summary>Streams get a fresh decoder per play; sounds are decoded once per clip.</summary>
    private static Backend? BackendOf(AudioClip clip, bool wantMusic)
    {
        var ext = clip.Format == AudioFormat.Ogg ? ".ogg" : ".wav";
        if (wantMusic)
        {
            var m = Raylib.LoadMusicStreamFromMemory(ext, clip.Data);
            if (m.FrameCount == 0) return null;
            // Fills in a length the header scan could not find, which lets Update detect the end.
            if (clip.Length <= 0) clip.Length = Raylib.GetMusicTimeLength(m);
            return new Backend { Music = m, HasMusic = true };
        }
        if (clip.Handle is Backend cached) return cached;
        var wave = Raylib.LoadWaveFromMemory(ext, clip.Data);
        if (!Raylib.IsWaveValid(wave)) return null;
        var s = Raylib.LoadSoundFromWave(wave);
        // The Sound has its own copy of the samples by now, so the decoded wave can go.
        Raylib.UnloadWave(wave);
        var b = new Backend { Sound = s, HasSound = true };
        clip.Handle = b;
        return b;
    }
}
