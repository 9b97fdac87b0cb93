using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIStoryToast
{
    public const int kPANEL_DEPTH = 330;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_TOAST, () =>
    {
        var root = new SceneObject("UIStoryToast");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        root.AddComponent<UIStoryToast>();
        return root;
    });
}
