/*
 * Checks audio playback by stepping a headless host through frames of 0.05 seconds and reading the
 * source's state, so expected positions are frame counts times 0.05. Clips are made on the fly:
 * Wav builds a sine tone in memory, and Ogg has ffmpeg encode that tone, returning null where that
 * is impossible. Each test gets its own host and source, because xUnit creates a new instance of
 * the class per test.
 */
using System.Diagnostics;
using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly AudioSource _source;

    public AudioSourceTests()
    {
        // Field initialisers run before this body, so the host already exists when the scene
        // object is made.
        _source = new SceneObject("audio").AddComponent<AudioSource>();
    }

    public void Dispose() => _host.Dispose();

    internal static byte[] Wav(float seconds, int rate = 22050)
    {
        // The sample count is cut to a whole number: 0.5 s at 22050 gives 11025 samples of mono
        // sound.
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 8000 / 32767.0);
        return WavEncoder.Write(samples, rate, 1);
    }

    [Fact]
    public void WavAndOggLengthsComeFromHeaders()
    {
        Assert.Equal(0.5f, AudioClipInfo.WavLength(Wav(0.5f)), 2);
        // Data too short to hold a header yields length 0, not an exception.
        Assert.Equal(0f, AudioClipInfo.WavLength(new byte[] { 1, 2, 3 }));
        var ogg = Ogg(1.0f);
        // Without an encoder only the WAV half is checked.
        if (ogg != null) Assert.Equal(1.0f, AudioClipInfo.OggLength(ogg), 1);
    }

    [Fact]
    public void LoopingClipWrapsAndOneShotEnds()
    {
        _source.Clip = new AudioClip("tone", Wav(0.5f), AudioFormat.Wav);
        _source.Loop = true;
        _source.Play();
        // 14 frames are 0.7 s; less one pass of the 0.5 s clip leaves 0.2, with a frame's
        // tolerance either way.
        _host.StepFrames(14);
        Assert.True(_source.IsPlaying);
        Assert.InRange(_source.Time, 0.15f, 0.25f);

        // Looping is switched off in mid-play. About 0.3 s remain, and 10 frames cover 0.5, so the
        // clip must end by itself.
        _source.Loop = false;
        _host.StepFrames(10);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void OneShotsOverlap()
    {
        var clip = new AudioClip("click", Wav(0.3f), AudioFormat.Wav);
        _source.PlayOneShot(clip);
        _source.PlayOneShot(clip);
        // Both count as sounding at once, before any frame has run.
        Assert.Equal(2, _source.OneShotsSounding);
        _host.StepFrames(10);
        Assert.Equal(0, _source.OneShotsSounding);
    }

    [Fact]
    public void PauseKeepsPositionAndPlayResumesIt()
    {
        _source.Clip = new AudioClip("tone", Wav(2f), AudioFormat.Wav);
        _source.Play();
        _host.StepFrames(10);
        _source.Pause();
        var at = _source.Time;
        _host.StepFrames(10);
        Assert.Equal(at, _source.Time);
        _source.Play();
        Assert.True(_source.IsPlaying);
        // Play after Pause resumes without moving the position; only Stop takes it back to 0.
        Assert.Equal(at, _source.Time);
        _source.Stop();
        Assert.Equal(0, _source.Time);
    }

    [Fact]
    public void OggMusicPlaysOnTheDevice()
    {
        var ogg = Ogg(1.0f);
        if (ogg == null) return; // no encoder on this machine
        _source.Clip = new AudioClip("theme", ogg, AudioFormat.Ogg);
        _source.Loop = true;
        _source.Play();
        // 30 frames are 1.5 s, so the 1 s clip has wrapped once and stands near 0.5.
        _host.StepFrames(30);
        Assert.True(_source.IsPlaying);
        Assert.InRange(_source.Time, 0.4f, 0.6f);
    }

    private static byte[]? Ogg(float seconds)
    {
        // A folder of its own: another copy of the suite may be encoding at the same moment.
        var dir = Directory.CreateTempSubdirectory("quillmere-audio-test-").FullName;
        var wav = Path.Combine(dir, "in.wav");
        var ogg = Path.Combine(dir, $"out{seconds}.ogg");
        File.WriteAllBytes(wav, Wav(seconds, 44100));
        try
        {
            var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
            // Arguments are added singly, so a temp path containing spaces needs no quoting.
            foreach (var a in new[] { "-v", "error", "-y", "-i", wav, "-c:a", "libvorbis", "-q:a", "2", ogg }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(20000);
            return p.ExitCode == 0 ? File.ReadAllBytes(ogg) : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
