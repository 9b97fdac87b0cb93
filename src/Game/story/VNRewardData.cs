namespace Quillmere.Game;

/// <summary>A reward of a script row or a choice; favour, illustration, note or piece.</summary>
public class VNRewardData
{
    public int TYPE;
    public int ITEM_CODE;
    public int QTY;

    public bool IsEmpty => ITEM_CODE == 0 || QTY == 0;

    public bool IsPostive => QTY > 0;
}
