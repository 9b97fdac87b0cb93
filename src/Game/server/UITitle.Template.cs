using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UITitle
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_TITLE, () =>
    {
        var root = new SceneObject("UITitle");
        root.AddComponent<Panel>().Depth = 10;
        var title = root.AddComponent<UITitle>();
        UIWidgets.Child<Sprite>(root, "Sky", s => { s.Width = 720; s.Height = 1560; s.Color = Color.FromRgba(0x2b, 0x3a, 0x5c); });
        UIWidgets.Child<Sprite>(root, "Mere", s =>
        {
            s.Width = 720; s.Height = 520; s.Color = Color.FromRgba(0x1c, 0x28, 0x44);
            s.Transform.LocalPosition = new Vector3(0, -520, 0);
        });
        UIWidgets.Child<Sprite>(root, "Lamp", s =>
        {
            s.Width = 220; s.Height = 220; s.Color = Color.FromRgba(0xf2, 0xb6, 0x5a, 0x55);
            s.Transform.LocalPosition = new Vector3(170, -160, 0);
        });
        title.m_TextureOfLogo = UIWidgets.Child<TextureWidget>(root, "Logo", t =>
        {
            t.Width = 560; t.Height = 280;
            t.Transform.LocalPosition = new Vector3(0, 300, 0);
        });
        title.m_RootOfButtons = UIWidgets.Group(root, "Buttons");
        title.m_RootOfBtnTouchToStart = UIWidgets.Group(title.m_RootOfButtons, "TouchToStart");
        UIWidgets.Child<Label>(title.m_RootOfBtnTouchToStart, "Label", l =>
        {
            l.Text = "Touch to start";
            l.FontSize = 34;
            l.Color = Color.FromRgba(0xf4, 0xec, 0xdc);
            l.Transform.LocalPosition = new Vector3(0, -420, 0);
        });
        return root;
    });
}
