/*
 * Builds the character popup's object tree in code and registers it under the popup's prefab key.
 * The factory creates the popup component first, then the dim, window, text label and two buttons,
 * binding the label and the touch handlers to that same instance. Notify later writes the question
 * into the label.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UICharacterPopup
{
    /// <summary>
    /// Depth of the popup's whole panel; the depths 1 to 4 set below order the widgets from window
    /// up to button captions.
    /// </summary>
    public const int kPANEL_DEPTH = 600;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_POPUP_CHARACTER, () =>
    {
        var root = new SceneObject("UICharacterPopup");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UICharacterPopup>();
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = Color.FromRgba(0x0c, 0x10, 0x24, 0xa0); });
        WidgetCollider.AddTo(dim.SceneObject);
        UIWidgets.Child<Sprite>(root, "Window", s =>
        {
            s.SpriteName = "popup_bg"; s.Type = SpriteType.Sliced; s.Width = 600; s.Height = 380; s.Depth = 1;
            s.Color = Color.FromRgba(0xf4, 0xec, 0xdc);
        });
        // Notify skips a null label, so without this assignment the guest question would silently
        // not appear.
        popup.m_LabelOfText = UIWidgets.Child<Label>(root, "Text", l =>
        {
            l.FontSize = 30; l.Color = Color.FromRgba(0x2a, 0x30, 0x4e); l.Depth = 2; l.Width = 520; l.Height = 200;
            l.Overflow = LabelOverflow.ShrinkContent;
            l.Transform.LocalPosition = new Vector3(0, 50, 0);
        });
        // Centres 280 apart and widths of 220 leave a gap of 60 between the buttons.
        Button(root, "Cancel", -140, "bt_gray", 999, popup.OnTouchCancel);
        Button(root, "Confirm", 140, "bt_gold", 1000, popup.OnTouchConfirm);
        return root;
    });

    /// <summary>
    /// The caption is a child of the button sprite, so it moves with it; text is a text code handed
    /// to TextInitializer, not a string.
    /// </summary>
    private static void Button(SceneObject root, string name, float x, string sprite, int text, Action onClick)
    {
        var back = UIWidgets.Child<Sprite>(root, name, s =>
        {
            s.SpriteName = sprite; s.Type = SpriteType.Sliced; s.Width = 220; s.Height = 84; s.Depth = 3;
            s.Transform.LocalPosition = new Vector3(x, -110, 0);
        });
        WidgetCollider.AddTo(back.SceneObject);
        back.SceneObject.AddComponent<Button>().Clicked += onClick;
        var label = UIWidgets.Child<Label>(back.SceneObject, "Label", l => { l.FontSize = 30; l.Color = Color.FromRgba(0x2a, 0x30, 0x4e); l.Depth = 4; });
        var init = label.SceneObject.AddComponent<TextInitializer>();
        init.m_Label = label;
        init.m_TextCode = text;
        init.m_Type = TextInitializer.kTYPE.Local;
    }
}
