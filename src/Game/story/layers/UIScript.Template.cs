using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIScript
{
    public const int kPANEL_DEPTH = 300;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_SCRIPT, () =>
    {
        var root = new SceneObject("UIScript");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UIScript>();
        var box = UIWidgets.Group(root, "Box");
        box.Transform.LocalPosition = new Vector3(0, -430, 0);
        layer.m_RootOfBox = box;
        UIWidgets.Child<Sprite>(box, "Frame", s =>
        {
            UIWidgets.Art(s, "popup_bg", UIWidgets.kPAPER);
            s.Width = 680; s.Height = 300;
        });
        layer.m_LabelOfName = UIWidgets.Child<Label>(box, "Name", l =>
        {
            l.Color = UIWidgets.kINK; l.FontSize = 30; l.Depth = 2;
            l.Transform.LocalPosition = new Vector3(-250, 110, 0);
        });
        layer.m_LabelOfScript = UIWidgets.Child<Label>(box, "Script", l =>
        {
            l.Color = UIWidgets.kINK; l.FontSize = 30; l.SpacingY = 8; l.Depth = 2;
            l.Overflow = LabelOverflow.ShrinkContent;
            l.Width = 600; l.Height = 190;
            l.Transform.LocalPosition = new Vector3(0, -20, 0);
        });
        return root;
    });
}
