/*
 * Paints one character portrait onto a Skia canvas from a JSON recipe of colours, a hair style, a
 * shoulder width and one optional feature. Draw first resolves the recipe with defaults, then
 * paints back to front, so every later shape covers what lies under it and the order of the blocks
 * is part of the picture. The head centre and head radius set up early on are shared by the face,
 * hair, beard, cap, glasses and rim, while the clothes use fractions of the canvas. Mix derives
 * the shades and highlights from the few recipe colours.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// A standing figure from the waist up in flat vector shapes: body and costume, neck, head, hair by style,
/// a calm face and one feature of the character (beard, glasses, scarf, apron).
/// </summary>
internal static class PortraitArt
{
    /// <summary>
    /// Clears the canvas before painting, so anything meant to sit behind the figure has to be
    /// composited afterwards. Missing recipe keys fall back to defaults, but a value of the wrong
    /// JSON kind, such as a number for a colour, makes the cast throw.
    /// </summary>
    public static void Draw(SKCanvas c, int w, int h, JsonObject r)
    {
        c.Clear(SKColors.Transparent);
        SKColor Col(string k, string d) => Paint.Color((string?)r[k] ?? d);
        var skin = Col("skin", "#f1cfb0");
        var skinShade = Mix(skin, new SKColor(120, 70, 60), 0.22f);
        var hair = Col("hair", "#4a3428");
        var coat = Col("coat", "#3a4f7a");
        var coatShade = Mix(coat, new SKColor(10, 12, 30), 0.35f);
        var shirt = Col("shirt", "#f3e9d2");
        // Shows up only through a feature: cap, tie, scarf or apron straps. Without a matching
        // feature this colour has no effect.
        var accent = Col("accent", "#f0a83c");
        var style = (string?)r["hair_style"] ?? "short";
        var feature = (string?)r["feature"] ?? "";
        // A multiplier for the shoulders, where 1 is the normal build. An absent or null value
        // fails the pattern and gives 1.
        var broad = r["broad"] is JsonNode b ? (float)b : 1f;
        // Maps fractions of the canvas to pixels. Values just over 1, such as the torso's 1.02,
        // push an edge below the canvas so that no gap shows at the bottom.
        SKPoint P(float x, float y) => new(w * x, h * y);

        // Soft ground glow so the figure sits on the picture.
        using (var p = Paint.Radial(P(0.5f, 0.98f), w * 0.55f, [new SKColor(0, 0, 0, 70), new SKColor(0, 0, 0, 0)])) c.DrawOval(new SKRect(0, h * 0.9f, w, h * 1.06f), p);

        // Hair behind the head (long styles).
        var headC = P(0.5f, 0.24f);
        // Taken from the width alone, while the head centre and the neck follow the height, so the
        // aspect ratio changes how they meet. The chin lies 1.15 radii below the centre: on a
        // square canvas that is 0.24 + 0.23 = 0.47 of the height, past the neck's end at 0.42, but
        // with w = 0.6h it is 0.378 and the neck shows.
        var headR = w * 0.2f;
        // Has to come before the torso and head, which then hide its middle and leave hair visible
        // at the sides.
        if (style is "long" or "wavy")
        {
            using var back = new SKPathBuilder();
            back.MoveTo(P(0.31f, 0.22f));
            back.CubicTo(P(0.26f, 0.42f), P(0.28f, 0.5f), P(0.33f, 0.56f));
            back.LineTo(P(0.67f, 0.56f));
            back.CubicTo(P(0.72f, 0.5f), P(0.74f, 0.42f), P(0.69f, 0.22f));
            back.Close();
            using var p = Paint.Fill(Mix(hair, SKColors.Black, 0.15f));
            c.DrawPath(back, p);
        }

        // Torso: shoulders widen to the bottom edge.
        var sh = 0.2f * broad;
        using (var torso = new SKPathBuilder())
        {
            torso.MoveTo(P(0.5f - sh - 0.06f, 1.02f));
            torso.CubicTo(P(0.5f - sh - 0.05f, 0.62f), P(0.5f - sh, 0.44f), P(0.42f, 0.405f));
            torso.LineTo(P(0.58f, 0.405f));
            torso.CubicTo(P(0.5f + sh, 0.47f), P(0.5f + sh + 0.05f, 0.62f), P(0.5f + sh + 0.06f, 1.02f));
            torso.Close();
            using var p = Paint.Vertical(new SKRect(0, h * 0.405f, w, h), [coat, coatShade]);
            c.DrawPath(torso, p);
        }
        // Shirt opening.
        using (var open = new SKPathBuilder())
        {
            open.MoveTo(P(0.43f, 0.41f)); open.LineTo(P(0.5f, 0.62f)); open.LineTo(P(0.57f, 0.41f)); open.Close();
            using var p = Paint.Fill(shirt);
            c.DrawPath(open, p);
        }
        // Lapels.
        using (var lapel = Paint.Stroke(Mix(coat, SKColors.White, 0.18f), w * 0.012f))
        {
            c.DrawLine(P(0.43f, 0.41f), P(0.49f, 0.66f), lapel);
            c.DrawLine(P(0.57f, 0.41f), P(0.51f, 0.66f), lapel);
        }
        // Arms as darker folds.
        using (var fold = Paint.Stroke(coatShade, w * 0.01f))
        {
            c.DrawLine(P(0.5f - sh + 0.02f, 0.58f), P(0.5f - sh + 0.04f, 0.98f), fold);
            c.DrawLine(P(0.5f + sh - 0.02f, 0.58f), P(0.5f + sh - 0.04f, 0.98f), fold);
        }

        // Neck and head.
        using (var p = Paint.Fill(skinShade)) c.DrawRoundRect(new SKRect(w * 0.45f, h * 0.33f, w * 0.55f, h * 0.42f), w * 0.03f, w * 0.03f, p);
        // The gradient centre is shifted up and left to place the highlight there. The farthest
        // point of the head is about 1.5 radii from it, so a radius of 1.6 still covers the whole
        // oval.
        using (var p = Paint.Radial(new SKPoint(headC.X - headR * 0.3f, headC.Y - headR * 0.3f), headR * 1.6f, [Mix(skin, SKColors.White, 0.12f), skin, skinShade]))
            c.DrawOval(new SKRect(headC.X - headR, headC.Y - headR * 1.15f, headC.X + headR, headC.Y + headR * 1.15f), p);
        // Ears.
        using (var p = Paint.Fill(skinShade))
        {
            c.DrawOval(new SKRect(headC.X - headR * 1.12f, headC.Y - headR * 0.1f, headC.X - headR * 0.85f, headC.Y + headR * 0.35f), p);
            c.DrawOval(new SKRect(headC.X + headR * 0.85f, headC.Y - headR * 0.1f, headC.X + headR * 1.12f, headC.Y + headR * 0.35f), p);
        }

        // Face: brows, closed-smile eyes, cheeks, mouth.
        var ink = new SKColor(52, 36, 30);
        using (var p = Paint.Stroke(ink, w * 0.011f))
        {
            var ey = headC.Y + headR * 0.08f;
            // Skia measures angles clockwise from the right, so 200 plus a sweep of 140 passes
            // over the top and gives an arched, smiling eye. The mouth below uses 20 plus 140,
            // which passes through the bottom and curves up at the ends.
            c.DrawArc(new SKRect(headC.X - headR * 0.62f, ey - headR * 0.12f, headC.X - headR * 0.2f, ey + headR * 0.18f), 200, 140, false, p);
            c.DrawArc(new SKRect(headC.X + headR * 0.2f, ey - headR * 0.12f, headC.X + headR * 0.62f, ey + headR * 0.18f), 200, 140, false, p);
            using var brow = Paint.Stroke(Mix(hair, SKColors.Black, 0.3f), w * 0.012f);
            c.DrawLine(headC.X - headR * 0.62f, ey - headR * 0.3f, headC.X - headR * 0.22f, ey - headR * 0.36f, brow);
            c.DrawLine(headC.X + headR * 0.22f, ey - headR * 0.36f, headC.X + headR * 0.62f, ey - headR * 0.3f, brow);
            c.DrawArc(new SKRect(headC.X - headR * 0.22f, headC.Y + headR * 0.42f, headC.X + headR * 0.22f, headC.Y + headR * 0.66f), 20, 140, false, p);
        }
        using (var p = Paint.Fill(new SKColor(232, 120, 110, 70)))
        {
            c.DrawCircle(headC.X - headR * 0.55f, headC.Y + headR * 0.42f, headR * 0.16f, p);
            c.DrawCircle(headC.X + headR * 0.55f, headC.Y + headR * 0.42f, headR * 0.16f, p);
        }

        // Hair on top.
        using (var top = new SKPathBuilder())
        {
            var l = headC.X - headR * 1.06f; var rr = headC.X + headR * 1.06f;
            // Height of the curve's control points, not of the hair. A cubic reaches three
            // quarters of the way to them at its middle, so short hair peaks at 0.25 * 0.1 + 0.75
            // * 1.62 = 1.24 radii above the centre, just over the crown at 1.15.
            var t = headC.Y - headR * 1.62f;
            // Short hair ends slightly above the head centre; every other style, unknown names
            // included, comes down to 0.25 radii below it.
            top.MoveTo(l, headC.Y + headR * (style == "short" ? -0.1f : 0.25f));
            top.CubicTo(l - headR * 0.05f, t, rr + headR * 0.05f, t, rr, headC.Y + headR * (style == "short" ? -0.1f : 0.25f));
            if (style == "curly")
            {
                // Counts down because the outline now stands at the right end and must return to
                // the left. Inner points alternate between 0.46 (odd) and 0.3 (even) radii above
                // the centre for a zigzag fringe, while both ends drop to 0.3 below it, at the
                // sides of the face.
                for (var i = 6; i >= 0; i--)
                {
                    var x = l + (rr - l) * i / 6f;
                    top.LineTo(x, headC.Y - headR * (0.3f + (i % 2) * 0.16f - (i == 0 || i == 6 ? 0.6f : 0f)));
                }
            }
            else
            {
                // A smooth fringe swept from right to left. The second curve must end on the
                // starting point, so its last height repeats the expression used in MoveTo.
                top.CubicTo(rr - headR * 0.2f, headC.Y - headR * 0.35f, headC.X + headR * 0.1f, headC.Y - headR * 0.6f, headC.X - headR * 0.2f, headC.Y - headR * 0.38f);
                top.CubicTo(headC.X - headR * 0.6f, headC.Y - headR * 0.22f, l + headR * 0.15f, headC.Y - headR * 0.15f, l, headC.Y + headR * (style == "short" ? -0.1f : 0.25f));
            }
            top.Close();
            using var p = Paint.Vertical(new SKRect(0, t, w, headC.Y), [Mix(hair, SKColors.White, 0.15f), hair]);
            c.DrawPath(top, p);
        }

        // Runs after the face and hair so that features lie on top of them. Matching is exact, and
        // an empty or unknown name draws nothing extra.
        switch (feature)
        {
            case "beard":
                using (var beard = new SKPathBuilder())
                {
                    beard.MoveTo(headC.X - headR * 0.9f, headC.Y + headR * 0.2f);
                    // The outer edge sags to about 1.1 radii below the centre and the return curve
                    // to about 0.61, leaving a crescent along the jaw.
                    beard.CubicTo(headC.X - headR * 0.8f, headC.Y + headR * 1.4f, headC.X + headR * 0.8f, headC.Y + headR * 1.4f, headC.X + headR * 0.9f, headC.Y + headR * 0.2f);
                    beard.CubicTo(headC.X + headR * 0.5f, headC.Y + headR * 0.75f, headC.X - headR * 0.5f, headC.Y + headR * 0.75f, headC.X - headR * 0.9f, headC.Y + headR * 0.2f);
                    using var p = Paint.Fill(Mix(hair, SKColors.Black, 0.1f));
                    c.DrawPath(beard, p);
                }
                // A knit cap.
                using (var p = Paint.Vertical(new SKRect(0, headC.Y - headR * 1.4f, w, headC.Y - headR * 0.5f), [Mix(accent, SKColors.White, 0.1f), accent]))
                    c.DrawRoundRect(new SKRect(headC.X - headR * 1.08f, headC.Y - headR * 1.38f, headC.X + headR * 1.08f, headC.Y - headR * 0.5f), headR * 0.5f, headR * 0.5f, p);
                using (var p = Paint.Fill(Mix(accent, SKColors.Black, 0.25f)))
                    c.DrawRect(new SKRect(headC.X - headR * 1.1f, headC.Y - headR * 0.72f, headC.X + headR * 1.1f, headC.Y - headR * 0.5f), p);
                break;
            case "glasses":
                using (var p = Paint.Stroke(new SKColor(60, 48, 40), w * 0.009f))
                {
                    var ey = headC.Y + headR * 0.1f;
                    // Lens centres match the middle of the eye arcs, (0.2 + 0.62) / 2 = 0.41.
                    // Their inner rims fall at 0.41 - 0.26 = 0.15, exactly where the bridge line
                    // starts and ends, so these numbers must change together.
                    c.DrawCircle(headC.X - headR * 0.41f, ey, headR * 0.26f, p);
                    c.DrawCircle(headC.X + headR * 0.41f, ey, headR * 0.26f, p);
                    c.DrawLine(headC.X - headR * 0.15f, ey, headC.X + headR * 0.15f, ey, p);
                }
                // A waistcoat and a tie.
                using (var p = Paint.Fill(accent))
                {
                    using var tie = new SKPathBuilder();
                    tie.MoveTo(P(0.485f, 0.46f)); tie.LineTo(P(0.515f, 0.46f)); tie.LineTo(P(0.525f, 0.58f)); tie.LineTo(P(0.5f, 0.61f)); tie.LineTo(P(0.475f, 0.58f)); tie.Close();
                    c.DrawPath(tie, p);
                }
                break;
            case "scarf":
                using (var p = Paint.Fill(accent))
                {
                    c.DrawRoundRect(new SKRect(w * 0.38f, h * 0.41f, w * 0.62f, h * 0.475f), w * 0.04f, w * 0.04f, p);
                    using var tail = new SKPathBuilder();
                    // Starts at 0.46, above the band's lower edge at 0.475, so the two shapes
                    // overlap without a seam.
                    tail.MoveTo(P(0.52f, 0.46f)); tail.LineTo(P(0.6f, 0.46f)); tail.LineTo(P(0.63f, 0.66f)); tail.LineTo(P(0.55f, 0.67f)); tail.Close();
                    c.DrawPath(tail, p);
                }
                break;
            case "apron":
                using (var p = Paint.Vertical(new SKRect(0, h * 0.55f, w, h), [Paint.Color("#fbf6ec"), Paint.Color("#e6dcc8")]))
                    c.DrawRoundRect(new SKRect(w * 0.36f, h * 0.56f, w * 0.64f, h * 1.02f), w * 0.03f, w * 0.03f, p);
                using (var p = Paint.Stroke(accent, w * 0.012f))
                {
                    c.DrawLine(P(0.37f, 0.57f), P(0.405f, 0.45f), p);
                    c.DrawLine(P(0.63f, 0.57f), P(0.56f, 0.45f), p);
                }
                using (var p = Paint.Fill(new SKColor(220, 210, 190, 160)))
                {
                    c.DrawCircle(P(0.45f, 0.7f), w * 0.012f, p);
                    c.DrawCircle(P(0.57f, 0.78f), w * 0.01f, p);
                }
                break;
        }

        // A light rim on one side, as from the lamp.
        using (var rim = Paint.Stroke(new SKColor(255, 214, 150, 90), w * 0.008f))
            c.DrawArc(new SKRect(headC.X - headR, headC.Y - headR * 1.15f, headC.X + headR, headC.Y + headR * 1.15f), -70, 110, false, rim);
    }

    /// <summary>
    /// Linear blend per channel, alpha included: t = 0 gives a and t = 1 gives b. Keep t within 0
    /// to 1, or a channel may leave the byte range. Fractions are cut off, so red 241 blended
    /// towards 120 at 0.22 is 214.38 and becomes 214.
    /// </summary>
    static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}
