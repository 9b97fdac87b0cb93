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
        UIWidgets.Child<Sprite>(screen.m_RootOfProceed, "BarBack", s =>
        {
            s.Width = 560; s.Height = 22; s.Color = Color.FromRgba(0x14, 0x1c, 0x30, 0xcc);
        });
        screen.m_SpriteOfProceed = UIWidgets.Child<Sprite>(screen.m_RootOfProceed, "Bar", s =>
        {
            s.Width = 552; s.Height = 14; s.Color = Color.FromRgba(0xf2, 0xb6, 0x5a);
            s.Type = SpriteType.Filled; s.FillDirection = FillDirection.Horizontal; s.FillAmount = 0;
        });
        screen.m_LabelOfProceed = UIWidgets.Child<Label>(screen.m_RootOfProceed, "Label", l =>
        {
            l.FontSize = 24; l.Color = Color.FromRgba(0xf4, 0xec, 0xdc);
            l.Transform.LocalPosition = new Vector3(0, 40, 0);
        });

        screen.m_RootOfTipMessage = UIWidgets.Group(root, "Tip");
        screen.m_RootOfTipMessage.Transform.LocalPosition = new Vector3(0, -560, 0);
        screen.m_LabelOfTipMessage = UIWidgets.Child<Label>(screen.m_RootOfTipMessage, "Label", l =>
        {
            l.FontSize = 24; l.Color = Color.FromRgba(0xd8, 0xcf, 0xbd);
            l.Overflow = LabelOverflow.ResizeHeight; l.Width = 620;
        });
        return root;
    });
}
