/*
 * Multiplies the panel's clip height by GameManager.Ratio.Y, keeping the clip's other three
 * values. Start runs this once and disables the component, unless m_IsAutomaticStart is off and a
 * caller runs Apply.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Stretches the clip height of the scroll view on its object by the screen's stretch.</summary>
public class FixedScrollView : WObject
{
    public bool m_IsAutomaticStart = true;

    protected override void Start()
    {
        if (!m_IsAutomaticStart) return;
        Apply();
        DisposeObject();
    }

    public void Apply()
    {
        var scroll = CacheGameObject.GetComponent<ScrollView>();
        var panel = CacheGameObject.GetComponent<Panel>();
        // Needs both components on this same object; otherwise nothing changes.
        if (scroll == null || panel == null) return;
        var pos = CacheTransform.LocalPosition;
        var ratio = GameManager.Instance.Ratio;
        var c = panel.ClipRegion;
        panel.BaseClipRegion = new Vector4(c.X, c.Y, c.Z, c.W * ratio.Y);
        // Puts back the X and Y read before the clip changed.
        CacheTransform.LocalPosition = new Vector3(pos.X, pos.Y, 0);
    }

    public override void DisposeObject() => Enabled = false;
}
