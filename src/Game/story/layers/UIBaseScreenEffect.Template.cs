using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIBaseScreenEffect
{
    public const int kPANEL_DEPTH = 240;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_SCREEN_EFFECT, () =>
    {
        var root = new SceneObject("UIScreenEffect");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        root.AddComponent<UIBaseScreenEffect>();
        return root;
    });
}
