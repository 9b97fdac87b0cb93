/*
 * Registers the builder for the purchase popup's scene tree: frame and title, item icon with its
 * quantity pill, description, and a bottom row with the price and the buy button. The builder
 * stores the widgets in the popup's fields and leaves most of them blank, since UpdateLabel fills
 * them once a shop row is given. The close button is wired to OnEscapeEvent and the buy button to
 * OnTouch.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIPurchasePopup
{
    public const int kPANEL_DEPTH = 900;
    public const int kSTRING_BUY = 1025;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_PURCHASE_POPUP, () =>
    {
        var root = new SceneObject("UIPurchasePopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIPurchasePopup>();
        ShopWidgets.PopupFrame(root, 600, 640, 0, out var title);
        popup.m_LabelOfTitle = title;
        ShopWidgets.Close(root, new Vector2(262, 282), 6, popup.OnEscapeEvent);
        LobbyWidgets.Common(root, "Halo", "shop_halo", 260, 260, 3, new Vector2(0, 118));
        popup.m_SpriteOfIcon = UIWidgets.Child<Sprite>(root, "Icon", s =>
        {
            // Matches m_SizeOfIconSprite, which UpdateLabel passes when it sets the icon; change
            // both together.
            s.Width = 180; s.Height = 180; s.Depth = 4;
            s.Transform.LocalPosition = new Vector3(0, 118, 0);
        });
        var qty = ShopWidgets.Pill(root, "Qty", 90, 5, new Vector2(86, 30), out var qtyLabel);
        popup.m_LabelOfQty = qtyLabel;
        popup.m_LabelOfText = ShopWidgets.Text(root, "Text", 0, 27, Palette.Ink, 4, new Vector2(0, -48), 0);
        // The height follows the text at a fixed width of 500, so a long translation wraps
        // downwards towards the rule at -126.
        popup.m_LabelOfText.Overflow = LabelOverflow.ResizeHeight;
        popup.m_LabelOfText.Width = 500;
        popup.m_LabelOfText.SpacingY = 6;
        UIWidgets.Child<Sprite>(root, "Rule", s =>
        {
            UIWidgets.Art(s, "popup_line", UIWidgets.kAMBER);
            s.Width = 480; s.Height = 4; s.Depth = 3; s.Alpha = 0.7f;
            s.Transform.LocalPosition = new Vector3(0, -126, 0);
        });
        var row = UIWidgets.Group(root, "Row");
        row.Transform.LocalPosition = new Vector3(0, -206, 0);
        // Price and Purchase are separate groups under Row, so UpdateLabel can hide the price and
        // shift the button without moving anything else.
        popup.m_RootOfPrice = UIWidgets.Group(row, "Price");
        popup.m_RootOfPrice.Transform.LocalPosition = new Vector3(-160, 0, 0);
        LobbyWidgets.Common(popup.m_RootOfPrice, "Back", "shop_pill", 150, 60, 4, Vector2.Zero, true);
        popup.m_SpriteOfPrice = UIWidgets.Child<Sprite>(popup.m_RootOfPrice, "Icon", s =>
        {
            s.Width = 42; s.Height = 42; s.Depth = 5;
            s.Transform.LocalPosition = new Vector3(-44, 0, 0);
        });
        popup.m_LabelOfPrice = ShopWidgets.Text(popup.m_RootOfPrice, "Label", 0, 28, Palette.Paper, 5, new Vector2(16, 0), 90);
        popup.m_RootOfPurchase = UIWidgets.Group(row, "Purchase");
        // Must equal the local position Purchase is built at, here the centre of Row, because
        // UpdateLabel computes both button positions from it.
        popup.m_PurchaseHome = Vector3.Zero;
        var buy = LobbyWidgets.Common(popup.m_RootOfPurchase, "Button", "button_confirm", 240, 84, 5, Vector2.Zero, true);
        popup.m_ButtonOfPurchase = LobbyWidgets.Touch(buy, popup.OnTouch);
        var caption = ShopWidgets.Text(buy.SceneObject, "Caption", kSTRING_BUY, 30, Color.FromRgba(0x5e, 0x38, 0x12), 6, Vector2.Zero, 200);
        caption.Effect = LabelEffect.Shadow;
        caption.EffectColor = Color.FromRgba(0xff, 0xf6, 0xe4);
        return root;
    });
}
