/*
 * Registers the factory for the gem offer popup: panel, frame, message label and buy button. The
 * frame receives OnEscapeEvent and the buy button OnTouchPurchase, so the component is added
 * before either is built. The message and price stay unset until UICustomPopup.UpdateUI writes
 * them.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UICustomPopup
{
    public const int kPANEL_DEPTH = 900;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_CUSTOM_POPUP, () =>
    {
        var root = new SceneObject("UICustomPopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UICustomPopup>();
        ChapterPopupFrame.Build(root, 600, 420, popup.OnEscapeEvent);
        popup.m_LabelOfPopup = UIWidgets.Child<Label>(root, "Message", l =>
        {
            l.Color = UIWidgets.kINK; l.FontSize = 28; l.SpacingY = 8; l.Depth = 4;
            l.Overflow = LabelOverflow.ShrinkContent; l.Width = 500; l.Height = 180;
            l.Transform.LocalPosition = new Vector3(0, 50, 0);
        });
        // The out argument stores the price label straight into the popup's field.
        UIBranchCheckPopup.PriceButton(root, "Purchase", new Vector2(0, -120), popup.OnTouchPurchase, out popup.m_LabelOfPrice);
        return root;
    });
}
