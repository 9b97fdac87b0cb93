/*
 * Holds one row typed as ad or gem, with its index and PROB entries.
 */
namespace Quillmere.Game;

public class AdShopData
{
    public enum kTYPE { Ad = 1, Gem = 2 }

    public int INDEX;
    public kTYPE TYPE;
    public List<AdShopProbData> SHOP_INDEX = new();
}
