/*
 * Places an object relative to its parent and works out world values on demand by walking up the
 * chain. Nothing is cached, so a change to an ancestor shows at the next read. Parent and the
 * parent's child list are two halves of one link and must change together, as in SetParent.
 * SetParent also keeps the world's root list in step and reports a change of activity in the
 * hierarchy.
 */
using System.Numerics;

namespace Quillmere.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    /// <summary>
    /// Normalized on every write, so the matrix built from it is a pure rotation and adds no scale.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Local rotation as Euler angles in degrees (X, then Y, then Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>
    /// Vectors are rows, so the left factor applies first. With scale 2, a 90 degree turn about Z
    /// and position (5,0,0), the point (1,0,0) becomes (2,0,0), then (0,2,0), then (5,2,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, WorldMatrix);
        set
        {
            if (Parent == null) { _localPosition = value; return; }
            // Brings the world point into the parent's space: under a parent at (10,0,0) with
            // scale 2, setting (12,0,0) stores (1,0,0). The parent's matrix must be invertible,
            // which a zero scale in the chain prevents.
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            _localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // Local first, then the parent's: the same order as the world matrix.
        get => Parent == null ? _localRotation : Quaternion.Normalize(Quaternion.Concatenate(_localRotation, Parent.Rotation));
        // Undoes the parent's rotation after the wanted one, so that the getter, which applies the
        // parent's again, returns the value set.
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>Scale of the whole chain, ignoring rotation's shear.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves this transform under a new parent, keeping its world placement or its local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        // Setting the same parent again changes nothing, sibling order included.
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting to self is refused too. It runs before any
        // change, so a throw leaves the tree as it was.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var oldWorldActive = SceneObject.ActiveInHierarchy;
        Vector3 wp = default, ws = default; Quaternion wr = default;
        // Must be read while the old parent is still linked, because these getters compute through
        // Parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        if (Parent != null) Parent._children.Remove(this);
        else SceneObject.World?.RemoveRoot(SceneObject);
        Parent = parent;
        if (parent != null) parent._children.Add(this);
        else SceneObject.World?.AddRoot(SceneObject);
        if (worldPositionStays)
        {
            // These setters now work through the new parent and turn the saved world values into
            // local ones.
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 gives 3. This works axis by axis, so a
            // rotated parent with uneven scale can still change the visible shape.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Comes last, so the world is told once links and placement are final.
        SceneObject.OnHierarchyActiveMaybeChanged(oldWorldActive);
    }

    /// <summary>
    /// A root has no sibling list here and answers 0.
    /// </summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Moves this transform to a place among its siblings (clamped to the list).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent._children;
        list.Remove(this);
        // The index counts places after the removal: in A, B, C, moving A to 1 gives B, A, C, and
        // moving it to 9 is clamped to 2, the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        // Walked part by part without splitting: animations look their targets up every frame.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            // The first child with the name is taken and there is no backtracking: if two children
            // are called "Panel", "Panel/Button" looks only inside the first.
            foreach (var c in t._children)
                if (part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Depth-first search for a descendant (or self) of the given name.</summary>
    public Transform? FindDeep(string name)
    {
        if (SceneObject.Name == name) return this;
        foreach (var c in _children)
        {
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    internal void DetachForDestroy()
    {
        // A root is left alone here; this method does not touch the world's root list.
        if (Parent != null) { Parent._children.Remove(this); Parent = null; }
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept instead of turning
    /// infinite.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private static Quaternion FromEuler(Vector3 deg)
    {
        const float r = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * r);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * r);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * r);
        // In a quaternion product the right factor applies first, which gives X, then Y, then Z.
        return Quaternion.Normalize(qz * qy * qx);
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of FromEuler (Z·Y·X order).
        var sinrCosp = 2 * (q.W * q.X + q.Y * q.Z);
        var cosrCosp = 1 - 2 * (q.X * q.X + q.Y * q.Y);
        var x = MathF.Atan2(sinrCosp, cosrCosp);
        var sinp = 2 * (q.W * q.Y - q.Z * q.X);
        // Rounding can push the sine past 1, where Asin gives NaN, so it is pinned to 90 degrees
        // with its sign. Y therefore stays within -90..90, and angles may read back in another
        // form: (0,120,0) returns as about (180,60,180), the same rotation.
        var y = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        var sinyCosp = 2 * (q.W * q.Z + q.X * q.Y);
        var cosyCosp = 1 - 2 * (q.Y * q.Y + q.Z * q.Z);
        var z = MathF.Atan2(sinyCosp, cosyCosp);
        const float d = 180f / MathF.PI;
        return new Vector3(x * d, y * d, z * d);
    }
}
