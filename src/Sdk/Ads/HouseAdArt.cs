using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using P = Quillmere.Engine.Palette;

namespace Quillmere.Sdk.Ads;

/// <summary>Our own house ads: a lamp-lit boat crossing the mere, and a bookshop window at dusk.</summary>
internal static class HouseAdArt
{
    /// <summary>The mere at dusk with the light-keeper's boat crossing, animated by <paramref name="t"/> seconds. The light
    /// stands at <paramref name="lampAt"/> of the width; the boat and the lamp scale down with a short strip.</summary>
    public static void Mere(OverlayCanvas c, RectF r, float t, float lampAt = 0.78f)
    {
        c = c.Clipped(r);
        // Drawn for a full-page picture; a banner strip gets the same scene in miniature.
        var k = Math.Clamp(r.Height / 400f, 0.25f, 1f);
        var bands = 10;
        var sky = r.Height * 0.58f;
        for (var i = 0; i < bands; i++)
        {
            var f = i / (float)(bands - 1);
            c.Rect(r.X, r.Y + sky * i / bands, r.Width, sky / bands + 1, Color.Lerp(P.Night, P.AmberDeep, f * 0.8f));
        }
        // the lamp on the old light, pulsing
        var glow = 0.55f + 0.45f * MathF.Sin(t * 3f);
        var lx = r.X + r.Width * lampAt;
        var ly = r.Y + sky * 0.35f;
        var lamp = Math.Max(k, 0.4f);
        c.Rect(lx - 9 * lamp, ly, 18 * lamp, sky * 0.65f, P.Ink);
        c.Rect(lx - 26 * lamp, ly - 26 * lamp, 52 * lamp, 52 * lamp, P.Amber.WithAlpha(0.25f * glow));
        c.Rect(lx - 14 * lamp, ly - 14 * lamp, 28 * lamp, 28 * lamp, P.Amber.WithAlpha(0.6f + 0.4f * glow));
        // water with drifting ripples
        var water = r.Height - sky;
        for (var i = 0; i < 8; i++)
        {
            var f = i / 7f;
            c.Rect(r.X, r.Y + sky + water * i / 8, r.Width, water / 8 + 1, Color.Lerp(P.Dusk, P.Night, f));
            var off = (t * (30 + i * 6) + i * 57) % r.Width;
            c.Rect(r.X + off, r.Y + sky + water * i / 8 + 6 * k, r.Width * 0.18f, Math.Max(3 * k, 1.5f), P.Mist.WithAlpha(0.35f));
        }
        // the boat, its keel on the water line
        var bx = r.X + ((t * 60f) % (r.Width + 200 * k)) - 160 * k;
        var by = r.Y + sky + water * 0.3f + MathF.Sin(t * 2) * 4 * k;
        c.Rect(bx, by, 150 * k, 22 * k, P.Ink);
        c.Rect(bx + 20 * k, by + 22 * k, 110 * k, 10 * k, P.Ink);
        c.Rect(bx + 70 * k, by - 90 * k, 6 * k, 90 * k, P.Ink);
        c.Rect(bx + 78 * k, by - 80 * k, 50 * k, 66 * k, P.Paper);
    }

    /// <summary>The bookshop window: shelves of spines, a quill and a warm lamp.</summary>
    public static void Shop(OverlayCanvas c, RectF r, float t)
    {
        c = c.Clipped(r);
        c.Rect(r, P.Night);
        var pane = new RectF(r.X + r.Width * 0.1f, r.Y + r.Height * 0.12f, r.Width * 0.8f, r.Height * 0.7f);
        c.Rect(pane, Color.Lerp(P.AmberDeep, P.Amber, 0.5f + 0.2f * MathF.Sin(t * 1.7f)));
        var colors = new[] { P.Rose, P.Moss, P.Dusk, P.Paper, P.Mist, P.AmberDeep };
        for (var shelf = 0; shelf < 3; shelf++)
        {
            var y = pane.Y + pane.Height * (0.2f + shelf * 0.27f);
            c.Rect(pane.X, y + 70, pane.Width, 8, P.Ink);
            for (var i = 0; i < 12; i++)
                c.Rect(pane.X + 14 + i * (pane.Width - 28) / 12, y + (i * 7 % 20), (pane.Width - 28) / 12 - 5, 70 - (i * 7 % 20), colors[(i + shelf * 2) % colors.Length]);
        }
        c.Frame(pane, 12, P.Ink);
        c.Rect(pane.X + pane.Width / 2 - 6, pane.Y, 12, pane.Height, P.Ink);
        var qy = pane.Bottom + 30 + MathF.Sin(t * 2.4f) * 6;
        for (var i = 0; i < 10; i++) c.Rect(r.X + r.Width * 0.3f + i * 22, qy - i * 6, 26, 10, P.Paper);
    }
}
