using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A blurred backdrop of a layer: shown only while its layer is the top one carrying a backdrop.</summary>
public class TopBlurCheckable : WObject
{
    public Widget? m_SpriteOfBlur;
    /// <summary>The panel of the layer it belongs to (a layer's own object carries its panel and depth).</summary>
    public Panel? m_ParentLayer;

    protected override void Awake()
    {
        m_SpriteOfBlur ??= CacheGameObject.GetComponent<Widget>();
        m_ParentLayer = FindLayer(CacheTransform);
    }

    /// <summary>The outermost panel above the backdrop below the widget root: the layer's own panel.</summary>
    public static Panel? FindLayer(Transform t)
    {
        Panel? found = null;
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<WidgetRoot>() != null) break;
            found = p.SceneObject.GetComponent<Panel>() ?? found;
        }
        return found;
    }

    protected override void OnEnable() => BlurManager.Instance.BlurAdd(this, OnChangeTopLayerToBlur);

    protected override void OnDisable() => DisposeObject();

    public override void DisposeObject()
    {
        if (BlurManager.HasInstance) BlurManager.Instance.BlurRemove(this, OnChangeTopLayerToBlur);
    }

    public int GetParentLayerDepth() => m_ParentLayer?.Depth ?? 0;

    public bool IsParentLayerActive() => m_ParentLayer != null && m_ParentLayer.SceneObject.ActiveSelf;

    public void OnChangeTopLayerToBlur(TopBlurCheckable? top)
    {
        if (!CacheGameObject.ActiveSelf || top == null || m_SpriteOfBlur == null) return;
        m_SpriteOfBlur.Enabled = top == this;
    }
}
