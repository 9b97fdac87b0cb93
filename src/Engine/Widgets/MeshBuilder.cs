using System.Numerics;

namespace Quillmere.Engine;

/// <summary>
/// Turns widgets' local quads into screen-space batches: one batch per run of the same
/// texture within a panel, cut to the panel's clip rectangle with its soft edges.
/// </summary>
/// <summary>A widget's quads on the screen as it last made them, by texture, and what they were made for.</summary>
internal sealed class KeptQuads
{
    private readonly List<(Texture2D Texture, int Start, int Count)> _runs = new();
    private Vertex[] _vertices = new Vertex[16];
    private int _count;
    private bool _valid;
    private int _version;
    private Matrix4x4 _m;
    private Color _tint;
    private RectF? _clip;
    private Vector2 _soft;

    public bool Matches(int version, in Matrix4x4 m, Color tint, RectF? clip, Vector2 soft) =>
        _valid && version == _version && m == _m && tint == _tint && clip == _clip && soft == _soft;

    public void Clear() { _runs.Clear(); _count = 0; _valid = false; }

    public void Add(Texture2D tex, in Vertex v)
    {
        if (_runs.Count == 0 || !ReferenceEquals(_runs[^1].Texture, tex)) _runs.Add((tex, _count, 0));
        if (_count == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_count++] = v;
        var last = _runs[^1];
        _runs[^1] = last with { Count = last.Count + 1 };
    }

    public void Keep(int version, in Matrix4x4 m, Color tint, RectF? clip, Vector2 soft)
    {
        _version = version; _m = m; _tint = tint; _clip = clip; _soft = soft;
        _valid = true;
    }

    public void Replay(MeshBuilder mb)
    {
        foreach (var (tex, start, count) in _runs) mb.Replay(tex, _vertices.AsSpan(start, count));
    }
}

public sealed class MeshBuilder
{
    private readonly List<MeshCommand> _pool = new();
    private int _poolUsed;
    private DrawList? _list;
    private Texture2D? _texture;
    private VertexBuffer? _buffer;
    private Matrix4x4 _m;
    private bool _axisAligned;
    private RectF? _clip;
    private Vector2 _soft;
    private int _panelDepth;
    private readonly float[] _xs = new float[4], _ys = new float[4];

    /// <summary>Colour of the widget being filled, its final alpha included.</summary>
    public Color Tint { get; private set; } = Color.White;
    public Widget? Widget { get; private set; }
    /// <summary>Screen units per local unit of the current widget (labels pick their glyph size by it).</summary>
    public float Scale { get; private set; } = 1;

    internal void BeginFrame(DrawList list)
    {
        _list = list;
        _poolUsed = 0;
        _texture = null; _buffer = null;
    }

    internal void BeginPanel(RectF? clip, Vector2 softness, int depth)
    {
        _texture = null; _buffer = null;
        _clip = clip; _soft = softness; _panelDepth = depth;
    }

