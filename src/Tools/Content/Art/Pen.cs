/*
 * Turns paths into filled, shaded and outlined figures on a canvas that the caller supplies and
 * still owns. The static helpers build paths and derive ink, shade and light colours from a fill;
 * Shape puts these together as fill, shadow and outline, in that order. Paths returned by Path,
 * Oval and Tube are the caller's to dispose, while the drawing methods dispose just the paints and
 * paths they make themselves.
 */
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// The one hand that draws the cast: flat fills, a cel shadow on the side away from the light
/// (upper left), and the same warm ink outline everywhere.
/// </summary>
internal sealed class Pen(SKCanvas canvas)
{
    public SKCanvas C { get; } = canvas;

    public static readonly SKColor InkBase = new(0x2e, 0x1f, 0x2c);
    public const float Line = 4.2f;

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// At 0.72 the ink keeps a little of the fill's hue: for white, red is 255 + (46 - 255) * 0.72
    /// = 104.5, cut to 104.
    /// </summary>
    public static SKColor Ink(SKColor fill) => Mix(fill, InkBase, 0.72f);
    public static SKColor Shade(SKColor fill) => Mix(fill, new SKColor(0x4a, 0x36, 0x6e), 0.3f);
    public static SKColor Light(SKColor fill) => Mix(fill, new SKColor(0xff, 0xf7, 0xe8), 0.38f);

    public static SKPath Path(Action<SKPathBuilder> build)
    {
        using var b = new SKPathBuilder();
        build(b);
        return b.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry) => Path(b => b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry)));

    /// <summary>A thick stroke along the points turned into a fillable outline (sleeves, straps, scarves).</summary>
    public static SKPath Tube(float width, params SKPoint[] pts)
    {
        // Three points make one curve with the middle point as its control; other counts are
        // joined by straight lines. At least one point is needed, because pts[0] is read.
        using var line = Path(b =>
        {
            b.MoveTo(pts[0]);
            if (pts.Length == 3) b.QuadTo(pts[1], pts[2]);
            else for (var i = 1; i < pts.Length; i++) b.LineTo(pts[i]);
        });
        using var p = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, IsAntialias = true };
        return p.GetFillPath(line);
    }

    public void Fill(SKPath p, SKColor c)
    {
        using var paint = Paint.Fill(c);
        C.DrawPath(p, paint);
    }

    public void Stroke(SKPath p, SKColor c, float w = Line)
    {
        using var paint = Paint.Stroke(c, w);
        C.DrawPath(p, paint);
    }

    /// <summary>Fill, cel shadow along the lower right, outline.</summary>
    public void Shape(SKPath p, SKColor fill, float line = Line, float shadeDepth = 12, SKColor? ink = null)
    {
        Fill(p, fill);
        if (shadeDepth > 0)
        {
            C.Save();
            C.ClipPath(p, SKClipOperation.Intersect, true);
            Fill(p, Shade(fill));
            // The second fill is moved up and left, by 12 and 8.4 at the default depth, so the
            // shade stays visible in the strip it uncovers at the lower right. The clip does not
            // move, as it was set before the shift.
            C.Translate(-shadeDepth, -shadeDepth * 0.7f);
            Fill(p, fill);
            C.Restore();
        }
        if (line > 0) Stroke(p, ink ?? Ink(fill), line);
    }

    /// <summary>A soft highlight band inside a shape (hair shine, cloth sheen).</summary>
    public void Shine(SKPath clip, SKPath band, SKColor color)
    {
        C.Save();
        C.ClipPath(clip, SKClipOperation.Intersect, true);
        Fill(band, color);
        C.Restore();
    }

    public void Line2(SKColor c, float w, params SKPoint[] pts)
    {
        using var p = Path(b =>
        {
            b.MoveTo(pts[0]);
            if (pts.Length == 3) b.QuadTo(pts[1], pts[2]);
            else if (pts.Length == 4) b.CubicTo(pts[1], pts[2], pts[3]);
            else for (var i = 1; i < pts.Length; i++) b.LineTo(pts[i]);
        });
        Stroke(p, c, w);
    }

    public void Dot(float x, float y, float r, SKColor c)
    {
        using var paint = Paint.Fill(c);
        C.DrawCircle(x, y, r, paint);
    }
}
