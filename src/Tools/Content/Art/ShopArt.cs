/*
 * Paints single items and whole banners onto a canvas that the caller supplies and keeps. Goods
 * chooses one item by the recipe's "shape" and builds it from coordinates given as shares of the
 * canvas, so the same drawing fits any size. Most shapes follow one order: shadow, filled body,
 * details, then the ink outline. Banner paints a backdrop clipped to a rounded panel, then asks
 * SpriteArt for a bitmap of each listed item and places it on top.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>The shop's goods (parcels, crates, garments, keepsakes) and its banners, which arrange goods over a lit backdrop.</summary>
internal static class ShopArt
{
    /// <summary>
    /// A missing key and a JSON null both give the default; a value that is not a string makes the
    /// cast throw.
    /// </summary>
    static string Str(JsonObject r, string k, string def) => (string?)r[k] ?? def;
    static SKColor Col(JsonObject r, string k, string def) => Paint.Color(Str(r, k, def));

    /// <summary>
    /// Blurs and shifts the body's own outline, so it must be called before the body is filled or
    /// it would darken the item itself. Save and Restore confine the shift to this one path.
    /// </summary>
    static void Shadow(SKCanvas c, SKPath path, float dy)
    {
        using var p = Paint.Fill(new SKColor(10, 14, 36, 70));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        c.Save(); c.Translate(0, dy); c.DrawPath(path, p); c.Restore();
    }

    /// <summary>
    /// Detach moves the finished path out of the builder, which is disposed here; the path belongs
    /// to the caller, hence the using at the call sites.
    /// </summary>
    static SKPath RoundRect(SKRect r, float rad)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRoundRect(r, rad, rad));
        return b.Detach();
    }

    public static void Goods(SKCanvas c, int w, int h, JsonObject r)
    {
        // P and R turn shares of the canvas (0 to 1) into pixels; R takes left, top, right and
        // bottom, not a width and height. Circle radii below are shares of w alone, so circles
        // stay round on a canvas that is not square.
        SKPoint P(float x, float y) => new(w * x, h * y);
        SKRect R(float l, float t, float rr, float b) => new(w * l, h * t, w * rr, h * b);
        var main = Col(r, "main", "#c98a4a");
        var trim = Col(r, "trim", "#f3e9d2");
        var ink = Col(r, "ink", "#5a3a1e");
        // The outline scales with the width but never goes under 2: a width of 200 gives 5, while
        // anything below 80 stays at 2.
        var line = Math.Max(2f, w * 0.025f);
        switch (Str(r, "shape", "parcel"))
        {
            case "parcel":
            {
                var box = R(0.16f, 0.36f, 0.84f, 0.84f);
                using var body = RoundRect(box, w * 0.04f);
                Shadow(c, body, h * 0.03f);
                using (var p = Paint.Vertical(box, [Paint.Color("#d9a86a"), Paint.Color("#a8743c")])) c.DrawPath(body, p);
                var lid = R(0.12f, 0.26f, 0.88f, 0.4f);
                using (var p = Paint.Vertical(lid, [Paint.Color("#e8bd80"), Paint.Color("#c08a4c")])) c.DrawRoundRect(lid, w * 0.04f, w * 0.04f, p);
                // One band runs down over both lid and box and the other crosses the lid only, so
                // they have to follow both fills and precede the outline.
                using (var p = Paint.Fill(main)) { c.DrawRect(R(0.45f, 0.26f, 0.55f, 0.84f), p); c.DrawRect(R(0.12f, 0.3f, 0.88f, 0.36f), p); }
                using (var p = Paint.Fill(main))
                {
                    // The two loops of the bow meet at the middle, and the knot drawn next covers
                    // the join.
                    c.DrawOval(new SKRect(w * 0.3f, h * 0.12f, w * 0.5f, h * 0.3f), p);
                    c.DrawOval(new SKRect(w * 0.5f, h * 0.12f, w * 0.7f, h * 0.3f), p);
                }
                using (var p = Paint.Fill(trim)) c.DrawCircle(P(0.5f, 0.27f), w * 0.05f, p);
                using (var p = Paint.Stroke(ink, line)) { c.DrawRoundRect(box, w * 0.04f, w * 0.04f, p); c.DrawRoundRect(lid, w * 0.04f, w * 0.04f, p); }
                // Only the presence of "mark" counts. Its value is never read, so even false adds
                // the tag.
                if (r["mark"] is not null)
                {
                    using var tag = Paint.Fill(trim);
                    c.DrawRoundRect(R(0.6f, 0.52f, 0.8f, 0.74f), w * 0.03f, w * 0.03f, tag);
                    using var q = Paint.Stroke(ink, line);
                    // Angles start at 3 o'clock and run clockwise, so this goes from 9 o'clock
                    // over the top and round to nearly 6 o'clock. With the dot below it forms a
                    // question mark.
                    c.DrawArc(R(0.64f, 0.55f, 0.76f, 0.64f), 180, 250, false, q);
                    c.DrawCircle(P(0.7f, 0.7f), line * 0.7f, Paint.Fill(ink));
                }
                break;
            }
            case "crate":
            {
                var box = R(0.12f, 0.28f, 0.88f, 0.86f);
                using var body = RoundRect(box, w * 0.03f);
                Shadow(c, body, h * 0.03f);
                using (var p = Paint.Vertical(box, [Paint.Color("#c79459"), Paint.Color("#8d5e2e")])) c.DrawPath(body, p);
                using (var p = Paint.Stroke(ink, line))
                {
                    // The crate is 0.58 tall, so lines at steps of 0.145 split it into four equal
                    // boards.
                    for (var i = 1; i < 4; i++) c.DrawLine(P(0.12f, 0.28f + i * 0.145f), P(0.88f, 0.28f + i * 0.145f), p);
                    c.DrawLine(P(0.16f, 0.32f), P(0.84f, 0.82f), p);
                    c.DrawRoundRect(box, w * 0.03f, w * 0.03f, p);
                }
                // What peeks out of the top: gems and a lamp's glow.
                using (var p = Paint.Radial(P(0.5f, 0.26f), w * 0.3f, [Paint.Color("#ffe2a0cc"), Paint.Color("#ffe2a000")])) c.DrawCircle(P(0.5f, 0.26f), w * 0.3f, p);
                // Painted after the crate, so the lower parts of these ovals lie over its top edge
                // at 0.28.
                using (var p = Paint.Fill(main)) { c.DrawOval(R(0.26f, 0.16f, 0.46f, 0.32f), p); c.DrawOval(R(0.52f, 0.12f, 0.72f, 0.3f), p); }
                using (var p = Paint.Fill(trim)) { c.DrawCircle(P(0.32f, 0.21f), w * 0.03f, p); c.DrawCircle(P(0.58f, 0.17f), w * 0.03f, p); }
                break;
            }
            case "garment":
            {
                using var b = new SKPathBuilder();
                // The outline goes clockwise from the neck and is symmetrical about x 0.5: 0.9
                // pairs with 0.1, 0.82 with 0.18, 0.72 with 0.28. Moving a point on one side means
                // moving its partner too.
                b.MoveTo(P(0.36f, 0.16f)); b.LineTo(P(0.5f, 0.24f)); b.LineTo(P(0.64f, 0.16f));
                b.LineTo(P(0.9f, 0.3f)); b.LineTo(P(0.82f, 0.5f)); b.LineTo(P(0.72f, 0.44f));
                b.LineTo(P(0.74f, 0.86f)); b.LineTo(P(0.26f, 0.86f)); b.LineTo(P(0.28f, 0.44f));
                b.LineTo(P(0.18f, 0.5f)); b.LineTo(P(0.1f, 0.3f)); b.Close();
                using var body = b.Detach();
                Shadow(c, body, h * 0.03f);
                using (var p = Paint.Vertical(R(0, 0.16f, 1, 0.86f), [main.WithAlpha(255), Blend(main, SKColors.Black, 0.25f)])) c.DrawPath(body, p);
                using (var p = Paint.Fill(trim))
                {
                    using var collar = new SKPathBuilder();
                    // A V-shaped band that begins on the same two neck points as the body outline,
                    // so a change to the neckline has to be made in both.
                    collar.MoveTo(P(0.36f, 0.16f)); collar.LineTo(P(0.5f, 0.42f)); collar.LineTo(P(0.64f, 0.16f)); collar.LineTo(P(0.58f, 0.15f)); collar.LineTo(P(0.5f, 0.3f)); collar.LineTo(P(0.42f, 0.15f)); collar.Close();
                    c.DrawPath(collar, p);
                    for (var i = 0; i < 3; i++) c.DrawCircle(P(0.5f, 0.5f + i * 0.1f), w * 0.022f, p);
                    c.DrawRect(R(0.3f, 0.62f, 0.42f, 0.66f), p);
                }
                using (var p = Paint.Stroke(ink, line)) c.DrawPath(body, p);
                break;
            }
            case "jar":
            {
                var glass = R(0.26f, 0.3f, 0.74f, 0.86f);
                using var body = RoundRect(glass, w * 0.1f);
                Shadow(c, body, h * 0.03f);
                using (var p = Paint.Fill(Paint.Color("#e8f0f4c0"))) c.DrawPath(body, p);
                // The contents are inset by 0.02 from the sides and the base of the glass, which
                // leaves a rim of it showing around them.
                using (var p = Paint.Vertical(R(0.26f, 0.5f, 0.74f, 0.86f), [Paint.Color("#f6e7c4"), Paint.Color("#d8bf8a")])) c.DrawRoundRect(R(0.28f, 0.5f, 0.72f, 0.84f), w * 0.08f, w * 0.08f, p);
                // The lid reaches 0.02 below the top of the glass to hide the join. It is the only
                // part of the jar that takes the recipe's main colour.
                using (var p = Paint.Fill(main)) c.DrawRoundRect(R(0.22f, 0.2f, 0.78f, 0.32f), w * 0.04f, w * 0.04f, p);
                using (var p = Paint.Stroke(ink, line)) { c.DrawPath(body, p); c.DrawLine(P(0.24f, 0.3f), P(0.76f, 0.3f), p); }
                using (var p = Paint.Stroke(SKColors.White.WithAlpha(170), line)) c.DrawLine(P(0.34f, 0.38f), P(0.34f, 0.7f), p);
                break;
            }
            case "cake":
            {
                var tier = R(0.16f, 0.42f, 0.84f, 0.8f);
                using var body = RoundRect(tier, w * 0.08f);
                Shadow(c, body, h * 0.03f);
                // The plate goes between the shadow and the cake, so the cake stands on it and
                // hides its middle.
                using (var p = Paint.Fill(Paint.Color("#f3e9d2"))) c.DrawOval(R(0.08f, 0.72f, 0.92f, 0.88f), p);
                using (var p = Paint.Vertical(tier, [Paint.Color("#e7b565"), Paint.Color("#b97a32")])) c.DrawPath(body, p);
                using (var p = Paint.Fill(main))
                {
                    c.DrawOval(R(0.16f, 0.34f, 0.84f, 0.5f), p);
                    // Drips of icing at x 0.22, 0.38, 0.54 and 0.70, ending in turn at 0.56 and
                    // 0.62. They start at 0.44, inside the icing oval, so they join it without a
                    // seam.
                    for (var i = 0; i < 4; i++) c.DrawRoundRect(R(0.22f + i * 0.16f, 0.44f, 0.28f + i * 0.16f, 0.56f + (i % 2) * 0.06f), w * 0.03f, w * 0.03f, p);
                }
                using (var p = Paint.Fill(Paint.Color("#c8464a"))) c.DrawCircle(P(0.5f, 0.33f), w * 0.05f, p);
                using (var p = Paint.Stroke(ink, line)) c.DrawPath(body, p);
                break;
            }
            case "flowers":
            {
                using (var p = Paint.Stroke(Paint.Color("#5f8f5a"), line * 1.4f))
                    for (var i = -2; i <= 2; i++) c.DrawLine(P(0.5f + i * 0.02f, 0.86f), P(0.5f + i * 0.12f, 0.4f), p);
                using (var p = Paint.Fill(trim)) c.DrawRoundRect(R(0.38f, 0.62f, 0.62f, 0.78f), w * 0.04f, w * 0.04f, p);
                // Indexed by i + 2 in the loop below, so the five colours must keep pace with its
                // range of -2 to 2.
                var petals = new[] { "#f2b65a", "#b85a5a", "#8fa7c8", "#f3e9d2", "#e07a9a" };
                for (var i = -2; i <= 2; i++)
                {
                    var centre = P(0.5f + i * 0.14f, 0.32f + Math.Abs(i) * 0.06f);
                    using var p = Paint.Fill(Paint.Color(petals[i + 2]));
                    for (var k = 0; k < 5; k++)
                    {
                        // Five petals 72 degrees apart. Neighbouring centres are about 0.053 of w
                        // apart with radii of 0.04, so they overlap into one flower, and the disc
                        // drawn after them covers the middle.
                        var a = k * MathF.PI * 2 / 5;
                        c.DrawCircle(centre.X + MathF.Cos(a) * w * 0.045f, centre.Y + MathF.Sin(a) * w * 0.045f, w * 0.04f, p);
                    }
                    c.DrawCircle(centre, w * 0.03f, Paint.Fill(Paint.Color("#f6d27a")));
                }
                break;
            }
            case "gull":
            {
                using var b = new SKPathBuilder();
                b.AddOval(R(0.2f, 0.4f, 0.78f, 0.7f));
                using var body = b.Detach();
                Shadow(c, body, h * 0.03f);
                // The bird's colours are fixed: main and trim have no effect on this shape, and
                // ink colours only the eye. The head, wing and beak are laid over the body in
                // turn, without an outline.
                using (var p = Paint.Vertical(R(0, 0.3f, 1, 0.8f), [Paint.Color("#e4c49a"), Paint.Color("#b08654")])) c.DrawPath(body, p);
                using (var p = Paint.Fill(Paint.Color("#c89c66"))) c.DrawOval(R(0.6f, 0.26f, 0.84f, 0.48f), p);
                using (var wing = new SKPathBuilder())
                {
                    wing.MoveTo(P(0.3f, 0.5f)); wing.CubicTo(P(0.4f, 0.22f), P(0.6f, 0.3f), P(0.62f, 0.5f)); wing.Close();
                    using var p = Paint.Fill(Paint.Color("#9c7040"));
                    c.DrawPath(wing, p);
                }
                using (var p = Paint.Fill(Paint.Color("#e0a23e")))
                {
                    using var beak = new SKPathBuilder();
                    beak.MoveTo(P(0.82f, 0.34f)); beak.LineTo(P(0.94f, 0.38f)); beak.LineTo(P(0.82f, 0.41f)); beak.Close();
                    c.DrawPath(beak, p);
                }
                c.DrawCircle(P(0.74f, 0.34f), w * 0.02f, Paint.Fill(ink));
                using (var p = Paint.Fill(Paint.Color("#6b4a2a"))) c.DrawRoundRect(R(0.24f, 0.72f, 0.76f, 0.8f), w * 0.03f, w * 0.03f, p);
                break;
            }
            case "book":
            {
                var cover = R(0.2f, 0.18f, 0.8f, 0.86f);
                using var body = RoundRect(cover, w * 0.04f);
                Shadow(c, body, h * 0.03f);
                using (var p = Paint.Vertical(cover, [main, Blend(main, SKColors.Black, 0.3f)])) c.DrawPath(body, p);
                using (var p = Paint.Fill(trim)) c.DrawRoundRect(R(0.3f, 0.32f, 0.72f, 0.56f), w * 0.02f, w * 0.02f, p);
                using (var p = Paint.Stroke(ink, line * 0.7f)) { c.DrawLine(P(0.36f, 0.4f), P(0.66f, 0.4f), p); c.DrawLine(P(0.36f, 0.48f), P(0.58f, 0.48f), p); }
                using (var p = Paint.Stroke(Paint.Color("#c8ccd6"), line))
                    for (var i = 0; i < 6; i++) c.DrawArc(R(0.16f, 0.22f + i * 0.1f, 0.26f, 0.28f + i * 0.1f), 90, 270, false, p);
                using (var p = Paint.Stroke(ink, line)) c.DrawPath(body, p);
                break;
            }
            case "fern":
            {
                var card = R(0.18f, 0.14f, 0.82f, 0.86f);
                using var body = RoundRect(card, w * 0.03f);
                Shadow(c, body, h * 0.03f);
                using (var p = Paint.Fill(trim)) c.DrawPath(body, p);
                using (var p = Paint.Stroke(Paint.Color("#5f8f5a"), line))
                {
                    c.DrawLine(P(0.5f, 0.8f), P(0.5f, 0.22f), p);
                    for (var i = 0; i < 7; i++)
                    {
                        // Each pair of leaflets leaves the stem 0.03 below its tips. Going down, y
                        // runs from 0.3 to 0.72 and the reach from 0.08 to 0.23, so the frond
                        // widens towards its foot.
                        var y = 0.3f + i * 0.07f;
                        var len = 0.08f + i * 0.025f;
                        c.DrawLine(P(0.5f, y + 0.03f), P(0.5f - len, y), p);
                        c.DrawLine(P(0.5f, y + 0.03f), P(0.5f + len, y), p);
                    }
                }
                using (var p = Paint.Stroke(ink, line * 0.8f)) c.DrawPath(body, p);
                break;
            }
            case "quill":
            {
                using var b = new SKPathBuilder();
                // One curve climbs from the lower end to the tip and the other returns on a
                // different bow, which encloses the vane. The shaft drawn later starts slightly
                // beyond the lower end to form the point.
                b.MoveTo(P(0.24f, 0.86f)); b.CubicTo(P(0.3f, 0.5f), P(0.5f, 0.2f), P(0.84f, 0.1f));
                b.CubicTo(P(0.76f, 0.36f), P(0.56f, 0.62f), P(0.24f, 0.86f)); b.Close();
                using var vane = b.Detach();
                Shadow(c, vane, h * 0.03f);
                using (var p = Paint.Vertical(R(0, 0.1f, 1, 0.86f), [trim, main])) c.DrawPath(vane, p);
                using (var p = Paint.Stroke(ink, line)) { c.DrawPath(vane, p); c.DrawLine(P(0.2f, 0.92f), P(0.72f, 0.22f), p); }
                using (var p = Paint.Radial(P(0.7f, 0.22f), w * 0.14f, [Paint.Color("#fff2c0cc"), Paint.Color("#fff2c000")])) c.DrawCircle(P(0.7f, 0.22f), w * 0.14f, p);
                break;
            }
            // Reached only by a shape that is given but not listed, because a missing one has
            // already become "parcel".
            default: throw new ContentBuildException($"goods: unknown shape '{Str(r, "shape", "")}'");
        }
    }

    /// <summary>
    /// Shifts colour towards b but keeps a's alpha, so shading with black cannot change how opaque
    /// the item is. The fraction is dropped: red 201 at t 0.25 gives 150.75, stored as 150.
    /// </summary>
    static SKColor Blend(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t), a.Alpha);

    /// <summary>Goods laid out over a lit, rounded backdrop (none with "plain"); each item is a sprite recipe
    /// placed by its centre ("x", "y", 0..1) and its size as a share of the height.</summary>
    public static void Banner(SKCanvas c, int w, int h, JsonObject r)
    {
        // Inset by 2 so that the 3-wide border, which reaches 1.5 beyond the edge, is not cut off
        // by the canvas.
        var rect = new SKRect(2, 2, w - 2, h - 2);
        // As with "mark", only presence counts: any value that is not null, even false, leaves the
        // backdrop out.
        if (r["plain"] is null)
        {
            var face = r["colors"] is JsonArray a ? Paint.Colors(a.Select(x => (string)x!)) : Paint.Colors(["#3a4f7a", "#1b2644"]);
            using (var p = Paint.Vertical(rect, face)) c.DrawRoundRect(rect, 18, 18, p);
            // Rays of lamp light from behind the goods.
            c.Save();
            // The rays, glow and sparkles run past the panel, so they are clipped to its rounded
            // shape until the Restore below.
            using (var clip = RoundRect(rect, 18)) c.ClipPath(clip, SKClipOperation.Intersect, true);
            var centre = new SKPoint(w * 0.5f, h * 0.62f);
            using (var p = Paint.Fill(Paint.Color("#ffe2a022")))
                for (var i = 0; i < 12; i++)
                {
                    // Twelve rays, one every 30 degrees, each 0.22 radians (about 12.6 degrees)
                    // wide, so the gaps are a little wider than the rays.
                    var a0 = i * MathF.PI / 6;
                    using var ray = new SKPathBuilder();
                    ray.MoveTo(centre);
                    ray.LineTo(centre.X + MathF.Cos(a0) * w, centre.Y + MathF.Sin(a0) * w);
                    ray.LineTo(centre.X + MathF.Cos(a0 + 0.22f) * w, centre.Y + MathF.Sin(a0 + 0.22f) * w);
                    ray.Close();
                    c.DrawPath(ray, p);
                }
            using (var p = Paint.Radial(centre, h * 0.8f, [Paint.Color("#ffe2a070"), Paint.Color("#ffe2a000")])) c.DrawCircle(centre, h * 0.8f, p);
            // Sparkles.
            var rng = new Random(w * 31 + h);
            using (var p = Paint.Fill(Paint.Color("#fff4d6aa")))
                for (var i = 0; i < 18; i++) c.DrawCircle(rng.Next(w), rng.Next(h), 1.5f + rng.Next(3), p);
            c.Restore();
            // The border waits until the clip is lifted, because half of its width lies outside
            // the panel and would otherwise be trimmed away.
            using (var p = Paint.Stroke(Paint.Color("#d9a54a"), 3)) c.DrawRoundRect(rect, 18, 18, p);
        }
        // A missing list counts as empty and entries that are not objects are skipped. Later items
        // cover earlier ones.
        foreach (var item in (r["items"] as JsonArray ?? new JsonArray()).OfType<JsonObject>())
        {
            // The size comes from the height even on a wide banner: with h 400 and the default 0.8
            // the item is a square of 320.
            var size = (int)(h * ((float?)item["size"] ?? 0.8f));
            // The settings below go into a copy, so the caller's recipe is left unchanged and can
            // be drawn again at another size.
            var sub = (JsonObject)item.DeepClone();
            sub["width"] = size; sub["height"] = size;
            sub["name"] ??= "item";
            using var bmp = SpriteArt.Draw(sub);
            // The recipe gives the item's centre, so half its size is taken off to get the corner:
            // w 1000 with x 0.5 and size 320 puts the left edge at 340.
            var x = w * ((float?)item["x"] ?? 0.5f) - size / 2f;
            var y = h * ((float?)item["y"] ?? 0.5f) - size / 2f;
            using var img = SKImage.FromBitmap(bmp);
            c.DrawImage(img, new SKRect(x, y, x + size, y + size), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        }
    }
}
