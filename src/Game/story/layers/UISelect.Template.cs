using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UISelect
{
    public const int kPANEL_DEPTH = 320;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_SELECT, () =>
    {
        var root = new SceneObject("UISelect");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        root.AddComponent<UISelect>();
        return root;
    });
}
