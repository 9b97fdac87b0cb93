/*
 * Draws a floating emotion mark into a new square bitmap. Draw picks the size from the part,
 * scales the canvas so that all shapes can be written in a 100 by 100 square, and sends the
 * emotion to one of the private shape methods. These share no state but the Pen that wraps the
 * canvas, and take a colour only where two marks use the same shape or the caller chooses it.
 * Within a shape, order matters: outlines and bodies come first, highlights and covering parts
 * after them.
 */
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// The emotion marks that float by a character's head: each emotion has a main mark (part 1) and a
/// smaller companion (part 2), in the cast's ink.
/// </summary>
internal static class EmotionArt
{
    /// <summary>1 love, 2 sweat, 3 anger, 4 surprise, 5 puzzled, 6 cheerful, 7 gloom, 8 idea.</summary>
    public const int Count = 8;
    /// <summary>
    /// Pixel sizes of the square bitmaps. On the 100-unit drawing square they give scales of 1.12
    /// and 0.6, so strokes thin out along with the shapes.
    /// </summary>
    public const int MainSize = 112, SmallSize = 60;

    /// <summary>
    /// Emotions run from 1 to Count, and any other number throws. Part 1 is the main mark, and
    /// every other value of part gives the small one. The caller receives the bitmap and has to
    /// dispose it.
    /// </summary>
    public static SKBitmap Draw(int emotion, int part)
    {
        var size = part == 1 ? MainSize : SmallSize;
        var bmp = Paint.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        // From here on coordinates are units, not pixels: the point (50, 50) is the centre at
        // either size.
        c.Scale(size / 100f);
        var pen = new Pen(c);
        switch (emotion)
        {
            // Emotions 1 and 2 use one shape for both parts; the others switch to a simpler
            // companion, since fine detail would be lost at 60 pixels.
            case 1: Heart(pen, part == 1 ? 1 : 0.9f, new SKColor(0xf0, 0x5a, 0x7a)); break;
            case 2: Drop(pen, new SKColor(0x8c, 0xc8, 0xf0)); break;
            case 3: if (part == 1) Vein(pen); else Puff(pen, new SKColor(0xd8, 0xd2, 0xd6)); break;
            case 4: if (part == 1) Bang(pen); else Burst(pen, new SKColor(0xf4, 0xb8, 0x4a)); break;
            case 5: if (part == 1) Question(pen); else pen.Dot(50, 50, 16, new SKColor(0x7a, 0x8a, 0xd8)); break;
            case 6: if (part == 1) Note(pen); else Sparkle(pen, new SKColor(0xf8, 0xd8, 0x6a)); break;
            case 7: if (part == 1) Gloom(pen); else Puff(pen, new SKColor(0x8a, 0x92, 0xa8)); break;
            case 8: if (part == 1) Bulb(pen); else Sparkle(pen, new SKColor(0xff, 0xe8, 0x8a)); break;
            default: throw new ContentBuildException($"no emotion mark {emotion}");
        }
        return bmp;
    }

    static void Heart(Pen pen, float scale, SKColor col)
    {
        using var p = Pen.Path(b =>
        {
            b.MoveTo(50, 86); b.CubicTo(14, 62, 6, 40, 16, 26); b.CubicTo(28, 10, 46, 16, 50, 32);
            b.CubicTo(54, 16, 72, 10, 84, 26); b.CubicTo(94, 40, 86, 62, 50, 86); b.Close();
        });
        pen.C.Save();
        // Scales about the centre (50, 50) instead of the corner. At 0.9 the tip at y = 86 moves
        // to 50 + 0.9 * 36 = 82.4, and the heart stays centred.
        pen.C.Translate(50, 50); pen.C.Scale(scale); pen.C.Translate(-50, -50);
        pen.Shape(p, col, line: 5, shadeDepth: 8);
        pen.Dot(30, 32, 6, Pen.Light(col));
        pen.C.Restore();
    }

