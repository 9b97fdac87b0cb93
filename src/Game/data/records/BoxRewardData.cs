/*
 * Maps one item code to the item quantities listed as its reward.
 */
namespace Quillmere.Game;

public class BoxRewardData
{
    public int ITEM_CODE;
    public List<ItemQtyData> REWARD = new();
}
