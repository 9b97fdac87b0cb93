/*
 * Paints a tall map sheet onto a canvas the caller supplies, reading colours and proportions from
 * a JSON recipe. Draw works from back to front: sheet, water, contour lines, woods, houses, reeds,
 * stars and compass, then an optional landscape over the top part, and last a shadow around the
 * edges. Smooth, Pine, House and Compass are its helpers and Mix blends its colours. One random
 * generator, made from the map's name, feeds the steps in turn, so the order of the drawing code
 * also decides where things land.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// A chapter's tall map (scene kind "chaptermap"): the chapter's own landscape at the top, fading into an old
/// hand-drawn map of the mere country (paper, contour lines, water, woods, roofs, a compass rose) in the
/// chapter's tone, with the night closing in at the bottom.
/// </summary>
internal static class ChapterMapArt
{
    public static bool Draws(string kind) => kind == "chaptermap";

    public static void Draw(SKCanvas c, int w, int h, JsonObject r)
    {
        var name = (string?)r["name"] ?? "map";
        // The steps below share this generator, so adding, removing or moving a draw changes the
        // values that later steps receive.
        var rng = Rng.FromName(name);
        var tone = Paint.Color((string?)r["tone"] ?? "#3a4f7a");
        var paper = Paint.Color((string?)r["paper"] ?? "#2c3a5e");
        var ink = Paint.Color((string?)r["ink"] ?? "#f3e9d2");
        var topHeight = h * (r["top_share"] is JsonNode ts ? (float)ts : 0.34f);

        // The map body: a dusky sheet with a faint paper grain.
        using (var p = Paint.Vertical(new SKRect(0, 0, w, h), [Mix(paper, tone, 0.4f), paper, Mix(paper, Paint.Color("#0e1428"), 0.55f)], [0, 0.55f, 1]))
            c.DrawRect(0, 0, w, h, p);
        Paint.PaperGrain(c, new SKRect(0, 0, w, h), name, 0.35f);

        // Water: a long mere winding down the sheet, with shore lines.
        var water = new SKPathBuilder();
        var wx = w * (float)rng.Range(0.2, 0.8);
        water.MoveTo(wx - w * 0.12f, topHeight * 0.8f);
        var y = topHeight * 0.8f;
        var left = new List<SKPoint>();
        var right = new List<SKPoint>();
        // Each step adds one point to either bank. With the default top share the rows run from
        // 0.272h in steps of 0.07h, which gives 11 rows, the last at 0.972h. The first rows lie
        // under the landscape when there is one.
        while (y < h * 1.02f)
        {
            wx = Math.Clamp(wx + (float)rng.Range(-w * 0.16, w * 0.16), w * 0.15f, w * 0.85f);
            var half = w * (float)rng.Range(0.06, 0.16);
            left.Add(new SKPoint(wx - half, y));
            right.Add(new SKPoint(wx + half, y));
            y += h * 0.07f;
        }
        Smooth(water, left, first: true);
        // Reversing the right bank makes one outline: down the left side, across, and back up the
        // right. Without it the outline would cross itself.
        right.Reverse();
        Smooth(water, right, first: false);
        water.Close();
        using var waterPath = water.Detach();
        using (var p = Paint.Vertical(new SKRect(0, topHeight, w, h), [Mix(tone, Paint.Color("#8fa7c8"), 0.35f).WithAlpha(150), tone.WithAlpha(120)]))
            c.DrawPath(waterPath, p);
        // Three dashed strokes lie on the same shore line, with alpha 70, 35 and 23 and dashes of
        // 6, 12 and 18, so their overlap gives an uneven line.
        for (var k = 1; k <= 3; k++)
            using (var p = Paint.Stroke(ink.WithAlpha((byte)(70 / k)), 1.6f)) { p.PathEffect = SKPathEffect.CreateDash([6f * k, 5f * k], 0); c.DrawPath(waterPath, p); }

        // Contour lines across the land, like an old survey.
        using (var p = Paint.Stroke(ink.WithAlpha(28), 1.4f))
            for (var i = 0; i < 22; i++)
            {
                var cy = topHeight + (h - topHeight) * i / 22f + (float)rng.Range(-10, 10);
                using var line = new SKPathBuilder();
                line.MoveTo(-10, cy);
                // Each curve covers 40 pixels and the loop runs past w, so no line stops short of
                // the right edge.
                for (var x = 0f; x < w + 40; x += 40) line.QuadTo(x + 20, cy + (float)rng.Range(-14, 14), x + 40, cy + (float)rng.Range(-6, 6));
                c.DrawPath(line, p);
            }

        // Woods: clusters of small pines; roofs of a few houses; reeds by the water.
        for (var g = 0; g < 14; g++)
        {
            var gx = (float)rng.Range(w * 0.04, w * 0.96); var gy = (float)rng.Range(topHeight + 40, h - 60);
            var n = rng.Next(3, 8);
            for (var i = 0; i < n; i++)
                Pine(c, gx + (float)rng.Range(-28, 28), gy + (float)rng.Range(-20, 20), (float)rng.Range(9, 16), Mix(tone, Paint.Color("#5f8f5a"), 0.45f), ink);
        }
        for (var i = 0; i < 6; i++)
            House(c, (float)rng.Range(w * 0.08, w * 0.92), (float)rng.Range(topHeight + 80, h - 120), (float)rng.Range(12, 18), ink, rng);
        using (var p = Paint.Stroke(Mix(tone, Paint.Color("#d9c9a8"), 0.4f).WithAlpha(120), 1.3f))
            foreach (var pt in left.Concat(right))
                for (var i = 0; i < 3; i++)
                {
                    var x = pt.X + (float)rng.Range(-8, 8);
                    c.DrawLine(x, pt.Y, x + (float)rng.Range(-3, 3), pt.Y - (float)rng.Range(8, 16), p);
                }

        // Scattered stars of the night sky caught on the map's paper.
        for (var i = 0; i < 70; i++)
            using (var p = Paint.Fill(Paint.Color("#fff6e1").WithAlpha((byte)rng.Next(30, 110))))
                c.DrawCircle((float)rng.Range(0, w), (float)rng.Range(topHeight, h), (float)rng.Range(0.5, 1.4), p);

        Compass(c, w * 0.8f, h * 0.9f, w * 0.08f, ink);

        // The chapter's landscape on top, melting into the map.
        if (r["top"] is JsonObject top)
        {
            // The clone lets size and name be set without changing the caller's recipe. A name
            // already in the recipe is kept.
            var sub = (JsonObject)top.DeepClone();
            sub["width"] = w;
            sub["height"] = (int)topHeight;
            sub["name"] ??= name + "_top";
            using var scene = SceneArt.Draw(sub);
            using (var image = SKImage.FromBitmap(scene)) c.DrawImage(image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear));
            // The sheet's own colour where the landscape ends, so the two meet without a seam.
            var meet = Mix(Mix(paper, tone, 0.4f), paper, topHeight / (h * 0.55f));
            using var mask = Paint.Vertical(new SKRect(0, topHeight * 0.62f, w, topHeight), [meet.WithAlpha(0), meet.WithAlpha(255)]);
            c.DrawRect(0, topHeight * 0.62f, w, topHeight * 0.38f + 1, mask);
            // The sheet's water and lines come up out of the mist rather than starting at an edge.
            using var mist = Paint.Vertical(new SKRect(0, topHeight, w, topHeight + h * 0.05f), [meet.WithAlpha(255), meet.WithAlpha(0)]);
            c.DrawRect(0, topHeight, w, h * 0.05f, mist);
        }

        // A soft frame of shadow around the sheet's edges.
        using (var p = Paint.Radial(new SKPoint(w / 2f, h / 2f), h * 0.62f, [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(8, 10, 24, 150)], [0, 0.6f, 1]))
            c.DrawRect(0, 0, w, h, p);
    }

    /// <summary>
    /// The points act as curve controls and the curves join at the midpoints between them, which
    /// avoids corners; inner points are approached, not touched. For (0,0), (10,10), (0,20) the
    /// joins are (5,5) and (5,15). When first is false the run continues the current outline with a
    /// line.
    /// </summary>
    static void Smooth(SKPathBuilder b, List<SKPoint> pts, bool first)
    {
        if (pts.Count == 0) return;
        if (first) b.MoveTo(pts[0]); else b.LineTo(pts[0]);
        for (var i = 1; i < pts.Count; i++)
        {
            var mid = new SKPoint((pts[i - 1].X + pts[i].X) / 2, (pts[i - 1].Y + pts[i].Y) / 2);
            b.QuadTo(pts[i - 1], mid);
        }
        b.LineTo(pts[^1]);
    }

    static void Pine(SKCanvas c, float x, float y, float s, SKColor col, SKColor ink)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x, y - s * 1.6f); b.LineTo(x + s * 0.7f, y); b.LineTo(x - s * 0.7f, y); b.Close();
        using var path = b.Detach();
        using (var p = Paint.Fill(col.WithAlpha(150))) c.DrawPath(path, p);
        using (var p = Paint.Stroke(ink.WithAlpha(60), 1)) c.DrawPath(path, p);
    }

    /// <summary>
    /// The point x, y is the middle of the wall's foot; the roof peak stands 1.8s above it. The
    /// window's alpha takes one more value from the shared generator.
    /// </summary>
    static void House(SKCanvas c, float x, float y, float s, SKColor ink, Rng rng)
    {
        using (var p = Paint.Fill(Paint.Color("#1b2644").WithAlpha(170))) c.DrawRect(x - s, y - s * 0.9f, s * 2, s * 0.9f, p);
        using var b = new SKPathBuilder();
        b.MoveTo(x - s * 1.2f, y - s * 0.9f); b.LineTo(x, y - s * 1.8f); b.LineTo(x + s * 1.2f, y - s * 0.9f); b.Close();
        using var roof = b.Detach();
        using (var p = Paint.Fill(Paint.Color("#b85a5a").WithAlpha(150))) c.DrawPath(roof, p);
        // One lit window.
        using (var p = Paint.Fill(Paint.Color("#f0a83c").WithAlpha((byte)rng.Next(150, 240)))) c.DrawRect(x - s * 0.3f, y - s * 0.6f, s * 0.5f, s * 0.4f, p);
    }

    static void Compass(SKCanvas c, float x, float y, float r, SKColor ink)
    {
        using (var p = Paint.Stroke(ink.WithAlpha(90), 1.5f)) { c.DrawCircle(x, y, r, p); c.DrawCircle(x, y, r * 0.7f, p); }
        using var b = new SKPathBuilder();
        for (var i = 0; i < 8; i++)
        {
            // Subtracting a quarter turn makes spoke 0 point up, as y grows downwards. Even spokes
            // are the long main directions, odd ones the short diagonals.
            var a = i * MathF.PI / 4 - MathF.PI / 2;
            var len = i % 2 == 0 ? r * 1.25f : r * 0.7f;
            b.MoveTo(x, y);
            b.LineTo(x + MathF.Cos(a - 0.18f) * len * 0.3f, y + MathF.Sin(a - 0.18f) * len * 0.3f);
            b.LineTo(x + MathF.Cos(a) * len, y + MathF.Sin(a) * len);
            b.LineTo(x + MathF.Cos(a + 0.18f) * len * 0.3f, y + MathF.Sin(a + 0.18f) * len * 0.3f);
            b.Close();
        }
        using var rose = b.Detach();
        using (var p = Paint.Fill(Paint.Color("#f0a83c").WithAlpha(130))) c.DrawPath(rose, p);
        using (var p = Paint.Stroke(ink.WithAlpha(110), 1)) c.DrawPath(rose, p);
    }

    /// <summary>
    /// Blends all four channels, alpha included: t 0 gives a, t 1 gives b, and 100 to 200 at 0.25
    /// gives 125. Keep t within 0 to 1 so that the results fit a byte.
    /// </summary>
    static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
}
