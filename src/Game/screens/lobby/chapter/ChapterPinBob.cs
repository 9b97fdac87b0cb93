using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Bobs the "you are here" pin over the next episode's spot, so the eye finds it.</summary>
public class ChapterPinBob : WObject
{
    private const float kAMPLITUDE = 6, kSPEED = 3.2f;
    private Vector3 m_Base;
    private float m_Time;
    private bool m_HasBase;

    protected override void Update()
    {
        if (!m_HasBase)
        {
            m_Base = CacheTransform.LocalPosition;
            m_HasBase = true;
        }
        m_Time += Time.DeltaTime;
        CacheTransform.LocalPosition = m_Base + new Vector3(0, MathF.Sin(m_Time * kSPEED) * kAMPLITUDE, 0);
    }

    public override void DisposeObject() { }
}
