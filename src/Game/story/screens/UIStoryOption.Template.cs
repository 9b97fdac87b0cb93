/*
 * Builds the story bar as four round buttons in one row and registers that builder under the bar's
 * prefab key. RoundButton makes each one and wires its click to a method of the component on the
 * root; the returned objects are kept only where Initialization or RefreshAuto later toggles or
 * moves them. The auto button alone gets two child groups, On and Off, of which RefreshAuto shows
 * one at a time.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIStoryOption
{
    public const int kPANEL_DEPTH = 400;
    public const int kTEXT_AUTO = 10051;
    public const int kTEXT_SKIP = 10052;
    public const int kTEXT_LOG = 10053;
    public const int kTEXT_LEAVE = 10054;

    private const float kBAR_Y = 575;
    /// <summary>
    /// Distance between button centres: the 84 wide buttons leave a gap of 20, and the row stands
    /// at x = 300, 196, 92 and -12.
    /// </summary>
    private const float kSTEP = 104;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_OPTION, () =>
    {
        var root = new SceneObject("UIStoryOption");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var bar = root.AddComponent<UIStoryOption>();
        var buttons = UIWidgets.Group(root, "Buttons");
        buttons.Transform.LocalPosition = new Vector3(0, kBAR_Y, 0);
        // Right to left: leave in the corner, then the backlog, skip and auto.
        bar.m_RootOfEscapeButton = RoundButton(buttons, "Leave", 300, "glyph_leave", kTEXT_LEAVE, bar.OnEscapeEvent, out _);
        RoundButton(buttons, "Log", 300 - kSTEP, "glyph_log", kTEXT_LOG, bar.OnTouchLog, out _);
        bar.m_RootOfSkip = RoundButton(buttons, "Skip", 300 - 2 * kSTEP, "glyph_skip", kTEXT_SKIP, bar.OnTouchSkip, out _);
        var auto = RoundButton(buttons, "Auto", 300 - 3 * kSTEP, "glyph_auto", kTEXT_AUTO, bar.OnTouchAuto, out var autoFace);
        bar.m_RootOfAuto = auto;
        // Remembered because Initialization moves auto from x = -12 into skip's place at 92 when
        // skip is hidden, and needs the way back.
        bar.m_PosOfAuto = auto.Transform.LocalPosition;
        // The two looks of the toggle: lit amber while auto plays, quiet otherwise.
        bar.m_RootOfOnAuto = UIWidgets.Group(auto, "On");
        UIWidgets.Child<Sprite>(bar.m_RootOfOnAuto, "Glow", s =>
        {
            // At 118 wide and depth 0 the glow lies behind the 84 wide button and shows as a rim
            // of 17 units.
            UIWidgets.Art(s, "touch_glow", Palette.Amber, false);
            s.Color = Palette.Amber; s.Width = 118; s.Height = 118; s.Depth = 0;
        });
        UIWidgets.Child<Sprite>(bar.m_RootOfOnAuto, "Icon", s =>
        {
            UIWidgets.Art(s, "glyph_auto", Palette.Amber, false);
            s.Color = Palette.Amber; s.Width = 40; s.Height = 40; s.Depth = 3;
        });
        bar.m_RootOfOffAuto = UIWidgets.Group(auto, "Off");
        // Puts the plain icon that RoundButton made under Off, so it disappears with that group
        // while the lit copy shows; the caption stays outside both groups and remains visible.
        autoFace.Transform.SetParent(bar.m_RootOfOffAuto.Transform, false);
        return root;
    });

    /// <summary>A round night-blue button with a line icon and its caption under it.</summary>
    private static SceneObject RoundButton(SceneObject parent, string name, float x, string glyph, int caption, Action onClick, out SceneObject icon)
    {
        var back = UIWidgets.Child<Sprite>(parent, name, s =>
        {
            UIWidgets.Art(s, "story_btn", Palette.Night.WithAlpha(0.85f));
            s.Width = 84; s.Height = 84; s.Depth = 1;
            s.Transform.LocalPosition = new Vector3(x, 0, 0);
        });
        WidgetCollider.AddTo(back.SceneObject);
        back.SceneObject.AddComponent<Button>().Clicked += onClick;
        back.SceneObject.AddComponent<ButtonMotion>();
        icon = UIWidgets.Child<Sprite>(back.SceneObject, "Icon", s =>
        {
            UIWidgets.Art(s, glyph, Palette.Paper, false);
            s.Color = Palette.Paper; s.Width = 40; s.Height = 40; s.Depth = 2;
        }).SceneObject;
        var label = StoryWidgets.Caption(back.SceneObject, "Caption", caption, 20, Palette.Paper, new Vector3(0, -60, 0), 2);
        label.Effect = LabelEffect.Outline;
        label.EffectColor = Palette.Night.WithAlpha(0.9f);
        return back.SceneObject;
    }
}
