/*
 * Registers a factory that builds the wide package cell and wires its widgets to the fields
 * UpdateUI fills. Banner, name, price, limit and ribbon lie above the card, and the sold-out cover
 * above them all at depth 20.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIShopPackageSlot
{
    public const float kBANNER_WIDTH = 628;
    public const float kBANNER_HEIGHT = 160;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_SHOP_PACKAGE_SLOT, () =>
    {
        var root = new SceneObject("UIShopPackageSlot");
        var cell = root.AddComponent<UIShopPackageSlot>();
        var card = ShopWidgets.Card(root, "Card", 668, 268, 10, Vector2.Zero);
        // Here the card's own button is kept as m_ButtonOfPurchase and the price button's is
        // discarded, the reverse of the item cell. The price button still calls OnTouchPurchase,
        // which returns early while a purchase is in flight.
        cell.m_ButtonOfPurchase = LobbyWidgets.Touch(card, cell.OnTouchPurchase, motion: false);
        cell.m_SpriteOfIcon = UIWidgets.Child<Sprite>(root, "Banner", s =>
        {
            s.Width = kBANNER_WIDTH; s.Height = kBANNER_HEIGHT; s.Depth = 11;
            s.Transform.LocalPosition = new Vector3(0, 36, 0);
        });
        cell.m_LabelOfName = ShopWidgets.Text(root, "Name", 0, 28, Palette.Ink, 12, new Vector2(-112, -86), 400);
        ShopWidgets.PriceButton(root, "Price", "bt_gold", 196, 64, 12, new Vector2(218, -86), cell.OnTouchPurchase,
            out var pay, out var price, out _);
        cell.m_SpriteOfPayIcon = pay;
        cell.m_LabelOfPrice = price;
        cell.m_RootOfMaxCount = ShopWidgets.Pill(root, "Limit", 180, 14, new Vector2(-214, 100), out var limit);
        cell.m_LabelOfMaxCount = limit;
        cell.m_RootOfTag = ShopWidgets.Ribbon(root, "Tag", 110, 14, new Vector2(262, 100), out var tag);
        cell.m_LabelOfTag = tag;
        cell.m_RootOfSoldOut = ShopWidgets.SoldOut(root, 668, 268, 20);
        return root;
    });
}
