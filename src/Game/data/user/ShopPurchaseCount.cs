namespace Quillmere.Game;

/// <summary>How often a limited shop row was bought: <c>N</c> overall, <c>DN</c> on server day <c>D</c>.</summary>
public class ShopPurchaseCount
{
    public int N;
    public long D;
    public int DN;
}
