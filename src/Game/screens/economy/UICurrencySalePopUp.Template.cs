/*
 * Builds the scene tree of the currency sale popup and registers the builder under its prefab key.
 * The tree carries only layout and click handlers. The builder stores the banner and labels in the
 * popup's fields, and UpdateUI later fills them from the sale being shown.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UICurrencySalePopUp
{
    public const int kPANEL_DEPTH = 185;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_CURRENCY_SALE_POPUP, BuildTemplate);

    /// <summary>The offer's banner, what it pays and until when, and the button to the offerwall.</summary>
    private static SceneObject BuildTemplate()
    {
        var root = EconomyFrame.Root<UICurrencySalePopUp>(nameof(UICurrencySalePopUp), kPANEL_DEPTH, out var popup);
        EconomyFrame.Dim(root);
        EconomyFrame.Window(root, 660, 640, 0);
        // Built with text id 0, as are the Sub and Date labels, because their texts belong to a
        // sale and are written by UpdateUI.
        popup.m_LabelOfTitle = EconomyFrame.Title(root, 0, 320, 380);
        EconomyFrame.Close(root, new Vector2(296, 290), popup.OnEscapeEvent);
        UIWidgets.Child<Sprite>(root, "Frame", s =>
        {
            UIWidgets.Art(s, "tray_inset", Palette.PaperShade);
            s.Width = 600; s.Height = 190; s.Depth = 3;
            s.Transform.LocalPosition = new Vector3(0, 150, 0);
        });
        // Gets no art or size here, since the image name comes with each sale.
        popup.m_SpriteOfBG = UIWidgets.Child<Sprite>(root, "Banner", s => { s.Depth = 4; s.Transform.LocalPosition = new Vector3(0, 150, 0); });
        popup.m_LabelOfSub = EconomyFrame.Text(root, "Sub", 0, 27, Palette.Ink, 4, new Vector2(0, 10), 540);
        popup.m_LabelOfDate = EconomyFrame.Text(root, "Date", 0, 24, Palette.Dusk, 4, new Vector2(0, -70));
        EconomyFrame.Button(root, "Confirm", UIEventPopup.kTEXT_CURRENCY_SALE_BUTTON, new Vector2(0, -200), 340, true, popup.OnTouchConfirm);
        return root;
    }
}
