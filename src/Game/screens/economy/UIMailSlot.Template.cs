/*
 * Builds the pooled row of the mail list and registers it under its prefab key. BuildTemplate
 * hangs icon, red dot and both labels on the card and puts a veil over them as a sibling. The
 * slot's fields keep what UpdateUI and UpdateStateSlot change later.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIMailSlot
{
    public const float kROW_WIDTH = 600;
    public const float kROW_HEIGHT = 136;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_MAIL_SLOT, BuildTemplate);

    /// <summary>A paper card: the envelope at the left, the title over a line of the message, the red mark on the envelope.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject(nameof(UIMailSlot));
        var slot = root.AddComponent<UIMailSlot>();
        var card = UIWidgets.Child<Sprite>(root, "Card", s =>
        {
            UIWidgets.Art(s, "card_paper", Palette.Paper);
            // The card is 592 by 122, which leaves 8 between columns and 14 between rows of the
            // full row size.
            s.Width = kROW_WIDTH - 8; s.Height = kROW_HEIGHT - 14; s.Depth = 10;
        });
        LobbyWidgets.Touch(card, slot.OnTouch, motion: false);
        slot.m_SpriteOfIcon = UIWidgets.Child<Sprite>(card.SceneObject, "Icon", s =>
        {
            s.Width = 76; s.Height = 76; s.Depth = 11;
            s.Transform.LocalPosition = new Vector3(-236, 0, 0);
        });
        slot.m_SpriteOfNew = UIWidgets.Child<Sprite>(card.SceneObject, "New", s =>
        {
            UIWidgets.Art(s, "red_dot", Palette.Rose, sliced: false);
            s.Width = 26; s.Height = 26; s.Depth = 13;
            // The 76 wide icon centred on -236 ends at x -198 and y 38, so the dot sits on its
            // upper right corner.
            s.Transform.LocalPosition = new Vector3(-202, 32, 0);
        });
        slot.m_LabelOfTitle = UIWidgets.Child<Label>(card.SceneObject, "Title", l =>
        {
            l.FontSize = 28; l.Color = Palette.Ink; l.Depth = 12;
            l.Overflow = LabelOverflow.ClampContent; l.Width = 440; l.Height = 38;
            // The left pivot makes x -180 the start of the text; 440 wide, it ends at 260, inside
            // the card's edge at 296.
            l.Pivot = new Vector2(0, 0.5f); l.Alignment = TextAlignment.Left;
            l.Transform.LocalPosition = new Vector3(-180, 22, 0);
        });
        slot.m_LabelOfMessage = UIWidgets.Child<Label>(card.SceneObject, "Message", l =>
        {
            l.FontSize = 22; l.Color = Palette.Dusk; l.Depth = 12;
            l.Overflow = LabelOverflow.ClampContent; l.Width = 440; l.Height = 32;
            l.Pivot = new Vector2(0, 0.5f); l.Alignment = TextAlignment.Left;
            l.Transform.LocalPosition = new Vector3(-180, -20, 0);
        });
        var disable = UIWidgets.Group(root, "Disable");
        UIWidgets.Child<Sprite>(disable, "Veil", s =>
        {
            UIWidgets.Art(s, "card_paper", Palette.PaperShade);
            s.Color = Palette.PaperShade with { A = 0.55f };
            // Same size as the card and above its deepest part at 13, so the whole row is dimmed.
            s.Width = kROW_WIDTH - 8; s.Height = kROW_HEIGHT - 14; s.Depth = 14;
        });
        slot.m_RootOfDisable = disable;
        return root;
    }
}
