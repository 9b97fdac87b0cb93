/*
 * Ties an index to a list of selectable rewards and a SELECT_QTY figure.
 */
namespace Quillmere.Game;

public class SelectItemData
{
    public int INDEX;
    public int SELECT_QTY;
    public int DESC_STRING;
    public List<SelectRewardData> REWARD_LIST = new();
}
