/*
 * Registers a factory that builds the item cell's widgets and hands them to the fields that the
 * cell's update methods write to. It sets layout only; row data arrives later through UpdateUI.
 * The card and the price button both call OnTouchPurchase, so a touch on either starts the same
 * confirmation.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIShopItemSlot
{
    public const int kICON_SIZE = 150;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_SHOP_ITEM_SLOT, () =>
    {
        var root = new SceneObject("UIShopItemSlot");
        var cell = root.AddComponent<UIShopItemSlot>();
        var card = ShopWidgets.Card(root, "Card", 332, 338, 10, Vector2.Zero);
        LobbyWidgets.Touch(card, cell.OnTouchPurchase, motion: false);
        cell.m_SpriteOfIcon = UIWidgets.Child<Sprite>(root, "Icon", s =>
        {
            s.Width = kICON_SIZE; s.Height = kICON_SIZE; s.Depth = 11;
            s.Transform.LocalPosition = new Vector3(0, 62, 0);
        });
        cell.m_LabelOfItemName = ShopWidgets.Text(root, "Name", 0, 27, Palette.Ink, 12, new Vector2(0, -36), 300);
        cell.m_RootOfBonusGem = UIWidgets.Group(root, "BonusGem");
        cell.m_LabelOfBonusGem = ShopWidgets.Text(cell.m_RootOfBonusGem, "Label", 0, 22, Palette.Moss, 12, new Vector2(0, -72), 280);
        cell.m_RootOfPayGem = ShopWidgets.PriceButton(root, "Price", "bt_gold", 230, 64, 12, new Vector2(0, -124), cell.OnTouchPurchase,
            out var pay, out var price, out var button).SceneObject;
        // Only the price button is disabled while a purchase is in flight. The card can still be
        // touched then, and OnTouchPurchase turns that touch away by its m_IsPurchasing check.
        cell.m_ButtonOfPurchase = button;
        cell.m_SpriteOfPayIcon = pay;
        cell.m_LabelOfPricePayGem = price;
        cell.m_RootOfBonusTag = ShopWidgets.Ribbon(root, "Tag", 104, 14, new Vector2(104, 140), out var tag);
        cell.m_LabelOfBonusTag = tag;
        cell.m_RootOfMaxCount = ShopWidgets.Pill(root, "Limit", 150, 14, new Vector2(-80, 140), out var limit);
        cell.m_LabelOfMaxCount = limit;
        // The cover has the card's size and depth 20, above the 10 to 14 used by the other
        // widgets.
        cell.m_RootOfSoldOut = ShopWidgets.SoldOut(root, 332, 338, 20);
        return root;
    });
}
