using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Keeps a marker at the end of a filled gauge.</summary>
public class UIGaugeHeader : Behaviour
{
    public Sprite? m_GaugeSprite;
    public int m_GaugeLength;
    public Vector3 m_HeaderZeroPos;
    public Vector3 m_HeaderOffset;

    protected override void LateUpdate()
    {
        if (m_GaugeSprite == null) return;
        Transform.LocalPosition = new Vector3(m_GaugeLength * m_GaugeSprite.FillAmount, 0, 0) + m_HeaderZeroPos + m_HeaderOffset;
    }
}