    static void Drop(Pen pen, SKColor col)
    {
        using var p = Pen.Path(b => { b.MoveTo(50, 8); b.CubicTo(62, 34, 80, 50, 80, 66); b.CubicTo(80, 84, 66, 94, 50, 94); b.CubicTo(34, 94, 20, 84, 20, 66); b.CubicTo(20, 50, 38, 34, 50, 8); b.Close(); });
        pen.Shape(p, col, line: 5, shadeDepth: 8);
        pen.Line2(SKColors.White.WithAlpha(220), 6, new SKPoint(36, 60), new SKPoint(34, 74));
    }

    /// <summary>
    /// Four curved wedges, one per corner, made from a single outline mirrored by the signs dx and
    /// dy. For (-1, -1) it starts at (40, 10), bends by (36, 36) to (10, 40), steps to (10, 26) and
    /// bends back to (26, 10). The middle stays empty.
    /// </summary>
    static void Vein(Pen pen)
    {
        var col = new SKColor(0xe8, 0x4a, 0x4a);
        foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            using var arc = Pen.Path(b =>
            {
                b.MoveTo(50 + dx * 10, 50 + dy * 40); b.QuadTo(50 + dx * 14, 50 + dy * 14, 50 + dx * 40, 50 + dy * 10);
                b.LineTo(50 + dx * 40, 50 + dy * 24); b.QuadTo(50 + dx * 26, 50 + dy * 26, 50 + dx * 24, 50 + dy * 40); b.Close();
            });
            pen.Shape(arc, col, line: 4.5f, shadeDepth: 0);
        }
    }

    static void Puff(Pen pen, SKColor col)
    {
        using var p = Pen.Path(b => { b.AddCircle(36, 58, 22); b.AddCircle(60, 46, 26); b.AddCircle(70, 66, 18); });
        // Joins the three overlapping circles into one outline; without this the ink would also
        // run along the arcs inside the cloud. Simplify gives null when it fails, and then the
        // unmerged path is drawn.
        using var merged = p.Simplify() ?? p;
        pen.Shape(merged, col, line: 5, shadeDepth: 8);
    }

    static void Bang(Pen pen)
    {
        var col = new SKColor(0xf6, 0xb0, 0x3a);
        using var bar = Pen.Path(b => { b.MoveTo(38, 8); b.LineTo(64, 8); b.LineTo(58, 66); b.LineTo(44, 66); b.Close(); });
        pen.Shape(bar, col, line: 5, shadeDepth: 6);
        // The dot sits at x = 51 because that is the middle of the tapering bar: (38 + 64) / 2 at
        // the top and (44 + 58) / 2 at the foot.
        using var dot = Pen.Oval(51, 84, 10, 10);
        pen.Shape(dot, col, line: 5, shadeDepth: 0);
    }

    static void Burst(Pen pen, SKColor col)
    {
        for (var k = 0; k < 3; k++)
        {
            // Rays at -60, 0 and 60 degrees from straight up, as x uses the sine and y subtracts
            // the cosine. The middle ray runs from (50, 58) to (50, 32).
            var a = (-60 + k * 60) * MathF.PI / 180;
            var x0 = 50 + MathF.Sin(a) * 18; var y0 = 76 - MathF.Cos(a) * 18;
            var x1 = 50 + MathF.Sin(a) * 44; var y1 = 76 - MathF.Cos(a) * 44;
            // The wide ink stroke goes down first and the narrower colour over it, which leaves a
            // rim of (13 - 7) / 2 = 3 units on each side.
            pen.Line2(Pen.Ink(col), 13, new SKPoint(x0, y0), new SKPoint(x1, y1));
            pen.Line2(col, 7, new SKPoint(x0, y0), new SKPoint(x1, y1));
        }
    }

    static void Question(Pen pen)
    {
        var col = new SKColor(0x7a, 0x8a, 0xd8);
        // Both ink strokes come before both colour strokes. Drawn piece by piece, the ink of the
        // second stroke would cut across the colour of the first where they meet at (70, 30).
        pen.Line2(Pen.Ink(col), 22, new SKPoint(28, 32), new SKPoint(36, 6), new SKPoint(64, 10), new SKPoint(70, 30));
        pen.Line2(Pen.Ink(col), 22, new SKPoint(70, 30), new SKPoint(52, 46), new SKPoint(50, 62));
        pen.Line2(col, 13, new SKPoint(28, 32), new SKPoint(36, 6), new SKPoint(64, 10), new SKPoint(70, 30));
        pen.Line2(col, 13, new SKPoint(70, 30), new SKPoint(52, 46), new SKPoint(50, 62));
        using var dot = Pen.Oval(50, 84, 10, 10);
        pen.Shape(dot, col, line: 5, shadeDepth: 0);
    }

    static void Note(Pen pen)
    {
        var col = new SKColor(0x6a, 0xb8, 0x8a);
        using var head = Pen.Oval(34, 76, 16, 12);
        pen.Shape(head, col, line: 5, shadeDepth: 4);
        using var head2 = Pen.Oval(74, 66, 16, 12);
        pen.Shape(head2, col, line: 5, shadeDepth: 4);
        pen.Line2(Pen.InkBase, 6, new SKPoint(48, 74), new SKPoint(48, 16));
        pen.Line2(Pen.InkBase, 6, new SKPoint(88, 64), new SKPoint(88, 8));
        // The beam goes on last and starts 2 units above each stem, at y = 14 and y = 6, so it
        // hides the stems' upper ends.
        using var beam = Pen.Path(b => { b.MoveTo(48, 14); b.LineTo(88, 6); b.LineTo(88, 20); b.LineTo(48, 28); b.Close(); });
        pen.Shape(beam, Pen.InkBase, line: 2, shadeDepth: 0);
    }

    static void Sparkle(Pen pen, SKColor col)
    {
        using var p = Pen.Path(b =>
        {
            // The control points lie only 6 units off the centre on each axis, which pulls the
            // sides inward and leaves four thin points.
            b.MoveTo(50, 6); b.QuadTo(56, 44, 94, 50); b.QuadTo(56, 56, 50, 94); b.QuadTo(44, 56, 6, 50); b.QuadTo(44, 44, 50, 6); b.Close();
        });
        pen.Shape(p, col, line: 4.5f, shadeDepth: 0);
    }

    static void Gloom(Pen pen)
    {
        var col = new SKColor(0x6a, 0x74, 0x9a);
        for (var k = 0; k < 3; k++)
        {
            // Strokes start at x = 24, 50 and 76. Each swings 10 units right and 8 left, so
            // together their centre lines span 16 to 86.
            var x = 24 + k * 26;
            pen.Line2(Pen.Ink(col), 11, new SKPoint(x, 8), new SKPoint(x + 10, 34), new SKPoint(x - 8, 60), new SKPoint(x + 2, 90));
            pen.Line2(col, 6, new SKPoint(x, 8), new SKPoint(x + 10, 34), new SKPoint(x - 8, 60), new SKPoint(x + 2, 90));
        }
    }

    static void Bulb(Pen pen)
    {
        var col = new SKColor(0xff, 0xd8, 0x5a);
        using var glass = Pen.Path(b => { b.AddCircle(50, 40, 30); b.AddRect(new SKRect(38, 56, 62, 76)); });
        // Melts the round glass (down to y = 70) and the neck (from y = 56) into one shape, so no
        // ink line crosses where they overlap.
        using var merged = glass.Simplify() ?? glass;
        pen.Shape(merged, col, line: 5, shadeDepth: 8);
        // Starts at y = 74, 2 units above the neck's end, and is drawn after the glass to cover
        // the neck's lower outline.
        using var screw = Pen.Path(b => b.AddRoundRect(new SKRect(36, 74, 64, 92), 5, 5));
        pen.Shape(screw, new SKColor(0x9a, 0x9e, 0xb0), line: 4, shadeDepth: 0);
        pen.Line2(SKColors.White.WithAlpha(230), 6, new SKPoint(36, 36), new SKPoint(42, 24));
    }
}
