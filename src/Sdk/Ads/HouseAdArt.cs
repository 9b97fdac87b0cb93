using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using P = Quillmere.Engine.Palette;

namespace Quillmere.Sdk.Ads;

/// <summary>Our own house ads: a lamp-lit boat crossing the mere, and a bookshop window at dusk.</summary>
internal static class HouseAdArt
{
    /// <summary>The mere at dusk with the light-keeper's boat crossing, animated by <paramref name="t"/> seconds.</summary>
    public static void Mere(OverlayCanvas c, RectF r, float t)
    {
        c = c.Clipped(r);
        var bands = 10;
        var sky = r.Height * 0.58f;
        for (var i = 0; i < bands; i++)
        {
            var f = i / (float)(bands - 1);
            c.Rect(r.X, r.Y + sky * i / bands, r.Width, sky / bands + 1, Color.Lerp(P.Night, P.AmberDeep, f * 0.8f));
        }
        // the lamp on the old light, pulsing
        var glow = 0.55f + 0.45f * MathF.Sin(t * 3f);
        var lx = r.X + r.Width * 0.78f;
        var ly = r.Y + sky * 0.35f;
        c.Rect(lx - 9, ly, 18, sky * 0.65f, P.Ink);
        c.Rect(lx - 26, ly - 26, 52, 52, P.Amber.WithAlpha(0.25f * glow));
        c.Rect(lx - 14, ly - 14, 28, 28, P.Amber.WithAlpha(0.6f + 0.4f * glow));
        // water with drifting ripples
        var water = r.Height - sky;
        for (var i = 0; i < 8; i++)
        {
            var f = i / 7f;
            c.Rect(r.X, r.Y + sky + water * i / 8, r.Width, water / 8 + 1, Color.Lerp(P.Dusk, P.Night, f));
            var off = (t * (30 + i * 6) + i * 57) % r.Width;
            c.Rect(r.X + off, r.Y + sky + water * i / 8 + 6, r.Width * 0.18f, 3, P.Mist.WithAlpha(0.35f));
        }
        // the boat
        var bx = r.X + ((t * 60f) % (r.Width + 200)) - 160;
        var by = r.Y + sky + water * 0.3f + MathF.Sin(t * 2) * 4;
        c.Rect(bx, by, 150, 22, P.Ink);
        c.Rect(bx + 20, by + 22, 110, 10, P.Ink);
        c.Rect(bx + 70, by - 90, 6, 90, P.Ink);
        c.Rect(bx + 78, by - 80, 50, 66, P.Paper);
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
