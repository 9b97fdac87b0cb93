/*
 * Marks an item and quantity as favour or illustration, for SelectItemData's list.
 */
namespace Quillmere.Game;

public class SelectRewardData : ItemQtyData
{
    public enum kTYPE { Favor = 1, Illust = 2 }

    public kTYPE TYPE;
}
