using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// The scene camera: an orthographic view of the stage (size 1 shows the design screen, 0.5 shows
/// half of it twice as large), its position in design units and its rotation in degrees about the
/// screen normal. Effects move it through named offsets that it sums (positions and rotations add,
/// sizes multiply), so a shake ending never snaps a tilt back. Widgets under a
/// <see cref="SceneCameraSpace"/> are drawn and hit-tested through it; the rest of the interface is not.
/// </summary>
public sealed class SceneCamera : Behaviour
{
    public const string MainCameraTag = "MainCamera";
    private const float MinSize = 0.01f;

    private World? _registeredIn;
    private readonly List<(string Kind, CameraOffset Offset)> _offsets = new();

    /// <summary>Rotation about the screen normal, degrees: the sum of the offsets.</summary>
    public float Rotation { get; private set; }
    public Vector2 Position { get; private set; }
    public float OrthographicSize { get; private set; } = 1f;

    /// <summary>From stage (parent) space to what the camera shows, in the same units.</summary>
    public Matrix4x4 ViewMatrix { get; private set; } = Matrix4x4.Identity;

    public bool IsAtRest => _offsets.Count == 0;

    public IEnumerable<string> Kinds => _offsets.Select(o => o.Kind);

    /// <summary>The camera of the current world tagged "MainCamera", else its first live camera.</summary>
    public static SceneCamera? Main => World.Current is { } w ? Of(w) : null;

    public static SceneCamera? Of(World world)
    {
        SceneCamera? any = null;
        var live = world.Registry<SceneCamera>();
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var c = live[i];
            if (!IsAlive(c)) { live.RemoveAt(i); continue; }
            if (c.SceneObject.World != world || !c.IsActiveAndEnabled) continue;
            if (c.SceneObject.Tag == MainCameraTag) return c;
            any = c;
        }
        return any;
    }

    protected internal override void Awake()
    {
        _registeredIn = SceneObject.World;
        _registeredIn?.Enlist(this);
    }

    protected internal override void OnDestroy() => _registeredIn?.Registry<SceneCamera>().Remove(this);

    /// <summary>Sets (or replaces) one kind of offset; a size at or below zero, or a value that is not a number, is kept out.</summary>
    public void SetOffset(string kind, Vector2 position, float size = 1f, float rotation = 0f)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) position = Vector2.Zero;
        if (!float.IsFinite(size) || size <= 0f) size = 1f;
        if (!float.IsFinite(rotation)) rotation = 0f;
        var offset = new CameraOffset(position, MathF.Max(size, MinSize), rotation);
        var i = _offsets.FindIndex(o => o.Kind == kind);
        if (i >= 0) _offsets[i] = (kind, offset);
        else _offsets.Add((kind, offset));
        Recompute();
    }

    public CameraOffset GetOffset(string kind)
    {
        var i = _offsets.FindIndex(o => o.Kind == kind);
        return i >= 0 ? _offsets[i].Offset : CameraOffset.Rest;
    }

    /// <summary>Takes one kind of offset away; the others stay as they are.</summary>
    public void Reset(string kind)
    {
        if (_offsets.RemoveAll(o => o.Kind == kind) > 0) Recompute();
    }

    /// <summary>Back to size 1 at the origin, unturned.</summary>
    public void ResetAll()
    {
        _offsets.Clear();
        Recompute();
    }

    private void Recompute()
    {
        var position = Vector2.Zero;
        var size = 1f;
        var rotation = 0f;
        foreach (var (_, o) in _offsets)
        {
            position += o.Position;
            size *= o.Size;
            rotation += o.Rotation;
        }
        Position = position;
        OrthographicSize = MathF.Max(size, MinSize);
        Rotation = rotation;
        ViewMatrix = Matrix4x4.CreateTranslation(-position.X, -position.Y, 0)
                     * Matrix4x4.CreateRotationZ(-rotation * MathF.PI / 180f)
                     * Matrix4x4.CreateScale(1f / OrthographicSize, 1f / OrthographicSize, 1f);
    }
}
