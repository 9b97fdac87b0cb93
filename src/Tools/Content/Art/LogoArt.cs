using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>Title logos and text cards (quit banner, notice images): set type over a soft backing.</summary>
internal static class LogoArt
{
    public static SKBitmap Draw(JsonObject r, string fontDir)
    {
        var w = (int)r["width"]!; var h = (int)r["height"]!;
        var bmp = Paint.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        var kind = (string?)r["kind"] ?? "logo";
        if (kind == "card") Card(c, w, h, r);
        using var font = Paint.Font(Path.Combine(fontDir, (string?)r["font"] ?? "NanumMyeongjo.ttf"));
        using var sub = Paint.Font(Path.Combine(fontDir, (string?)r["subFont"] ?? "NanumGothicBold.ttf"));
        var title = (string)r["text"]!;
        var size = r["size"] is JsonNode s ? (float)s : 72;
        var cy = h * (kind == "card" ? 0.45f : 0.5f);
        TextCentered(c, title, font, size, w / 2f, cy, Paint.Color((string?)r["color"] ?? "#fbf1dc"), Paint.Color((string?)r["outline"] ?? "#6a4420"));
        if (r["sub"] is JsonNode subText)
            TextCentered(c, (string)subText!, sub, size * 0.34f, w / 2f, cy + size * 0.75f, Paint.Color("#f3d59a"), Paint.Color("#3a2a1a"));
        if (kind == "logo") Quill(c, w, h, cy + size * 0.2f);
        return bmp;
    }

    static void TextCentered(SKCanvas c, string text, SKTypeface face, float size, float cx, float baselineMid, SKColor fill, SKColor outline)
    {
        using var f = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var width = f.MeasureText(text);
        f.GetFontMetrics(out var m);
        var x = cx - width / 2; var y = baselineMid - (m.Ascent + m.Descent) / 2;
        using (var glow = new SKPaint { IsAntialias = true, Color = Paint.Color("#ffc76a80"), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.12f) })
            c.DrawText(text, x, y, SKTextAlign.Left, f, glow);
        using (var st = new SKPaint { IsAntialias = true, Color = outline, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.08f, StrokeJoin = SKStrokeJoin.Round })
            c.DrawText(text, x, y, SKTextAlign.Left, f, st);
        using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, y + m.Ascent), new SKPoint(0, y), [fill, Paint.Color("#f0c070")], SKShaderTileMode.Clamp) })
            c.DrawText(text, x, y, SKTextAlign.Left, f, p);
    }

    // A quill stroke sweeping under the title.
    static void Quill(SKCanvas c, int w, int h, float y)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(w * 0.12f, y + h * 0.18f);
        path.CubicTo(w * 0.35f, y + h * 0.3f, w * 0.65f, y + h * 0.08f, w * 0.9f, y + h * 0.2f);
        using var p = Paint.Stroke(Paint.Color("#f3d59acc"), 4);
        c.DrawPath(path, p);
        using var tip = Paint.Fill(Paint.Color("#f3d59a"));
        c.DrawCircle(w * 0.9f, y + h * 0.2f, 5, tip);
    }

    static void Card(SKCanvas c, int w, int h, JsonObject r)
    {
        var rect = new SKRect(0, 0, w, h);
        var cols = r["colors"] is JsonArray a ? Paint.Colors(a.Select(x => (string)x!)) : Paint.Colors(["#233066", "#5a4278", "#d68a58"]);
        using (var p = Paint.Vertical(rect, cols)) c.DrawRoundRect(rect, 28, 28, p);
        using (var p = Paint.Radial(new SKPoint(w * 0.8f, h * 0.2f), w * 0.5f, [Paint.Color("#ffd68a90"), Paint.Color("#ffd68a00")])) c.DrawRoundRect(rect, 28, 28, p);
        c.Save();
        using (var clip = new SKPathBuilder()) { clip.AddRoundRect(rect, 28, 28); c.ClipPath(clip, antialias: true); }
        Paint.PaperGrain(c, rect, (string?)r["name"] ?? "card", 0.5f);
        c.Restore();
        using (var p = Paint.Stroke(Paint.Color("#f3d59a"), 4)) c.DrawRoundRect(new SKRect(8, 8, w - 8, h - 8), 22, 22, p);
    }
}
