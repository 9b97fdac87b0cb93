using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>The pooled sparkle where a touch ends; goes back to its pool when its particles stop.</summary>
public partial class UITouchEffect : WObject
{
    public ParticleEmitter? m_Particle;

    public override void DisposeObject() => PoolManager.Instance.Push<UITouchEffect>(this);

    protected override void LateUpdate()
    {
        if (m_Particle != null && !m_Particle.HasLife) DisposeObject();
    }
}
