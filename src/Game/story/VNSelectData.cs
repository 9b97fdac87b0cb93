namespace Quillmere.Game;

/// <summary>A row of the choice table; the choices of one group share their reward.</summary>
public class VNSelectData
{
    /// <summary>Kinds of a choice's or a row's reward.</summary>
    public enum REWARD_TYPE { FAVOR = 1, ILLUST = 2, NOTE = 3, Piece = 4 }

    public int GROUP_CODE;
    public int SELECT_INDEX;
    /// <summary>INDEX of the script row holding the choice's label; the branch goes on at the row after it.</summary>
    public int BUTTON_INDEX;
    public bool AD;
    public int NEXT;
    public bool OR;
    public List<VNIfData> IF = new();
    public VNSelectPayData PAY = new();
    public List<VNRewardData> REWARD = new();

    public VNSelectData Normalize()
    {
        IF ??= new();
        IF.RemoveAll(i => i == null);
        PAY ??= new();
        REWARD ??= new();
        REWARD.RemoveAll(r => r == null);
        return this;
    }
}
