namespace Quillmere.Game;

/// <summary>One instance of a background particle effect; disposing it hands it back to its pool.</summary>
public class VNParticleObject : WObject
{
    public override void DisposeObject() => VNParticleManager.Instance.Push(this);
}
