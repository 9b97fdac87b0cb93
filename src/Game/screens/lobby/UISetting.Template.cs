using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UISetting
{
    public const int kPANEL_DEPTH = 300;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_SETTING, () =>
    {
        var root = new SceneObject("UISetting");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var setting = root.AddComponent<UISetting>();
        var dim = UIWidgets.Child<Sprite>(root, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = Color.FromRgba(0x16, 0x1f, 0x36, 0xf0); });
        WidgetCollider.AddTo(dim.SceneObject);
        var drop = UIWidgets.Child<Sprite>(root, "AccountDrop", s =>
        {
            s.SpriteName = "bt_red"; s.Type = SpriteType.Sliced; s.Width = 400; s.Height = 88; s.Depth = 2;
            s.Transform.LocalPosition = new Vector3(0, -400, 0);
        });
        WidgetCollider.AddTo(drop.SceneObject);
        drop.SceneObject.AddComponent<Button>().Clicked += setting.OnTouchAccountDrop;
        var label = UIWidgets.Child<Label>(drop.SceneObject, "Label", l => { l.FontSize = 30; l.Color = Color.FromRgba(0xf4, 0xec, 0xdc); l.Depth = 3; });
        var init = label.SceneObject.AddComponent<TextInitializer>();
        init.m_Label = label;
        init.m_TextCode = 8107;
        init.m_Type = TextInitializer.kTYPE.Local;
        var close = UIWidgets.Child<Sprite>(root, "Close", s =>
        {
            s.SpriteName = "icon_close"; s.Width = 72; s.Height = 72; s.Depth = 2;
            s.Transform.LocalPosition = new Vector3(300, 580, 0);
        });
        WidgetCollider.AddTo(close.SceneObject);
        close.SceneObject.AddComponent<Button>().Clicked += setting.OnEscapeEvent;
        return root;
    });
}
