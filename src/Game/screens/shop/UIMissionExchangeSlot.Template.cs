/*
 * Registers the factory that builds one exchange-shop cell and stores on the component the parts
 * that change with the row. The card and the price button both call OnTouchPurchase. Names, price
 * and counts are left without a text code, because UpdateUI fills them from the row.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIMissionExchangeSlot
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_MISSION_EXCHANGE_SLOT, () =>
    {
        var root = new SceneObject("UIMissionExchangeSlot");
        var cell = root.AddComponent<UIMissionExchangeSlot>();
        // Replaces the default of 150 with the side of the icon square built below. UpdateIcon
        // passes this size on with the sprite, so the two numbers have to change together.
        cell.m_SizeOfSpriteIcon = 124;
        var card = ShopWidgets.Card(root, "Card", 220, 328, 10, Vector2.Zero);
        LobbyWidgets.Touch(card, cell.OnTouchPurchase, motion: false);
        cell.m_SpriteOfIcon = UIWidgets.Child<Sprite>(root, "Icon", s =>
        {
            s.Width = 124; s.Height = 124; s.Depth = 11;
            s.Transform.LocalPosition = new Vector3(0, 58, 0);
        });
        cell.m_LabelOfName = ShopWidgets.Text(root, "Name", 0, 24, Palette.Ink, 12, new Vector2(0, -28), 200);
        cell.m_RootOfOwnLabel = UIWidgets.Group(root, "Own");
        cell.m_RootOfOwnLabel.Transform.LocalPosition = new Vector3(0, -66, 0);
        // The check mark and the quantity share one spot in the group; UpdateOwnItem shows at most
        // one of them.
        cell.m_SpriteOfOwnCheck = UIWidgets.Child<Sprite>(cell.m_RootOfOwnLabel, "Check", s => { s.Width = 30; s.Height = 30; s.Depth = 12; });
        cell.m_LabelOfOwnQty = ShopWidgets.Text(cell.m_RootOfOwnLabel, "Qty", 0, 21, Palette.Dusk, 12, Vector2.Zero, 190);
        ShopWidgets.PriceButton(root, "Price", "bt_purple", 184, 60, 12, new Vector2(0, -120), cell.OnTouchPurchase, out var pay, out var price, out _);
        price.Color = Palette.Paper;
        price.EffectColor = Palette.Night with { A = 0.6f };
        cell.m_SpriteOfPrice = pay;
        cell.m_LabelOfPrice = price;
        cell.m_RootOfMaxCount = ShopWidgets.Pill(root, "Limit", 170, 14, new Vector2(0, 142), out var limit);
        cell.m_LabelOfMaxCount = limit;
        cell.m_RootOfSoldOut = ShopWidgets.SoldOut(root, 220, 328, 20);
        return root;
    });
}
