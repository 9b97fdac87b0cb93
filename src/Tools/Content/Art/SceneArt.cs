/*
 * Paints whole pictures from a JSON recipe into a new bitmap that the caller then owns. Draw picks
 * a painter by the recipe's "kind": Exterior and Interior are here, other kinds go to sibling
 * classes, and an unknown one throws. Composite instead stacks ready-made bitmaps at given centres
 * and scales. The painters work strictly from back to front on a shared canvas, so the order of
 * statements is the depth of the scene. Irregular details come from a generator made from the
 * recipe's name, and phase shifts a few elements without using up random draws, so animation steps
 * of one scene keep the same sequence.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// Layered vector scenes: sky, far hills fading into haze, the mere with reflections,
/// the bookshop with lit windows, lamp light, reeds and mist; or the shop's inside.
/// </summary>
internal static class SceneArt
{
    /// <summary>
    /// phase reaches only Exterior and PlaceArt; the other kinds draw the same picture whatever its
    /// value.
    /// </summary>
    public static SKBitmap Draw(JsonObject r, float phase = 0)
    {
        // A missing key and a JSON null both read as null here, so either one gives the default
        // size.
        var w = r["width"] is JsonNode wn ? (int)wn : 720;
        var h = r["height"] is JsonNode hn ? (int)hn : 1280;
        var bmp = Paint.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        var kind = (string?)r["kind"] ?? "exterior";
        if (kind == "exterior") Exterior(c, w, h, r, phase);
        else if (kind == "interior") Interior(c, w, h, r);
        else if (PlaceArt.Draws(kind)) PlaceArt.Draw(c, w, h, r, kind, phase);
        else if (IllustArt.Draws(kind)) { IllustArt.Draw(c, w, h, r, kind); return bmp; }
        else if (ChapterMapArt.Draws(kind)) { ChapterMapArt.Draw(c, w, h, r); return bmp; }
        else throw new ContentBuildException($"scene '{r["name"]}': unknown kind '{kind}'");
        Vignette(c, w, h);
        return bmp;
    }

    /// <summary>Scenes drawn one over another, each placed by its centre (x, y in 0..1 of the picture) and scale.</summary>
    public static SKBitmap Composite(JsonObject r, List<(JsonObject Layer, List<Func<SKBitmap>> Draw)> layers)
    {
        var w = r["width"] is JsonNode wn ? (int)wn : 720;
        var h = r["height"] is JsonNode hn ? (int)hn : 1280;
        var bmp = Paint.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Black);
        // List order is depth: later layers, and later draws within a layer, cover earlier ones.
        // The draws of one layer share its centre and scale.
        foreach (var (layer, draws) in layers)
        {
            var scale = layer["scale"] is JsonNode sn ? (float)sn : 1f;
            var cx = (layer["x"] is JsonNode xn ? (float)xn : 0.5f) * w;
            var cy = (layer["y"] is JsonNode yn ? (float)yn : 0.5f) * h;
            foreach (var draw in draws)
            {
                // Each part is rendered only when its turn comes and disposed before the next, so
                // just one is held at a time in this loop.
                using var part = draw();
                // The scale applies to the part's own size, not the canvas. A 720 x 1280 part at
                // scale 0.5, centred on a canvas of that size, fills x 180 to 540 and y 320 to
                // 960.
                var pw = part.Width * scale; var ph = part.Height * scale;
                using var image = SKImage.FromBitmap(part);
                using var paint = new SKPaint { IsAntialias = true };
                c.DrawImage(image, new SKRect(cx - pw / 2, cy - ph / 2, cx + pw / 2, cy + ph / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            }
        }
        Vignette(c, w, h);
        return bmp;
    }

    /// <summary>
    /// A recipe's list replaces the defaults entirely, whatever its length. Exterior reads sky[1]
    /// and gives its sky gradient three stops, so a "sky" meant for it should hold three colours.
    /// </summary>
    static SKColor[] Cols(JsonObject r, string k, params string[] def) =>
        r[k] is JsonArray a ? Paint.Colors(a.Select(x => (string)x!)) : Paint.Colors(def);

    /// <summary>
    /// Moves each channel from a towards b and drops the fraction: red 26 towards 201 at t 0.55 is
    /// 122.25, stored as 122. t is not clamped, so callers keep it within 0 to 1.
    /// </summary>
    static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    static void Exterior(SKCanvas c, int w, int h, JsonObject r, float phase)
    {
        var name = (string?)r["name"] ?? "scene";
        // The order and number of draws from rng matter. Adding one, or changing "stars", shifts
        // the values that the clouds, ripples and reeds get after it.
        var rng = Rng.FromName(name);
        var sky = Cols(r, "sky", "#17204a", "#433a78", "#c9845a");
        var stars = r["stars"] is JsonNode sn ? (int)sn : 60;
        // The height that the rest of the scene hangs on: hills, water, shop, lamp and mist are
        // placed from it. With the defaults it is 1280 * 0.55 = 704.
        var horizon = h * (r["horizon"] is JsonNode hz ? (float)hz : 0.55f);
        var glowCol = Paint.Color((string?)r["glow"] ?? "#ffc27a");

        using (var p = Paint.Vertical(new SKRect(0, 0, w, horizon), sky, [0, 0.6f, 1])) c.DrawRect(0, 0, w, horizon, p);
        for (var i = 0; i < stars; i++)
        {
            var x = (float)rng.Range(0, w); var y = (float)rng.Range(0, horizon * 0.6);
            using var p = Paint.Fill(new SKColor(255, 246, 225, (byte)rng.Next(90, 230)));
            c.DrawCircle(x, y, (float)rng.Range(0.6, 1.8), p);
        }
        // The low light behind the hills: the sun just gone, or the moon.
        var sunX = w * (r["sunX"] is JsonNode sx ? (float)sx : 0.32f);
        // The glow is painted 40 past the horizon so that no edge shows there; the water drawn
        // later covers the surplus.
        using (var p = Paint.Radial(new SKPoint(sunX, horizon - h * 0.04f), w * 0.6f, [glowCol.WithAlpha(200), glowCol.WithAlpha(60), glowCol.WithAlpha(0)], [0, 0.3f, 1]))
            c.DrawRect(0, 0, w, horizon + 40, p);
        // The moon has a fixed place and does not move the glow, which follows "sunX" alone.
        if (r["moon"] is JsonNode mn && (bool)mn)
            using (var p = Paint.Fill(Paint.Color("#fff4da"))) c.DrawCircle(w * 0.74f, h * 0.14f, w * 0.045f, p);
        for (var i = 0; i < 5; i++)
        {
            using var p = Paint.Fill(new SKColor(255, 236, 220, (byte)rng.Next(18, 40)));
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14);
            var cy = (float)rng.Range(h * 0.12, horizon * 0.8);
            c.DrawOval(new SKRect((float)rng.Range(-100, w * 0.6), cy, (float)rng.Range(w * 0.5, w + 100), cy + (float)rng.Range(14, 34)), p);
        }

        // Far to near hills, each less hazy than the last.
        var hillBase = Paint.Color("#1a2147");
        for (var layer = 0; layer < 3; layer++)
        {
            // t falls from 1 to 2/3 to 1/3, so the share of the lowest sky colour in a hill goes
            // from 0.55 to about 0.37 and 0.18. baseY sinks with each layer, leaving the farther
            // ridges visible above the nearer.
            var t = 1 - layer / 3f;
            var col = Mix(hillBase, sky[^1], 0.55f * t);
            using var path = new SKPathBuilder();
            var baseY = horizon - h * (0.09f - layer * 0.025f);
            path.MoveTo(0, horizon + 2);
            // The ridge is the sum of two sine waves, sampled every 8 pixels. The samples land
            // exactly on the right edge when w is a multiple of 8, as 720 is.
            for (var x = 0; x <= w; x += 8)
            {
                var y = baseY - (float)(Math.Sin(x * 0.006 + layer * 1.7) * h * 0.03 + Math.Sin(x * 0.017 + layer) * h * 0.012);
                path.LineTo(x, y);
            }
            path.LineTo(w, horizon + 2);
            path.Close();
            using var p = Paint.Fill(col);
            c.DrawPath(path, p);
        }

        // The mere: sky mirrored and darkened, broken by ripples.
        var water = new SKRect(0, horizon, w, h);
        var deep = Paint.Color("#0e1430");
        // The sky colours run in reverse, lowest first, each pulled towards the deep tone, so the
        // water at the horizon resembles the sky just above it.
        using (var p = Paint.Vertical(water, [Mix(sky[^1], deep, 0.35f), Mix(sky[1], deep, 0.6f), deep])) c.DrawRect(water, p);
        using (var p = Paint.Radial(new SKPoint(sunX, horizon), w * 0.45f, [glowCol.WithAlpha(120), glowCol.WithAlpha(0)])) c.DrawRect(water, p);
        for (var i = 0; i < 70; i++)
        {
            // The power bunches ripples towards the horizon: a draw of 0.5 becomes about 0.33 of
            // the way down. Length grows the other way, from 0.4 times at the horizon to 1.4 times
            // at the bottom, which gives the surface depth.
            var y = horizon + (float)Math.Pow(rng.NextDouble(), 1.6) * (h - horizon);
            var len = (float)rng.Range(20, 120) * (0.4f + (y - horizon) / (h - horizon));
            // Near ripples drift further than far ones: at phase 1 the shift is 40 at the horizon
            // and 58 at the bottom with the default horizon. The remainder keeps the sign of a
            // negative start, so some ripples still begin off the left edge.
            var x = (float)((rng.Range(-60, w) + phase * 40 * (1 + (y - horizon) / h)) % (w + 60));
            using var p = Paint.Stroke(new SKColor(255, 226, 180, (byte)rng.Next(25, 80)), (float)rng.Range(1, 2.5));
            c.DrawLine(x, y, x + len, y, p);
        }

        // The bookshop on the shore, its windows lit.
        var shopX = w * 0.56f; var shopW = w * 0.34f; var shopTop = horizon - h * 0.16f; var shopBase = horizon + h * 0.02f;
        var wall = Paint.Color("#2a2540"); var roof = Paint.Color("#1b1830");
        using (var p = Paint.Fill(wall)) c.DrawRect(shopX, shopTop, shopW, shopBase - shopTop, p);
        using (var roofPath = new SKPathBuilder())
        {
            roofPath.MoveTo(shopX - 14, shopTop); roofPath.LineTo(shopX + shopW / 2, shopTop - h * 0.07f); roofPath.LineTo(shopX + shopW + 14, shopTop); roofPath.Close();
            using var p = Paint.Fill(roof);
            c.DrawPath(roofPath, p);
            c.DrawRect(shopX + shopW * 0.72f, shopTop - h * 0.075f, shopW * 0.09f, h * 0.05f, p);
        }
        var lit = Paint.Color("#ffc76a");
        // Position and size as shares of the wall. In the last one 0.6 + 0.4 makes 1, so it
        // reaches the ground as a door would.
        foreach (var (fx, fy, fw, fh) in new[] { (0.12f, 0.2f, 0.22f, 0.3f), (0.62f, 0.2f, 0.22f, 0.3f), (0.12f, 0.62f, 0.3f, 0.3f), (0.58f, 0.6f, 0.18f, 0.4f) })
        {
            var rect = SKRect.Create(shopX + shopW * fx, shopTop + (shopBase - shopTop) * fy, shopW * fw, (shopBase - shopTop) * fh);
            using (var g = Paint.Radial(new SKPoint(rect.MidX, rect.MidY), rect.Width * 1.6f, [lit.WithAlpha(120), lit.WithAlpha(0)])) c.DrawCircle(rect.MidX, rect.MidY, rect.Width * 1.6f, g);
            using (var p = Paint.Vertical(rect, [Paint.Color("#fff0c0"), lit])) c.DrawRect(rect, p);
            using (var p = Paint.Stroke(roof, 2)) { c.DrawRect(rect, p); c.DrawLine(rect.MidX, rect.Top, rect.MidX, rect.Bottom, p); }
            // its reflection, stretched and broken on the water
            for (var k = 0; k < 6; k++)
            {
                // The higher a window sits, the lower its reflection begins, at 0.4 of its height
                // above the shore. The six strokes fade from alpha 90 to 30 as they go down.
                var ry = shopBase + (shopBase - rect.MidY) * 0.4f + k * 9 + 6;
                using var rp = Paint.Stroke(lit.WithAlpha((byte)(90 - k * 12)), 3);
                // A phase of 1 is almost exactly one full turn of the sine, so the sway comes back
                // to where it began.
                var wob = (float)Math.Sin(k * 1.3 + phase * 6.28) * 6;
                c.DrawLine(rect.Left + wob, ry, rect.Right + wob, ry, rp);
            }
        }

        // A lamp post on the jetty.
        var lampX = w * 0.26f; var lampTop = horizon + h * 0.02f; var lampBase = horizon + h * 0.17f;
        using (var p = Paint.Fill(Paint.Color("#3a2c26"))) c.DrawRect(0, lampBase, w * 0.48f, h * 0.018f, p);
        using (var p = Paint.Stroke(Paint.Color("#15121f"), 6)) c.DrawLine(lampX, lampTop, lampX, lampBase, p);
        using (var p = Paint.Radial(new SKPoint(lampX, lampTop), w * 0.22f, [glowCol.WithAlpha(210), glowCol.WithAlpha(60), glowCol.WithAlpha(0)], [0, 0.25f, 1])) c.DrawCircle(lampX, lampTop, w * 0.22f, p);
        using (var p = Paint.Fill(Paint.Color("#fff3cf"))) c.DrawCircle(lampX, lampTop, 9, p);

        // Reeds in front, darkest and sharpest.
        var reed = Paint.Color("#0b0d1c");
        for (var i = 0; i < 46; i++)
        {
            var x = (float)rng.Range(-10, w + 10);
            var bh = (float)rng.Range(h * 0.06, h * 0.16);
            using var p = Paint.Stroke(reed, (float)rng.Range(2, 5));
            using var path = new SKPathBuilder();
            // Stems start 4 below the picture so that their cut ends stay out of sight.
            path.MoveTo(x, h + 4);
            path.QuadTo(x + (float)rng.Range(-10, 10), h - bh * 0.5f, x + (float)rng.Range(-24, 24), h - bh);
            c.DrawPath(path, p);
        }
        // Mist lying over the water.
        using (var p = Paint.Fill(new SKColor(220, 214, 235, 46)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 22);
            // The bands overrun both sides by 40, which keeps their blurred ends off the picture.
            // Only the first one moves with phase.
            c.DrawRect(-40, horizon - 20 + phase * 6, w + 80, 60, p);
            c.DrawRect(-40, horizon + h * 0.12f, w + 80, 40, p);
        }
    }

    static void Interior(SKCanvas c, int w, int h, JsonObject r)
    {
        var name = (string?)r["name"] ?? "scene";
        var rng = Rng.FromName(name);
        var wallCols = Cols(r, "wall", "#5b4537", "#3b2c27");
        var floorY = h * 0.74f;
        using (var p = Paint.Vertical(new SKRect(0, 0, w, floorY), wallCols)) c.DrawRect(0, 0, w, floorY, p);
        using (var p = Paint.Vertical(new SKRect(0, floorY, w, h), Paint.Colors(["#6b4a32", "#2e2018"]))) c.DrawRect(0, floorY, w, h - floorY, p);
        // The gaps between boards widen towards the viewer, since each step adds 8% of the
        // distance already covered: lines fall 20, 43.6 and about 69 below the wall.
        using (var p = Paint.Stroke(new SKColor(30, 20, 14, 90), 2))
            for (var y = floorY + 20; y < h; y += 22 + (y - floorY) * 0.08f) c.DrawLine(0, y, w, y, p);

        // The window onto the mere at dusk.
        var win = new SKRect(w * 0.58f, h * 0.14f, w * 0.9f, h * 0.42f);
        using (var p = Paint.Vertical(win, Cols(r, "sky", "#22306a", "#7a5a8a", "#e8a066"))) c.DrawRect(win, p);
        using (var p = Paint.Fill(Paint.Color("#26305c"))) c.DrawRect(win.Left, win.Bottom - win.Height * 0.22f, win.Width, win.Height * 0.22f, p);
        using (var p = Paint.Stroke(Paint.Color("#2a1c15"), 10)) { c.DrawRect(win, p); c.DrawLine(win.MidX, win.Top, win.MidX, win.Bottom, p); c.DrawLine(win.Left, win.MidY, win.Right, win.MidY, p); }

        // Shelves of books along the left wall.
        var shelfL = w * 0.04f; var shelfR = w * 0.5f;
        for (var row = 0; row < 5; row++)
        {
            var by = h * 0.12f + row * h * 0.12f;
            var x = shelfL + 4;
            // Books of random width fill the row until less than 14 is left, so the last may pass
            // the shelf's end by up to 12. At most 0.095 of h tall on shelves 0.12 apart, they
            // stay clear of the shelf above.
            while (x < shelfR - 14)
            {
                var bw = (float)rng.Range(12, 26); var bh = (float)rng.Range(h * 0.06, h * 0.095);
                var hue = rng.Next(0, 5);
                // hue indexes this array, so its range above has to follow the number of colours.
                var col = Paint.Color(new[] { "#7a3b3b", "#3b5a7a", "#6f6a3a", "#4a3b6a", "#8a6a3a" }[hue]);
                using var p = Paint.Vertical(new SKRect(x, by - bh, x + bw, by), [Mix(col, SKColors.White, 0.15f), col]);
                // Drawn 2 narrower than the step to the next book, which leaves a sliver of wall
                // between spines.
                c.DrawRect(x, by - bh, bw - 2, bh, p);
                x += bw;
            }
            using var sp = Paint.Fill(Paint.Color("#2a1c15"));
            c.DrawRect(shelfL, by, shelfR - shelfL, 10, sp);
        }
        // Counter and a hanging lamp whose light pools on it.
        var lampC = new SKPoint(w * 0.62f, h * 0.5f);
        using (var p = Paint.Stroke(Paint.Color("#1d140f"), 3)) c.DrawLine(lampC.X, 0, lampC.X, lampC.Y - 20, p);
        // The glow tints everything painted so far across the whole room. The counter and the oval
        // on the floor come later and are not tinted by it.
        using (var p = Paint.Radial(lampC, w * 0.55f, [Paint.Color("#ffcf80b0"), Paint.Color("#ffcf8030"), Paint.Color("#ffcf8000")], [0, 0.4f, 1])) c.DrawRect(0, 0, w, h, p);
        using (var p = Paint.Fill(Paint.Color("#c08a3a"))) c.DrawOval(new SKRect(lampC.X - 40, lampC.Y - 26, lampC.X + 40, lampC.Y + 6), p);
        using (var p = Paint.Fill(Paint.Color("#fff1c8"))) c.DrawCircle(lampC.X, lampC.Y + 4, 10, p);
        var counter = new SKRect(w * 0.38f, h * 0.66f, w * 1.02f, h * 0.8f);
        using (var p = Paint.Vertical(counter, Paint.Colors(["#7a5234", "#3a2618"]))) c.DrawRect(counter, p);
        using (var p = Paint.Fill(Paint.Color("#9a6a40"))) c.DrawRect(counter.Left - 10, counter.Top - 12, counter.Width + 10, 14, p);
        using (var p = Paint.Fill(new SKColor(120, 40, 40, 150))) c.DrawOval(new SKRect(w * 0.05f, h * 0.86f, w * 0.62f, h * 0.95f), p);
        Paint.PaperGrain(c, new SKRect(0, 0, w, h), name, 0.4f);
    }

    static void Vignette(SKCanvas c, int w, int h)
    {
        // Fully clear out to 0.55 of the radius, then darkening. At 720 x 1280 the radius is 960
        // and the lower corners lie about 791 from the centre, so they reach an alpha near 85. It
        // has to be painted last to shade the whole scene.
        using var p = Paint.Radial(new SKPoint(w / 2f, h * 0.45f), h * 0.75f, [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(8, 6, 20, 140)], [0, 0.55f, 1]);
        c.DrawRect(0, 0, w, h, p);
    }
}
