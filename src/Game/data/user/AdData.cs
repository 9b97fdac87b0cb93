/*
 * Keeps the player's shop advertisement count beside an end time.
 */
namespace Quillmere.Game;

public class AdData
{
    public long SHOP_AD_EDDT;
    public int SHOP_AD_COUNT;
}
