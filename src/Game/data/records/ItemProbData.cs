/*
 * Gives an item code, a quantity and a PROB figure, for RandomItemData's list.
 */
namespace Quillmere.Game;

public class ItemProbData
{
    public int ITEM_CODE;
    public int QTY;
    public int PROB;
}
