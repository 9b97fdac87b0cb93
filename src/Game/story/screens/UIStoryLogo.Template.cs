using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIStoryLogo
{
    public const int kPANEL_DEPTH = 500;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_LOGO, () =>
    {
        var root = new SceneObject("UIStoryLogo");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        root.AddComponent<UIStoryLogo>();
        return root;
    });
}
