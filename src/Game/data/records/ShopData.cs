namespace Quillmere.Game;

public class ShopData
{
    public enum kTYPE { Goods = 0, Package = 1, Limited = 2, Object = 3, Clothes = 4, PuzzleReward = 5, SpecialDeal = 6, AdShop = 7, Exchange = 10 }
    public enum kTAB { None = 0, Package = 1, Costume = 2, Item = 3 }

    public int INDEX;
    public string LOG_NAME = "";
    public float LOG_PRICE;
    public int ITEM_DESC;
    public bool ACTIVE;
    public kTYPE TYPE;
    /// <summary>Currency item and amount; item code 0 means no item price.</summary>
    public ItemQtyData PAYMENT = new();
    public kTAB TAB;
    public int SORT_ORDER;
    public bool IS_TAG;
    public bool DIRECT;
    public int DAILY_MAX_PURCHASE;
    public int MAX_PURCHASE;
    public int BONUS;
    public int DISCOUNT_TAG;
    public List<ItemQtyData> REWARD = new();
    public long STDT;
    public long EDDT;

    /// <summary>The first reward; none for a row without rewards (a content error).</summary>
    public ItemQtyData? MainReward => REWARD.Count > 0 ? REWARD[0] : null;
}
