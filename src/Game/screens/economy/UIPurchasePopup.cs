namespace Quillmere.Game;

/// <summary>Purchase confirmation; keeps the offer it was asked to show.</summary>
public class UIPurchasePopup : WLayer
{
    public ShopData? m_ShopData;
    public bool m_IsPayback;

    public void UpdateUI(ShopData data, bool isPayback)
    {
        m_ShopData = data;
        m_IsPayback = isPayback;
    }
}
