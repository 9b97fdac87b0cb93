using System.Runtime.InteropServices;

namespace Quillmere.Engine;

/// <summary>One corner of a textured quad, in design-screen units (y down).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public float X, Y, U, V;
    public byte R, G, B, A;

    public Vertex(float x, float y, float u, float v, uint rgba)
    {
        X = x; Y = y; U = u; V = v;
        R = (byte)(rgba >> 24); G = (byte)(rgba >> 16); B = (byte)(rgba >> 8); A = (byte)rgba;
    }
}

/// <summary>A growable vertex buffer reused from frame to frame (four vertices a quad).</summary>
public sealed class VertexBuffer
{
    private Vertex[] _items = new Vertex[64];

    public int Count { get; private set; }
    public int QuadCount => Count / 4;
    public ReadOnlySpan<Vertex> Span => _items.AsSpan(0, Count);
    public Vertex this[int i] => _items[i];

    public void Clear() => Count = 0;

    public void Add(in Vertex v)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = v;
    }

    public void AddRange(ReadOnlySpan<Vertex> v)
    {
        if (Count + v.Length > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, Count + v.Length));
        v.CopyTo(_items.AsSpan(Count));
        Count += v.Length;
    }
}

/// <summary>
/// Quads of one texture drawn in one go: a panel's widgets in depth order share a batch
/// until the texture changes. <see cref="Clip"/> is the scissor (none when null). The widget
/// toolkit keeps its commands from frame to frame and refills them, so a frame allocates none.
/// </summary>
public sealed record MeshCommand(Texture2D Texture, VertexBuffer Vertices, RectF? Clip, int PanelDepth) : DrawCommand
{
    public Texture2D Texture { get; internal set; } = Texture;
    public RectF? Clip { get; internal set; } = Clip;
    public int PanelDepth { get; internal set; } = PanelDepth;

    public int QuadCount => Vertices.QuadCount;

    /// <summary>Screen bounds of quad <paramref name="i"/>.</summary>
    public RectF QuadBounds(int i)
    {
        var s = Vertices.Span.Slice(i * 4, 4);
        float x0 = s[0].X, y0 = s[0].Y, x1 = x0, y1 = y0;
        for (var k = 1; k < 4; k++)
        {
            x0 = MathF.Min(x0, s[k].X); y0 = MathF.Min(y0, s[k].Y);
            x1 = MathF.Max(x1, s[k].X); y1 = MathF.Max(y1, s[k].Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>A blurred copy of everything drawn so far, shown in <see cref="Rect"/> (the top-layer backdrop).</summary>
public sealed record BlurCommand(RectF Rect, Color Tint, int Passes) : DrawCommand;

/// <summary>An off-screen texture the renderer draws a list into before the frame (face compositing, snapshots).</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "")
    {
        Texture = new Texture2D(width, height, name) { IsRenderTarget = true };
    }

    public Texture2D Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    /// <summary>What to draw into it; drawn again whenever <see cref="Dirty"/> is set.</summary>
    public DrawList Content { get; } = new() { ClearColor = Color.Clear };
    public bool Dirty { get; set; } = true;
    /// <summary>Renderer-owned GPU target.</summary>
    public object? GpuTarget { get; set; }
}
