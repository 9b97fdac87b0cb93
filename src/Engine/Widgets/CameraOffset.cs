using System.Numerics;

namespace Quillmere.Engine;

/// <summary>One named push of the scene camera away from its rest: a shift, a zoom factor and a turn.</summary>
public readonly record struct CameraOffset(Vector2 Position, float Size, float Rotation)
{
    public static readonly CameraOffset Rest = new(Vector2.Zero, 1f, 0f);
}
