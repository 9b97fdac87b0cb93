using System.Numerics;

namespace Quillmere.Engine;

/// <summary>RGBA colour with float channels 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromRgba(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "rrggbb" or "rrggbbaa" (no '#').</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = White;
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = FromRgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public Color WithAlpha(float a) => this with { A = a };
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public (byte r, byte g, byte b, byte a) ToBytes() =>
        ((byte)Math.Clamp(MathF.Round(R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(G * 255), 0, 255),
         (byte)Math.Clamp(MathF.Round(B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(A * 255), 0, 255));
}

/// <summary>One thing to draw, in design-screen units.</summary>
public abstract record DrawCommand;

/// <summary>A solid (optionally rounded) rectangle.</summary>
public sealed record FillRectCommand(RectF Rect, Color Color) : DrawCommand;

/// <summary>Everything one frame draws, in order; renderers execute it, tests read it.</summary>
public sealed class DrawList
{
    public Color ClearColor { get; set; } = Color.Black;
    public List<DrawCommand> Commands { get; } = new();
    /// <summary>Off-screen textures to draw before this list (each when dirty).</summary>
    public List<RenderTexture> RenderTextures { get; } = new();

    public void Clear() => Commands.Clear();
    public void Add(DrawCommand c) => Commands.Add(c);
}

/// <summary>Axis-aligned rectangle (x, y top-left; y down).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public bool Overlaps(RectF o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

    public RectF Intersect(RectF o)
    {
        var x = MathF.Max(X, o.X); var y = MathF.Max(Y, o.Y);
        var r = MathF.Min(Right, o.Right); var b = MathF.Min(Bottom, o.Bottom);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, b - y));
    }
}

/// <summary>A system that lays out and draws in the frame's draw phase (the widget toolkit is one).</summary>
public interface IDrawSystem
{
    void Layout();
    void Draw(DrawList list);
}

/// <summary>A draw system laid out and drawn after all others (full-screen overlays over every layer).</summary>
public interface ITopmostDrawSystem : IDrawSystem { }

/// <summary>Executes a frame's draw list.</summary>
public interface IRenderer
{
    void Render(DrawList list);
}
