namespace Quillmere.Game;

public class ProgressRewardData
{
    public int INDEX;
    /// <summary>Cleared progress episodes the step needs.</summary>
    public int STAGE_COUNT;
    public int REWARD;
    public int QTY;
}
