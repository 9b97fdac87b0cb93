using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIItemPopup
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_ITEM_POPUP, BuildTemplate);

    /// <summary>The veil and the common paper window: the icon on a lamp glow, its count on a tab, the name below; any touch advances.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = EconomyFrame.Root<UIItemPopup>(nameof(UIItemPopup), 800, out var popup);
        EconomyFrame.Dim(root, popup.OnEscapeEvent, 0.7f);

        var card = UIWidgets.Group(root, "Card");
        var window = EconomyFrame.Window(card, 460, 420);
        // A touch on the window advances as well: the whole screen is one "next".
        LobbyWidgets.Touch(window, popup.OnEscapeEvent, motion: false);
        UIWidgets.Child<Sprite>(card, "Glow", s =>
        {
            UIWidgets.Art(s, "touch_glow", Palette.Amber, sliced: false);
            s.Width = 300; s.Height = 300; s.Depth = 3; s.Alpha = 0.85f;
            s.Transform.LocalPosition = new Vector3(0, 50, 0);
        });

        var icon = TemplateParts.Child(card, "Icon", new Vector3(0, 50, 0));
        popup.m_SpriteOfIcon = icon.AddComponent<Sprite>();
        popup.m_SpriteOfIcon.Depth = 4;

        var tab = UIWidgets.Child<Sprite>(card, "QtyTab", s =>
        {
            UIWidgets.Art(s, "toast_bg", Palette.Night);
            s.Width = 84; s.Height = 40; s.Depth = 5;
            // On the icon's lower right corner, as a count badge.
            s.Transform.LocalPosition = new Vector3(70, -14, 0);
        });
        popup.m_LabelOfItemQty = EconomyFrame.Text(tab.SceneObject, "Qty", 0, 26, Palette.Paper, 6, Vector2.Zero);

        UIWidgets.Child<Sprite>(card, "Rule", s =>
        {
            UIWidgets.Art(s, "popup_line", UIWidgets.kAMBER);
            s.Width = 360; s.Height = 4; s.Depth = 4; s.Alpha = 0.7f;
            s.Transform.LocalPosition = new Vector3(0, -82, 0);
        });
        popup.m_LabelOfItem = EconomyFrame.Text(card, "Name", 0, 30, Palette.Ink, 5, new Vector2(0, -126));
        popup.m_LabelOfItem.Overflow = LabelOverflow.ShrinkContent;
        popup.m_LabelOfItem.Size = new Vector2(400, 48);

        popup.m_Animation = card.AddComponent<KeyframeAnimator>();
        popup.m_Animation.AddClip(new AnimationClip(kCLIP_SHOW, 0.25f)
            .Add(new AnimationTrack("", AnimatedProperty.Scale, (0f, new Vector3(0.8f, 0.8f, 1)), (0.18f, new Vector3(1.05f, 1.05f, 1)), (0.25f, Vector3.One))));
        return root;
    }
}