    internal void BeginWidget(Widget w, Matrix4x4 toScreen)
    {
        Widget = w;
        _m = toScreen;
        _axisAligned = MathF.Abs(toScreen.M12) < 1e-5f && MathF.Abs(toScreen.M21) < 1e-5f;
        Scale = MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);
        var c = w.Color;
        Tint = c with { A = w.FinalAlpha };
    }

    /// <summary>Ends the current batch so the next quad starts a new one (a blur or other command follows).</summary>
    public void Break() { _texture = null; _buffer = null; }

    public void AddCommand(DrawCommand c) { Break(); _list!.Add(c); }

    public Vector2 ToScreen(float x, float y)
    {
        var p = Vector2.Transform(new Vector2(x, y), _m);
        return p;
    }

    public RectF? Clip => _clip;

    /// <summary>An axis-aligned local quad (x0, y0 bottom-left; y up) with UVs (v down from the texture's top).</summary>
    public void Quad(Texture2D tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        if (x1 == x0 || y1 == y0 || color.A <= 0) return;
        if (!_axisAligned)
        {
            // Rotated: four corners; the renderer's scissor does the clipping.
            Quad4(tex, new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0),
                new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), color);
            return;
        }
        var a = ToScreen(x0, y0); var b = ToScreen(x1, y1);
        // Screen y runs down: the local bottom edge (v0) ends up with the larger y.
        float sx0 = a.X, sx1 = b.X, sy0 = b.Y, sy1 = a.Y;
        float ua = u0, ub = u1, va = v1, vb = v0;
        if (sx1 < sx0) { (sx0, sx1) = (sx1, sx0); (ua, ub) = (ub, ua); }
        if (sy1 < sy0) { (sy0, sy1) = (sy1, sy0); (va, vb) = (vb, va); }
        ScreenQuad(tex, sx0, sy0, sx1, sy1, ua, va, ub, vb, color);
    }

    /// <summary>A screen-space rectangle (y down); UVs at its top-left and bottom-right.</summary>
    internal void ScreenQuad(Texture2D tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color)
    {
        var rgba = Pack(color);
        if (_clip is not { } c)
        {
            Emit(tex, x0, y0, x1, y1, u0, v0, u1, v1, rgba, 1, 1, 1, 1);
            return;
        }
        var cx0 = MathF.Max(x0, c.X); var cx1 = MathF.Min(x1, c.Right);
        var cy0 = MathF.Max(y0, c.Y); var cy1 = MathF.Min(y1, c.Bottom);
        if (cx1 <= cx0 || cy1 <= cy0) return;
        var du = (u1 - u0) / (x1 - x0); var dv = (v1 - v0) / (y1 - y0);
        var nx = Breaks(_xs, cx0, cx1, c.X + _soft.X, c.Right - _soft.X);
        var ny = Breaks(_ys, cy0, cy1, c.Y + _soft.Y, c.Bottom - _soft.Y);
        for (var j = 0; j + 1 < ny; j++)
        for (var i = 0; i + 1 < nx; i++)
        {
            float qx0 = _xs[i], qx1 = _xs[i + 1], qy0 = _ys[j], qy1 = _ys[j + 1];
            Emit(tex, qx0, qy0, qx1, qy1,
                u0 + (qx0 - x0) * du, v0 + (qy0 - y0) * dv, u0 + (qx1 - x0) * du, v0 + (qy1 - y0) * dv, rgba,
                Fade(qx0, qy0, c), Fade(qx0, qy1, c), Fade(qx1, qy1, c), Fade(qx1, qy0, c));
        }
    }

    /// <summary>Any local quad (corners in order), e.g. rotated or slanted glyphs. Culled by its bounds only.</summary>
    public void Quad4(Texture2D tex, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color color)
    {
        var s0 = ToScreen(p0.X, p0.Y); var s1 = ToScreen(p1.X, p1.Y); var s2 = ToScreen(p2.X, p2.Y); var s3 = ToScreen(p3.X, p3.Y);
        if (_clip is { } c)
        {
            var minX = MathF.Min(MathF.Min(s0.X, s1.X), MathF.Min(s2.X, s3.X)); var maxX = MathF.Max(MathF.Max(s0.X, s1.X), MathF.Max(s2.X, s3.X));
            var minY = MathF.Min(MathF.Min(s0.Y, s1.Y), MathF.Min(s2.Y, s3.Y)); var maxY = MathF.Max(MathF.Max(s0.Y, s1.Y), MathF.Max(s2.Y, s3.Y));
            if (maxX <= c.X || minX >= c.Right || maxY <= c.Y || minY >= c.Bottom) return;
        }
        var rgba = Pack(color);
        var buf = Target(tex);
        Put(buf, tex, new Vertex(s0.X, s0.Y, t0.X, t0.Y, rgba));
        Put(buf, tex, new Vertex(s1.X, s1.Y, t1.X, t1.Y, rgba));
        Put(buf, tex, new Vertex(s2.X, s2.Y, t2.X, t2.Y, rgba));
        Put(buf, tex, new Vertex(s3.X, s3.Y, t3.X, t3.Y, rgba));
    }

    private void Emit(Texture2D tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, uint rgba,
        float f00, float f01, float f11, float f10)
    {
        var buf = Target(tex);
        // Corners clockwise on screen from the top-left: (x0,y0) (x0,y1) (x1,y1) (x1,y0).
        Put(buf, tex, new Vertex(x0, y0, u0, v0, Fa(rgba, f00)));
        Put(buf, tex, new Vertex(x0, y1, u0, v1, Fa(rgba, f01)));
        Put(buf, tex, new Vertex(x1, y1, u1, v1, Fa(rgba, f11)));
        Put(buf, tex, new Vertex(x1, y0, u1, v0, Fa(rgba, f10)));
    }

    private void Put(VertexBuffer buf, Texture2D tex, in Vertex v)
    {
        buf.Add(v);
        _recording?.Add(tex, v);
    }

    /// <summary>Widgets keep their quads while they stay as they are (<see cref="WidgetRoot.KeepQuads"/>).</summary>
    private KeptQuads? _recording;

    /// <summary>
    /// The widget's quads: those it made last time when neither it (<see cref="Widget.QuadsVersion"/>), nor the
    /// matrix to the screen, its tint, its panel's clip and soft edges changed, otherwise made anew and kept.
    /// </summary>
    internal void FillKept(Widget w)
    {
        var kept = w.KeptQuads ??= new KeptQuads();
        if (kept.Matches(w.QuadsVersion, _m, Tint, _clip, _soft))
        {
            kept.Replay(this);
            return;
        }
        kept.Clear();
        _recording = kept;
        try { w.Fill(this); }
        finally { _recording = null; }
        // Read after the fill: a label that laid itself out again in it has its new version by now.
        kept.Keep(w.QuadsVersion, _m, Tint, _clip, _soft);
    }

    internal void Replay(Texture2D tex, ReadOnlySpan<Vertex> vertices) => Target(tex).AddRange(vertices);

    private VertexBuffer Target(Texture2D tex)
    {
        if (_buffer != null && ReferenceEquals(tex, _texture)) return _buffer;
        if (_poolUsed == _pool.Count) _pool.Add(new MeshCommand(tex, new VertexBuffer(), _clip, _panelDepth));
        var command = _pool[_poolUsed++];
        command.Texture = tex; command.Clip = _clip; command.PanelDepth = _panelDepth;
        var buf = command.Vertices;
        buf.Clear();
        _buffer = buf; _texture = tex;
        _list!.Add(command);
        return buf;
    }

    private float Fade(float x, float y, RectF c)
    {
        var f = 1f;
        if (_soft.X > 0) f *= Math.Clamp((x - c.X) / _soft.X, 0, 1) * Math.Clamp((c.Right - x) / _soft.X, 0, 1);
        if (_soft.Y > 0) f *= Math.Clamp((y - c.Y) / _soft.Y, 0, 1) * Math.Clamp((c.Bottom - y) / _soft.Y, 0, 1);
        return f;
    }

    private static int Breaks(float[] into, float a, float b, float s0, float s1)
    {
        var n = 0;
        into[n++] = a;
        if (s0 > a && s0 < b) into[n++] = s0;
        if (s1 > a && s1 < b && s1 > into[n - 1]) into[n++] = s1;
        into[n++] = b;
        return n;
    }

    private static uint Fa(uint rgba, float f) => f >= 1 ? rgba : (rgba & 0xFFFFFF00u) | (uint)MathF.Round((rgba & 0xFF) * f);

    public static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;
    }
}
