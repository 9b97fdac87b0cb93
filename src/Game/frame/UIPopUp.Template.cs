/*
 * Builds the message box in code and registers the builder under the popup's prefab key.
 * BuildTemplate stacks the backdrop, shadow, window, rule and message by rising depth, then fills
 * the fields UIPopUp works from. Buttons are not part of the tree; only their positions and
 * template are set here, and UIPopUp adds them when a caller asks.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIPopUp
{
    public const int kPANEL_DEPTH = 1000;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_POPUP, BuildTemplate);

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject("UIPopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIPopUp>();

        UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM; s.Alpha = 0.6f; });
        // 60 larger than the window in both directions and set 14 lower, so it shows around the
        // edges.
        UIWidgets.Child<Sprite>(root, "Shadow", s =>
        {
            UIWidgets.Art(s, "popup_shadow", UIWidgets.kDIM with { A = 0.5f });
            s.Width = 660; s.Height = 480; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, -14, 0);
        });
        UIWidgets.Child<Sprite>(root, "Window", s =>
        {
            UIWidgets.Art(s, "popup_bg", UIWidgets.kPAPER);
            s.Width = 600; s.Height = 420; s.Depth = 2;
        });
        // A lamp-amber rule between the message and the buttons.
        UIWidgets.Child<Sprite>(root, "Rule", s =>
        {
            UIWidgets.Art(s, "popup_line", UIWidgets.kAMBER);
            s.Width = 480; s.Height = 4; s.Depth = 3; s.Alpha = 0.7f;
            s.Transform.LocalPosition = new Vector3(0, -62, 0);
        });
        popup.m_LabelText = UIWidgets.Child<Label>(root, "Message", l =>
        {
            l.Color = UIWidgets.kINK;
            l.FontSize = 30; l.SpacingY = 6; l.Depth = 4;
            // The width stays at 520, inside the 600 of the window, and a longer message grows in
            // height.
            l.Overflow = LabelOverflow.ResizeHeight;
            l.Width = 520;
            l.Transform.LocalPosition = new Vector3(0, 50, 0);
        });
        popup.m_OneButtonPos = new Vector3(0, -130, 0);
        // Index 0 is the left button and index 1 the right, 140 to each side of the single
        // button's place and at the same height.
        popup.m_TwoButtonPos = new[] { new Vector3(-140, -130, 0), new Vector3(140, -130, 0) };
        // If this is null, UIPopUp.ButtonCreate falls back to the same key. m_ButtonParent stays
        // unset, which puts the buttons under the popup itself.
        popup.m_ButtonPrefab = Resources.LoadTemplate(UIPopUpButton.kPREFAB_UI_POPUP_BUTTON);
        return root;
    }
}
