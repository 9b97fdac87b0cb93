using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIStoryOption
{
    public const int kPANEL_DEPTH = 400;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_OPTION, () =>
    {
        var root = new SceneObject("UIStoryOption");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        root.AddComponent<UIStoryOption>();
        return root;
    });
}
