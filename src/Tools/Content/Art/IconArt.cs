/*
 * Draws a named glyph from an icon recipe onto a canvas the caller supplies. Draw reads the glyph
 * and colour, then calls Glyph twice with the same geometry: first with blurred dark paints on a
 * shifted canvas for the shadow, then with the icon's own colour. Glyph places shapes by fractions
 * of the width and height, so icons scale to the size asked for, and it leans on Star for the one
 * outline that is computed. A new glyph needs just a new case, as long as it draws with the paints
 * it is handed.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>Line icons for the lobby's buttons: one glyph drawn in a single colour over a soft shadow.</summary>
internal static class IconArt
{
    /// <summary>
    /// The canvas is not cleared, so the icon lands on whatever is already there. `name` appears
    /// only in error messages.
    /// </summary>
    public static void Draw(SKCanvas c, int w, int h, JsonObject r, string name)
    {
        var glyph = (string?)r["glyph"] ?? throw new ContentBuildException($"icon '{name}' has no glyph");
        var col = Paint.Color((string?)r["color"] ?? "#f3e9d2");
        // Follows the shorter side, so a wide button does not get fat lines: a 64 by 64 icon gets
        // a stroke of 4.8 pixels.
        var stroke = Math.Min(w, h) * 0.075f;
        // Shadow pass, then the glyph.
        using (var shadow = Paint.Stroke(new SKColor(10, 14, 36, 110), stroke))
        using (var shadowFill = Paint.Fill(new SKColor(10, 14, 36, 110)))
        {
            // The blur is a fixed number of pixels, whereas the shadow's offset grows with the
            // height: 2.56 pixels down at a height of 64.
            shadow.MaskFilter = shadowFill.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            c.Save(); c.Translate(0, h * 0.04f);
            Glyph(c, w, h, glyph, shadow, shadowFill, name);
            // Undoes the shift, so the coloured pass lands above its shadow and not on top of it.
            c.Restore();
        }
        using var line = Paint.Stroke(col, stroke);
        using var fill = Paint.Fill(col);
        Glyph(c, w, h, glyph, line, fill, name);
    }

    /// <summary>
    /// Runs once per pass. `line` is for strokes and `fill` for solid parts; both carry the pass's
    /// colour and blur, so a shape drawn with other paints would not follow the shadow pass.
    /// </summary>
    static void Glyph(SKCanvas c, int w, int h, string glyph, SKPaint line, SKPaint fill, string name)
    {
        // Turns fractions into pixels, x by the width and y by the height. Radii elsewhere use the
        // width alone, so dots stay round on an icon that is not square.
        SKPoint P(float x, float y) => new(w * x, h * y);
        SKRect R(float l, float t, float rr, float b) => new(w * l, h * t, w * rr, h * b);
        switch (glyph)
        {
            case "hanger":
                using (var p = new SKPathBuilder())
                {
                    p.MoveTo(P(0.5f, 0.36f)); p.LineTo(P(0.12f, 0.66f)); p.LineTo(P(0.88f, 0.66f)); p.Close();
                    c.DrawPath(p, line);
                }
                // Angles run clockwise from the right. Starting at 160 and sweeping 290 ends at
                // 450, which is 90, the bottom of the oval just above the triangle's tip. The gap
                // at the lower left makes it a hook.
                c.DrawArc(R(0.42f, 0.14f, 0.58f, 0.32f), 160, 290, false, line);
                break;
            case "scroll":
                c.DrawRoundRect(R(0.24f, 0.16f, 0.76f, 0.84f), w * 0.06f, w * 0.06f, line);
                for (var i = 0; i < 3; i++)
                {
                    // Rows at 0.34, 0.5 and 0.66 of the height, each a bullet and a line.
                    var y = 0.34f + i * 0.16f;
                    c.DrawCircle(P(0.36f, y), w * 0.03f, fill);
                    c.DrawLine(P(0.46f, y), P(0.66f, y), line);
                }
                break;
            case "house":
                using (var p = new SKPathBuilder())
                {
                    // Left open on purpose of shape: closing the path would draw a line across
                    // under the roof.
                    p.MoveTo(P(0.14f, 0.48f)); p.LineTo(P(0.5f, 0.16f)); p.LineTo(P(0.86f, 0.48f));
                    c.DrawPath(p, line);
                }
                c.DrawRoundRect(R(0.24f, 0.44f, 0.76f, 0.84f), w * 0.03f, w * 0.03f, line);
                c.DrawRoundRect(R(0.43f, 0.6f, 0.57f, 0.84f), w * 0.02f, w * 0.02f, fill);
                break;
            case "door":
                c.DrawRoundRect(R(0.26f, 0.14f, 0.74f, 0.86f), w * 0.2f, w * 0.2f, line);
                // The sill runs past the door on both sides and lies on its bottom edge at 0.86,
                // so the two must move together.
                c.DrawLine(P(0.16f, 0.86f), P(0.84f, 0.86f), line);
                c.DrawCircle(P(0.62f, 0.52f), w * 0.045f, fill);
                break;
            case "book":
                using (var p = new SKPathBuilder())
                {
                    // Goes down the left page and back up the right one. The x values mirror about
                    // 0.5 (0.38 with 0.62, 0.22 with 0.78), so a change to one page needs its
                    // twin.
                    p.MoveTo(P(0.5f, 0.26f)); p.CubicTo(P(0.38f, 0.18f), P(0.22f, 0.18f), P(0.12f, 0.24f)); p.LineTo(P(0.12f, 0.8f));
                    p.CubicTo(P(0.22f, 0.74f), P(0.38f, 0.74f), P(0.5f, 0.82f)); p.CubicTo(P(0.62f, 0.74f), P(0.78f, 0.74f), P(0.88f, 0.8f));
                    p.LineTo(P(0.88f, 0.24f)); p.CubicTo(P(0.78f, 0.18f), P(0.62f, 0.18f), P(0.5f, 0.26f)); p.Close();
                    c.DrawPath(p, line);
                }
                c.DrawLine(P(0.5f, 0.26f), P(0.5f, 0.8f), line);
                break;
            case "menu":
                for (var i = 0; i < 3; i++) c.DrawLine(P(0.2f, 0.3f + i * 0.2f), P(0.8f, 0.3f + i * 0.2f), line);
                break;
            case "gear":
                using (var teeth = Paint.Stroke(fill.Color, w * 0.14f))
                {
                    // Flat ends stop the teeth exactly at 0.38; round caps would add half of the
                    // 0.14 stroke to their length.
                    teeth.StrokeCap = SKStrokeCap.Butt;
                    // This paint is made here, so it has to borrow the blur as well as the colour,
                    // or the teeth would cast a hard shadow.
                    teeth.MaskFilter = fill.MaskFilter;
                    for (var i = 0; i < 8; i++)
                    {
                        // Eight teeth, 45 degrees apart. In a square icon the ring drawn next
                        // covers radii from about 0.20 to 0.28, which hides the teeth's inner ends
                        // at 0.26.
                        var a = i * MathF.PI / 4;
                        c.DrawLine(P(0.5f + 0.26f * MathF.Cos(a), 0.5f + 0.26f * MathF.Sin(a)), P(0.5f + 0.38f * MathF.Cos(a), 0.5f + 0.38f * MathF.Sin(a)), teeth);
                    }
                }
                c.DrawCircle(P(0.5f, 0.5f), w * 0.24f, line);
                c.DrawCircle(P(0.5f, 0.5f), w * 0.08f, fill);
                break;
            case "envelope":
                c.DrawRoundRect(R(0.14f, 0.26f, 0.86f, 0.76f), w * 0.05f, w * 0.05f, line);
                using (var p = new SKPathBuilder())
                {
                    p.MoveTo(P(0.16f, 0.3f)); p.LineTo(P(0.5f, 0.56f)); p.LineTo(P(0.84f, 0.3f));
                    c.DrawPath(p, line);
                }
                break;
            case "calendar":
                c.DrawRoundRect(R(0.16f, 0.22f, 0.84f, 0.84f), w * 0.06f, w * 0.06f, line);
                c.DrawLine(P(0.16f, 0.4f), P(0.84f, 0.4f), line);
                // The two binder rings straddle the top edge at 0.22, from 0.14 to 0.28.
                c.DrawLine(P(0.34f, 0.14f), P(0.34f, 0.28f), line);
                c.DrawLine(P(0.66f, 0.14f), P(0.66f, 0.28f), line);
                // Six days: columns at 0.32, 0.5 and 0.68, rows at 0.54 and 0.7.
                for (var i = 0; i < 3; i++) for (var k = 0; k < 2; k++) c.DrawCircle(P(0.32f + i * 0.18f, 0.54f + k * 0.16f), w * 0.035f, fill);
                break;
            case "star":
                // The centre is set a little low because the top point reaches a full 0.38 up, to
                // 0.14, while the lower points get down only to about 0.83.
                c.DrawPath(Star(w, h, 0.5f, 0.52f, 0.38f, 0.16f), fill);
                break;
            case "eye":
                using (var p = new SKPathBuilder())
                {
                    p.MoveTo(P(0.1f, 0.5f)); p.CubicTo(P(0.3f, 0.2f), P(0.7f, 0.2f), P(0.9f, 0.5f));
                    p.CubicTo(P(0.7f, 0.8f), P(0.3f, 0.8f), P(0.1f, 0.5f)); p.Close();
                    c.DrawPath(p, line);
                }
                c.DrawCircle(P(0.5f, 0.5f), w * 0.12f, fill);
                break;
            case "play":
                c.DrawRoundRect(R(0.1f, 0.22f, 0.9f, 0.78f), w * 0.1f, w * 0.1f, line);
                using (var p = new SKPathBuilder())
                {
                    // The triangle's centre of mass is at (0.42 + 0.42 + 0.64) / 3, about 0.49, so
                    // it looks centred in the frame.
                    p.MoveTo(P(0.42f, 0.36f)); p.LineTo(P(0.64f, 0.5f)); p.LineTo(P(0.42f, 0.64f)); p.Close();
                    c.DrawPath(p, fill);
                }
                break;
            case "lock":
                c.DrawRoundRect(R(0.22f, 0.44f, 0.78f, 0.86f), w * 0.08f, w * 0.08f, fill);
                // Sweeps the upper half of the oval, whose middle is at (0.16 + 0.6) / 2 = 0.38.
                // The two legs go on from that height to 0.46 and run into the body, which starts
                // at 0.44.
                c.DrawArc(R(0.32f, 0.16f, 0.68f, 0.6f), 180, 180, false, line);
                c.DrawLine(P(0.32f, 0.38f), P(0.32f, 0.46f), line);
                c.DrawLine(P(0.68f, 0.38f), P(0.68f, 0.46f), line);
                break;
            case "picture":
                c.DrawRoundRect(R(0.12f, 0.2f, 0.88f, 0.8f), w * 0.06f, w * 0.06f, line);
                using (var p = new SKPathBuilder())
                {
                    // The lower corners stay inside the frame at 0.18 and 0.82, clear of its
                    // stroke.
                    p.MoveTo(P(0.18f, 0.74f)); p.LineTo(P(0.4f, 0.46f)); p.LineTo(P(0.56f, 0.62f)); p.LineTo(P(0.66f, 0.52f)); p.LineTo(P(0.82f, 0.74f)); p.Close();
                    c.DrawPath(p, fill);
                }
                c.DrawCircle(P(0.68f, 0.34f), w * 0.06f, fill);
                break;
            case "parcel":
                // A tied box: lid line, ribbon both ways and a bow on top.
                c.DrawRoundRect(R(0.16f, 0.34f, 0.84f, 0.86f), w * 0.05f, w * 0.05f, line);
                c.DrawLine(P(0.16f, 0.48f), P(0.84f, 0.48f), line);
                c.DrawLine(P(0.5f, 0.34f), P(0.5f, 0.86f), line);
                c.DrawOval(R(0.3f, 0.16f, 0.5f, 0.34f), line);
                c.DrawOval(R(0.5f, 0.16f, 0.7f, 0.34f), line);
                break;
            case "heart":
                using (var p = new SKPathBuilder())
                {
                    // Both halves meet at the notch (0.5, 0.34) and at the tip. The right half
                    // mirrors the left about x = 0.5.
                    p.MoveTo(P(0.5f, 0.84f)); p.CubicTo(P(0.1f, 0.56f), P(0.12f, 0.2f), P(0.36f, 0.2f));
                    p.CubicTo(P(0.44f, 0.2f), P(0.5f, 0.28f), P(0.5f, 0.34f));
                    p.CubicTo(P(0.5f, 0.28f), P(0.56f, 0.2f), P(0.64f, 0.2f));
                    p.CubicTo(P(0.88f, 0.2f), P(0.9f, 0.56f), P(0.5f, 0.84f)); p.Close();
                    c.DrawPath(p, fill);
                }
                break;
            case "chevron_left":
            case "chevron_right":
                using (var p = new SKPathBuilder())
                {
                    var l = glyph == "chevron_left";
                    // One shape serves both directions: the right chevron's x values are 1 minus
                    // the left's, 0.62 to 0.38 and 0.34 to 0.66.
                    p.MoveTo(P(l ? 0.62f : 0.38f, 0.2f)); p.LineTo(P(l ? 0.34f : 0.66f, 0.5f)); p.LineTo(P(l ? 0.62f : 0.38f, 0.8f));
                    c.DrawPath(p, line);
                }
                break;
            case "plus":
                c.DrawLine(P(0.5f, 0.22f), P(0.5f, 0.78f), line);
                c.DrawLine(P(0.22f, 0.5f), P(0.78f, 0.5f), line);
                break;
            case "quill":
                using (var p = new SKPathBuilder())
                {
                    p.MoveTo(P(0.2f, 0.86f)); p.CubicTo(P(0.3f, 0.5f), P(0.56f, 0.2f), P(0.86f, 0.12f));
                    p.CubicTo(P(0.8f, 0.42f), P(0.56f, 0.66f), P(0.2f, 0.86f)); p.Close();
                    c.DrawPath(p, fill);
                }
                break;
            case "coins":
                // Stacked from the bottom up, each coin 0.18 higher. The filled top coin comes
                // last, so it covers the far rim of the one below.
                c.DrawOval(R(0.18f, 0.52f, 0.82f, 0.8f), line);
                c.DrawOval(R(0.18f, 0.34f, 0.82f, 0.62f), line);
                c.DrawOval(R(0.18f, 0.16f, 0.82f, 0.44f), fill);
                break;
            case "pointer":
                // A hand-drawn arrow pointing up, with a round tail: the tutorial's pointer.
                using (var p = new SKPathBuilder())
                {
                    // Tip first, then down the right side and back up the left, mirrored about x =
                    // 0.5.
                    p.MoveTo(P(0.5f, 0.06f)); p.LineTo(P(0.84f, 0.46f)); p.LineTo(P(0.62f, 0.46f)); p.LineTo(P(0.62f, 0.84f));
                    p.LineTo(P(0.38f, 0.84f)); p.LineTo(P(0.38f, 0.46f)); p.LineTo(P(0.16f, 0.46f)); p.Close();
                    c.DrawPath(p, fill);
                    using var edge = Paint.Stroke(new SKColor(138, 90, 28), w * 0.04f);
                    c.DrawPath(p, edge);
                }
                break;
            default: throw new ContentBuildException($"icon '{name}': unknown glyph '{glyph}'");
        }
    }

    /// <summary>
    /// Centre and radii are fractions of the icon, so the star stretches with an icon that is not
    /// square. The caller owns the returned path.
    /// </summary>
    static SKPath Star(int w, int h, float cx, float cy, float outer, float inner)
    {
        var p = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            // Begins straight up at -90 degrees and steps 36 degrees; even corners take the outer
            // radius and odd ones the inner, giving five points.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(w * (cx + rr * MathF.Cos(a)), h * (cy + rr * MathF.Sin(a)));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        // Hands the finished path over and leaves the builder empty.
        return p.Detach();
    }
}
