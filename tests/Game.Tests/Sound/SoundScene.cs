/*
 * Builds what the sound tests run on: a headless host, tagged audio sources, a temporary resources
 * folder and a SoundManager pointed at them. The constructor changes static resource folders and
 * shared managers, so every scene has to be disposed, and two scenes must not be alive at once.
 * Tests add or remove WAV files by resource path and read the sources through the manager.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Sound;

/// <summary>A headless scene with the three tagged audio sources and a scratch resources folder of tones.</summary>
public sealed class SoundScene : IDisposable
{
    private readonly string _oldFolder;
    private readonly string? _oldGenerated;

    public SoundScene(float frameSeconds = 0.05f)
    {
        Host = new HeadlessHost(frameSeconds);
        _oldFolder = Resources.Folder;
        _oldGenerated = Resources.GeneratedFolder;
        // Switched off so that a generated resource can't stand in for a tone a test has left out
        // on purpose.
        Resources.GeneratedFolder = null;
        Folder = Path.Combine(Path.GetTempPath(), "quillmere-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Resources.Folder = Folder;
        // The sources have to exist before the manager is given their tags below.
        foreach (var tag in new[] { kTAG.AudioSourceForBGM, kTAG.AudioSourceForEffect, kTAG.AudioSourceForStoryEffect })
            new SceneObject(tag.ToString()) { Tag = tag.ToString() }.AddComponent<AudioSource>();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        Manager = SoundManager.Instance;
        Manager.Initialization();
        Manager.SetAudioSourceForBGMTag(kTAG.AudioSourceForBGM);
        Manager.SetAudioSourceForEffectTag(kTAG.AudioSourceForEffect);
        Manager.SetAudioSourceForStoryEffectTag(kTAG.AudioSourceForStoryEffect);
        Manager.SetBGMRootPath("Sounds/BGM/");
        Manager.SetEffectRootPath("Sounds/SFX/");
    }

    public HeadlessHost Host { get; }
    public string Folder { get; }
    public SoundManager Manager { get; }
    /// <summary>
    /// Read through the manager kept by this scene, and valid because the constructor has set the
    /// three tags.
    /// </summary>
    public AudioSource Music => Manager.BGMSource!;
    public AudioSource Effects => Manager.EffectSource!;
    public AudioSource StoryEffects => Manager.StoryEffectSource!;

    /// <summary>Writes a WAV tone of the given length at a resources path without extension.</summary>
    public void AddTone(string path, float seconds)
    {
        var file = Path.Combine(Folder, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Wav(seconds));
    }

    public void RemoveTone(string path) => File.Delete(Path.Combine(Folder, path + ".wav"));

    public static byte[] Wav(float seconds, int rate = 22050)
    {
        // The length is cut to whole samples: 1 s at the default rate gives 22050 mono samples of
        // a 330 Hz sine at roughly 18% of full scale.
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)(Math.Sin(i * 2 * Math.PI * 330 / rate) * 6000 / 32767.0);
        return WavEncoder.Write(samples, rate, 1);
    }

    public void Dispose()
    {
        StartWiring.Reset();
        // Managers go before the host they run on, and HasInstance keeps the clean-up from
        // creating one just to dispose it.
        if (SoundManager.HasInstance) SoundManager.Instance.DisposeObject();
        if (GameManager.HasInstance) GameManager.Instance.DisposeObject();
        Host.Dispose();
        Resources.Folder = _oldFolder;
        Resources.GeneratedFolder = _oldGenerated;
        // A folder that can't be deleted is left behind rather than failing a test that has
        // passed.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
