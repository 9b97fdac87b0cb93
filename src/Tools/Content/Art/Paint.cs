/*
 * Shared SkiaSharp helpers: hex strings become colours, colours become antialiased paints, and
 * bitmaps, typefaces and PNG bytes are made here. The paint, bitmap and typeface methods return a
 * new object that the caller must dispose. PaperGrain draws straight onto the canvas it is given,
 * using two fills of its own.
 */
using System.Globalization;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

internal static class Paint
{
    public static SKColor Color(string hex)
    {
        var h = hex.TrimStart('#');
        // Six digits get an opaque alpha: #1a2350 is read as 1a2350ff.
        if (h.Length == 6) h += "ff";
        if (h.Length != 8) throw new FormatException($"colour '{hex}' is not #rrggbb or #rrggbbaa");
        // Bytes come off from the top: #ffc46a80 gives red ff, green c4, blue 6a, alpha 80.
        var v = uint.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static SKColor[] Colors(IEnumerable<string> hex) => hex.Select(Color).ToArray();

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    public static SKPaint Vertical(SKRect r, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), colors, pos, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float radius, SKColor[] colors, float[]? pos = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(c, radius, colors, pos, SKShaderTileMode.Clamp),
    };

    /// <summary>Speckled paper grain over the clip area, from a seeded generator.</summary>
    public static void PaperGrain(SKCanvas canvas, SKRect r, string seed, float strength)
    {
        var rng = Rng.FromName(seed);
        // One speck per 18 square pixels, so 640 by 360 gives 12800.
        var n = (int)(r.Width * r.Height / 18);
        // Strength 0.25 gives alphas of 10 and 15; it must not pass 4.25, where the light alpha
        // reaches 255.
        using var dark = Fill(new SKColor(90, 64, 30, (byte)(40 * strength)));
        using var light = Fill(new SKColor(255, 255, 255, (byte)(60 * strength)));
        for (var i = 0; i < n; i++)
        {
            var x = (float)rng.Range(r.Left, r.Right);
            var y = (float)rng.Range(r.Top, r.Bottom);
            var s = (float)rng.Range(0.4, 1.3);
            canvas.DrawCircle(x, y, s, rng.NextDouble() < 0.5 ? dark : light);
        }
    }

    public static byte[] EncodePng(SKBitmap bmp)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKBitmap NewBitmap(int w, int h) => new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));

    public static SKTypeface Font(string path)
    {
        // Checked first so that a missing file gets its own message, apart from one that exists
        // but can't be read.
        if (!File.Exists(path)) throw new ContentBuildException($"font not found: {path} (install the fonts-nanum package)");
        return SKTypeface.FromFile(path) ?? throw new ContentBuildException($"font could not be read: {path}");
    }
}
