/*
 * Builds the select box popup and registers it under the key that UIMailPopup pushes while
 * collecting. Title, message, scroll view and grid go into the popup's fields for UpdateUI to
 * fill. The close button leads to OnEscapeEvent, which cancels the whole collect, and the confirm
 * button to OnTouch, which stores the choice.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIMailSelectPopup
{
    public const int kPANEL_DEPTH = 220;
    public const int kTEXT_CONFIRM = 1946;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_MAIL_SELECT_POPUP, BuildTemplate);

    /// <summary>The box's name on the plate, its description, the offered rewards to tap, and the confirm button.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = EconomyFrame.Root<UIMailSelectPopup>(nameof(UIMailSelectPopup), kPANEL_DEPTH, out var popup);
        EconomyFrame.Dim(root);
        EconomyFrame.Window(root, 620, 780, 0);
        popup.m_LabelOfTitle = EconomyFrame.Title(root, 0, 390, 380);
        EconomyFrame.Close(root, new Vector2(270, 350), popup.OnEscapeEvent);
        popup.m_LabelOfMessage = EconomyFrame.Text(root, "Message", 0, 27, Palette.Ink, 4, new Vector2(0, 280), 520);
        // Rows are 160 high here, so two of them, 320, fit the view of 330.
        var (scroll, grid) = EconomyFrame.ScrollGrid(root, "Scroll", kPANEL_DEPTH + 1, new Vector2(0, 20), new Vector2(540, 330),
            ScrollMovement.Vertical, UIMailRewardSlot.kCELL_WIDTH, UIMailRewardSlot.kCELL_HEIGHT + 10, kPER_ROW);
        popup.m_ScrollView = scroll;
        popup.m_Grid = grid;
        EconomyFrame.Button(root, "Confirm", kTEXT_CONFIRM, new Vector2(0, -300), 300, true, popup.OnTouch);
        return root;
    }
}
