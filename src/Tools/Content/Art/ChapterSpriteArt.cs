/*
 * Draws small map interface sprites in code, one per call, on a canvas the caller supplies. Draw
 * reads the recipe's shape and tone and hands over to one private method per shape, which places
 * its parts mostly as fractions of the width and height. The framed spots build an outer and an
 * inner path and share Face for shadow, rim and paper, while the path helpers return paths that
 * the calling method disposes. The state kept between calls is the font directory and the
 * typefaces already loaded from it, so the directory has to be set before the first digit is
 * drawn.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// The chapter map's sprites (recipe kind "chapter", by "shape"): spot medallions per chapter and kind, the
/// number digits, kind emblems, marks, trail, gauge and drop-down pieces, in the one palette.
/// </summary>
internal static class ChapterSpriteArt
{
    /// <summary>Where the digit font is read from; the content build sets it from its options.</summary>
    public static string FontDir { get; set; } = "/usr/share/fonts/truetype/nanum";

    static readonly SKColor Night = Paint.Color("#1b2644"), Dusk = Paint.Color("#3a4f7a"), Paper = Paint.Color("#f3e9d2"),
        PaperShade = Paint.Color("#d9c9a8"), Amber = Paint.Color("#f0a83c"), AmberDeep = Paint.Color("#c4741c"), Ink = Paint.Color("#2a221c"),
        Rose = Paint.Color("#b85a5a"), Moss = Paint.Color("#5f8f5a");

    /// <summary>
    /// The name goes into error messages and into the paper grain of the framed shapes. Without a
    /// tone the sprite uses Dusk. A missing or unknown shape throws, so a mistyped recipe stops the
    /// build instead of leaving an empty sprite.
    /// </summary>
    public static void Draw(SKCanvas c, int w, int h, JsonObject r, string name)
    {
        var shape = (string?)r["shape"] ?? throw new ContentBuildException($"chapter sprite '{name}' has no shape");
        var tone = r["tone"] is JsonNode t ? Paint.Color((string)t!) : Dusk;
        switch (shape)
        {
            case "medallion": Medallion(c, w, h, tone, name); break;
            case "heart": Heart(c, w, h, tone, name); break;
            case "lantern": Lantern(c, w, h, tone, name); break;
            case "shield": Shield(c, w, h, tone, name); break;
            case "starburst": Starburst(c, w, h, tone, name); break;
            case "halo": Halo(c, w, h, tone); break;
            case "pin": Pin(c, w, h); break;
            case "veil": Veil(c, w, h, r); break;
            case "padlock": Padlock(c, w, h); break;
            // A new shape needs a case here as well as its method. Glyph and font have fallbacks,
            // so a digit recipe without them draws "0".
            case "digit": Digit(c, w, h, (string?)r["glyph"] ?? "0", (string?)r["font"] ?? "NanumSquareRoundB"); break;
            case "emblem": Emblem(c, w, h, (string?)r["glyph"] ?? "quill"); break;
            case "ribbon": Ribbon(c, w, h, tone); break;
            case "pill": Pill(c, w, h, tone, r); break;
            case "star": StarIcon(c, w, h, Amber); break;
            case "trail": Trail(c, w, h); break;
            case "band": Band(c, w, h); break;
            case "round": Round(c, w, h, (string?)r["glyph"] ?? "back"); break;
            case "caret": Caret(c, w, h); break;
            case "glow": Glow(c, w, h, tone); break;
            case "gift": Gift(c, w, h); break;
            case "notch": Notch(c, w, h); break;
            case "card": Card(c, w, h, name); break;
            default: throw new ContentBuildException($"chapter sprite '{name}': unknown shape '{shape}'");
        }
    }

    /// <summary>
    /// Moves each channel from a towards b and drops the fraction. Keep t within 0 to 1 so that the
    /// results fit a byte; alpha is blended too, so mixing with an opaque colour raises a
    /// translucent one.
    /// </summary>
    static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Must be called before the shape itself is painted, as it fills the same path, shifted down
    /// and blurred. The blur spreads beyond the path, so callers need some free margin. Save and
    /// Restore keep the shift from moving later drawing.
    /// </summary>
    static void SoftShadow(SKCanvas c, SKPath path, float dy = 5, float blur = 5)
    {
        using var p = Paint.Fill(new SKColor(6, 10, 28, 120));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save(); c.Translate(0, dy); c.DrawPath(path, p); c.Restore();
    }

    /// <summary>A paper face inside a coloured rim with an amber rule, lit from the top.</summary>
    static void Face(SKCanvas c, SKPath outer, SKPath inner, SKRect bounds, SKColor tone, string name)
    {
        SoftShadow(c, outer);
        using (var p = Paint.Vertical(bounds, [Mix(tone, SKColors.White, 0.25f), tone, Mix(tone, Night, 0.45f)], [0, 0.5f, 1])) c.DrawPath(outer, p);
        using (var p = Paint.Stroke(Mix(tone, Night, 0.6f), 2.5f)) c.DrawPath(outer, p);
        using (var p = Paint.Vertical(inner.Bounds, [Paint.Color("#fffaee"), Paper, PaperShade])) c.DrawPath(inner, p);
        c.Save();
        // Grain and highlight are painted over the paper's bounding box, so the clip is what keeps
        // them off the rim. The amber line comes after Restore, so its outer half is not cut away.
        c.ClipPath(inner, antialias: true);
        Paint.PaperGrain(c, inner.Bounds, name, 0.6f);
        var b = inner.Bounds;
        using (var p = Paint.Radial(new SKPoint(b.MidX, b.Top + b.Height * 0.25f), b.Width * 0.7f, [new SKColor(255, 255, 255, 90), new SKColor(255, 255, 255, 0)])) c.DrawRect(b, p);
        c.Restore();
        using (var p = Paint.Stroke(Amber.WithAlpha(220), 2f)) c.DrawPath(inner, p);
    }

    /// <summary>
    /// The caller owns the detached path and disposes it.
    /// </summary>
    static SKPath Circle(float cx, float cy, float rad)
    {
        var pb = new SKPathBuilder();
        pb.AddCircle(cx, cy, rad);
        return pb.Detach();
    }

    static void Medallion(SKCanvas c, int w, int h, SKColor tone, string name)
    {
        // On a 128 by 128 canvas the radius is 58 and the centre sits at y 62, so the disc spans y
        // 4 to 120. The larger space below is for the shadow, which falls 5 pixels down.
        var rad = Math.Min(w, h) / 2f - 6;
        using var outer = Circle(w / 2f, h / 2f - 2, rad);
        using var inner = Circle(w / 2f, h / 2f - 2, rad * 0.78f);
        Face(c, outer, inner, new SKRect(0, 0, w, h), tone, name);
        // Eight small studs on the rim, like a compass.
        using var stud = Paint.Fill(Mix(Amber, SKColors.White, 0.3f).WithAlpha(200));
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            // 0.89 is the middle of the rim, halfway between the paper's 0.78 and the outer edge
            // at 1.
            c.DrawCircle(w / 2f + MathF.Cos(a) * rad * 0.89f, h / 2f - 2 + MathF.Sin(a) * rad * 0.89f, rad * 0.035f, stud);
        }
    }

    /// <summary>
    /// Two mirrored curves run from the tip, 0.82s below the centre, to the notch, 0.45s above it,
    /// and back. The control points at 1.25s only pull the curve: the heart reaches about 0.75s to
    /// either side.
    /// </summary>
    static SKPath HeartPath(float cx, float cy, float s)
    {
        var pb = new SKPathBuilder();
        pb.MoveTo(cx, cy + s * 0.82f);
        pb.CubicTo(cx - s * 1.25f, cy - s * 0.05f, cx - s * 0.72f, cy - s * 1.05f, cx, cy - s * 0.45f);
        pb.CubicTo(cx + s * 0.72f, cy - s * 1.05f, cx + s * 1.25f, cy - s * 0.05f, cx, cy + s * 0.82f);
        pb.Close();
        return pb.Detach();
    }

    static void Heart(SKCanvas c, int w, int h, SKColor tone, string name)
    {
        var s = Math.Min(w, h) * 0.5f;
        using var outer = HeartPath(w / 2f, h / 2f + 4, s * 0.92f);
        // The inner heart sits 2 pixels higher than the outer one as well as being smaller, which
        // leaves more rim at the tip.
        using var inner = HeartPath(w / 2f, h / 2f + 2, s * 0.72f);
        Face(c, outer, inner, new SKRect(0, 0, w, h), tone, name);
    }

    static SKPath RoundRect(SKRect r, float rad)
    {
        var pb = new SKPathBuilder();
        pb.AddRoundRect(r, rad, rad);
        return pb.Detach();
    }

    static void Lantern(SKCanvas c, int w, int h, SKColor tone, string name)
    {
        var body = new SKRect(w * 0.16f, h * 0.16f, w * 0.84f, h * 0.9f);
        using var outer = RoundRect(body, w * 0.26f);
        // The rim is a fixed 14 pixels and does not scale with the canvas, so on small sprites it
        // takes a larger share of the body.
        using var inner = RoundRect(new SKRect(body.Left + 14, body.Top + 14, body.Right - 14, body.Bottom - 14), w * 0.2f);
        // Starting at 180 degrees and sweeping 180 draws only the upper half of the oval, which
        // forms the handle.
        using (var p = Paint.Stroke(Mix(tone, Night, 0.5f), 5)) c.DrawArc(new SKRect(w * 0.38f, h * 0.02f, w * 0.62f, h * 0.26f), 180, 180, false, p);
        Face(c, outer, inner, body, tone, name);
        // The light comes after Face because it is translucent and has to tint the finished paper.
        using var glow = Paint.Radial(new SKPoint(w / 2f, h * 0.55f), w * 0.32f, [Amber.WithAlpha(120), Amber.WithAlpha(0)]);
        c.DrawCircle(w / 2f, h * 0.55f, w * 0.32f, glow);
    }

    static void Shield(SKCanvas c, int w, int h, SKColor tone, string name)
    {
        // Builds the outline drawn in by a number of pixels, so rim and paper keep matching
        // shapes. With an inset of 15 the top drops by 15 and the tip rises by 15 * 1.2 = 18.
        SKPath P(float inset)
        {
            var pb = new SKPathBuilder();
            pb.MoveTo(w * 0.12f + inset, h * 0.1f + inset);
            pb.LineTo(w * 0.88f - inset, h * 0.1f + inset);
            pb.LineTo(w * 0.88f - inset, h * 0.62f - inset * 0.5f);
            pb.QuadTo(w * 0.86f - inset, h * 0.8f, w * 0.5f, h * 0.95f - inset * 1.2f);
            pb.QuadTo(w * 0.14f + inset, h * 0.8f, w * 0.12f + inset, h * 0.62f - inset * 0.5f);
            pb.Close();
            return pb.Detach();
        }
        using var outer = P(0);
        using var inner = P(15);
        Face(c, outer, inner, new SKRect(0, 0, w, h), tone, name);
        // Ribbon tails under the shield.
        using var tail = Paint.Fill(Mix(tone, Night, 0.3f));
        using var pb = new SKPathBuilder();
        pb.MoveTo(w * 0.08f, h * 0.06f); pb.LineTo(w * 0.2f, h * 0.02f); pb.LineTo(w * 0.2f, h * 0.16f); pb.Close();
        pb.MoveTo(w * 0.92f, h * 0.06f); pb.LineTo(w * 0.8f, h * 0.02f); pb.LineTo(w * 0.8f, h * 0.16f); pb.Close();
        using var tails = pb.Detach();
        c.DrawPath(tails, tail);
    }

    /// <summary>
    /// Walks points * 2 corners, alternating the outer and inner radius and starting straight up.
    /// Five points give ten corners 36 degrees apart.
    /// </summary>
    static SKPath StarPath(float cx, float cy, float outer, float inner, int points)
    {
        var pb = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            var rr = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
            if (i == 0) pb.MoveTo(pt); else pb.LineTo(pt);
        }
        pb.Close();
        return pb.Detach();
    }

    static void Starburst(SKCanvas c, int w, int h, SKColor tone, string name)
    {
        var rad = Math.Min(w, h) / 2f - 6;
        using var rays = StarPath(w / 2f, h / 2f, rad, rad * 0.72f, 12);
        // The paper's radius of 0.62 stays below the 0.72 of the valleys between the rays, so it
        // never breaks through the rim.
        using var inner = Circle(w / 2f, h / 2f, rad * 0.62f);
        Face(c, rays, inner, new SKRect(0, 0, w, h), tone, name);
    }

    static void Halo(SKCanvas c, int w, int h, SKColor tone)
    {
        var rad = Math.Min(w, h) / 2f;
        // The glow is clear up to 55% of the radius, strongest at 72% and clear again at the edge,
        // so a spot placed in the middle stays visible. The thin ring at 70% sits on the brightest
        // part.
        using (var p = Paint.Radial(new SKPoint(w / 2f, h / 2f), rad, [Amber.WithAlpha(0), Amber.WithAlpha(0), Amber.WithAlpha(150), Amber.WithAlpha(0)], [0, 0.55f, 0.72f, 1]))
            c.DrawCircle(w / 2f, h / 2f, rad, p);
        using (var p = Paint.Stroke(Mix(Amber, SKColors.White, 0.4f).WithAlpha(230), 3)) c.DrawCircle(w / 2f, h / 2f, rad * 0.7f, p);
    }

    static void Pin(SKCanvas c, int w, int h)
    {
        var pb = new SKPathBuilder();
        var cx = w / 2f; var r = w * 0.4f; var cy = r + 4;
        pb.AddCircle(cx, cy, r);
        // The point's upper corners lie at about the edge of the round head: 0.72 and 0.7 of r
        // give a distance of 1.004r.
        pb.MoveTo(cx - r * 0.72f, cy + r * 0.7f); pb.LineTo(cx, h - 3); pb.LineTo(cx + r * 0.72f, cy + r * 0.7f); pb.Close();
        using var path = pb.Detach();
        SoftShadow(c, path, 3, 3);
        using (var p = Paint.Vertical(new SKRect(0, 0, w, h), [Mix(Amber, SKColors.White, 0.35f), Amber, AmberDeep])) c.DrawPath(path, p);
        using (var p = Paint.Stroke(Mix(AmberDeep, Night, 0.4f), 2)) c.DrawPath(path, p);
        using (var p = Paint.Fill(Paper)) c.DrawCircle(cx, cy, r * 0.42f, p);
    }

    static void Veil(SKCanvas c, int w, int h, JsonObject r)
    {
        var col = Night.WithAlpha(210);
        // Only the form "rect" gives a rounded rectangle; any other value, or none, gives the
        // disc.
        if ((string?)r["form"] == "rect")
        {
            using var p = Paint.Fill(col);
            c.DrawRoundRect(new SKRect(2, 2, w - 2, h - 2), 22, 22, p);
            return;
        }
        using (var p = Paint.Fill(col)) c.DrawCircle(w / 2f, h / 2f, Math.Min(w, h) / 2f - 2, p);
    }

    static void Padlock(SKCanvas c, int w, int h)
    {
        using (var p = Paint.Stroke(PaperShade, w * 0.13f)) c.DrawArc(new SKRect(w * 0.24f, h * 0.06f, w * 0.76f, h * 0.58f), 180, 180, false, p);
        // The arc ends at 0.32h, the middle of its oval, which is where the legs have to begin.
        // They run on to 0.48h, past the body's top at 0.44h, so the body painted next hides their
        // ends.
        using (var p = Paint.Stroke(PaperShade, w * 0.13f)) { c.DrawLine(w * 0.24f, h * 0.32f, w * 0.24f, h * 0.48f, p); c.DrawLine(w * 0.76f, h * 0.32f, w * 0.76f, h * 0.48f, p); }
        var body = new SKRect(w * 0.1f, h * 0.44f, w * 0.9f, h * 0.96f);
        using (var p = Paint.Vertical(body, [Mix(Amber, SKColors.White, 0.3f), AmberDeep])) c.DrawRoundRect(body, w * 0.12f, w * 0.12f, p);
        using (var p = Paint.Fill(Night)) { c.DrawCircle(w / 2f, h * 0.64f, w * 0.09f, p); c.DrawRect(w * 0.46f, h * 0.64f, w * 0.08f, h * 0.18f, p); }
    }

    /// <summary>
    /// Typefaces are kept for later digits and are therefore not disposed in Digit. The key is the
    /// font name alone, so a change of FontDir has no effect on a font already loaded.
    /// </summary>
    static readonly Dictionary<string, SKTypeface> s_Fonts = new();

    static void Digit(SKCanvas c, int w, int h, string glyph, string fontName)
    {
        // White, so that the screen tints the number and its shadow.
        if (glyph == "-")
        {
            using var p = Paint.Fill(SKColors.White);
            c.DrawRoundRect(new SKRect(w * 0.18f, h * 0.46f, w * 0.82f, h * 0.58f), 3, 3, p);
            return;
        }
        if (!s_Fonts.TryGetValue(fontName, out var face)) s_Fonts[fontName] = face = Paint.Font(Path.Combine(FontDir, fontName + ".ttf"));
        using var font = new SKFont(face, h * 0.98f) { Edging = SKFontEdging.Antialias, Embolden = true };
        using var paint = Paint.Fill(SKColors.White);
        // The measured width centres each glyph sideways, while the baseline stays at 0.86h
        // whatever the glyph, so digits drawn at one size line up in a row.
        var width = font.MeasureText(glyph, paint);
        c.DrawText(glyph, (w - width) / 2f, h * 0.86f, SKTextAlign.Left, font, paint);
    }

    static void Emblem(SKCanvas c, int w, int h, string glyph)
    {
        // The floor of 2 keeps lines visible on small emblems: a height of 20 would give only 1.8.
        using var line = Paint.Stroke(Ink.WithAlpha(220), Math.Max(2f, h * 0.09f));
        using var fill = Paint.Fill(Ink.WithAlpha(220));
        using var amber = Paint.Fill(AmberDeep);
        // These turn fractions of the canvas into pixels, so an emblem stretches with its width
        // and height.
        float X(float f) => w * f; float Y(float f) => h * f;
        switch (glyph)
        {
            case "quill":
                using (var pb = new SKPathBuilder())
                {
                    pb.MoveTo(X(0.22f), Y(0.86f)); pb.QuadTo(X(0.42f), Y(0.2f), X(0.8f), Y(0.1f)); pb.QuadTo(X(0.66f), Y(0.5f), X(0.22f), Y(0.86f));
                    using var path = pb.Detach(); c.DrawPath(path, fill);
                }
                c.DrawLine(X(0.14f), Y(0.94f), X(0.34f), Y(0.66f), line);
                break;
            case "heart":
                using (var path = HeartPath(w / 2f, h / 2f + h * 0.06f, h * 0.46f)) { using var rose = Paint.Fill(Rose); c.DrawPath(path, rose); }
                break;
            case "lantern":
                c.DrawRoundRect(new SKRect(X(0.32f), Y(0.26f), X(0.68f), Y(0.9f)), w * 0.1f, w * 0.1f, amber);
                c.DrawLine(X(0.5f), Y(0.06f), X(0.5f), Y(0.26f), line);
                break;
            case "star":
                using (var path = StarPath(w / 2f, h / 2f + 1, h * 0.48f, h * 0.2f, 5)) c.DrawPath(path, amber);
                break;
            case "light":
                using (var pb = new SKPathBuilder())
                {
                    pb.MoveTo(X(0.4f), Y(0.92f)); pb.LineTo(X(0.44f), Y(0.34f)); pb.LineTo(X(0.56f), Y(0.34f)); pb.LineTo(X(0.6f), Y(0.92f)); pb.Close();
                    using var path = pb.Detach(); c.DrawPath(path, fill);
                }
                c.DrawCircle(X(0.5f), Y(0.22f), h * 0.12f, amber);
                break;
            case "brush":
                c.DrawLine(X(0.2f), Y(0.86f), X(0.74f), Y(0.22f), line);
                using (var path = Circle(X(0.78f), Y(0.16f), h * 0.13f)) { using var rose = Paint.Fill(Rose); c.DrawPath(path, rose); }
                break;
            case "key":
                using (var p = Paint.Stroke(Ink.WithAlpha(220), h * 0.09f)) c.DrawCircle(X(0.32f), Y(0.5f), h * 0.2f, p);
                c.DrawLine(X(0.5f), Y(0.5f), X(0.9f), Y(0.5f), line);
                c.DrawLine(X(0.8f), Y(0.5f), X(0.8f), Y(0.72f), line);
                break;
            case "wheat":
                c.DrawLine(X(0.5f), Y(0.94f), X(0.5f), Y(0.16f), line);
                for (var i = 0; i < 3; i++)
                {
                    // The three pairs of grains start at 0.24, 0.44 and 0.64 of the height and are
                    // 0.16 high, which leaves a small gap between pairs.
                    var y = Y(0.24f + i * 0.2f);
                    c.DrawOval(new SKRect(X(0.28f), y, X(0.48f), y + h * 0.16f), amber);
                    c.DrawOval(new SKRect(X(0.52f), y, X(0.72f), y + h * 0.16f), amber);
                }
                break;
            case "moon":
                using (var p = Paint.Fill(Dusk)) c.DrawCircle(X(0.5f), Y(0.5f), h * 0.42f, p);
                using (var p = Paint.Fill(SKColors.Transparent))
                {
                    // Clear wipes pixels to transparent whatever the paint's colour, and this bite
                    // makes the crescent. It also erases anything drawn there earlier, so the moon
                    // needs a canvas of its own.
                    p.BlendMode = SKBlendMode.Clear;
                    c.DrawCircle(X(0.64f), Y(0.4f), h * 0.36f, p);
                }
                break;
            // An unknown emblem throws, unlike an unknown glyph in Round, which just leaves the
            // button empty.
            default: throw new ContentBuildException($"chapter emblem '{glyph}' is unknown");
        }
    }

    static void Ribbon(SKCanvas c, int w, int h, SKColor tone)
    {
        // White: the spot tints it with the chapter's shadow colour.
        using var p = Paint.Fill(SKColors.White.WithAlpha(235));
        // The rectangle is h - 4 high and the radius is half of that, so both ends are full half
        // circles.
        c.DrawRoundRect(new SKRect(1, 2, w - 1, h - 2), h / 2f - 2, h / 2f - 2, p);
    }

    static void Pill(SKCanvas c, int w, int h, SKColor tone, JsonObject r)
    {
        var body = new SKRect(2, 2, w - 2, h - 2);
        // The radius is capped at half the body's height: at h 40 the cap is 18, so a recipe
        // asking for 30 gets 18, which is also the value without a radius.
        var rad = Math.Min(r["radius"] is JsonNode rn ? (float)rn : h / 2f - 2, h / 2f - 2);
        // Colours given in the recipe replace both tone shades and bring their own alpha; the edge
        // colour is replaced separately.
        var faces = r["colors"] is JsonArray a ? Paint.Colors(a.Select(x => (string)x!)) : [Mix(tone, Night, 0.2f).WithAlpha(235), Mix(tone, Night, 0.55f).WithAlpha(235)];
        using (var p = Paint.Vertical(body, faces)) c.DrawRoundRect(body, rad, rad, p);
        var edge = r["edge"] is JsonNode e ? Paint.Color((string)e!) : Amber.WithAlpha(170);
        using (var p = Paint.Stroke(edge, 2)) c.DrawRoundRect(body, rad, rad, p);
    }

    static void StarIcon(SKCanvas c, int w, int h, SKColor col)
    {
        using var path = StarPath(w / 2f, h / 2f + 1, Math.Min(w, h) * 0.48f, Math.Min(w, h) * 0.2f, 5);
        using (var p = Paint.Vertical(new SKRect(0, 0, w, h), [Paint.Color("#fff3a0"), col])) c.DrawPath(path, p);
    }

    static void Trail(SKCanvas c, int w, int h)
    {
        // One tile of the dotted trail: a cream dot with a dark rim, tiled along the line.
        using (var p = Paint.Fill(Night.WithAlpha(150))) c.DrawCircle(w / 2f, h / 2f, w * 0.46f, p);
        using (var p = Paint.Fill(Paper.WithAlpha(240))) c.DrawCircle(w / 2f, h / 2f, w * 0.3f, p);
    }

    static void Band(SKCanvas c, int w, int h)
    {
        // Fades from nearly opaque at the top to nothing at the bottom edge, so the band ends
        // without a visible line.
        using var p = Paint.Vertical(new SKRect(0, 0, w, h), [Night.WithAlpha(240), Night.WithAlpha(170), Night.WithAlpha(0)], [0, 0.55f, 1]);
        c.DrawRect(0, 0, w, h, p);
    }

    static void Round(SKCanvas c, int w, int h, string glyph)
    {
        var rad = Math.Min(w, h) / 2f - 4;
        using var circle = Circle(w / 2f, h / 2f - 1, rad);
        SoftShadow(c, circle, 3, 3);
        using (var p = Paint.Vertical(new SKRect(0, 0, w, h), [Mix(Dusk, SKColors.White, 0.15f), Night])) c.DrawPath(circle, p);
        using (var p = Paint.Stroke(Amber.WithAlpha(200), 2.5f)) c.DrawPath(circle, p);
        using var line = Paint.Stroke(Paper, w * 0.08f);
        // Only "back" draws a sign, an arrow head pointing left; other glyphs give the bare
        // button.
        if (glyph == "back")
        {
            c.DrawLine(w * 0.6f, h * 0.3f, w * 0.4f, h * 0.5f, line);
            c.DrawLine(w * 0.4f, h * 0.5f, w * 0.6f, h * 0.7f, line);
        }
    }

    static void Caret(SKCanvas c, int w, int h)
    {
        using var pb = new SKPathBuilder();
        pb.MoveTo(2, 3); pb.LineTo(w - 2, 3); pb.LineTo(w / 2f, h - 3); pb.Close();
        using var path = pb.Detach();
        using var p = Paint.Fill(Amber);
        c.DrawPath(path, p);
    }

    static void Glow(SKCanvas c, int w, int h, SKColor tone)
    {
        using var p = Paint.Radial(new SKPoint(w / 2f, h / 2f), Math.Min(w, h) / 2f, [Paint.Color("#fff0c0").WithAlpha(230), Amber.WithAlpha(120), Amber.WithAlpha(0)], [0, 0.35f, 1]);
        c.DrawCircle(w / 2f, h / 2f, Math.Min(w, h) / 2f, p);
    }

    static void Gift(SKCanvas c, int w, int h)
    {
        var box = new SKRect(w * 0.14f, h * 0.38f, w * 0.86f, h * 0.92f);
        using (var p = Paint.Vertical(box, [Paint.Color("#8fa7c8"), Dusk])) c.DrawRoundRect(box, 6, 6, p);
        // The lid reaches down to 0.42h, over the box's top at 0.38h, so no gap shows. The amber
        // band is painted after both and spans from the lid's top to the box's foot.
        var lid = new SKRect(w * 0.08f, h * 0.26f, w * 0.92f, h * 0.42f);
        using (var p = Paint.Vertical(lid, [Paint.Color("#a9bedb"), Paint.Color("#5a6f9a")])) c.DrawRoundRect(lid, 5, 5, p);
        using (var p = Paint.Fill(Amber)) { c.DrawRect(w * 0.44f, h * 0.26f, w * 0.12f, h * 0.66f, p); }
        using (var p = Paint.Stroke(Amber, w * 0.07f)) { c.DrawOval(new SKRect(w * 0.24f, h * 0.08f, w * 0.5f, h * 0.28f), p); c.DrawOval(new SKRect(w * 0.5f, h * 0.08f, w * 0.76f, h * 0.28f), p); }
    }

    static void Notch(SKCanvas c, int w, int h)
    {
        using var p = Paint.Fill(Paper.WithAlpha(220));
        c.DrawRoundRect(new SKRect(w * 0.3f, 1, w * 0.7f, h - 1), 2, 2, p);
    }

    static void Card(SKCanvas c, int w, int h, string name)
    {
        // The body stops 8 pixels above the canvas's lower edge to leave room for its shadow,
        // which reaches to h - 2. The inner line keeps 8 pixels from the body on all sides, so
        // change these numbers together.
        var body = new SKRect(4, 4, w - 4, h - 8);
        using (var p = Paint.Fill(new SKColor(6, 10, 28, 90))) { p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4); c.DrawRoundRect(new SKRect(4, 8, w - 4, h - 2), 24, 24, p); }
        using (var p = Paint.Vertical(body, [Paint.Color("#3a4f7a"), Paint.Color("#1b2644")])) c.DrawRoundRect(body, 24, 24, p);
        using (var p = Paint.Stroke(Amber.WithAlpha(200), 3)) c.DrawRoundRect(body, 24, 24, p);
        using (var p = Paint.Stroke(Paper.WithAlpha(60), 1.5f)) c.DrawRoundRect(new SKRect(12, 12, w - 12, h - 16), 18, 18, p);
    }
}
