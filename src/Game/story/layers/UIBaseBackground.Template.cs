using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIBaseBackground
{
    public const int kPANEL_DEPTH = 200;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_BACKGROUND, () =>
    {
        var root = new SceneObject("UIBackground");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        // The stage moves with the scene camera; the interface does not.
        root.AddComponent<SceneCameraSpace>();
        var layer = root.AddComponent<UIBaseBackground>();
        layer.m_Texture = UIWidgets.Child<TextureWidget>(root, "Picture", t => { t.Width = 720; t.Height = 1560; t.Color = UIWidgets.kDIM; });
        return root;
    });
}
