using System.IO.Hashing;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillmere.Engine;

/// <summary>How a frame differs from the one last drawn.</summary>
public enum FrameChange
{
    /// <summary>It looks the same: nothing to draw.</summary>
    Same,
    /// <summary>Only a region changed: drawing the list cut to it gives the whole frame.</summary>
    Part,
    /// <summary>Draw it all.</summary>
    Whole,
}

/// <summary>
/// What changed on screen between a draw list and the one last drawn: each command is kept as a digest of what it
/// draws (its vertices, texture and that texture's version, clip, colour) and its screen bounds. The commands that
/// differ, between the run both frames start with and the run both end with, are the damage; within a batch that
/// changed, only the quads that differ count. A frame that changes only a small part (a blinking eye, a ticking
/// number) is then drawn again only there. Off-screen targets to draw and blurs (which read what lies around them)
/// make the whole frame change.
/// </summary>
public sealed class FrameDamage
{
    private const float Pad = 2;
    // Past this share of the screen, drawing it all costs no more than cutting it.
    private const float WholeShare = 0.5f;

    private struct Entry
    {
        public ulong Hash;
        public RectF Bounds;
        public Texture2D? Texture;
        // As of the frame: the texture itself may have changed since.
        public int Version;
        public RectF? Clip;
        public int First, Count;
        public bool Mesh;
    }

    private sealed class Frame
    {
        public Entry[] Entries = new Entry[64];
        public int Count;
        public Vertex[] Vertices = new Vertex[1024];
        public int VertexCount;
        public ulong Key;

        public void Clear() { Count = 0; VertexCount = 0; }

        public ref Entry Add()
        {
            if (Count == Entries.Length) Array.Resize(ref Entries, Entries.Length * 2);
            return ref Entries[Count++];
        }

