namespace Quillmere.Game;

/// <summary>One row of an episode script: what changes on screen and in sound when play reaches it.</summary>
public class VNStoryData
{
    /// <summary>How a row stops the episode: the advance after it ends the episode instead of moving on.</summary>
    public enum kESCAPE { None = 0, Prologue = 1, Failure = 2 }

    public int INDEX;
    public VNSoundData SOUND = new();
    public int VIB;
    public VNBackgroundData BG = new();
    public List<VNIllustData> ILLUST = new();
    public VNScriptData SCRIPT = new();
    public VNScreenData SCREEN_EFFECT = new();
    public VNStorySelectData SELECT = new();
    public List<VNCharacterData> CHARACTER = new();
    public VNStoryInferenceData INFERENCE = new();
    public VNRewardData REWARD = new();
    public kESCAPE ESCAPE;

    /// <summary>The jump target of the row's line; present (even empty) makes the row a jump row.</summary>
    public string? GOTO => SCRIPT.GOTO;

    public bool IsJumpRow => SCRIPT.GOTO != null;

    /// <summary>Puts back every nested record and list that a JSON null took away.</summary>
    public VNStoryData Normalize()
    {
        SOUND ??= new();
        BG ??= new();
        ILLUST ??= new();
        ILLUST.RemoveAll(i => i == null);
        SCRIPT ??= new();
        SCREEN_EFFECT ??= new();
        SELECT ??= new();
        CHARACTER ??= new();
        CHARACTER.RemoveAll(c => c == null);
        INFERENCE ??= new();
        REWARD ??= new();
        return this;
    }
}
