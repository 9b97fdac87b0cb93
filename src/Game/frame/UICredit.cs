/*
 * Measures the credit labels once at initialization, then moves their container up on each update
 * until it has passed its full height and starts again from below. The collider carries both the
 * measured size and the moving transform, so without it nothing scrolls.
 */
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Credits scrolling up in a loop.</summary>
public partial class UICredit : WLayer
{
    /// <summary>
    /// Distance per Update call, not per second.
    /// </summary>
    public const float kSPEED = 1f;
    public Panel? m_ScrollView;
    public WidgetCollider? m_BoxCollider;

    public override void Initialization()
    {
        base.Initialization();
        if (m_BoxCollider == null) return;
        var height = 0f;
        // Labels lie at negative Y, so the lowest one decides: a label at -1000 gives a height of
        // 1040.
        foreach (var label in m_BoxCollider.SceneObject.GetComponentsInChildren<Label>(true))
            height = Math.Max(height, -label.Transform.LocalPosition.Y + 40f);
        m_BoxCollider.Size = new System.Numerics.Vector2(720f, height);
    }

    public override void OnEscapeEvent()
    {
        SoundManager.Instance.PlayEffect(kSFX.CANCEL, 1f);
        GameManager.Instance.Pop<UICredit>();
    }

    protected override void Update()
    {
        if (m_BoxCollider == null) return;
        var t = m_BoxCollider.Transform;
        var p = t.LocalPosition;
        p.Y += kSPEED;
        // Restarts one BaseClipRegion.W below zero, or at zero without a scroll view.
        if (p.Y >= m_BoxCollider.Size.Y) p = new System.Numerics.Vector3(0, -(m_ScrollView?.BaseClipRegion.W ?? 0f), 0);
        t.LocalPosition = p;
    }
}
