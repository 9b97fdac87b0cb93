using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UINetworkProgress
{
    public const int kPANEL_DEPTH = 2000;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS, BuildTemplate);

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject("UINetworkProgress");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var layer = root.AddComponent<UINetworkProgress>();
        // Catches touches meant for the screens beneath while a wait runs.
        UIWidgets.Child<WidgetCollider>(root, "Blocker", c => c.Size = new System.Numerics.Vector2(720, 1560));
        var indicator = UIWidgets.Group(root, "Indicator");
        UIWidgets.Child<Sprite>(indicator, "Dim", s => { s.Width = 720; s.Height = 1560; s.Color = UIWidgets.kDIM; s.Alpha = 0.35f; });
        UIWidgets.Child<Sprite>(indicator, "Spinner", s => { s.Color = UIWidgets.kAMBER; s.Width = 28; s.Height = 28; s.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 45); });
        layer.m_Root = indicator;
        return root;
    }
}
