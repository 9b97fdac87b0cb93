namespace Quillmere.Game;

/// <summary>An item code with a quantity: rewards, prices, owned items and favour deltas.</summary>
public class ItemQtyData
{
    public int INDEX;
    public int ITEM_CODE;
    public int QTY;
    public long DT;

    public ItemQtyData() { }

    public ItemQtyData(int itemCode, int qty)
    {
        ITEM_CODE = itemCode;
        QTY = qty;
    }

    public bool IsPositive() => QTY > 0;
}
