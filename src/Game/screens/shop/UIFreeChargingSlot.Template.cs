/*
 * Registers the factory for the free-charging entry, a wide card with a face, a title, a
 * description, a button and an event ribbon. The card and the button open the offerwall through
 * the same handler. The face, title and ribbon are stored on the slot for its updates; the other
 * texts are fixed here by their codes.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIFreeChargingSlot
{
    public const int kSTRING_DESC = 1250;
    public const int kSTRING_EVENT = 1251;
    public const int kSTRING_GO = 1259;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_FREE_CHARGING_SLOT, () =>
    {
        var root = new SceneObject("UIFreeChargingSlot");
        var slot = root.AddComponent<UIFreeChargingSlot>();
        var card = ShopWidgets.Card(root, "Card", 540, 220, 10, Vector2.Zero);
        LobbyWidgets.Touch(card, slot.OnTouchOfferwall, motion: false);
        slot.m_SpriteOfCharacter = UIWidgets.Child<Sprite>(root, "Face", s =>
        {
            s.Width = 150; s.Height = 150; s.Depth = 11;
            s.Transform.LocalPosition = new Vector3(-176, 6, 0);
        });
        slot.m_LabelOfTitle = ShopWidgets.Text(root, "Title", 0, 30, Palette.Ink, 12, new Vector2(70, 56), 340);
        // Width 0 keeps Text from choosing the shrinking mode; the next lines fix the width at 330
        // and let the label grow in height instead.
        var desc = ShopWidgets.Text(root, "Desc", kSTRING_DESC, 22, Palette.Dusk, 12, new Vector2(70, 6), 0);
        desc.Overflow = LabelOverflow.ResizeHeight;
        desc.Width = 330;
        var go = LobbyWidgets.Common(root, "Go", "button_confirm", 220, 70, 12, new Vector2(70, -62), true);
        LobbyWidgets.Touch(go, slot.OnTouchOfferwall);
        var caption = ShopWidgets.Text(go.SceneObject, "Caption", kSTRING_GO, 26, Color.FromRgba(0x5e, 0x38, 0x12), 13, Vector2.Zero, 190);
        caption.Effect = LabelEffect.Shadow;
        caption.EffectColor = Color.FromRgba(0xff, 0xf6, 0xe4);
        // At 110 wide around x 212 the ribbon ends at 267, just inside the card's edge at 270, and
        // its top rises 8 above the card. Its text comes from the initializer, so the slot only
        // toggles the root.
        slot.m_RootOfEventTag = ShopWidgets.Ribbon(root, "Event", 110, 14, new Vector2(212, 96), out var tag);
        tag.Text = "";
        var init = tag.SceneObject.AddComponent<TextInitializer>();
        init.m_Label = tag;
        init.m_TextCode = kSTRING_EVENT;
        init.m_Type = TextInitializer.kTYPE.Bundle;
        return root;
    });
}
