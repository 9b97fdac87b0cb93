/*
 * Registers the factories for the shop screen and for the cells and popups it uses; Wire has to
 * run before the first of them is created from its prefab constant.
 */
namespace Quillmere.Game;

/// <summary>Registers the shop's screens, cells and popups.</summary>
internal static class ShopWiring
{
    public static void Wire()
    {
        UIShop.RegisterTemplate();
        UIShopPackageSlot.RegisterTemplate();
        UIShopItemSlot.RegisterTemplate();
        UIMissionExchangeSlot.RegisterTemplate();
        UIAdShopItemSlot.RegisterTemplate();
        UIPurchasePopup.RegisterTemplate();
        UIViewChance.RegisterTemplate();
        UIViewChanceTitle.RegisterTemplate();
        UIViewChanceElementSlot.RegisterTemplate();
        UIFreeChargingPopup.RegisterTemplate();
        UIFreeChargingSlot.RegisterTemplate();
    }
}
