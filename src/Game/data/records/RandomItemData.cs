/*
 * Ties an index to a description number and a list of items with PROB figures.
 */
namespace Quillmere.Game;

public class RandomItemData
{
    public int INDEX;
    public int DESC_STRING;
    public List<ItemProbData> REWARD_LIST = new();
}
