/*
 * Builds the loading screen's object tree in code and registers the factory as the template under
 * the UIBundle prefab path. The factory creates a progress group and a tip group, and stores the
 * parts that change later in the fields of the UIBundle component. Neither group is hidden here;
 * UIBundle.Initialization switches both off until there is something to show.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIBundle
{
    public const int kPANEL_DEPTH = 100;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_BUNDLE, () =>
    {
        var root = new SceneObject("UIBundle");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var screen = root.AddComponent<UIBundle>();
        screen.m_UpdateOfTipMessage = 3f;

        screen.m_RootOfProceed = UIWidgets.Group(root, "Proceed");
        screen.m_RootOfProceed.Transform.LocalPosition = new Vector3(0, -470, 0);
        // A dusk plate keeps the bar and its line readable over any background.
        UIWidgets.Child<Sprite>(screen.m_RootOfProceed, "Plate", s =>
        {
            UIWidgets.Art(s, "toast_bg", Color.FromRgba(0x14, 0x1c, 0x3a, 0xd8));
            s.Width = 640; s.Height = 120; s.Depth = 0;
            s.Transform.LocalPosition = new Vector3(0, 22, 0);
        });
        UIWidgets.Child<Sprite>(screen.m_RootOfProceed, "BarBack", s =>
        {
            UIWidgets.Art(s, "progress_bg", Color.FromRgba(0x14, 0x1c, 0x30, 0xcc));
            s.Width = 576; s.Height = 34; s.Depth = 1;
        });
        screen.m_SpriteOfProceed = UIWidgets.Child<Sprite>(screen.m_RootOfProceed, "Bar", s =>
        {
            // Progress is drawn through FillAmount alone, so the bar is never resized at run time.
            // At 560 by 22 on a backing of 576 by 34 it leaves a rim of 8 at the sides and 6 above
            // and below.
            UIWidgets.Art(s, "progress_fill_wide", Color.FromRgba(0xf2, 0xb6, 0x5a), sliced: false);
            s.Width = 560; s.Height = 22; s.Depth = 2;
            s.Type = SpriteType.Filled; s.FillDirection = FillDirection.Horizontal; s.FillAmount = 0;
        });
        screen.m_LabelOfProceed = UIWidgets.Child<Label>(screen.m_RootOfProceed, "Label", l =>
        {
            l.FontSize = 26; l.Color = Color.FromRgba(0xf4, 0xec, 0xdc); l.Depth = 3;
            l.Transform.LocalPosition = new Vector3(0, 46, 0);
        });

        screen.m_RootOfTipMessage = UIWidgets.Group(root, "Tip");
        screen.m_RootOfTipMessage.Transform.LocalPosition = new Vector3(0, -560, 0);
        UIWidgets.Child<Sprite>(screen.m_RootOfTipMessage, "Plate", s =>
        {
            UIWidgets.Art(s, "toast_bg", Color.FromRgba(0x14, 0x1c, 0x3a, 0xb0));
            s.Width = 660; s.Height = 88; s.Depth = 0; s.Alpha = 0.8f;
        });
        screen.m_LabelOfTipMessage = UIWidgets.Child<Label>(screen.m_RootOfTipMessage, "Label", l =>
        {
            l.FontSize = 24; l.Color = Color.FromRgba(0xe8, 0xdf, 0xcb); l.Depth = 1;
            // The width is fixed and a long tip grows in height, so its lines stay inside the 660
            // wide plate.
            l.Overflow = LabelOverflow.ResizeHeight; l.Width = 620;
        });
        return root;
    });
}
