/*
 * Turns a recipe object into a finished SkiaSharp bitmap. Draw reads the kind and size, clears a
 * new bitmap to transparent and hands its canvas to the one painter that the kind selects, here or
 * in ChapterSpriteArt, IconArt or ShopArt. The class keeps no state: canvas, size and recipe
 * travel as arguments, and Str, Int, Num, Col and Cols supply a default for a key that is absent.
 * Painters work from back to front, so the order of their draw calls decides what covers what.
 * Thumbnail stands apart, since it takes a finished scene and no recipe.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>Draws one interface sprite from its recipe (a JSON object with a "kind").</summary>
internal static class SpriteArt
{
    /// <summary>A picture in small, as an item icon: a square of the scene around <paramref name="focusY"/> of its height,
    /// in a rounded paper frame.</summary>
    public static SKBitmap Thumbnail(SKBitmap scene, int w, int h, float focusY)
    {
        // The new bitmap is returned, so the caller owns it; the scene is only read and stays the
        // caller's too.
        var bmp = Paint.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        // The square takes the shorter side of the scene, so it fits in both directions and the
        // upper clamp bound below cannot fall under zero.
        var side = Math.Min(scene.Width, scene.Height);
        // Centres the square on the focus line, then pushes it back inside the scene. For a 1080
        // by 1920 scene and focusY 0.3, top is 576 - 540 = 36; focusY 0.9 would give 1188 and is
        // held at 840.
        var top = Math.Clamp(scene.Height * focusY - side / 2f, 0, scene.Height - side);
        var src = SKRect.Create((scene.Width - side) / 2f, top, side, side);
        var frame = new SKRect(4, 4, w - 4, h - 4);
        var corner = w * 0.16f;
        // The picture sits 6 px inside the frame, which itself sits 4 px inside the bitmap, so w
        // and h must both be over 20 for any picture to show.
        var picture = new SKRect(frame.Left + 6, frame.Top + 6, frame.Right - 6, frame.Bottom - 6);
        using (var p = Paint.Fill(Paint.Color("#f6eedb"))) c.DrawRoundRect(frame, corner, corner, p);
        c.Save();
        // Clips the square picture to rounded corners. The radius is 0.7 of the frame's because
        // the picture lies further in, which keeps the paper border fairly even round the bend.
        c.ClipRoundRect(new SKRoundRect(picture, corner * 0.7f, corner * 0.7f), antialias: true);
        // Linear filtering between mipmap levels averages many scene pixels into one, so a large
        // scene shrunk to an icon does not break up into jagged specks.
        using (var image = SKImage.FromBitmap(scene))
            c.DrawImage(image, src, picture, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        c.Restore();
        // Drawn after Restore, as the picture's clip would otherwise hide the outline, which lies
        // outside it.
        using (var p = Paint.Stroke(Paint.Color("#b8996a"), 2.5f)) c.DrawRoundRect(frame, corner, corner, p);
        return bmp;
    }

    /// <summary>
    /// Picks the painter by the recipe's "kind" and returns a bitmap the caller owns. Width and
    /// height each fall back to 128. To add a sprite kind, add a case here; a missing or misspelt
    /// kind ends in the default branch and stops with an exception that names the sprite.
    /// </summary>
    public static SKBitmap Draw(JsonObject r)
    {
        var kind = Str(r, "kind");
        var w = Int(r, "width", 128);
        var h = Int(r, "height", 128);
        var bmp = Paint.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        // The name serves the error messages and is passed on to the painters that take it, where
        // Button, Frame and Speech hand it to Paint.PaperGrain.
        var name = Str(r, "name");
        if (kind == "chapter") { ChapterSpriteArt.Draw(c, w, h, r, name); return bmp; }
        switch (kind)
        {
            case "button": Button(c, w, h, r, name); break;
            case "frame": Frame(c, w, h, r, name); break;
            case "panel": Panel(c, w, h, r); break;
            case "bar": Bar(c, w, h, r); break;
            case "speech": Speech(c, w, h, r, name); break;
            // Badge paints the disc and then calls this lambda with the mark colour, so check,
            // cross and question share one disc. The lambda captures w and h, as Badge passes on
            // only canvas and colour.
            case "check": Badge(c, w, h, r, (cv, s) => Check(cv, w, h, s)); break;
            case "cross": Badge(c, w, h, r, (cv, s) => Cross(cv, w, h, s)); break;
            case "question": Badge(c, w, h, r, (cv, s) => Question(cv, w, h, s)); break;
            case "flag": Flag(c, w, h, r); break;
            case "note": Note(c, w, h, r); break;
            case "gem": Gem(c, w, h, r); break;
            case "lamp": Lamp(c, w, h, r); break;
            case "noad": NoAd(c, w, h, r); break;
            case "adplay": AdPlay(c, w, h); break;
            case "key": Key(c, w, h); break;
            case "lantern": Lantern(c, w, h); break;
            case "glow": Glow(c, w, h, r); break;
            case "streak": Streak(c, w, h, r); break;
            case "spinner": Spinner(c, w, h, r); break;
            case "dot": Dot(c, w, h, r); break;
            // Clear overwrites every pixel, alpha included, so the sprite is filled to its edges
            // with no margin or rounding.
            case "solid": c.Clear(Col(r, "color", "#ffffff")); break;
            case "shadow": Shadow(c, w, h, r); break;
            case "glyph": Glyph(c, w, h, r, name); break;
            case "icon": IconArt.Draw(c, w, h, r, name); break;
            case "goods": ShopArt.Goods(c, w, h, r); break;
            case "banner": ShopArt.Banner(c, w, h, r); break;
            case "gift": Gift(c, w, h, r); break;
            case "heart": Heart(c, w, h, r); break;
            default: throw new ContentBuildException($"sprite '{name}': unknown kind '{kind}'");
        }
        return bmp;
    }

    /// <summary>
    /// A missing key and a JSON null both read as null here and give the default. A value of
    /// another type, such as a number, makes the cast throw instead of falling back.
    /// </summary>
    static string Str(JsonObject r, string k, string def = "") => (string?)r[k] ?? def;
    /// <summary>
    /// The default covers only an absent or null value. A number with a fraction, such as 12.5,
    /// does not convert to int and throws; use Num where fractions are allowed.
    /// </summary>
    static int Int(JsonObject r, string k, int def) => r[k] is JsonNode n ? (int)n : def;
    static float Num(JsonObject r, string k, float def) => r[k] is JsonNode n ? (float)n : def;
    static SKColor Col(JsonObject r, string k, string def) => Paint.Color(Str(r, k, def));
    /// <summary>
    /// An array in the recipe replaces the whole default list, it is not merged with it. Anything
    /// that is not an array, such as a single colour string, is passed over and the defaults stand.
    /// </summary>
    static SKColor[] Cols(JsonObject r, string k, params string[] def) =>
        r[k] is JsonArray a ? Paint.Colors(a.Select(x => (string)x!)) : Paint.Colors(def);

    // A rounded, softly lit button: gradient face, darker lip below, a highlight on top.
    static void Button(SKCanvas c, int w, int h, JsonObject r, string name)
    {
        var face = Cols(r, "colors", "#fffaf0", "#eadfc8");
        var edge = Col(r, "edge", "#a88d62");
        // The default radius follows the height, so a button 100 px high gets 36 px corners; a
        // recipe radius is in pixels and does not scale.
        var rad = Num(r, "radius", h * 0.36f);
        // The lip ends at h - 1 and the body at h - 5, which leaves 4 px of edge colour showing
        // below. Its top is at 5, under the body's top at 2, so none of it shows above.
        var lip = new SKRect(2, 5, w - 2, h - 1);
        using (var p = Paint.Fill(edge)) c.DrawRoundRect(lip, rad, rad, p);
        var body = new SKRect(2, 2, w - 2, h - 5);
        using (var p = Paint.Vertical(body, face)) c.DrawRoundRect(body, rad, rad, p);
        c.Save();
        // Grain and shine are held inside the rounded body by this clip. The outline comes after
        // Restore so that its outer half is not cut away.
        using (var clip = new SKPathBuilder()) { clip.AddRoundRect(body, rad, rad); c.ClipPath(clip, antialias: true); }
        Paint.PaperGrain(c, body, name, 0.5f);
        // The shine covers the top 45 percent of the body, pulled in by half the radius at each
        // side, and fades from alpha 110 to 0 so it has no visible lower edge.
        var shine = new SKRect(body.Left + rad * 0.5f, body.Top + 3, body.Right - rad * 0.5f, body.Top + body.Height * 0.45f);
        using (var p = Paint.Vertical(shine, [new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0)])) c.DrawRoundRect(shine, rad * 0.6f, rad * 0.6f, p);
        c.Restore();
        using (var p = Paint.Stroke(edge.WithAlpha(200), 2)) c.DrawRoundRect(body, rad, rad, p);
    }

    // Paper card with a thin amber inner rule: the popup frame.
    static void Frame(SKCanvas c, int w, int h, JsonObject r, string name)
    {
        var face = Cols(r, "colors", "#fbf3e2", "#efe1c4");
        var edge = Col(r, "edge", "#8a6a3c");
        var rule = Col(r, "rule", "#d9a54a");
        var rad = Num(r, "radius", 36);
        // The shadow reaches h - 2 while the body stops at h - 8, so 6 px plus the blur show below
        // the card. It must be drawn first, or it would darken the card's face.
        var shadow = new SKRect(4, 8, w - 4, h - 2);
        using (var p = Paint.Fill(new SKColor(20, 24, 48, 70))) { p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4); c.DrawRoundRect(shadow, rad, rad, p); }
        var body = new SKRect(4, 4, w - 4, h - 8);
        using (var p = Paint.Vertical(body, face)) c.DrawRoundRect(body, rad, rad, p);
        c.Save();
        using (var clip = new SKPathBuilder()) { clip.AddRoundRect(body, rad, rad); c.ClipPath(clip, antialias: true); }
        Paint.PaperGrain(c, body, name, Num(r, "grain", 0.8f));
        c.Restore();
        using (var p = Paint.Stroke(edge, 3)) c.DrawRoundRect(body, rad, rad, p);
        var inner = new SKRect(body.Left + 12, body.Top + 12, body.Right - 12, body.Bottom - 12);
        // The rule runs 12 px inside the body, so its radius is reduced by 10 to stay roughly
        // parallel to the outer corner: 36 becomes 26. With a recipe radius of 10 the rule has
        // square corners.
        using (var p = Paint.Stroke(rule, 2)) c.DrawRoundRect(inner, rad - 10, rad - 10, p);
    }

    // A soft blurred rounded block, sliced under frames so they lift off the screen.
    static void Shadow(SKCanvas c, int w, int h, JsonObject r)
    {
        var blur = Num(r, "blur", 12);
        var rad = Num(r, "radius", 40);
        // The inset of twice the blur leaves room for the soft edge to fade before the bitmap
        // ends. With the defaults on a 128 px sprite the block is 80 px square, and radius 40
        // makes it a circle. Width and height must exceed four times the blur, 48 px by default,
        // for a block to remain.
        var rect = new SKRect(blur * 2, blur * 2, w - blur * 2, h - blur * 2);
        using var p = Paint.Fill(Col(r, "color", "#0a0e2080"));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawRoundRect(rect, rad, rad, p);
    }

    // Plain rounded panel (toast backs, bars, title plates).
    static void Panel(SKCanvas c, int w, int h, JsonObject r)
    {
        var face = Cols(r, "colors", "#1d2a4cdd", "#141d38dd");
        var rad = Num(r, "radius", h * 0.4f);
        // The 1 px inset makes room for the outer half of the 2 px outline, which is centred on
        // this rectangle's edge.
        var rect = new SKRect(1, 1, w - 1, h - 1);
        using (var p = Paint.Vertical(rect, face)) c.DrawRoundRect(rect, rad, rad, p);
        // The outline is optional: without an "edge" value in the recipe none is drawn.
        if (r["edge"] != null) using (var p = Paint.Stroke(Col(r, "edge", "#000000"), 2)) c.DrawRoundRect(rect, rad, rad, p);
    }

    static void Bar(SKCanvas c, int w, int h, JsonObject r)
    {
        var face = Cols(r, "colors", "#f6c46a", "#d98f2c");
        // Half the height gives round ends. The rectangle is 2 px shorter than the sprite, so Skia
        // scales the radius down to fit: at h = 20 the radius of 10 becomes 9.
        var rad = h / 2f;
        var rect = new SKRect(1, 1, w - 1, h - 1);
        using (var p = Paint.Vertical(rect, face)) c.DrawRoundRect(rect, rad, rad, p);
        // The highlight's ends are pulled in by 0.6 of the radius so that it stays clear of the
        // rounded ends of the bar.
        var shine = new SKRect(rad * 0.6f, 3, w - rad * 0.6f, h * 0.45f);
        using (var p = Paint.Fill(new SKColor(255, 255, 255, 70))) c.DrawRoundRect(shine, rad * 0.4f, rad * 0.4f, p);
        if (r["edge"] != null) using (var p = Paint.Stroke(Col(r, "edge", "#000000"), 2)) c.DrawRoundRect(rect, rad, rad, p);
    }

    // A speech box with a small tail on the left or right.
    static void Speech(SKCanvas c, int w, int h, JsonObject r, string name)
    {
        var face = Cols(r, "colors", "#fdf7ea", "#f1e6cf");
        var edge = Col(r, "edge", "#9c7c4a");
        // Only the exact value "right" moves the tail; a missing or different value puts it on the
        // left.
        var right = Str(r, "tail") == "right";
        var rad = 22f;
        // The side with the tail gives up 14 px instead of 2, so the text area is not centred in
        // the sprite and changes sides with the tail.
        var body = new SKRect(right ? 2 : 14, 2, right ? w - 14 : w - 2, h - 2);
        using var path = new SKPathBuilder();
        path.AddRoundRect(body, rad, rad);
        using var tail = new SKPathBuilder();
        // The tail's base lies 1 px inside the body so that the two shapes overlap and merge. Its
        // height is fixed at 26 to 44, just below the upper corner, which ends at 24; the sprite
        // needs to be at least 68 px high to keep it clear of the lower corner.
        if (right) { tail.MoveTo(w - 15, 26); tail.LineTo(w - 1, 34); tail.LineTo(w - 15, 44); }
        else { tail.MoveTo(15, 26); tail.LineTo(1, 34); tail.LineTo(15, 44); }
        tail.Close();
        using var bodyPath = path.Detach();
        using var tailPath = tail.Detach();
        // The union gives one outline round box and tail. Stroking them separately would draw a
        // line across the tail's base.
        using var all = bodyPath.Op(tailPath, SKPathOp.Union);
        using (var p = Paint.Vertical(body, face)) c.DrawPath(all, p);
        c.Save(); c.ClipPath(all, antialias: true); Paint.PaperGrain(c, body, name, 0.6f); c.Restore();
        using (var p = Paint.Stroke(edge, 2)) c.DrawPath(all, p);
    }

    static void Badge(SKCanvas c, int w, int h, JsonObject r, Action<SKCanvas, SKColor> mark)
    {
        var face = Cols(r, "colors", "#7fb58a", "#4f8a5c");
        var center = new SKPoint(w / 2f, h / 2f);
        // The disc stays 3 px off the nearer edges, so a 128 px badge has a radius of 61.
        var rad = Math.Min(w, h) / 2f - 3;
        // The gradient's centre is raised by 0.4 of the radius to light the disc from above. The
        // lowest point of the disc is then 1.4 radii away, within the gradient's reach of 1.6.
        using (var p = Paint.Radial(new SKPoint(center.X, center.Y - rad * 0.4f), rad * 1.6f, face)) c.DrawCircle(center, rad, p);
        // A 3 px stroke drawn 1.5 px inside the rim covers exactly the outermost 3 px of the disc
        // and does not widen it.
        using (var p = Paint.Stroke(new SKColor(255, 250, 235, 230), 3)) c.DrawCircle(center, rad - 1.5f, p);
        // The mark goes on last, over disc and ring, in the recipe's colour or cream.
        mark(c, Col(r, "mark", "#fffaf0"));
    }

    /// <summary>
    /// Positions are fractions of the canvas size and the stroke a fraction of the width, so Flag
    /// can reuse this mark, like Cross and Question, by scaling the canvas.
    /// </summary>
    static void Check(SKCanvas c, int w, int h, SKColor col)
    {
        using var p = Paint.Stroke(col, w * 0.11f);
        using var path = new SKPathBuilder();
        path.MoveTo(w * 0.28f, h * 0.52f); path.LineTo(w * 0.44f, h * 0.68f); path.LineTo(w * 0.72f, h * 0.36f);
        c.DrawPath(path, p);
    }

    static void Cross(SKCanvas c, int w, int h, SKColor col)
    {
        using var p = Paint.Stroke(col, w * 0.11f);
        c.DrawLine(w * 0.33f, h * 0.33f, w * 0.67f, h * 0.67f, p);
        c.DrawLine(w * 0.67f, h * 0.33f, w * 0.33f, h * 0.67f, p);
    }

    static void Question(SKCanvas c, int w, int h, SKColor col)
    {
        using var p = Paint.Stroke(col, w * 0.1f);
        using var path = new SKPathBuilder();
        // Skia measures angles clockwise from the right. The arc starts at the left, runs over the
        // top and stops 250 degrees on, at 70, just short of the bottom, where the short stem
        // takes over.
        path.AddArc(new SKRect(w * 0.36f, h * 0.24f, w * 0.64f, h * 0.5f), 180, 250);
        c.DrawPath(path, p);
        c.DrawLine(w * 0.5f, h * 0.52f, w * 0.5f, h * 0.6f, p);
        using var f = Paint.Fill(col);
        c.DrawCircle(w * 0.5f, h * 0.73f, w * 0.055f, f);
    }

    // A pennant on a pole; the mark inside tells what it means.
    static void Flag(SKCanvas c, int w, int h, JsonObject r)
    {
        var face = Cols(r, "colors", "#e0a546", "#b8732a");
        using (var p = Paint.Stroke(Paint.Color("#5b4630"), w * 0.06f)) c.DrawLine(w * 0.22f, h * 0.1f, w * 0.22f, h * 0.92f, p);
        using var path = new SKPathBuilder();
        path.MoveTo(w * 0.24f, h * 0.12f);
        path.CubicTo(w * 0.5f, h * 0.05f, w * 0.65f, h * 0.2f, w * 0.9f, h * 0.14f);
        path.LineTo(w * 0.9f, h * 0.58f);
        path.CubicTo(w * 0.65f, h * 0.64f, w * 0.5f, h * 0.5f, w * 0.24f, h * 0.57f);
        path.Close();
        // The pole was drawn first, so the pennant's left edge at 0.24 of the width laps over the
        // pole, whose centre is at 0.22.
        using (var p = Paint.Vertical(new SKRect(0, h * 0.1f, w, h * 0.6f), face)) c.DrawPath(path, p);
        using (var p = Paint.Stroke(Paint.Color("#5b4630aa"), 2)) c.DrawPath(path, p);
        var mark = Str(r, "mark");
        var col = Paint.Color("#fffaf0");
        c.Save();
        // Translate comes before Scale so that the offset is in full-size pixels. A point x lands
        // at 0.3w + 0.52x, which moves the middle of a mark to 0.56w, near the middle of the
        // cloth.
        c.Translate(w * 0.3f, h * 0.04f);
        c.Scale(0.52f);
        // An absent or unknown mark leaves the pennant plain; no exception is raised, unlike an
        // unknown kind in Draw.
        if (mark == "check") Check(c, w, h, col);
        else if (mark == "cross") Cross(c, w, h, col);
        else if (mark == "question") Question(c, w, h, col);
        c.Restore();
    }

    // A folded letter with a wax seal: the note reward icon.
    static void Note(SKCanvas c, int w, int h, JsonObject r)
    {
        var paper = new SKRect(w * 0.12f, h * 0.2f, w * 0.88f, h * 0.8f);
        using (var p = Paint.Vertical(paper, Paint.Colors(["#fff8e8", "#eedcb8"]))) c.DrawRoundRect(paper, 6, 6, p);
        using (var p = Paint.Stroke(Paint.Color("#9c7c4a"), 2.5f))
        {
            c.DrawRoundRect(paper, 6, 6, p);
            c.DrawLine(paper.Left, paper.Top, w * 0.5f, h * 0.52f, p);
            c.DrawLine(paper.Right, paper.Top, w * 0.5f, h * 0.52f, p);
        }
        // The seal is drawn last because it hides the point at 0.52 of the height where the two
        // fold lines meet.
        using (var p = Paint.Radial(new SKPoint(w * 0.47f, h * 0.5f), w * 0.14f, Paint.Colors(["#d8575a", "#8e2431"]))) c.DrawCircle(w * 0.5f, h * 0.54f, w * 0.11f, p);
    }

    // A faceted dusk-blue gem with an amber glint: item 200.
    static void Gem(SKCanvas c, int w, int h, JsonObject r)
    {
        var cx = w / 2f;
        // Turns fractions of the sprite into pixels, so the gem stretches with a sprite that is
        // not square, while the round glint is sized by the width alone.
        SKPoint P(float x, float y) => new(w * x, h * y);
        // The upper facet uses the same four corners as the top of the body outline below; change
        // both together or the facet will no longer fit.
        var top = new[] { P(0.3f, 0.22f), P(0.7f, 0.22f), P(0.88f, 0.4f), P(0.12f, 0.4f) };
        var crownDark = Paint.Color(Str(r, "dark", "#3b3f9e"));
        var crownLight = Paint.Color(Str(r, "light", "#9fb3ff"));
        using var body = new SKPathBuilder();
        body.MoveTo(P(0.3f, 0.22f)); body.LineTo(P(0.7f, 0.22f)); body.LineTo(P(0.88f, 0.4f)); body.LineTo(P(cx / w, 0.86f)); body.LineTo(P(0.12f, 0.4f)); body.Close();
        // The shadow is the same body path, blurred and moved down 4 px. Save and Restore keep the
        // shift from reaching the drawing that follows.
        using (var p = Paint.Fill(new SKColor(10, 10, 40, 60))) { p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3); c.Save(); c.Translate(0, 4); c.DrawPath(body, p); c.Restore(); }
        using (var p = Paint.Vertical(new SKRect(0, h * 0.2f, w, h * 0.86f), [crownLight, crownDark])) c.DrawPath(body, p);
        using var table = new SKPathBuilder();
        table.AddPoly(top, true);
        using (var p = Paint.Vertical(new SKRect(0, h * 0.22f, w, h * 0.4f), [SKColors.White.WithAlpha(230), crownLight])) c.DrawPath(table, p);
        using (var p = Paint.Stroke(new SKColor(255, 255, 255, 140), 1.5f))
        {
            // The two long facet lines run to the lowest point of the body, and the short ones
            // continue them up to the top corners. The dark outline comes later and covers their
            // ends.
            c.DrawLine(P(0.38f, 0.4f), P(0.5f, 0.86f), p);
            c.DrawLine(P(0.62f, 0.4f), P(0.5f, 0.86f), p);
            c.DrawLine(P(0.3f, 0.22f), P(0.38f, 0.4f), p);
            c.DrawLine(P(0.7f, 0.22f), P(0.62f, 0.4f), p);
        }
        using (var p = Paint.Stroke(crownDark, 2)) c.DrawPath(body, p);
        using (var p = Paint.Radial(P(0.7f, 0.28f), w * 0.12f, [Paint.Color("#ffe3a0"), Paint.Color("#ffe3a000")])) c.DrawCircle(P(0.7f, 0.28f), w * 0.12f, p);
    }

    // A small brass lamp with a warm flame: item 201, the hint.
    static void Lamp(SKCanvas c, int w, int h, JsonObject r)
    {
        SKPoint P(float x, float y) => new(w * x, h * y);
        // The halo fades to the same colour at zero alpha and is drawn first, so the lamp stands
        // in front of it.
        using (var p = Paint.Radial(P(0.5f, 0.45f), w * 0.45f, [Paint.Color("#ffd27a99"), Paint.Color("#ffd27a00")])) c.DrawCircle(P(0.5f, 0.45f), w * 0.45f, p);
        var glass = new SKRect(w * 0.32f, h * 0.22f, w * 0.68f, h * 0.66f);
        using (var p = Paint.Vertical(glass, [Paint.Color("#fff4d0"), Paint.Color("#f2b552")])) c.DrawRoundRect(glass, w * 0.14f, w * 0.14f, p);
        using (var flame = new SKPathBuilder())
        {
            flame.MoveTo(P(0.5f, 0.3f));
            // The two curves mirror each other about the middle, 0.6 against 0.4 and 0.58 against
            // 0.42. The second ends where the first began, so the flame is closed without a Close
            // call.
            flame.CubicTo(P(0.6f, 0.42f), P(0.58f, 0.56f), P(0.5f, 0.58f));
            flame.CubicTo(P(0.42f, 0.56f), P(0.4f, 0.42f), P(0.5f, 0.3f));
            using var p = Paint.Vertical(new SKRect(0, h * 0.3f, w, h * 0.58f), [Paint.Color("#fff8e0"), Paint.Color("#e8782a")]);
            c.DrawPath(flame, p);
        }
        using (var p = Paint.Stroke(Paint.Color("#8a6228"), 3)) c.DrawRoundRect(glass, w * 0.14f, w * 0.14f, p);
        var cap = new SKRect(w * 0.36f, h * 0.14f, w * 0.64f, h * 0.23f);
        var foot = new SKRect(w * 0.28f, h * 0.66f, w * 0.72f, h * 0.8f);
        // One paint serves cap and foot, but its gradient is fitted to the foot only.
        using (var p = Paint.Vertical(foot, [Paint.Color("#d8a650"), Paint.Color("#8a6228")])) { c.DrawRoundRect(cap, 4, 4, p); c.DrawRoundRect(foot, 6, 6, p); }
        using (var p = Paint.Stroke(Paint.Color("#8a6228"), 3)) c.DrawArc(new SKRect(w * 0.42f, h * 0.04f, w * 0.58f, h * 0.2f), 180, 180, false, p);
    }

    // A little screen with a play mark, struck through: item 202, no advertisements.
    static void NoAd(SKCanvas c, int w, int h, JsonObject r)
    {
        SKPoint P(float x, float y) => new(w * x, h * y);
        var screen = new SKRect(w * 0.14f, h * 0.24f, w * 0.86f, h * 0.74f);
        using (var p = Paint.Vertical(screen, [Paint.Color("#3a4a7a"), Paint.Color("#1e2747")])) c.DrawRoundRect(screen, 12, 12, p);
        using (var p = Paint.Stroke(Paint.Color("#e9d9b5"), 3)) c.DrawRoundRect(screen, 12, 12, p);
        using (var tri = new SKPathBuilder())
        {
            tri.MoveTo(P(0.43f, 0.38f)); tri.LineTo(P(0.62f, 0.49f)); tri.LineTo(P(0.43f, 0.6f)); tri.Close();
            using var p = Paint.Fill(Paint.Color("#f3c46a"));
            c.DrawPath(tri, p);
        }
        // The wide cream line goes under the red one on the same path. At w = 128 they are about
        // 15.4 and 9 px wide, leaving a rim of 3.2 px that separates the red from the screen.
        using (var p = Paint.Stroke(Paint.Color("#fffaf0"), w * 0.12f)) c.DrawLine(P(0.18f, 0.84f), P(0.82f, 0.14f), p);
        using (var p = Paint.Stroke(Paint.Color("#c8434a"), w * 0.07f)) c.DrawLine(P(0.18f, 0.84f), P(0.82f, 0.14f), p);
    }

    // A little screen with a play mark: a button that pays with an advertisement.
    static void AdPlay(SKCanvas c, int w, int h)
    {
        SKPoint P(float x, float y) => new(w * x, h * y);
        var screen = new SKRect(w * 0.1f, h * 0.2f, w * 0.9f, h * 0.8f);
        using (var p = Paint.Vertical(screen, [Paint.Color("#fff4dc"), Paint.Color("#f0d8a8")])) c.DrawRoundRect(screen, w * 0.16f, w * 0.16f, p);
        // The outline is kept at 2 px or more, which takes effect when the sprite is narrower than
        // about 34 px.
        using (var p = Paint.Stroke(Paint.Color("#5a3a7a"), Math.Max(2, w * 0.06f))) c.DrawRoundRect(screen, w * 0.16f, w * 0.16f, p);
        using var tri = new SKPathBuilder();
        tri.MoveTo(P(0.4f, 0.34f)); tri.LineTo(P(0.68f, 0.5f)); tri.LineTo(P(0.4f, 0.66f)); tri.Close();
        using (var p = Paint.Fill(Paint.Color("#5a3a7a"))) c.DrawPath(tri, p);
    }

    // A brass key with a round bow: the archive key.
    static void Key(SKCanvas c, int w, int h)
    {
        SKPoint P(float x, float y) => new(w * x, h * y);
        using (var p = Paint.Radial(P(0.5f, 0.5f), w * 0.46f, [Paint.Color("#ffd27a66"), Paint.Color("#ffd27a00")])) c.DrawCircle(P(0.5f, 0.5f), w * 0.46f, p);
        c.Save();
        // The key is laid out flat, bow at the left, and the canvas is turned about its centre. A
        // negative angle turns anticlockwise, so the bow ends up low and the teeth high; gradients
        // turn with it.
        c.RotateDegrees(-35, w / 2f, h / 2f);
        var brass = new[] { Paint.Color("#f6d68a"), Paint.Color("#b07a2a") };
        using (var p = Paint.Vertical(new SKRect(0, h * 0.44f, w, h * 0.56f), brass)) c.DrawRect(new SKRect(w * 0.36f, h * 0.45f, w * 0.86f, h * 0.55f), p);
        using (var p = Paint.Vertical(new SKRect(0, h * 0.55f, w, h * 0.7f), brass))
        {
            c.DrawRect(new SKRect(w * 0.7f, h * 0.55f, w * 0.76f, h * 0.68f), p);
            c.DrawRect(new SKRect(w * 0.8f, h * 0.55f, w * 0.86f, h * 0.64f), p);
        }
        // The ring is two strokes on one circle, the light one narrower, which leaves a dark rim
        // on both sides. Its band spans about 0.355 to 0.445 of the width at the right, covering
        // the shaft's start at 0.36 so that it does not poke into the hole.
        using (var p = Paint.Stroke(Paint.Color("#b07a2a"), w * 0.09f)) c.DrawCircle(P(0.26f, 0.5f), w * 0.14f, p);
        using (var p = Paint.Stroke(Paint.Color("#f6d68a"), w * 0.04f)) c.DrawCircle(P(0.26f, 0.5f), w * 0.14f, p);
        using (var p = Paint.Stroke(Paint.Color("#6a4414"), 2)) c.DrawRect(new SKRect(w * 0.36f, h * 0.45f, w * 0.86f, h * 0.55f), p);
        c.Restore();
    }

    // A storm lantern: a caged glass with a tall flame and a ring to carry it by.
    static void Lantern(SKCanvas c, int w, int h)
    {
        SKPoint P(float x, float y) => new(w * x, h * y);
        using (var p = Paint.Radial(P(0.5f, 0.52f), w * 0.46f, [Paint.Color("#ffc86a88"), Paint.Color("#ffc86a00")])) c.DrawCircle(P(0.5f, 0.52f), w * 0.46f, p);
        var glass = new SKRect(w * 0.3f, h * 0.28f, w * 0.7f, h * 0.74f);
        using (var p = Paint.Vertical(glass, [Paint.Color("#fff6d8"), Paint.Color("#f4a848")])) c.DrawOval(glass, p);
        using (var flame = new SKPathBuilder())
        {
            flame.MoveTo(P(0.5f, 0.34f));
            flame.CubicTo(P(0.6f, 0.48f), P(0.58f, 0.62f), P(0.5f, 0.64f));
            flame.CubicTo(P(0.42f, 0.62f), P(0.4f, 0.48f), P(0.5f, 0.34f));
            using var p = Paint.Vertical(new SKRect(0, h * 0.34f, w, h * 0.64f), [Paint.Color("#fffbe8"), Paint.Color("#e0602a")]);
            c.DrawPath(flame, p);
        }
        // The cage is stroked after glass and flame so that its bars pass in front of them.
        using (var p = Paint.Stroke(Paint.Color("#3a4a5a"), w * 0.04f))
        {
            c.DrawLine(P(0.5f, 0.26f), P(0.5f, 0.76f), p);
            c.DrawOval(glass, p);
            // The upper half of this box's oval ends at 0.2 of the height, at the outer corners of
            // the cap drawn below, so ring and cap join.
            c.DrawArc(new SKRect(w * 0.34f, h * 0.06f, w * 0.66f, h * 0.34f), 180, 180, false, p);
        }
        // Base and cap come last to cover the ends of the upright bar, at 0.76 and 0.26 of the
        // height.
        using (var p = Paint.Vertical(new SKRect(0, h * 0.72f, w, h * 0.86f), [Paint.Color("#6a7a8a"), Paint.Color("#2a3440")]))
        {
            c.DrawRoundRect(new SKRect(w * 0.26f, h * 0.72f, w * 0.74f, h * 0.86f), 5, 5, p);
            c.DrawRoundRect(new SKRect(w * 0.34f, h * 0.2f, w * 0.66f, h * 0.3f), 4, 4, p);
        }
    }

    static void Glow(SKCanvas c, int w, int h, JsonObject r)
    {
        var col = Col(r, "color", "#ffe7b0");
        // Most of the fade happens in the first 35 percent of the radius. WithAlpha replaces the
        // alpha, so a recipe colour's own alpha counts only at the centre, and the light reaches
        // zero at the nearer edges.
        using var p = Paint.Radial(new SKPoint(w / 2f, h / 2f), Math.Min(w, h) / 2f, [col, col.WithAlpha(90), col.WithAlpha(0)], [0, 0.35f, 1]);
        c.DrawCircle(w / 2f, h / 2f, Math.Min(w, h) / 2f, p);
    }

    // A falling raindrop: a thin line, bright at its head, fading up its tail.
    static void Streak(SKCanvas c, int w, int h, JsonObject r)
    {
        var col = Col(r, "color", "#dce4ff");
        using var p = new SKPaint { IsAntialias = true, StrokeWidth = w * 0.5f, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [col.WithAlpha(0), col.WithAlpha(220)], SKShaderTileMode.Clamp);
        // The line stops a quarter of the width short of each end because the round caps add that
        // much. For 8 by 64 it runs from 2 to 62 with a 4 px stroke and fills the full height. The
        // gradient makes the lower end the bright head.
        c.DrawLine(w / 2f, w * 0.25f, w / 2f, h - w * 0.25f, p);
    }

    // A ring of fading beads (the network wait indicator turns it).
    static void Spinner(SKCanvas c, int w, int h, JsonObject r)
    {
        var col = Col(r, "color", "#f3d9a4");
        const int n = 10;
        for (var i = 0; i < n; i++)
        {
            // Subtracting a quarter turn puts bead 0 at the top; the beads then run clockwise,
            // each larger and more opaque than the last.
            var a = Math.PI * 2 * i / n - Math.PI / 2;
            var x = w / 2f + (float)Math.Cos(a) * w * 0.36f;
            var y = h / 2f + (float)Math.Sin(a) * h * 0.36f;
            // Dividing by n - 1 lets the last bead reach exactly 255, the most a byte holds. It is
            // integer arithmetic: bead 4 gets 60 + 780 / 9 = 146.
            using var p = Paint.Fill(col.WithAlpha((byte)(60 + 195 * i / (n - 1))));
            c.DrawCircle(x, y, w * (0.05f + 0.035f * i / (n - 1)), p);
        }
    }

    static void Dot(SKCanvas c, int w, int h, JsonObject r)
    {
        var col = Col(r, "color", "#e0444e");
        var rad = Math.Min(w, h) / 2f - 2;
        // The recipe's colour is forced to full opacity here, and the darker outer colour is
        // fixed, so a recipe changes only the lit part.
        using (var p = Paint.Radial(new SKPoint(w * 0.45f, h * 0.4f), rad * 1.4f, [col.WithAlpha(255), Paint.Color("#9c1f2c")])) c.DrawCircle(w / 2f, h / 2f, rad, p);
        using (var p = Paint.Stroke(Paint.Color("#fff6e6"), 2)) c.DrawCircle(w / 2f, h / 2f, rad, p);
    }

    // Line icons of the story bar and the title card's chapter crest, drawn in one colour so screens can tint them.
    static void Glyph(SKCanvas c, int w, int h, JsonObject r, string name)
    {
        var col = Col(r, "color", "#ffffff");
        // Shapes are measured by the shorter side and placed from the centre, so on a sprite that
        // is not square they keep their proportions; only "fade" uses the full width and height.
        var s = Math.Min(w, h);
        float cx = w / 2f, cy = h / 2f;
        using var fill = Paint.Fill(col);
        // The stroke does not go below 2 px, which matters when the shorter side is under 25 px.
        using var line = Paint.Stroke(col, Math.Max(2, s * 0.08f));
        switch (Str(r, "shape"))
        {
            case "auto":
            {
                using var tri = new SKPathBuilder();
                tri.MoveTo(cx - s * 0.22f, cy - s * 0.3f); tri.LineTo(cx + s * 0.3f, cy); tri.LineTo(cx - s * 0.22f, cy + s * 0.3f); tri.Close();
                using var path = tri.Detach();
                c.DrawPath(path, fill);
                break;
            }
            case "skip":
            {
                for (var k = 0; k < 2; k++)
                {
                    // The second triangle starts 0.28 further right, exactly one triangle width,
                    // so the first one's tip touches its base.
                    var x0 = cx - s * 0.34f + k * s * 0.28f;
                    using var tri = new SKPathBuilder();
                    tri.MoveTo(x0, cy - s * 0.26f); tri.LineTo(x0 + s * 0.28f, cy); tri.LineTo(x0, cy + s * 0.26f); tri.Close();
                    using var path = tri.Detach();
                    c.DrawPath(path, fill);
                }
                c.DrawRect(new SKRect(cx + s * 0.24f, cy - s * 0.26f, cx + s * 0.32f, cy + s * 0.26f), fill);
                break;
            }
            case "log":
                for (var k = 0; k < 3; k++)
                {
                    var y = cy - s * 0.22f + k * s * 0.22f;
                    c.DrawCircle(cx - s * 0.26f, y, s * 0.05f, fill);
                    c.DrawLine(cx - s * 0.12f, y, cx + s * 0.3f, y, line);
                }
                break;
            case "leave":
            {
                var door = new SKRect(cx - s * 0.3f, cy - s * 0.32f, cx + s * 0.06f, cy + s * 0.32f);
                c.DrawRoundRect(door, s * 0.04f, s * 0.04f, line);
                // The arrow starts inside the door and crosses its right side, which lies at 0.06
                // from the centre, to read as going out.
                c.DrawLine(cx - s * 0.08f, cy, cx + s * 0.34f, cy, line);
                c.DrawLine(cx + s * 0.2f, cy - s * 0.13f, cx + s * 0.34f, cy, line);
                c.DrawLine(cx + s * 0.2f, cy + s * 0.13f, cx + s * 0.34f, cy, line);
                break;
            }
            case "fade":
            {
                // The whole canvas, opaque at the top and clear at the bottom: a tintable gradient for backdrops.
                var rect = new SKRect(0, 0, w, h);
                using var p = Paint.Vertical(rect, [col, col.WithAlpha(0)]);
                c.DrawRect(rect, p);
                break;
            }
            case "crest":
            {
                // A ring with the chapter's count of points and a quill across it.
                var points = Int(r, "points", 1);
                using var thin = Paint.Stroke(col.WithAlpha(170), Math.Max(1.5f, s * 0.012f));
                c.DrawCircle(cx, cy, s * 0.44f, thin);
                c.DrawCircle(cx, cy, s * 0.36f, line);
                // With zero points the loop does not run, so nothing is divided by zero and the
                // ring stays bare. With 4 the beads sit at top, right, bottom and left. They ride
                // on the outer thin ring and reach 0.475 of the side, still inside the sprite.
                for (var k = 0; k < points; k++)
                {
                    var a = Math.PI * 2 * k / points - Math.PI / 2;
                    c.DrawCircle(cx + (float)Math.Cos(a) * s * 0.44f, cy + (float)Math.Sin(a) * s * 0.44f, s * 0.035f, fill);
                }
                using var quill = new SKPathBuilder();
                quill.MoveTo(cx - s * 0.2f, cy + s * 0.24f);
                quill.CubicTo(cx - s * 0.1f, cy - s * 0.05f, cx + s * 0.08f, cy - s * 0.22f, cx + s * 0.22f, cy - s * 0.26f);
                quill.CubicTo(cx + s * 0.14f, cy - s * 0.08f, cx, cy + s * 0.08f, cx - s * 0.2f, cy + s * 0.24f);
                quill.Close();
                using var qp = quill.Detach();
                using var soft = Paint.Fill(col.WithAlpha(200));
                c.DrawPath(qp, soft);
                break;
            }
            // An absent shape ends here as well, since there is no default glyph.
            default: throw new ContentBuildException($"sprite '{name}': unknown glyph shape '{Str(r, "shape")}'");
        }
    }

    /// <summary>A wrapped present: a box in the recipe's colours, a ribbon across and a bow on top.</summary>
    static void Gift(SKCanvas c, int w, int h, JsonObject r)
    {
        var box = new SKRect(w * 0.16f, h * 0.36f, w * 0.84f, h * 0.88f);
        using (var shadow = Paint.Fill(new SKColor(10, 14, 36, 70)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.03f);
            // The shadow is the box moved down by 0.04 of the height, so with the lid and box
            // painted over it only its lower rim and soft edges remain visible.
            c.DrawRoundRect(new SKRect(box.Left, box.Top + h * 0.04f, box.Right, box.Bottom + h * 0.04f), w * 0.06f, w * 0.06f, shadow);
        }
        using (var fill = Paint.Vertical(box, [Col(r, "light", "#e9857a"), Col(r, "dark", "#a3434a")]))
            c.DrawRoundRect(box, w * 0.06f, w * 0.06f, fill);
        // The lid overlaps the top of the box and is wider by 0.04 of the width at each side. It
        // runs through the same two colours over a shorter height, so its dark lower edge stands
        // out against the box.
        var lid = new SKRect(w * 0.12f, h * 0.28f, w * 0.88f, h * 0.44f);
        using (var fill = Paint.Vertical(lid, [Col(r, "light", "#e9857a"), Col(r, "dark", "#a3434a")]))
            c.DrawRoundRect(lid, w * 0.05f, w * 0.05f, fill);
        var ribbon = Col(r, "ribbon", "#f3d59a");
        using var band = Paint.Fill(ribbon);
        // The upright band runs from the lid's top to the box's bottom, and the one across stays
        // within the lid. Both must follow box and lid or they would be covered.
        c.DrawRect(new SKRect(w * 0.44f, h * 0.28f, w * 0.56f, h * 0.88f), band);
        c.DrawRect(new SKRect(w * 0.12f, h * 0.32f, w * 0.88f, h * 0.40f), band);
        using var bow = Paint.Fill(ribbon);
        using var edge = Paint.Stroke(Col(r, "dark", "#a3434a").WithAlpha(160), w * 0.02f);
        foreach (var side in new[] { -1f, 1f })
        {
            var loop = new SKRect(w * (0.5f + side * 0.04f) - w * 0.14f, h * 0.12f, w * (0.5f + side * 0.04f) + w * 0.14f, h * 0.30f);
            // The loops are moved apart until they only touch: centres at 0.36 and 0.64 of the
            // width with a half width of 0.14 make both end at 0.5. The knot drawn after them
            // covers that joint.
            loop.Offset(side * w * 0.1f, 0);
            c.DrawOval(loop, bow);
            c.DrawOval(loop, edge);
        }
        c.DrawCircle(w * 0.5f, h * 0.27f, w * 0.06f, bow);
        using var gloss = Paint.Fill(new SKColor(255, 255, 255, 60));
        c.DrawRoundRect(new SKRect(box.Left + w * 0.04f, box.Top + h * 0.08f, box.Left + w * 0.12f, box.Bottom - h * 0.06f), w * 0.03f, w * 0.03f, gloss);
    }

    /// <summary>A small heart, the favour mark.</summary>
    static void Heart(SKCanvas c, int w, int h, JsonObject r)
    {
        using var p = new SKPathBuilder();
        // The outline starts at the lower tip, climbs the left side, dips to the notch at 0.3 of
        // the height and returns down the right. The right curves mirror the left about the
        // middle, so change their x values in pairs that add up to 1.
        p.MoveTo(w * 0.5f, h * 0.86f);
        p.CubicTo(w * 0.1f, h * 0.6f, w * 0.02f, h * 0.3f, w * 0.26f, h * 0.18f);
        p.CubicTo(w * 0.4f, h * 0.12f, w * 0.48f, h * 0.22f, w * 0.5f, h * 0.3f);
        p.CubicTo(w * 0.52f, h * 0.22f, w * 0.6f, h * 0.12f, w * 0.74f, h * 0.18f);
        p.CubicTo(w * 0.98f, h * 0.3f, w * 0.9f, h * 0.6f, w * 0.5f, h * 0.86f);
        p.Close();
        using var path = p.Detach();
        // The gradient spans the whole sprite, not just the heart, so the tip at 0.86 of the
        // height is not quite the full dark colour.
        using (var fill = Paint.Vertical(new SKRect(0, 0, w, h), [Col(r, "light", "#f08a94"), Col(r, "dark", "#c0404e")]))
            c.DrawPath(path, fill);
        // The pale border is the same for all recipes. It is centred on the outline, so half of
        // its width lies over the fill, and it has to be drawn after it.
        using var edge = Paint.Stroke(new SKColor(0xff, 0xf4, 0xe4), w * 0.06f);
        c.DrawPath(path, edge);
    }
}
