namespace Quillmere.Game;

public class UIShop : WLayer
{
    public enum kNOTIFY
    {
        ShowShopPackage = 0, ShowShopCostume = 1, ShowShopItem = 2, ShowExchange = 3, ShowAdShop = 4,
        RefreshPrice = 5, UpdateSoldOut = 6, UpdatePosition = 7, ReasonForHintBuy = 8, ReasonForTabTouch = 9,
        ReasonForEndingBooster = 10, UpdateAdShopSlot = 11, UpdateAdShopRedDot = 12, UpdateExchangeSlot = 13, UpdateShopSlot = 14,
    }

    public enum kEXCHANGE_TAB { Gift = 0, Costume = 1, Item = 2 }
}
