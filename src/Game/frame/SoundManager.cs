/*
 * Routes each sound request to an audio source found by tag: string and Enum overloads work out a
 * path, GetClip or a voice loader fetches the clip, and the clip is started on the source. The tag
 * setters must run first, since a request without its source is dropped silently. Music and story
 * effects play as their source's clip, while interface effects and voices sound as one-shots.
 * Initialization subscribes to the application's focus event, which pauses the music on loss and
 * drives AudioReset on return.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>
/// Music, interface effects and story effects over the three tagged audio sources, with a
/// music cache and an effect cache. Clips are cached by where they came from and their name,
/// so a resources clip and a bundle clip of the same name never stand in for each other, and
/// a load that failed is tried again on the next request.
/// </summary>
public class SoundManager : SingletonGameObject<SoundManager>
{
    /// <summary>
    /// Both caches become null in DisposeObject; GetClip then loads without caching, so code using
    /// them has to allow for null.
    /// </summary>
    private Dictionary<string, AudioClip>? m_DicOfBGM = new();
    private Dictionary<string, AudioClip>? m_DicOfEffect = new();
    private AudioSource? m_AudioSourceForBGM;
    private AudioSource? m_AudioSourceForEffect;
    private AudioSource? m_AudioSourceForStoryEffect;
    /// <summary>
    /// A list in registration order with unique names; entry 0 is the source taken when all are
    /// busy.
    /// </summary>
    private readonly List<KeyValuePair<string, AudioSource>> m_DicOfAudioSourceForVoice = new();
    /// <summary>
    /// Root paths are put in front of keys with no separator added: root "Audio/" and key "theme"
    /// give "Audio/theme", but root "Audio" gives "Audiotheme".
    /// </summary>
    private string m_BGMRootPath = "";
    private string m_EffectRootPath = "";
    private string m_VoiceRootPath = "";
    private float m_BGMVolume = 1f;
    private float m_VoiceVolume = 1f;
    /// <summary>
    /// Written on focus loss, read by AudioReset and cleared once the return is handled; it tells
    /// music paused by the focus loss from music a screen had paused.
    /// </summary>
    private bool m_IsBGMPlayingAtFocusLoss;

    /// <summary>Loader of clips from the content bundles (bundle name, path, extension); the start sequence wires it.</summary>
    internal static Func<string, string, string, AudioClip?> BundleClipLoader { get; set; } =
        (_, _, _) => throw new UnwiredHookException("SoundManager.BundleClipLoader");

    public AudioSource? BGMSource => m_AudioSourceForBGM;
    public AudioSource? EffectSource => m_AudioSourceForEffect;
    public AudioSource? StoryEffectSource => m_AudioSourceForStoryEffect;

    // ---- set-up ----

    public void Initialization()
    {
        // Removing first keeps a single subscription when Initialization runs twice; otherwise
        // each focus change would be handled twice.
        GameManager.OnApplicationFocusEvent -= OnApplicationFocusEvent;
        GameManager.OnApplicationFocusEvent += OnApplicationFocusEvent;
    }

    public void SetAudioSourceForBGMTag(Enum tag) => m_AudioSourceForBGM = FindSource(tag);
    public void SetAudioSourceForEffectTag(Enum tag) => m_AudioSourceForEffect = FindSource(tag);
    public void SetAudioSourceForStoryEffectTag(Enum tag) => m_AudioSourceForStoryEffect = FindSource(tag);

    public void SetAudioSourceForVoiceTag(Enum tag)
    {
        var source = FindSource(tag);
        var name = tag.ToString();
        // A second call with the same tag keeps the first source, and a source that was not found
        // is not added, so the list holds no nulls.
        if (source == null || m_DicOfAudioSourceForVoice.Any(p => p.Key == name)) return;
        // Brings a source registered late in line with the volume set before.
        source.Volume = m_VoiceVolume;
        m_DicOfAudioSourceForVoice.Add(new(name, source));
    }

    public void SetBGMRootPath(string path) => m_BGMRootPath = path ?? "";
    public void SetEffectRootPath(string path) => m_EffectRootPath = path ?? "";
    public void SetVoiceRootPath(string path) => m_VoiceRootPath = path ?? "";

    // ---- music ----

    public void PlayBGM(Enum bundleName, string key) => PlayBGM(bundleName.ToString(), key);

    public void PlayBGM(string bundleName, string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        // A failed load yields null, on which the clip overload returns early, so the current
        // music plays on.
        PlayBGM(GetClip(m_DicOfBGM, bundleName, m_BGMRootPath + key, ".ogg"));
    }

    public void PlayBGM(Enum key) => PlayBGM(key.ToString());

    public void PlayBGM(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        PlayBGM(GetClip(m_DicOfBGM, null, m_BGMRootPath + key, ""));
    }

    public void PlayBGM(AudioClip? clip)
    {
        var source = m_AudioSourceForBGM;
        if (clip == null || source == null) return;
        if (source.Clip != null) source.Stop();
        source.Clip = clip;
        // Each newly started clip loops, which undoes an earlier SetBGMLoopChange.
        source.Loop = true;
        source.Play();
    }

    /// <summary>
    /// Starts the clip already on the source; once StopBGM has removed it, this does nothing.
    /// </summary>
    public void PlayBGM()
    {
        var source = m_AudioSourceForBGM;
        if (source?.Clip != null) source.Play();
    }

    public void CheckPlayBGM(Enum? key)
    {
        if (key == null) return;
        // The bare key, without the root path, is compared with the clip's own name; on a match
        // the track goes on without restarting.
        if (IsBGMPlaying(key.ToString())) return;
        PlayBGM(key);
    }

    public void CheckPlayBGM(Enum bundleName, string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (IsBGMPlaying(name)) return;
        PlayBGM(bundleName, name);
    }

    public void PauseBGM() => m_AudioSourceForBGM?.Pause();

    public void ResumeBGM() => m_AudioSourceForBGM?.Play();

    public void StopBGM()
    {
        var source = m_AudioSourceForBGM;
        // A source that is not playing is left alone, clip included, so PlayBGM() can still start
        // it.
        if (source == null || !source.IsPlaying) return;
        source.Stop();
        source.Clip = null;
    }

    public void SetBGMLoopChange()
    {
        if (m_AudioSourceForBGM != null) m_AudioSourceForBGM.Loop = !m_AudioSourceForBGM.Loop;
    }

    public void SetBGMVolume(float vol)
    {
        // Remembered even with no music source, so GetBGMVolume reports the last value asked for.
        m_BGMVolume = vol;
        if (m_AudioSourceForBGM != null) m_AudioSourceForBGM.Volume = vol;
    }

    public float GetBGMVolume() => m_BGMVolume;

    public void SetBGMPitch(float pitch)
    {
        if (m_AudioSourceForBGM != null) m_AudioSourceForBGM.Pitch = pitch;
    }

    private bool IsBGMPlaying(string name)
    {
        var source = m_AudioSourceForBGM;
        return source is { IsPlaying: true, Clip: not null } && source.Clip.Name == name;
    }

    // ---- interface effects ----

    public void PlayEffect(Enum bundleName, Enum key, float volume) => PlayEffect(bundleName.ToString(), key.ToString(), volume);
    public void PlayEffect(Enum bundleName, string key, float volume) => PlayEffect(bundleName.ToString(), key, volume);

    public void PlayEffect(string bundleName, string key, float volume)
    {
        if (string.IsNullOrEmpty(key)) return;
        PlayEffect(GetClip(m_DicOfEffect, bundleName, m_EffectRootPath + key, ".wav"), volume);
    }

    public void PlayEffect(Enum? key, float volume)
    {
        if (key == null) return;
        PlayEffect(key.ToString(), volume);
    }

    public void PlayEffect(string key, float volume)
    {
        if (string.IsNullOrEmpty(key)) return;
        PlayEffect(GetClip(m_DicOfEffect, null, m_EffectRootPath + key, ""), volume);
    }

    /// <summary>A volume other than 1 scales this one effect; the player's effect volume stays.</summary>
    public void PlayEffect(AudioClip? clip, float volume)
    {
        var source = m_AudioSourceForEffect;
        // At a source volume of 0 or below the effect is skipped altogether rather than played
        // unheard.
        if (clip == null || source == null || source.Volume <= 0f) return;
        // PlayOneShot gets the clip as an argument; this assignment is what ResumeEffect checks
        // before it unpauses.
        source.Clip = clip;
        source.PlayOneShot(clip, volume);
    }

    public void StopEffect() => m_AudioSourceForEffect?.Stop();

    public void PauseEffect()
    {
        var source = m_AudioSourceForEffect;
        if (source == null) return;
        // When nothing is playing the clip is removed instead, which turns a following
        // ResumeEffect into a no-op.
        if (source.IsPlaying) source.Pause();
        else source.Clip = null;
    }

    public void ResumeEffect()
    {
        var source = m_AudioSourceForEffect;
        if (source?.Clip != null) source.UnPause();
    }

    public void SetEffectVolume(float vol)
    {
        if (m_AudioSourceForEffect != null) m_AudioSourceForEffect.Volume = vol;
    }

    /// <summary>
    /// Read from the source and not from a field, so it is 0 while no effect source is registered.
    /// </summary>
    public float GetEffectVolume() => m_AudioSourceForEffect?.Volume ?? 0f;

    public void SetEffectPitch(float pitch)
    {
        if (m_AudioSourceForEffect != null) m_AudioSourceForEffect.Pitch = pitch;
    }

    // ---- story effects ----

    public void PlayStoryEffect(Enum bundleName, string key, float volume) => PlayStoryEffect(bundleName.ToString(), key, volume);

    public void PlayStoryEffect(string bundleName, string key, float volume)
    {
        if (string.IsNullOrEmpty(key)) return;
        // Story effects share the interface effects' cache, so a clip loaded for one is reused by
        // the other when bundle and path match.
        PlayStoryEffect(GetClip(m_DicOfEffect, bundleName, m_EffectRootPath + key, ".wav"), volume);
    }

    public void PlayStoryEffect(string key, float volume)
    {
        if (string.IsNullOrEmpty(key)) return;
        PlayStoryEffect(GetClip(m_DicOfEffect, null, key, ""), volume);
    }

    public void PlayStoryEffect(AudioClip? clip, float volume)
    {
        var source = m_AudioSourceForStoryEffect;
        if (clip == null || source == null || source.Volume <= 0f) return;
        if (volume != 1f) source.Volume = volume;
        // Played as the source's own clip and not as a one-shot, so a new story effect cuts off
        // the one before it.
        source.Stop();
        source.Clip = clip;
        source.Play();
    }

    public void StopStoryEffect() => m_AudioSourceForStoryEffect?.Stop();

    public void SetStoryEffectVolume(float vol)
    {
        if (m_AudioSourceForStoryEffect != null) m_AudioSourceForStoryEffect.Volume = vol;
    }

    public void SetStoryEffectPitch(float pitch)
    {
        if (m_AudioSourceForStoryEffect != null) m_AudioSourceForStoryEffect.Pitch = pitch;
    }

    // ---- voices (offered; the game registers no voice source) ----

    public float PlayVoice(string fileName, bool isCanOverlap) =>
        PlayVoiceClip(() => LoadResourceClip(m_VoiceRootPath + fileName), isCanOverlap);

    /// <summary>
    /// Hands over a loader instead of a clip, so nothing is loaded when PlayVoiceClip finds no
    /// source or a muted one.
    /// </summary>
    public float PlayVoice(Enum bundleName, string fileName, string extension, bool isCanOverlap) =>
        PlayVoiceClip(() => LoadBundleClip(bundleName.ToString(), m_VoiceRootPath + fileName, extension), isCanOverlap);

    /// <summary>
    /// Returns the clip's length, or 0 when nothing was started. Voice clips do not pass through
    /// GetClip, so this class loads them anew on each request.
    /// </summary>
    private float PlayVoiceClip(Func<AudioClip?> load, bool isCanOverlap)
    {
        if (m_DicOfAudioSourceForVoice.Count == 0) return 0f;
        // Runs before the volume and clip checks, so a request that ends there has still silenced
        // the other voices.
        if (!isCanOverlap) foreach (var p in m_DicOfAudioSourceForVoice) p.Value.Stop();
        var source = GetEmptyVoiceAudioSource();
        if (source == null || source.Volume <= 0f) return 0f;
        var clip = load();
        if (clip == null) return 0f;
        source.Clip = clip;
        source.PlayOneShot(clip);
        return clip.Length;
    }

    /// <summary>
    /// The loop does not stop at the first match, so the last free source wins. With A, B and C
    /// registered and only A busy the result is C; with all three busy it is A. Null means that no
    /// voice source is registered.
    /// </summary>
    public AudioSource? GetEmptyVoiceAudioSource()
    {
        if (m_DicOfAudioSourceForVoice.Count == 0) return null;
        AudioSource? free = null;
        // One-shots are counted apart from IsPlaying, and voices are started as one-shots, so both
        // have to be clear before a source is free.
        foreach (var p in m_DicOfAudioSourceForVoice)
            if (!p.Value.IsPlaying && p.Value.OneShotsSounding == 0) free = p.Value;
        return free ?? m_DicOfAudioSourceForVoice[0].Value;
    }

    public void StopVoice()
    {
        foreach (var p in m_DicOfAudioSourceForVoice)
        {
            p.Value.Stop();
            p.Value.Clip = null;
        }
    }

    public void PauseVoice()
    {
        foreach (var p in m_DicOfAudioSourceForVoice) p.Value.Pause();
    }

    public void ResumeVoice()
    {
        foreach (var p in m_DicOfAudioSourceForVoice) p.Value.UnPause();
    }

    public bool IsPlayVoice() => m_DicOfAudioSourceForVoice.Any(p => p.Value.IsPlaying || p.Value.OneShotsSounding > 0);

    public void SetVoiceVolume(float vol)
    {
        m_VoiceVolume = vol;
        foreach (var p in m_DicOfAudioSourceForVoice) p.Value.Volume = vol;
    }

    /// <summary>The voice volume last set, kept even while no voice source is registered.</summary>
    public float GetVoiceVolume() => m_VoiceVolume;

    /// <summary>
    /// An empty name addresses every voice source; otherwise it must equal the tag's ToString()
    /// from registration.
    /// </summary>
    public void SetVoicePitch(float pitch, string voiceAudioName)
    {
        foreach (var p in m_DicOfAudioSourceForVoice)
            if (string.IsNullOrEmpty(voiceAudioName) || p.Key == voiceAudioName) p.Value.Pitch = pitch;
    }

    // ---- other ----

    public void ResetPitch()
    {
        SetEffectPitch(1f);
        SetStoryEffectPitch(1f);
        SetBGMPitch(1f);
        SetVoicePitch(1f, "");
    }

    /// <summary>
    /// Empties the caches but keeps the dictionaries, so later requests load again and refill them.
    /// The sources stay registered.
    /// </summary>
    public void Clear()
    {
        m_AudioSourceForBGM?.Stop();
        m_AudioSourceForEffect?.Stop();
        foreach (var p in m_DicOfAudioSourceForVoice) p.Value.Stop();
        m_DicOfBGM?.Clear();
        m_DicOfEffect?.Clear();
    }

    /// <summary>
    /// Focus return: re-opens the output and puts the music back where it was. Music plays on
    /// only when it was playing at the focus loss; music a screen had paused stays paused.
    /// </summary>
    public void AudioReset()
    {
        var bgm = m_AudioSourceForBGM;
        // Read before Reinitialize and Stop, so the position restored below is the one from before
        // the reset.
        var position = bgm?.Time ?? 0f;
        // OnFocus pauses playing music too, so IsPaused alone cannot tell who paused it. Playing
        // at the loss: the flag is true, wasPaused false, and the music plays on. Paused by a
        // screen: the flag is false, wasPaused true, and it ends paused. Stopped: both are false
        // and only the position is set.
        var wasPaused = bgm is { IsPaused: true } && !m_IsBGMPlayingAtFocusLoss;
        AudioDevice.Reinitialize();
        bgm?.Stop();
        m_AudioSourceForEffect?.Stop();
        if (bgm?.Clip == null) return;
        bgm.Time = position;
        if (m_IsBGMPlayingAtFocusLoss || wasPaused)
        {
            // The source was stopped above, so music that had been paused is started and paused
            // again to return to that state.
            bgm.Play();
            if (wasPaused) bgm.Pause();
        }
    }

    public void OnApplicationFocusEvent(bool hasFocus)
    {
        // The handler may run on an instance that is not the current singleton. HasInstance is
        // asked first because Instance would create a manager when none is alive.
        var manager = HasInstance ? Instance : this;
        manager.OnFocus(hasFocus);
    }

    private void OnFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            // Noted before PauseBGM, which changes the very state being recorded.
            m_IsBGMPlayingAtFocusLoss = m_AudioSourceForBGM is { IsPlaying: true };
            PauseBGM();
            return;
        }
        // AudioReset already plays on the music that was playing; playing it again would restart it.
        AudioReset();
        // Left true, it would make a later direct AudioReset call start music that a screen has
        // paused in the meantime.
        m_IsBGMPlayingAtFocusLoss = false;
    }

    /// <summary>
    /// Unsubscribes before the base call destroys the scene object, since the static event would
    /// otherwise keep a reference to this manager and go on calling it. OnDestroy unsubscribes too,
    /// for objects destroyed another way; removing an absent handler does nothing.
    /// </summary>
    public override void DisposeObject()
    {
        m_DicOfBGM?.Clear();
        m_DicOfEffect?.Clear();
        m_DicOfBGM = null;
        m_DicOfEffect = null;
        UnsubscribeFocus();
        base.DisposeObject();
    }

    protected override void OnDestroy()
    {
        UnsubscribeFocus();
        base.OnDestroy();
    }

    // ---- loading ----

    /// <summary>A cached clip, or a fresh load that is cached only when it succeeded.</summary>
    private AudioClip? GetClip(Dictionary<string, AudioClip>? cache, string? bundleName, string path, string extension)
    {
        // Bundle "SFX" with path "ui/click" and ".wav" gives "sfx:ui/click.wav"; the same path
        // from resources gives "resources:ui/click". Only the bundle name is lowercased, so paths
        // that differ in case are cached apart.
        var cacheKey = bundleName == null ? "resources:" + path : bundleName.ToLowerInvariant() + ":" + path + extension;
        if (cache != null && cache.TryGetValue(cacheKey, out var hit)) return hit;
        var clip = bundleName == null ? LoadResourceClip(path) : LoadBundleClip(bundleName, path, extension);
        if (clip != null && cache != null) cache[cacheKey] = clip;
        return clip;
    }

    private static AudioClip? LoadResourceClip(string path) => ResourceManager.Instance.LoadResource<AudioClip>(path);

    /// <summary>
    /// Until BundleClipLoader is assigned, its default throws UnwiredHookException, so the wiring
    /// has to come before the first bundle clip is loaded.
    /// </summary>
    private static AudioClip? LoadBundleClip(string bundleName, string path, string extension) =>
        BundleClipLoader(bundleName, path, extension);

    private static AudioSource? FindSource(Enum tag) => UtilManager.Instance.FindObject<AudioSource>(tag);

    private void UnsubscribeFocus() => GameManager.OnApplicationFocusEvent -= OnApplicationFocusEvent;
}
