/*
 * Describes a bonus by kind, value and item code; an unset kind reads as None.
 */
namespace Quillmere.Game;

public class ShopBonusData
{
    public enum kTYPE { None = 0, Count = 1, Percentage = 2, All = 3 }

    public kTYPE TYPE;
    public int VALUE;
    public int ITEM_CODE;
}
