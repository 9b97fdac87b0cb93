using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>Title logos and text cards (quit banner, notice images): set type over a soft backing.</summary>
internal static class LogoArt
{
    /// <summary>Part of the cache key: raise it when the drawing changes, so cached cards are made again.</summary>
    public const string kDRAWING = "logo-4";

    public static SKBitmap Draw(JsonObject r, string fontDir)
    {
        var w = (int)r["width"]!; var h = (int)r["height"]!;
        var bmp = Paint.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        var kind = (string?)r["kind"] ?? "logo";
        if (kind == "icon")
        {
            Icon(c, w, h);
            return bmp;
        }
        if (kind == "card") Card(c, w, h, r);
        using var font = Paint.Font(Path.Combine(fontDir, (string?)r["font"] ?? "NanumMyeongjo.ttf"));
        using var sub = Paint.Font(Path.Combine(fontDir, (string?)r["subFont"] ?? "NanumGothicBold.ttf"));
        var layout = Layout(r, font, sub);
        var size = layout.Size;
        TextCentered(c, (string)r["text"]!, font, size, w / 2f, layout.TitleMid, Paint.Color((string?)r["color"] ?? "#fbf1dc"), Paint.Color((string?)r["outline"] ?? "#6a4420"));
        if (r["sub"] is JsonNode subText)
            TextCentered(c, (string)subText!, sub, layout.SubSize, w / 2f, layout.SubMid, Paint.Color("#f3d59a"), Paint.Color("#3a2a1a"));
        if (kind == "logo") Quill(c, layout.Quill);
        return bmp;
    }

    private const float kSubScale = 0.34f;
    // A card is shown smaller than it is drawn (a notice at about 460 of its 640 pixels): its second line is set larger to stay readable.
    private const float kCardSubScale = 0.56f;

    /// <summary>Where a card's lines and a logo's quill stroke go: the stroke sweeps under the lowest line
    /// of text, never through it.</summary>
    public readonly record struct LogoLayout(float Size, float TitleMid, float SubMid, SKRect Title, SKRect Sub, SKRect Quill, float SubSize);

    public static LogoLayout Layout(JsonObject r, SKTypeface titleFace, SKTypeface subFace)
    {
        var w = (int)r["width"]!; var h = (int)r["height"]!;
        var kind = (string?)r["kind"] ?? "logo";
        var size = r["size"] is JsonNode s ? (float)s : 72;
        var hasSub = r["sub"] is JsonNode;
        // A logo with a subtitle sits higher, leaving room for the stroke below both lines.
        var cy = h * (kind == "card" ? 0.45f : hasSub ? 0.4f : 0.5f);
        var title = TextBox((string)r["text"]!, titleFace, size, w / 2f, cy);
        var subSize = size * (kind == "card" ? kCardSubScale : kSubScale);
        // A card's second line starts a clear gap below the title's ink.
        var subMid = kind == "card" ? title.Bottom + size * 0.2f + subSize * 0.5f : cy + size * 0.75f;
        var sub = hasSub ? TextBox((string)r["sub"]!, subFace, subSize, w / 2f, subMid) : SKRect.Empty;
        var lowest = hasSub ? sub.Bottom : title.Bottom;
        var top = lowest + size * 0.1f;
        var quill = new SKRect(w * 0.12f, top, w * 0.9f, top + h * 0.1f);
        return new LogoLayout(size, cy, subMid, title, sub, quill, subSize);
    }

    // The ink box of a line centred on (cx, mid) as TextCentered draws it, its stroke included.
    static SKRect TextBox(string text, SKTypeface face, float size, float cx, float mid)
    {
        using var f = new SKFont(face, size);
        var width = f.MeasureText(text, out var bounds);
        f.GetFontMetrics(out var m);
        var x = cx - width / 2; var y = mid - (m.Ascent + m.Descent) / 2;
        var pad = size * 0.04f;
        return new SKRect(x + bounds.Left - pad, y + bounds.Top - pad, x + bounds.Right + pad, y + bounds.Bottom + pad);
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

    // A quill stroke sweeping inside its box, under the text.
    static void Quill(SKCanvas c, SKRect box)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(box.Left, box.Top + box.Height * 0.35f);
        path.CubicTo(box.Left + box.Width * 0.3f, box.Bottom, box.Left + box.Width * 0.65f, box.Top + box.Height * 0.7f, box.Right, box.Top + box.Height * 0.15f);
        using var p = Paint.Stroke(Paint.Color("#f3d59acc"), 4);
        c.DrawPath(path, p);
        using var tip = Paint.Fill(Paint.Color("#f3d59a"));
        c.DrawCircle(box.Right, box.Top + box.Height * 0.15f, 5, tip);
    }

    // The window's icon: a quill over the mere at dusk, in a rounded square.
    static void Icon(SKCanvas c, int w, int h)
    {
        var rect = new SKRect(0, 0, w, h);
        var corner = w * 0.2f;
        using (var p = Paint.Vertical(rect, Paint.Colors(["#1b2650", "#3a3f78", "#d68a58"]), [0f, 0.62f, 1f])) c.DrawRoundRect(rect, corner, corner, p);
        using (var water = Paint.Stroke(Paint.Color("#f3d59a99"), h * 0.025f))
            for (var i = 0; i < 3; i++)
            {
                var y = h * (0.74f + i * 0.08f);
                c.DrawLine(w * (0.2f + i * 0.06f), y, w * (0.8f - i * 0.06f), y, water);
            }
        using var vane = new SKPathBuilder();
        vane.MoveTo(w * 0.3f, h * 0.66f);
        vane.CubicTo(w * 0.42f, h * 0.38f, w * 0.62f, h * 0.2f, w * 0.8f, h * 0.14f);
        vane.CubicTo(w * 0.74f, h * 0.34f, w * 0.56f, h * 0.5f, w * 0.3f, h * 0.66f);
        using (var p = Paint.Fill(Paint.Color("#fbf1dc"))) c.DrawPath(vane, p);
        using (var p = Paint.Stroke(Paint.Color("#6a4420"), w * 0.022f)) c.DrawLine(w * 0.26f, h * 0.72f, w * 0.72f, h * 0.22f, p);
    }

    static void Card(SKCanvas c, int w, int h, JsonObject r)
    {
        // A clear margin inside the picture: notices stack their pictures edge to edge.
        var rect = new SKRect(4, 8, w - 4, h - 8);
        var cols = r["colors"] is JsonArray a ? Paint.Colors(a.Select(x => (string)x!)) : Paint.Colors(["#233066", "#5a4278", "#d68a58"]);
        using (var p = Paint.Vertical(rect, cols)) c.DrawRoundRect(rect, 28, 28, p);
        using (var p = Paint.Radial(new SKPoint(w * 0.8f, h * 0.2f), w * 0.5f, [Paint.Color("#ffd68a90"), Paint.Color("#ffd68a00")])) c.DrawRoundRect(rect, 28, 28, p);
        c.Save();
        using (var clip = new SKPathBuilder()) { clip.AddRoundRect(rect, 28, 28); c.ClipPath(clip, antialias: true); }
        Paint.PaperGrain(c, rect, (string?)r["name"] ?? "card", 0.5f);
        c.Restore();
        using (var p = Paint.Stroke(Paint.Color("#f3d59a"), 4)) c.DrawRoundRect(new SKRect(rect.Left + 8, rect.Top + 8, rect.Right - 8, rect.Bottom - 8), 22, 22, p);
    }
}