        public int Keep(ReadOnlySpan<Vertex> v)
        {
            if (VertexCount + v.Length > Vertices.Length) Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + v.Length));
            v.CopyTo(Vertices.AsSpan(VertexCount));
            var first = VertexCount;
            VertexCount += v.Length;
            return first;
        }
    }

    private readonly XxHash64 _h = new();
    private Frame _shown = new(), _next = new();
    private bool _hasShown;
    private bool _nextWhole;
    private int _width, _height;

    /// <summary>Compares <paramref name="list"/> with the frame last committed; <paramref name="region"/> is the part to draw for <see cref="FrameChange.Part"/>.</summary>
    public FrameChange Compare(DrawList list, int width, int height, out RectF region)
    {
        region = default;
        _width = width; _height = height;
        var next = _next;
        next.Clear();
        _nextWhole = false;
        var key = _h; key.Reset();
        Add(key, width); Add(key, height); Add(key, list.ClearColor);
        foreach (var rt in list.RenderTextures)
            if (rt.Dirty) { _nextWhole = true; Add(key, RuntimeHelpers.GetHashCode(rt)); }
        next.Key = key.GetCurrentHashAsUInt64();
        foreach (var c in list.Commands)
        {
            ref var e = ref next.Add();
            e = default;
            switch (c)
            {
                case MeshCommand m:
                {
                    var v = m.Vertices.Span;
                    e.Mesh = true;
                    e.Texture = m.Texture;
                    e.Version = m.Texture.Version;
                    e.Clip = m.Clip;
                    e.First = next.Keep(v);
                    e.Count = v.Length;
                    var h = _h; h.Reset();
                    Add(h, RuntimeHelpers.GetHashCode(m.Texture)); Add(h, m.Texture.Version);
                    if (m.Clip is { } clip) Add(h, clip); else Add(h, 0);
                    h.Append(MemoryMarshal.AsBytes(v));
                    e.Hash = h.GetCurrentHashAsUInt64();
                    e.Bounds = Cut(VertexBounds(v), m.Clip);
                    break;
                }
                case FillRectCommand f:
                {
                    var h = _h; h.Reset();
                    Add(h, 3); Add(h, f.Rect); Add(h, f.Color);
                    e.Hash = h.GetCurrentHashAsUInt64();
                    e.Bounds = f.Rect;
                    break;
                }
                case BlurCommand b:
                {
                    var h = _h; h.Reset();
                    Add(h, 4); Add(h, b.Rect); Add(h, b.Tint); Add(h, b.Passes);
                    e.Hash = h.GetCurrentHashAsUInt64();
                    e.Bounds = new RectF(0, 0, width, height);
                    _nextWhole = true;
                    break;
                }
                default:
                    // A command this digest does not know could change unseen: never call such a frame still.
                    e.Hash = (ulong)Environment.TickCount64 ^ (ulong)next.Count;
                    e.Bounds = new RectF(0, 0, width, height);
                    _nextWhole = true;
                    break;
            }
        }
        if (!_hasShown || _shown.Key != next.Key) return FrameChange.Whole;

        var old = _shown;
        var start = 0;
        while (start < old.Count && start < next.Count && old.Entries[start].Hash == next.Entries[start].Hash) start++;
        if (start == old.Count && start == next.Count) return FrameChange.Same;
        if (_nextWhole) return FrameChange.Whole;
        var oldEnd = old.Count; var newEnd = next.Count;
        while (oldEnd > start && newEnd > start && old.Entries[oldEnd - 1].Hash == next.Entries[newEnd - 1].Hash) { oldEnd--; newEnd--; }

        var damage = new Damage();
        if (oldEnd - start == newEnd - start)
            for (var i = start; i < oldEnd; i++) Compare(old, old.Entries[i], next, next.Entries[i], ref damage);
        else
        {
            for (var i = start; i < oldEnd; i++) damage.Add(old.Entries[i].Bounds);
            for (var i = start; i < newEnd; i++) damage.Add(next.Entries[i].Bounds);
        }
        if (!damage.Any) return FrameChange.Same;
        var x0 = MathF.Max(0, MathF.Floor(damage.X0 - Pad)); var y0 = MathF.Max(0, MathF.Floor(damage.Y0 - Pad));
        var x1 = MathF.Min(width, MathF.Ceiling(damage.X1 + Pad)); var y1 = MathF.Min(height, MathF.Ceiling(damage.Y1 + Pad));
        // Every change lies off the screen: what is shown stays as it is.
        if (x1 <= x0 || y1 <= y0) return FrameChange.Same;
        region = new RectF(x0, y0, x1 - x0, y1 - y0);
        return region.Width * region.Height > WholeShare * width * height ? FrameChange.Whole : FrameChange.Part;
    }

    /// <summary>The frame last compared is now on screen.</summary>
    public void Commit()
    {
        (_shown, _next) = (_next, _shown);
        _hasShown = true;
    }

    /// <summary>Nothing is known to be on screen (a new target): the next frame is drawn whole.</summary>
    public void Reset() => _hasShown = false;

    private struct Damage
    {
        public float X0, Y0, X1, Y1;
        public bool Any;

        public void Add(RectF r)
        {
            if (r.Width <= 0 || r.Height <= 0) return;
            if (!Any) { X0 = r.X; Y0 = r.Y; X1 = r.Right; Y1 = r.Bottom; Any = true; return; }
            X0 = MathF.Min(X0, r.X); Y0 = MathF.Min(Y0, r.Y); X1 = MathF.Max(X1, r.Right); Y1 = MathF.Max(Y1, r.Bottom);
        }
    }

    // Two batches in the same place of the list: of the same texture and clip, only the quads between the
    // run both start with and the run both end with changed.
    private static void Compare(Frame of, in Entry a, Frame nf, in Entry b, ref Damage damage)
    {
        if (a.Hash == b.Hash) return;
        if (!a.Mesh || !b.Mesh || !ReferenceEquals(a.Texture, b.Texture) || a.Version != b.Version || a.Clip != b.Clip
            || a.Count % 4 != 0 || b.Count % 4 != 0)
        {
            damage.Add(a.Bounds);
            damage.Add(b.Bounds);
            return;
        }
        var va = of.Vertices.AsSpan(a.First, a.Count);
        var vb = nf.Vertices.AsSpan(b.First, b.Count);
        int qa = a.Count / 4, qb = b.Count / 4, s = 0;
        while (s < qa && s < qb && Same(va, s, vb, s)) s++;
        int ea = qa, eb = qb;
        while (ea > s && eb > s && Same(va, ea - 1, vb, eb - 1)) { ea--; eb--; }
        for (var q = s; q < ea; q++) damage.Add(Cut(VertexBounds(va.Slice(q * 4, 4)), a.Clip));
        for (var q = s; q < eb; q++) damage.Add(Cut(VertexBounds(vb.Slice(q * 4, 4)), b.Clip));
    }

    private static bool Same(ReadOnlySpan<Vertex> a, int qa, ReadOnlySpan<Vertex> b, int qb) =>
        MemoryMarshal.AsBytes(a.Slice(qa * 4, 4)).SequenceEqual(MemoryMarshal.AsBytes(b.Slice(qb * 4, 4)));

    private static RectF VertexBounds(ReadOnlySpan<Vertex> v)
    {
        if (v.Length == 0) return default;
        float x0 = v[0].X, y0 = v[0].Y, x1 = x0, y1 = y0;
        for (var i = 1; i < v.Length; i++)
        {
            var p = v[i];
            if (p.X < x0) x0 = p.X; else if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y; else if (p.Y > y1) y1 = p.Y;
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static RectF Cut(RectF r, RectF? clip) => clip is { } c ? r.Intersect(c) : r;

    private static void Add<T>(XxHash64 h, T value) where T : unmanaged => h.Append(MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref value, 1)));
}
