/*
 * Keeps the ad shop's renewal count and end time, active slots and purchase flags.
 */
namespace Quillmere.Game;

public class UserAdShopData
{
    public int RENEWAL_COUNT;
    public long RENEWAL_EDDT;
    public List<int> ACTIVE_SLOT = new();
    public List<bool> IS_PURCHASED = new();
}
