namespace Quillmere.Game;

public class VNRewardData
{
    public int TYPE;
    public int ITEM_CODE;
    public int QTY;
}
