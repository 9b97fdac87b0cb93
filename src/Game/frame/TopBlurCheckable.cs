/*
 * Registers a layer's backdrop with BlurManager while the object is enabled and switches the blur
 * widget on or off when told which backdrop is on top. The depth and active state of the parent
 * layer are exposed for that choice.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A blurred backdrop of a layer: shown only while its layer is the top one carrying a backdrop.</summary>
public class TopBlurCheckable : WObject
{
    public Widget? m_SpriteOfBlur;
    public WLayer? m_ParentLayer;

    protected override void Awake()
    {
        // A widget assigned beforehand is kept; otherwise the one on this object is used.
        m_SpriteOfBlur ??= CacheGameObject.GetComponent<Widget>();
        m_ParentLayer = CacheGameObject.GetComponentInParent<WLayer>();
    }

    protected override void OnEnable() => BlurManager.Instance.BlurAdd(this, OnChangeTopLayerToBlur);

    protected override void OnDisable() => DisposeObject();

    public override void DisposeObject()
    {
        // Must pass the same callback as OnEnable. With no manager alive there is nothing to
        // unregister from.
        if (BlurManager.HasInstance) BlurManager.Instance.BlurRemove(this, OnChangeTopLayerToBlur);
    }

    public int GetParentLayerDepth() => m_ParentLayer?.Depth ?? 0;

    public bool IsParentLayerActive() => m_ParentLayer != null && m_ParentLayer.CacheGameObject.ActiveSelf;

    public void OnChangeTopLayerToBlur(TopBlurCheckable? top)
    {
        // A null top leaves the widget as it was.
        if (!CacheGameObject.ActiveSelf || top == null || m_SpriteOfBlur == null) return;
        m_SpriteOfBlur.Enabled = top == this;
    }
}
