using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIBaseCharacter
{
    public const int kPANEL_DEPTH = 210;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_CHARACTER_LAYER, () =>
    {
        var root = new SceneObject("UICharacterLayer");
        root.AddComponent<Panel>().Depth = kPANEL_DEPTH;
        root.AddComponent<SceneCameraSpace>();
        root.AddComponent<UIBaseCharacter>();
        return root;
    });
}
