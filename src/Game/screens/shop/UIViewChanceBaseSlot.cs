using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>A row of the odds list; its height is its touch box's.</summary>
public abstract class UIViewChanceBaseSlot : WObject
{
    public WidgetCollider? m_BoxCollider;

    public float GetHeight() => m_BoxCollider?.Size.Y ?? 0f;
}
