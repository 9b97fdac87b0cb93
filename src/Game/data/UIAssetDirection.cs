using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The currency fly-up display (least form: pooled, nothing drawn yet).</summary>
public class UIAssetDirection : WObject
{
    internal static void RegisterTemplate() => Resources.RegisterTemplate(Constants.kPREFAB_UI_COMMON_ASSET_DIRECTION, () =>
    {
        var root = new SceneObject("UIAssetDirection");
        root.AddComponent<UIAssetDirection>();
        return root;
    });

    public override void DisposeObject() => PoolManager.Instance.Push<UIAssetDirection>(this);
}
