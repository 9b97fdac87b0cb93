/*
 * Registers the builder for the character layer's prefab path: a root with a scene-camera panel at
 * depth 210, handed to UICharacter as the base depth its slots count up from.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIBaseCharacter
{
    public const int kPANEL_DEPTH = 210;

    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_CHARACTER_LAYER, () =>
    {
        var root = new SceneObject("UICharacterLayer");
        var panel = root.AddComponent<Panel>();
        panel.Depth = kPANEL_DEPTH;
        // Characters stand on the stage and move with the scene camera.
        root.AddComponent<SceneCameraSpace>();
        root.AddComponent<UICharacter>().m_PanelOfCharacter = panel;
        return root;
    });
}
