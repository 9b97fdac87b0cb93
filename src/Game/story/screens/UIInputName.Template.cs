/*
 * Registers the factory for the name popup: backdrop, window with title and guide text, input
 * field and submit button. The field sprite carries both the collider and the TextInput, and a
 * child label shows what is typed. The factory stores the input and the button in the popup;
 * Initialization later adds the length limit, default text and Submitted handler. There is no
 * close button, so the tree offers no way out except submitting.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIInputName
{
    public const int kPANEL_DEPTH = 650;
    public const int kTEXT_TITLE = 10033;
    public const int kTEXT_GUIDE = 10034;
    /// <summary>
    /// Not used by the factory: Initialization reads it for the field's default text.
    /// </summary>
    public const int kTEXT_PLACEHOLDER = 10035;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_POPUP_INPUT_NAME, () =>
    {
        var root = new SceneObject("UIInputName");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var popup = root.AddComponent<UIInputName>();

        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = Palette.Dim; });
        WidgetCollider.AddTo(dim.SceneObject);
        var window = UIWidgets.Group(root, "Window");
        // Everything under the window is placed relative to this, so the field at y 10 lies at 70
        // on the root, while the dim stays centred.
        window.Transform.LocalPosition = new Vector3(0, 60, 0);
        UIWidgets.Child<Sprite>(window, "Shadow", s =>
        {
            UIWidgets.Art(s, "popup_shadow", Palette.Night.WithAlpha(0.5f));
            s.Width = 660; s.Height = 540; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(0, -14, 0);
        });
        UIWidgets.Child<Sprite>(window, "Frame", s =>
        {
            UIWidgets.Art(s, "popup_bg", Palette.Paper);
            s.Width = 600; s.Height = 480; s.Depth = 2;
        });
        UIWidgets.Child<Sprite>(window, "TitlePlate", s =>
        {
            UIWidgets.Art(s, "popup_title", Palette.Dusk);
            s.Width = 380; s.Height = 68; s.Depth = 3;
            // The frame's top edge is at 480 / 2 = 240, so the plate straddles it with 34 above
            // and 34 below.
            s.Transform.LocalPosition = new Vector3(0, 240, 0);
        });
        StoryWidgets.Caption(window, "Title", kTEXT_TITLE, 32, Palette.Paper, new Vector3(0, 240, 0), 4);
        var guide = StoryWidgets.Caption(window, "Guide", kTEXT_GUIDE, 26, Palette.Ink, new Vector3(0, 120, 0), 4);
        // The width is fixed and the height follows the text, so a long translation grows towards
        // the field, whose top edge is at 10 + 46 = 56.
        guide.Overflow = LabelOverflow.ResizeHeight; guide.Width = 500; guide.Alignment = TextAlignment.Center; guide.SpacingY = 6;

        var field = UIWidgets.Child<Sprite>(window, "Field", s =>
        {
            UIWidgets.Art(s, "bt_white", Palette.Paper);
            s.Width = 480; s.Height = 92; s.Depth = 3;
            s.Transform.LocalPosition = new Vector3(0, 10, 0);
        });
        WidgetCollider.AddTo(field.SceneObject);
        var text = UIWidgets.Child<Label>(field.SceneObject, "Text", l =>
        {
            // 440 inside the 480-wide field leaves 20 at each side; a longer name shrinks to fit.
            l.FontSize = 36; l.Color = Palette.Ink; l.Depth = 4; l.Width = 440; l.Height = 50;
            l.Overflow = LabelOverflow.ShrinkContent; l.Alignment = TextAlignment.Center;
        });
        popup.m_Input = field.SceneObject.AddComponent<TextInput>();
        popup.m_Input.Label = text;
        UIWidgets.Child<Sprite>(window, "Rule", s =>
        {
            UIWidgets.Art(s, "popup_line", Palette.Amber);
            s.Width = 480; s.Height = 4; s.Depth = 3; s.Alpha = 0.7f;
            s.Transform.LocalPosition = new Vector3(0, -80, 0);
        });
        // The button goes through OnTouchConfirm, which reads the field, and the input's own
        // Submitted event goes straight to OnTouchSubmit, so both meet the same name check.
        popup.m_ButtonOfSubmit = StoryWidgets.TextButton(window, "Submit", 1000, true, new Vector3(0, -150, 0), 280, 5, popup.OnTouchConfirm);
        return root;
    });
}
