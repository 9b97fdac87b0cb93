/*
 * Ties an index to a direction index and a list of index-quantity rewards.
 */
namespace Quillmere.Game;

public class GiftItemData
{
    public int INDEX;
    public int DIRECTION_INDEX;
    public List<IndexQtyData> REWARD = new();
}
