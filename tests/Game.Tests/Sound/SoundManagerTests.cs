/*
 * Checks how SoundManager drives the audio sources of a SoundScene: looping music, overlapping
 * one-shot effects, the single story effect, the clip cache and the reaction to focus changes.
 * Tests write short tones under the resource paths, call the manager, step the host and read the
 * state of the sources. A frame lasts 0.05 s here, so frame counts turn directly into playing
 * time. Each test class makes its own scene and disposes it, which also drops the shared manager.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Sound;

public class MusicTests : IDisposable
{
    private readonly SoundScene _s = new();

    public MusicTests()
    {
        _s.AddTone("Sounds/BGM/TITLE", 1.0f);
        _s.AddTone("Sounds/BGM/LOBBY", 1.0f);
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void MusicLoopsAndReplayingTheKeyRestartsIt()
    {
        _s.Manager.PlayBGM(kBGM.TITLE);
        Assert.Equal("TITLE", _s.Music.Clip?.Name);
        Assert.True(_s.Music.Loop);

        _s.Host.StepFrames(30); // 1.5 s of a 1 s tune
        Assert.True(_s.Music.IsPlaying);
        // Looping wraps the position: 1.5 s into a 1 s tune is about 0.5 s.
        Assert.InRange(_s.Music.Time, 0.4f, 0.6f);

        _s.Manager.PlayBGM(kBGM.TITLE);
        Assert.True(_s.Music.IsPlaying);
        Assert.Equal(0f, _s.Music.Time);
        Assert.Equal("TITLE", _s.Manager.GetCurrentBGMName());
    }

    [Fact]
    public void CheckPlayLeavesPlayingMusicAloneButRestartsPausedMusic()
    {
        _s.Manager.PlayBGM(kBGM.TITLE);
        _s.Host.StepFrames(6);
        // Six frames put the position near 0.3 s, so a restart would be seen as a jump back to 0.
        var at = _s.Music.Time;
        _s.Manager.CheckPlayBGM(kBGM.TITLE);
        Assert.Equal(at, _s.Music.Time);

        _s.Manager.PauseBGM();
        // Paused music doesn't count as playing, so the check starts the tune from 0 rather than
        // resuming it.
        _s.Manager.CheckPlayBGM(kBGM.TITLE);
        Assert.True(_s.Music.IsPlaying);
        Assert.Equal(0f, _s.Music.Time);

        _s.Manager.CheckPlayBGM(kBGM.LOBBY);
        Assert.Equal("LOBBY", _s.Music.Clip?.Name);
    }

    [Fact]
    public void StopLeavesPausedMusicInPlaceAndPlayResumesIt()
    {
        _s.Manager.PlayBGM(kBGM.TITLE);
        _s.Host.StepFrames(6);
        _s.Manager.PauseBGM();
        var at = _s.Music.Time;

        // Stopping acts on playing music only: here the music is paused, so the clip and its
        // position survive and the PlayBGM call without a key can pick them up.
        _s.Manager.StopBGM();
        Assert.NotNull(_s.Music.Clip);

        _s.Manager.PlayBGM();
        Assert.True(_s.Music.IsPlaying);
        Assert.Equal(at, _s.Music.Time);

        // The same call on playing music lets the clip go, and the current name becomes empty.
        _s.Manager.StopBGM();
        Assert.Null(_s.Music.Clip);
        Assert.Equal("", _s.Manager.GetCurrentBGMName());
    }

    [Fact]
    public void VolumesAreKeptOnTheSources()
    {
        _s.Manager.SetBGMVolume(0.3f);
        _s.Manager.SetEffectVolume(0.6f);
        Assert.Equal(0.3f, _s.Manager.GetBGMVolume());
        Assert.Equal(0.3f, _s.Music.Volume);
        Assert.Equal(0.6f, _s.Manager.GetEffectVolume());
    }
}

public class EffectTests : IDisposable
{
    private readonly SoundScene _s = new();

    public EffectTests() => _s.AddTone("Sounds/SFX/CONFIRM", 0.4f);

    public void Dispose() => _s.Dispose();

    [Fact]
    public void EffectsOverlapAndEndOnTheirOwn()
    {
        _s.Manager.PlayEffect(kSFX.CONFIRM, 1f);
        // The text overload finds the same tone as the enum one, and both shots sound together on
        // one source.
        _s.Manager.PlayEffect("CONFIRM", 1f);
        Assert.Equal(2, _s.Effects.OneShotsSounding);
        // Ten frames are 0.5 s, longer than the 0.4 s tone, so both shots have run out without
        // being stopped.
        _s.Host.StepFrames(10);
        Assert.Equal(0, _s.Effects.OneShotsSounding);
    }

    [Fact]
    public void APlayVolumeScalesOneEffectAndKeepsThePlayersVolume()
    {
        _s.Manager.SetEffectVolume(0.8f);
        _s.Manager.PlayEffect(kSFX.CONFIRM, 0.5f);
        Assert.Equal(1, _s.Effects.OneShotsPlayed);
        // The 0.5 belongs to that one shot. Had it been written to the source, the volume read
        // back here would no longer be 0.8.
        Assert.Equal(0.8f, _s.Manager.GetEffectVolume());
    }

    [Fact]
    public void MutedEffectsPlayNothing()
    {
        _s.Manager.SetEffectVolume(0f);
        _s.Manager.PlayEffect(kSFX.CONFIRM, 1f);
        _s.Manager.SetStoryEffectVolume(0f);
        // Story effects take a full resource path, unlike PlayEffect, which puts the effect root
        // path before the name. They also have a volume of their own, muted separately.
        _s.Manager.PlayStoryEffect("Sounds/SFX/CONFIRM", 1f);
        Assert.Equal(0, _s.Effects.OneShotsPlayed);
        Assert.False(_s.StoryEffects.IsPlaying);
    }

    [Fact]
    public void AStoryEffectReplacesTheOneThatWasPlaying()
    {
        _s.AddTone("Sounds/SFX/KNOCK", 2f);
        _s.Manager.PlayStoryEffect("Sounds/SFX/KNOCK", 1f);
        // After 0.2 s the 2 s knock is still sounding, so the next call has to cut it off. The new
        // clip must start at 0 and end by itself within the ten frames that follow.
        _s.Host.StepFrames(4);
        _s.Manager.PlayStoryEffect("Sounds/SFX/CONFIRM", 1f);
        Assert.Equal("CONFIRM", _s.StoryEffects.Clip?.Name);
        Assert.Equal(0f, _s.StoryEffects.Time);
        _s.Host.StepFrames(10);
        Assert.False(_s.StoryEffects.IsPlaying);
    }

    [Fact]
    public void VoicesWithoutSourcesPlayNothing()
    {
        // SoundScene sets no source for voices, so the request has to end quietly with a length of
        // 0.
        Assert.Equal(0f, _s.Manager.PlayVoice("hello", false));
        Assert.False(_s.Manager.IsPlayVoice());
    }
}

public class SoundCacheTests : IDisposable
{
    private readonly SoundScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void AClipIsLoadedOnceAndServedFromTheCache()
    {
        _s.AddTone("Sounds/SFX/CONFIRM", 0.2f);
        _s.Manager.PlayEffect(kSFX.CONFIRM, 1f);
        // With the file gone, the second play can succeed only from the cached clip.
        _s.RemoveTone("Sounds/SFX/CONFIRM");
        _s.Manager.PlayEffect(kSFX.CONFIRM, 1f);
        Assert.Equal(2, _s.Effects.OneShotsPlayed);
    }

    [Fact]
    public void AFailedLoadIsTriedAgainLater()
    {
        // The tone doesn't exist yet. A failed load must not be remembered as an answer, or the
        // file written next would never be found.
        _s.Manager.PlayBGM(kBGM.LOBBY);
        Assert.Null(_s.Music.Clip);

        _s.AddTone("Sounds/BGM/LOBBY", 1f);
        _s.Manager.PlayBGM(kBGM.LOBBY);
        Assert.Equal("LOBBY", _s.Music.Clip?.Name);
        Assert.True(_s.Music.IsPlaying);
    }

    [Fact]
    public void TheSameNameFromResourcesAndFromABundleAreDifferentClips()
    {
        _s.AddTone("Sounds/SFX/CONFIRM", 0.2f);
        var bundled = new AudioClip("CONFIRM", SoundScene.Wav(0.3f), AudioFormat.Wav);
        var asked = new List<string>();
        // Notes every request as bundle, path and extension, so the test can count loads as well
        // as see which clip was used.
        SoundManager.BundleClipLoader = (bundle, path, ext) =>
        {
            asked.Add($"{bundle}|{path}{ext}");
            return bundle == "SFX" ? bundled : null;
        };

        _s.Manager.PlayEffect(kSFX.CONFIRM, 1f);
        // An effect leaves its clip on the source, which lets the test compare the clip from
        // resources with the one from the bundle.
        var fromResources = _s.Effects.Clip;
        _s.Manager.PlayEffect(kBUNDLE_SFX, kSFX.CONFIRM, 1f);
        Assert.NotSame(fromResources, _s.Effects.Clip);
        Assert.Same(bundled, _s.Effects.Clip);

        // the interface effect and the story effect from the bundle share one cached clip
        _s.Manager.PlayStoryEffect("SFX", "CONFIRM", 1f);
        Assert.Same(bundled, _s.StoryEffects.Clip);
        // A single entry proves that the story effect was served from the cache, though it named
        // the bundle and clip by text and the first call by enum.
        Assert.Equal(new[] { "SFX|Sounds/SFX/CONFIRM.wav" }, asked);
    }

    private enum TestBundle { SFX }
    /// <summary>
    /// The member's name is the bundle name that reaches the loader, and it matches the text "SFX"
    /// passed to PlayStoryEffect.
    /// </summary>
    private static readonly Enum kBUNDLE_SFX = TestBundle.SFX;
}

public class FocusTests : IDisposable
{
    private readonly SoundScene _s = new();

    public FocusTests()
    {
        // Longer than the playing time in these tests, so positions can be compared without the
        // loop wrapping them.
        _s.AddTone("Sounds/BGM/TITLE", 2f);
        _s.AddTone("Sounds/SFX/CONFIRM", 1f);
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void FocusLossPausesMusicAndReturnResumesItAtTheSamePosition()
    {
        _s.Manager.PlayBGM(kBGM.TITLE);
        _s.Host.StepFrames(10);
        _s.Host.SetFocus(false);
        Assert.True(_s.Music.IsPaused);
        var at = _s.Music.Time;
        _s.Host.StepFrames(10);
        Assert.Equal(at, _s.Music.Time);

        _s.Manager.PlayEffect(kSFX.CONFIRM, 1f);
        // The 30 s spent away must not be added to the music's position.
        _s.Host.SetFocus(true, secondsAway: 30);
        Assert.True(_s.Music.IsPlaying);
        Assert.Equal(at, _s.Music.Time, 3);
        Assert.Equal(0, _s.Effects.OneShotsSounding); // an effect sounding at the return is cut

        _s.Host.StepFrames(4);
        Assert.InRange(_s.Music.Time, at + 0.15f, at + 0.25f);
    }

    [Fact]
    public void MusicAScreenHadPausedStaysPausedOnFocusReturn()
    {
        _s.Manager.PlayBGM(kBGM.TITLE);
        _s.Host.StepFrames(10);
        // The pause comes before the focus loss, so the return must not undo it. Only ResumeBGM
        // may, and it goes on from the old position.
        _s.Manager.PauseBGM();
        var at = _s.Music.Time;

        _s.Host.SetFocus(false);
        _s.Host.SetFocus(true);
        Assert.False(_s.Music.IsPlaying);
        _s.Host.StepFrames(5);

        _s.Manager.ResumeBGM();
        Assert.True(_s.Music.IsPlaying);
        Assert.Equal(at, _s.Music.Time, 3);
    }

    [Fact]
    public void ADisposedManagerNoLongerHearsFocusAndTheNextUseIsFresh()
    {
        _s.Manager.PlayBGM(kBGM.TITLE);
        _s.Manager.DisposeObject();
        _s.Host.SetFocus(false);
        // The source belongs to the scene and plays on after the manager is disposed. Still
        // playing after the focus loss means the old manager no longer reacts to it.
        Assert.True(_s.Music.IsPlaying);
        _s.Host.SetFocus(true);

        var fresh = SoundManager.Instance;
        Assert.NotSame(_s.Manager, fresh);
        // A new instance starts without sources until their tags are set again.
        Assert.Null(fresh.BGMSource);
    }
}
