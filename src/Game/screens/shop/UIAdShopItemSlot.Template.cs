/*
 * Registers the factory that builds one advertisement-shop cell and stores on the cell component
 * the parts it updates later. The advertisement button and the gem button occupy the same place,
 * and UpdateUI activates one of them by the offer's type. The card and both buttons share one
 * touch handler, which tells the two kinds apart itself.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIAdShopItemSlot
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_AD_SHOP_SLOT, () =>
    {
        var root = new SceneObject("UIAdShopItemSlot");
        var cell = root.AddComponent<UIAdShopItemSlot>();
        var card = ShopWidgets.Card(root, "Card", 220, 340, 10, Vector2.Zero);
        // Only the card's button is kept, and it is the one disabled during a purchase. The two
        // price buttons discard theirs, so for them m_IsBuying alone stops a second touch.
        cell.m_Button = LobbyWidgets.Touch(card, cell.OnTouchProductSlot, motion: false);
        cell.m_RootOfTag = ShopWidgets.Ribbon(root, "Tag", 130, 14, new Vector2(0, 150), out var tag);
        cell.m_LabelOfTag = tag;
        cell.m_LabelOfName = ShopWidgets.Text(root, "Name", 0, 24, Palette.Ink, 12, new Vector2(0, 100), 200);
        cell.m_SpriteOfIcon = UIWidgets.Child<Sprite>(root, "Icon", s =>
        {
            s.Width = 112; s.Height = 112; s.Depth = 11;
            s.Transform.LocalPosition = new Vector3(0, 20, 0);
        });
        cell.m_LabelOfQty = ShopWidgets.Text(root, "Owned", 0, 21, Palette.Dusk, 12, new Vector2(0, -56), 200);
        var free = ShopWidgets.PriceButton(root, "Free", "bt_blue", 188, 64, 12, new Vector2(0, -118), cell.OnTouchProductSlot, out var adIcon, out var watch, out _);
        adIcon.Atlas = LobbyWidgets.CommonAtlas;
        adIcon.SpriteName = "icon_ad";
        watch.Color = Palette.Paper;
        watch.FontSize = 24;
        watch.Transform.LocalPosition = new System.Numerics.Vector3(24, 0, 0);
        watch.EffectColor = Palette.Night with { A = 0.6f };
        // This caption is the same for every offer, so an initializer supplies it from a text
        // code, while the gem button's label is left for UpdateUI to fill with prices.
        var init = watch.SceneObject.AddComponent<TextInitializer>();
        init.m_Label = watch;
        init.m_TextCode = UIShop.kSTRING_WATCH_AD;
        init.m_Type = TextInitializer.kTYPE.Bundle;
        cell.m_ObjectOfFree = free.SceneObject;
        var gem = ShopWidgets.PriceButton(root, "Gem", "bt_gold", 188, 64, 12, new Vector2(0, -118), cell.OnTouchProductSlot, out var gemIcon, out var gemPrice, out _);
        gemIcon.Atlas = LobbyWidgets.CommonAtlas;
        gemIcon.SpriteName = "icon_gem";
        cell.m_LabelOfGemPrice = gemPrice;
        cell.m_ObjectOfGem = gem.SceneObject;
        cell.m_ObjectOfSoldOut = ShopWidgets.SoldOut(root, 220, 340, 20);
        return root;
    });
}
