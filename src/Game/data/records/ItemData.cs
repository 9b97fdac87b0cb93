namespace Quillmere.Game;

public class ItemData
{
    public enum kTYPE { None = 0, Goods = 1, Gift = 2, Object = 3, Illust = 4, Costume = 5, PublicFreeGift = 6, Note = 7, Box = 10, Select = 999 }

    public kTYPE ITEM_TYPE;
    public int ITEM_CODE;
    public int ITEM_DESC;
    /// <summary>Owner of the item; for a gift, 1 means any character accepts it.</summary>
    public int CHAR_CODE;
    public int FAVOR;
    public int LOG_NAME;
}
