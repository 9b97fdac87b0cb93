/*
 * Builds the branch-return popup in code and registers it as a template. The builder adds the
 * popup component first, then passes that component's methods to the frame and the two buttons as
 * callbacks, and stores the message and price labels in its fields. Both labels are left without
 * their final text here; UpdateUI in the other half fills them. PriceButton is a separate helper
 * that turns a captioned button into one showing a gem and a price.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIBranchCheckPopup
{
    public const int kPANEL_DEPTH = 900;
    public const int kTEXT_TITLE = 1380, kTEXT_AD_BUTTON = 1381;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_BRANCH_CHECK, () =>
    {
        var root = new SceneObject("UIBranchCheckPopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIBranchCheckPopup>();
        // The frame's close callback is the same method as the back key's, so both ways out give
        // the branch up and both are ignored during a request.
        ChapterPopupFrame.Build(root, 600, 600, popup.OnEscapeEvent);
        var title = ChapterArt.BundleText(root, "Title", kTEXT_TITLE, 34, UIWidgets.kINK, 4, 0, 230);
        title.Overflow = LabelOverflow.ShrinkContent; title.Width = 460; title.Height = 56;
        ChapterPopupFrame.Rule(root, 440, 190);
        popup.m_LabelOfText = UIWidgets.Child<Label>(root, "Message", l =>
        {
            l.Color = UIWidgets.kINK; l.FontSize = 28; l.SpacingY = 8; l.Depth = 4;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 500; l.Height = 200;
            l.Transform.LocalPosition = new Vector3(0, 60, 0);
        });
        // The out argument writes straight into the popup's field, which UpdateUI later fills with
        // the price.
        PriceButton(root, "Pay", new Vector2(0, -110), popup.OnTouchReturnBranchPay, out popup.m_LabelOfPrice);
        var ad = ChapterPopupFrame.Button(root, "Ad", false, kTEXT_AD_BUTTON, new Vector2(0, -214), 440, popup.OnTouchReturnBranchAd, out var caption);
        caption.Overflow = LabelOverflow.ShrinkContent; caption.Width = 330; caption.Height = 40;
        // Shifted right to leave room for the play mark at X -170.
        caption.Transform.LocalPosition = new Vector3(24, 0, 0);
        // The advertisement's play mark, as on every button that shows a video.
        UIWidgets.Child<Sprite>(ad, "Video", s =>
        {
            UIWidgets.Art(s, "icon_ad", Palette.Dusk, sliced: false);
            s.Width = 34; s.Height = 34; s.Depth = 7;
            s.Transform.LocalPosition = new Vector3(-170, 0, 0);
        });
        return root;
    });

    /// <summary>The confirm-look button paid in gems: a gem and the price on it.</summary>
    internal static SceneObject PriceButton(SceneObject root, string name, Vector2 pos, Action onClick, out Label price)
    {
        // Text code 0 only fills the parameter: the initializer loses its label below, so it
        // cannot write over the price.
        var button = ChapterPopupFrame.Button(root, name, true, 0, pos, 440, onClick, out var caption);
        // The caption is the price itself, not a text of the table.
        if (caption.SceneObject.GetComponent<TextInitializer>() is { } init) init.m_Label = null;
        caption.FontSize = 32;
        caption.Transform.LocalPosition = new Vector3(22, 0, 0);
        UIWidgets.Child<Sprite>(button, "Gem", s =>
        {
            UIWidgets.Art(s, "icon_gem", UIWidgets.kAMBER, sliced: false);
            s.Width = 44; s.Height = 44; s.Depth = 7;
            s.Transform.LocalPosition = new Vector3(-36, 2, 0);
        });
        price = caption;
        return button;
    }
}
