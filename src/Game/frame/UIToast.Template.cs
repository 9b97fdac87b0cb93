using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIToast
{
    public const int kPANEL_DEPTH = 1100;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_TOAST, BuildTemplate);

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject("UIToast");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var toast = root.AddComponent<UIToast>();
        var textRoot = UIWidgets.Group(root, "Text");
        textRoot.Transform.LocalPosition = new System.Numerics.Vector3(0, -360, 0);
        toast.m_RootOfPanel = textRoot.AddComponent<Panel>();
        toast.m_SpriteBG = UIWidgets.Child<Sprite>(textRoot, "BG", s => { s.Color = UIWidgets.kDIM with { A = 0.8f }; s.Width = 560; s.Height = 72; });
        toast.m_LabelText = UIWidgets.Child<Label>(textRoot, "Label");
        return root;
    }
}
