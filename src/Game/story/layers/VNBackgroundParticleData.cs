using Quillmere.Engine;

namespace Quillmere.Game;

/// <summary>Which particle effect plays over which background picture; set in the background's template.</summary>
public class VNBackgroundParticleData
{
    public string? IMAGE_NAME;
    public Template? m_Particle;
}
