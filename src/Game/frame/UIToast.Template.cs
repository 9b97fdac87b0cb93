/*
 * Builds the toast's object tree: a root panel with the UIToast component, and a nested "Text"
 * panel holding shadow, background and label. The split lets UIToast hide the text and change its
 * depth without touching the root.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIToast
{
    public const int kPANEL_DEPTH = 1100;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_TOAST, BuildTemplate);

    private static SceneObject BuildTemplate()
    {
        var root = new SceneObject("UIToast");
        // UIToast.Show reads this depth back from the root as the base for stacking.
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        var toast = root.AddComponent<UIToast>();
        var textRoot = UIWidgets.Group(root, "Text");
        textRoot.Transform.LocalPosition = new System.Numerics.Vector3(0, -360, 0);
        // No depth is set here because Show assigns one each time.
        toast.m_RootOfPanel = textRoot.AddComponent<Panel>();
        UIWidgets.Child<Sprite>(textRoot, "Shadow", s =>
        {
            UIWidgets.Art(s, "popup_shadow", UIWidgets.kDIM with { A = 0.4f });
            // Larger than the background by 30 on each side, so its edge shows around it.
            s.Width = 620; s.Height = 130; s.Depth = 0;
            s.Transform.LocalPosition = new System.Numerics.Vector3(0, -6, 0);
        });
        toast.m_SpriteBG = UIWidgets.Child<Sprite>(textRoot, "BG", s =>
        {
            UIWidgets.Art(s, "toast_bg", UIWidgets.kDIM with { A = 0.9f });
            s.Width = 560; s.Height = 76; s.Depth = 1;
        });
        toast.m_LabelText = UIWidgets.Child<Label>(textRoot, "Label", l => { l.Color = UIWidgets.kPAPER; l.Depth = 2; });
        return root;
    }
}
