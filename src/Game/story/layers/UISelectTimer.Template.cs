/*
 * Registers a builder that makes the countdown bar: one panel whose "Bar" group holds a dim track,
 * an amber fill and an icon. The builder also hands the group and the fill to the UISelectTimer
 * component, whose other half drives them. SetBarY moves the group, so track, fill and icon travel
 * together, while UpdateBar changes only the fill.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UISelectTimer
{
    public const int kPANEL_DEPTH = 330;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_SELECT_TIMER, () =>
    {
        var root = new SceneObject("UISelectTimer");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var timer = root.AddComponent<UISelectTimer>();
        // A slim hourglass bar across the top of the choices.
        var bar = UIWidgets.Group(root, "Bar");
        bar.Transform.LocalPosition = new Vector3(-40, 300, 0);
        // SetBarY replaces only Y, so the X of -40 given here stays.
        timer.m_Bar = bar.Transform;
        UIWidgets.Child<Sprite>(bar, "Back", s => { UIWidgets.Art(s, "progress_bg", UIWidgets.kDIM with { A = 0.8f }); s.Width = 480; s.Height = 30; s.Depth = 1; });
        timer.m_SpriteOfSlider = UIWidgets.Child<Sprite>(bar, "Fill", s =>
        {
            UIWidgets.Art(s, "progress_fill_wide", UIWidgets.kAMBER);
            // Starts full; with 3 of 10 seconds left UpdateBar sets 0.3, about 140 of the 468
            // units.
            s.Type = SpriteType.Filled; s.FillDirection = FillDirection.Horizontal; s.FillAmount = 1;
            s.Width = 468; s.Height = 20; s.Depth = 2;
        });
        UIWidgets.Child<Sprite>(bar, "Icon", s =>
        {
            UIWidgets.Art(s, "icon_loading", UIWidgets.kAMBER, sliced: false);
            s.Width = 48; s.Height = 48; s.Depth = 3;
            s.Transform.LocalPosition = new Vector3(-266, 0, 0);
        });
        return root;
    });
}
