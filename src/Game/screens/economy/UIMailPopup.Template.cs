/*
 * Builds the mail popup's scene tree in code and registers it under the prefab key that
 * UIMailPopup.Open pushes. BuildTemplate places each part by depth and position and stores the
 * labels, grid, scroll view and button in the popup's fields as it goes. Texts and reward cells
 * come later, when an UpdateUI overload fills those fields.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIMailPopup
{
    public const int kPANEL_DEPTH = 200;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_MAIL_POPUP, BuildTemplate);

    /// <summary>A letter on paper: the title, the message, the expiry, a tray of reward cells and the one button.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = EconomyFrame.Root<UIMailPopup>(nameof(UIMailPopup), kPANEL_DEPTH, out var popup);
        EconomyFrame.Dim(root);
        EconomyFrame.Window(root, 620, 820, 0);
        LobbyWidgets.Common(root, "Envelope", "icon_mail_on", 96, 96, 4, new Vector2(0, 340));
        EconomyFrame.Close(root, new Vector2(270, 370), popup.OnEscapeEvent);
        popup.m_LabelOfTitle = UIWidgets.Child<Label>(root, "Title", l =>
        {
            l.FontSize = 32; l.Color = Palette.Ink; l.Depth = 4;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 520; l.Height = 44;
            l.Transform.LocalPosition = new Vector3(0, 262, 0);
        });
        UIWidgets.Child<Sprite>(root, "Rule", s =>
        {
            UIWidgets.Art(s, "popup_line", UIWidgets.kAMBER);
            s.Width = 500; s.Height = 4; s.Depth = 3; s.Alpha = 0.7f;
            s.Transform.LocalPosition = new Vector3(0, 226, 0);
        });
        popup.m_LabelOfMessage = UIWidgets.Child<Label>(root, "Message", l =>
        {
            l.FontSize = 27; l.Color = Palette.Ink; l.Depth = 4; l.SpacingY = 8;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 520; l.Height = 170;
            // The pivot on the top edge holds the first line at y 200; at height 170 the box ends
            // at y 30, clear of the expiry line at 2.
            l.Pivot = new Vector2(0.5f, 1f);
            l.Transform.LocalPosition = new Vector3(0, 200, 0);
        });
        popup.m_LabelOfExpire = UIWidgets.Child<Label>(root, "Expire", l =>
        {
            l.FontSize = 22; l.Color = Palette.Dusk; l.Depth = 4;
            l.Transform.LocalPosition = new Vector3(0, 2, 0);
        });

        var reward = UIWidgets.Group(root, "Reward");
        UIWidgets.Child<Sprite>(reward, "Tray", s =>
        {
            UIWidgets.Art(s, "tray_inset", Palette.PaperShade);
            s.Width = 560; s.Height = 200; s.Depth = 3;
            s.Transform.LocalPosition = new Vector3(0, -130, 0);
        });
        // Four cells of 132 take 528 of the 540 width, and one row of 150 fits the height of 170;
        // a fifth reward starts a row that has to be scrolled to.
        var (scroll, grid) = EconomyFrame.ScrollGrid(reward, "Scroll", kPANEL_DEPTH + 1, new Vector2(0, -130), new Vector2(540, 170),
            ScrollMovement.Vertical, UIMailRewardSlot.kCELL_WIDTH, UIMailRewardSlot.kCELL_HEIGHT, kPER_ROW);
        popup.m_ScrollView = scroll;
        popup.m_Grid = grid;
        popup.m_RootOfReward = reward;
        // Hidden until UpdateReward has cells to show.
        reward.SetActive(false);

        popup.m_LabelOfButton = EconomyFrame.Button(root, "Button", 0, new Vector2(0, -320), 300, true, popup.OnTouch);
        // Button returns its label, so the Button component is fetched from the label's parent;
        // ReqObtain needs it to block touches.
        popup.m_Button = popup.m_LabelOfButton.SceneObject.Transform.Parent!.SceneObject.GetComponent<Button>();
        return root;
    }
}
