using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIBaseIllust
{
    public const int kPANEL_DEPTH = 220;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_ILLUST, () =>
    {
        var root = new SceneObject("UIIllust");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        root.AddComponent<SceneCameraSpace>();
        root.AddComponent<UIBaseIllust>();
        return root;
    });
}
