using Quillmere.Engine;

namespace Quillmere.Game;

public static class SoundManagerExtension
{
    /// <summary>The clip name on the music source, or "" when there is none.</summary>
    public static string GetCurrentBGMName(this SoundManager manager)
    {
        var source = UtilManager.Instance.FindObject<AudioSource>(kTAG.AudioSourceForBGM);
        return source?.Clip?.Name ?? "";
    }
}
