/*
 * Pairs an index with a PROB figure, as an entry of AdShopData.SHOP_INDEX.
 */
namespace Quillmere.Game;

public class AdShopProbData
{
    public int INDEX;
    public int PROB;
}
