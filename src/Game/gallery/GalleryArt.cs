/*
 * Paints two textures pixel by pixel: an atlas of interface sprites and a dusk landscape. Both go
 * through Canvas, where RoundRect and Circle turn a pixel's distance from the shape's edge into
 * coverage and Blend lays the colour over what is already there. Paint order therefore matters:
 * later strokes cover earlier ones. The random generators have fixed seeds, so the grain, glints
 * and stars repeat from run to run.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Gallery;

/// <summary>The gallery's own art, painted in code: a small interface atlas and a dusk backdrop over the mere.</summary>
public static class GalleryArt
{

    private sealed class Canvas
    {
        public readonly Texture2D T;
        public Canvas(int w, int h) { T = new Texture2D(w, h, "gallery"); }

        public void Blend(int x, int y, Color c)
        {
            // Points off the canvas are dropped, so shapes may run past its border. The check
            // knows nothing of sprite cells: a shape too large for its cell paints into the
            // neighbour.
            if (x < 0 || y < 0 || x >= T.Width || y >= T.Height || c.A <= 0) return;
            var i = (y * T.Width + x) * 4;
            var p = T.Pixels;
            float a = c.A, ia = 1 - a, da = p[i + 3] / 255f;
            var oa = a + da * ia;
            if (oa <= 0) return;
            // Pixels hold colour not multiplied by alpha, hence the division by oa. On an empty
            // pixel the new colour stays unmixed, so soft edges do not darken; half-opaque white
            // over solid black gives 127.
            p[i] = (byte)Math.Clamp((c.R * 255 * a + p[i] * da * ia) / oa, 0, 255);
            p[i + 1] = (byte)Math.Clamp((c.G * 255 * a + p[i + 1] * da * ia) / oa, 0, 255);
            p[i + 2] = (byte)Math.Clamp((c.B * 255 * a + p[i + 2] * da * ia) / oa, 0, 255);
            p[i + 3] = (byte)Math.Clamp(oa * 255, 0, 255);
        }

        /// <summary>A rounded rectangle with anti-aliased edges, filled by a vertical gradient.</summary>
        public void RoundRect(int x0, int y0, int w, int h, float radius, Color top, Color bottom, float inset = 0)
        {
            for (var y = y0; y < y0 + h; y++)
                for (var x = x0; x < x0 + w; x++)
                {
                    // Sampled at the pixel's centre. The inset is added to the distance, which
                    // shrinks the shape evenly on all sides: inset 3 turns an 18 corner into 15.
                    var d = RoundDist(x + 0.5f - x0, y + 0.5f - y0, w, h, radius) + inset;
                    var cover = Math.Clamp(0.5f - d, 0, 1);
                    if (cover <= 0) continue;
                    // Dividing by h - 1 lets the last row reach the bottom colour exactly; Max
                    // avoids a division by zero for a single row.
                    var c = Color.Lerp(top, bottom, (y - y0) / (float)Math.Max(1, h - 1));
                    Blend(x, y, c with { A = c.A * cover });
                }
        }

        /// <summary>
        /// The edge fades over soft pixels centred on the radius: with soft 2, cover is full at r -
        /// 1 and gone at r + 1.
        /// </summary>
        public void Circle(float cx, float cy, float r, Color c, float soft = 1)
        {
            for (var y = (int)(cy - r - soft); y <= cy + r + soft; y++)
                for (var x = (int)(cx - r - soft); x <= cx + r + soft; x++)
                {
                    var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) - r;
                    var cover = Math.Clamp(0.5f - d / soft, 0, 1);
                    if (cover > 0) Blend(x, y, c with { A = c.A * cover });
                }
        }

        /// <summary>
        /// Signed distance to the rounded edge: negative inside, zero on it, positive outside. For
        /// 64 by 64 with radius 18, the centre gives -14 - 18 = -32 and the middle of a side gives
        /// 18 - 18 = 0.
        /// </summary>
        private static float RoundDist(float px, float py, float w, float h, float r)
        {
            var qx = MathF.Abs(px - w / 2) - (w / 2 - r);
            var qy = MathF.Abs(py - h / 2) - (h / 2 - r);
            var ox = MathF.Max(qx, 0); var oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }
    }

    /// <summary>The interface atlas: frames, buttons, gauges, a check, a soft dot, paper and a ring.</summary>
    public static Atlas BuildAtlas()
    {
        var c = new Canvas(256, 256);
        var sprites = new List<SpriteData>();
        // Records only the rectangle; its numbers must match the painting by hand. Where a border
        // is given, it is at least the corner radius, which keeps the rounded corners inside it.
        void Add(string name, int x, int y, int w, int h, int border = 0) =>
            sprites.Add(new SpriteData { Name = name, X = x, Y = y, Width = w, Height = h, BorderLeft = border, BorderRight = border, BorderTop = border, BorderBottom = border });

        // Palette.Paper frame with a darker rim.
        c.RoundRect(0, 0, 64, 64, 18, Palette.PaperShade, Palette.AmberDeep with { A = 0.9f });
        // The inset leaves three pixels of the first, darker pass showing as the rim.
        c.RoundRect(0, 0, 64, 64, 18, Palette.Paper, Color.FromRgba(0xec, 0xdf, 0xc4), 3);
        Add("frame", 0, 0, 64, 64, 22);
        // Palette.Amber button and its pressed face.
        c.RoundRect(64, 0, 64, 64, 20, Color.FromRgba(0xff, 0xd2, 0x86), Palette.AmberDeep);
        c.RoundRect(64, 0, 64, 64, 20, Color.FromRgba(0xff, 0xdf, 0xa0).WithAlpha(0.35f), Color.Clear, 4);
        Add("button", 64, 0, 64, 64, 24);
        c.RoundRect(128, 0, 64, 64, 20, Palette.AmberDeep, Color.FromRgba(0xe6, 0x9a, 0x3e));
        Add("button_pressed", 128, 0, 64, 64, 24);
        // Palette.Dusk-blue plate for dark frames.
        c.RoundRect(192, 0, 64, 64, 18, Palette.Dusk with { A = 0.95f }, Palette.Night with { A = 0.95f });
        c.RoundRect(192, 0, 64, 64, 18, Palette.Mist with { A = 0.25f }, Color.Clear, 2);
        Add("plate", 192, 0, 64, 64, 22);
        // Gauge back and fill.
        c.RoundRect(0, 64, 128, 24, 11, Palette.Night, Palette.Dusk);
        Add("gauge_bg", 0, 64, 128, 24, 11);
        c.RoundRect(0, 88, 128, 24, 11, Color.FromRgba(0xff, 0xe0, 0x9a), Palette.AmberDeep);
        Add("gauge_fill", 0, 88, 128, 24, 11);
        // Check box and its mark.
        c.RoundRect(128, 64, 40, 40, 10, Palette.Paper, Palette.PaperShade);
        Add("box", 128, 64, 40, 40, 12);
        // Two rows of overlapping dots form the strokes: one falls from (176, 84) to about (188,
        // 94), the other rises from (188, 95) to about (205, 74).
        for (var i = 0; i < 14; i++) { c.Circle(176 + i * 0.9f, 84 + i * 0.8f, 3.2f, Palette.AmberDeep); c.Circle(188 + i * 1.3f, 95 - i * 1.6f, 3.2f, Palette.AmberDeep); }
        Add("check", 168, 64, 40, 40);
        // Soft dot for sparks and fireflies.
        for (var r = 15f; r > 0; r -= 1) c.Circle(232, 80, r, Color.White with { A = 0.12f }, 1.5f);
        // Fifteen faint discs, each smaller than the last, have built the halo up to about 85 % at
        // the centre; this adds the solid core.
        c.Circle(232, 80, 4, Color.White);
        Add("dot", 216, 64, 32, 32);
        // Palette.Paper tile with fibres.
        var rnd = new Random(3);
        for (var y = 112; y < 144; y++)
            for (var x = 0; x < 32; x++)
            {
                var n = (float)rnd.NextDouble() * 0.06f;
                // The mix towards PaperShade stays between 0.17 and 0.39: 0.25, plus up to 0.06 of
                // noise, plus or minus 0.08 of wave.
                c.Blend(x, y, Color.Lerp(Palette.Paper, Palette.PaperShade, 0.25f + n + 0.08f * MathF.Sin((x + y * 0.3f) * 0.9f)));
            }
        Add("paper", 0, 112, 32, 32);
        // A lamp-light ring for radial fills.
        for (var y = 112; y < 176; y++)
            for (var x = 32; x < 96; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - 64) * (x + 0.5f - 64) + (y + 0.5f - 144) * (y + 0.5f - 144));
                // A band 5 to either side of radius 25, so the ring runs from 20 to 30 and fits
                // the 64-pixel cell.
                var cover = Math.Clamp(0.5f - (MathF.Abs(d - 25) - 5), 0, 1);
                if (cover > 0) c.Blend(x, y, Color.Lerp(Palette.Amber, Color.FromRgba(0xff, 0xf0, 0xc0), (y - 112) / 64f) with { A = cover });
            }
        Add("ring", 32, 112, 64, 64);
        // A quill feather (our little mark).
        for (var i = 0; i < 40; i++)
        {
            var t = i / 39f;
            var cx = 110 + t * 36; var cy = 170 - t * 50;
            // The radius is 2 at both ends and 9 half way, which gives the vane its leaf shape.
            c.Circle(cx, cy, 2 + 7 * MathF.Sin(t * MathF.PI) , Color.Lerp(Palette.Paper, Palette.Mist, t * 0.6f), 1.2f);
        }
        // Painted after the vane so the shaft lies on top of it.
        for (var i = 0; i < 50; i++) c.Circle(106 + i * 0.8f, 176 - i * 1.1f, 1.1f, Palette.Ink);
        Add("quill", 100, 112, 56, 70);
        // A window of the shop, warm light inside.
        c.RoundRect(160, 112, 48, 64, 8, Color.FromRgba(0xff, 0xe3, 0xa6), Palette.Amber);
        for (var y = 112; y < 176; y++) { c.Blend(183, y, Palette.Ink); c.Blend(184, y, Palette.Ink); }
        for (var x = 160; x < 208; x++) { c.Blend(x, 143, Palette.Ink); c.Blend(x, 144, Palette.Ink); }
        Add("window", 160, 112, 48, 64);
        c.T.MarkChanged();
        return new Atlas("gallery", c.T, sprites);
    }

    /// <summary>The mere at dusk: a sky gradient, a low moon, hills, the water and its reflections.</summary>
    public static Texture2D BuildBackdrop(int w = 360, int h = 640)
    {
        var c = new Canvas(w, h);
        for (var y = 0; y < h; y++)
        {
            var t = y / (float)h;
            // The horizon is at 0.55 of the height. The cube holds the rosy tone close to it: half
            // way down the sky its share is only 0.125.
            var sky = t < 0.55f
                ? Color.Lerp(Palette.Night, Color.Lerp(Palette.Dusk, Color.FromRgba(0xd9, 0x9a, 0x8a), MathF.Pow(t / 0.55f, 3)), t / 0.55f)
                : Color.Lerp(Color.FromRgba(0x2c, 0x3b, 0x60), Palette.Night, (t - 0.55f) / 0.45f);
            for (var x = 0; x < w; x++) c.Blend(x, y, sky);
        }
        c.Circle(w * 0.72f, h * 0.36f, 26, Color.FromRgba(0xff, 0xef, 0xcf), 2);
        // Eleven discs from radius 70 down to 30 overlap more towards the moon, so the glow
        // strengthens inwards.
        for (var r = 70f; r > 26; r -= 4) c.Circle(w * 0.72f, h * 0.36f, r, Color.FromRgba(0xff, 0xd9, 0xa0).WithAlpha(0.035f), 3);
        // Two ranges of hills, the nearer darker.
        for (var x = 0; x < w; x++)
        {
            // y grows downwards, so subtracting raises a ridge. Where a wave dips below the
            // shoreline, the fill loop has no rows to paint.
            var far = h * 0.5f - 30 * MathF.Sin(x * 0.018f) - 14 * MathF.Sin(x * 0.05f + 1);
            var near = h * 0.55f - 18 * MathF.Sin(x * 0.011f + 2) - 8 * MathF.Sin(x * 0.07f);
            for (var y = (int)far; y < h * 0.55f; y++) c.Blend(x, y, Color.FromRgba(0x41, 0x4d, 0x78).WithAlpha(0.9f));
            for (var y = (int)near; y < h * 0.55f + 1; y++) c.Blend(x, y, Color.FromRgba(0x26, 0x2f, 0x4f));
        }
        // Moonlight on the water.
        var rnd = new Random(11);
        // Each streak takes three numbers from the generator the stars use next, so changing the
        // count or order here moves the stars too.
        for (var i = 0; i < 90; i++)
        {
            var y = h * 0.57f + (float)rnd.NextDouble() * h * 0.2f;
            // Streaks narrow with distance below the horizon: the largest half-width falls from 21
            // to 9.
            var half = 3 + (float)rnd.NextDouble() * 18 * (1 - (y - h * 0.57f) / (h * 0.3f));
            // Centred on the moon's 0.72 of the width, within 15 pixels; move the two together.
            var cx = w * 0.72f + ((float)rnd.NextDouble() - 0.5f) * 30;
            for (var x = (int)(cx - half); x < cx + half; x++) c.Blend(x, (int)y, Color.FromRgba(0xff, 0xe6, 0xb8).WithAlpha(0.35f));
        }
        // Stars.
        for (var i = 0; i < 70; i++) c.Circle((float)rnd.NextDouble() * w, (float)rnd.NextDouble() * h * 0.35f, 0.7f, Color.White with { A = 0.5f + 0.5f * (float)rnd.NextDouble() }, 1);
        c.T.MarkChanged();
        return c.T;
    }
}
