using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A story character slot (least form: pooled, nothing drawn yet).</summary>
public class UICharacter : WObject
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_STORY_CHARACTER, () =>
    {
        var root = new SceneObject("UICharacter");
        root.AddComponent<UICharacter>();
        return root;
    });

    public override void DisposeObject() => PoolManager.Instance.Push<UICharacter>(this);
}
