/*
 * Paints story pictures, screen overlays and rain straight onto a canvas the caller supplies. Draw
 * chooses by kind: "key" and "press" are subjects passed to Framed, which adds the paper card,
 * clip, light and border around them, while "letter" and the two overlays fill the whole canvas
 * themselves. Hand-made unevenness comes from an Rng seeded by name, so the order and number of
 * random draws are part of the picture. Rain stands apart from Draw and is called per frame with a
 * phase. Painting runs back to front throughout, and turned parts are bracketed by Save and
 * Restore.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// Story illustrations and cut scenes (a paper-framed picture of one moment), the full-screen
/// overlays of screen effects, and the rain drawn over clip frames.
/// </summary>
internal static class IllustArt
{
    /// <summary>
    /// Must list the same kinds as the switch in Draw, which has no default case and paints nothing
    /// for a kind it does not know.
    /// </summary>
    public static bool Draws(string kind) => kind is "key" or "press" or "letter" or "flash" or "vignette";

    /// <summary>Overlays are transparent where nothing is drawn and get no vignette of their own.</summary>
    public static bool IsOverlay(string kind) => kind is "flash" or "vignette";

    public static void Draw(SKCanvas c, int w, int h, JsonObject r, string kind)
    {
        // A recipe without a name is seeded by its kind, so unnamed recipes of one kind share the
        // same random details.
        var rng = Rng.FromName((string?)r["name"] ?? kind);
        switch (kind)
        {
            case "key": Framed(c, w, h, r, rng, Key); break;
            case "press": Framed(c, w, h, r, rng, Press); break;
            case "letter": Letter(c, w, h, rng); break;
            case "flash": Flash(c, w, h, r); break;
            case "vignette": Vignette(c, w, h, r); break;
        }
    }

    static SKColor C(string hex) => Paint.Color(hex);

    // A picture on cream paper with a deckled border and a soft shadow under it.
    static void Framed(SKCanvas c, int w, int h, JsonObject r, Rng rng, Action<SKCanvas, SKRect, Rng> subject)
    {
        // The 10-pixel inset leaves room for the blurred shadow, which would otherwise be cut off
        // at the canvas edge.
        var card = new SKRect(10, 10, w - 10, h - 10);
        using (var p = Paint.Fill(new SKColor(10, 8, 20, 120))) { p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6); c.DrawRoundRect(card, 18, 18, p); }
        // The paper ends 4 pixels above the card's bottom, so a strip of shadow shows beneath it.
        using (var p = Paint.Vertical(card, [C("#f6eedb"), C("#e6d7b6")])) c.DrawRoundRect(new SKRect(card.Left, card.Top, card.Right, card.Bottom - 4), 16, 16, p);
        // The bottom inset is 26 because the paper is 4 shorter there, which keeps the visible
        // margin at 22 on all sides. An 800 by 600 canvas leaves a picture of 736 by 532.
        var pic = new SKRect(card.Left + 22, card.Top + 22, card.Right - 22, card.Bottom - 26);
        c.Save();
        c.ClipRoundRect(new SKRoundRect(pic, 8, 8), antialias: true);
        // The subject may paint past the picture's edge, since the clip trims it. It must leave
        // Save and Restore balanced, or the clip and turn would leak into the steps below.
        subject(c, pic, rng);
        // Lamp-light falling from the upper left.
        using (var p = Paint.Radial(new SKPoint(pic.Left + pic.Width * 0.25f, pic.Top + pic.Height * 0.2f), pic.Width, [new SKColor(255, 220, 150, 70), new SKColor(255, 220, 150, 0)])) c.DrawRect(pic, p);
        // Clear out to 0.55 of the radius, then darker. In a 736 by 532 picture the corners lie at
        // about 0.77 of it, so they get roughly half of the full 120 alpha.
        using (var p = Paint.Radial(new SKPoint(pic.MidX, pic.MidY), pic.Width * 0.8f, [new SKColor(0, 0, 0, 0), new SKColor(10, 6, 20, 120)], [0.55f, 1])) c.DrawRect(pic, p);
        c.Restore();
        // Drawn after the clip is lifted; inside it, the outer half of this 2-pixel line would be
        // lost.
        using (var p = Paint.Stroke(C("#8a6a40"), 2)) c.DrawRoundRect(pic, 8, 8, p);
        Paint.PaperGrain(c, card, (string?)r["name"] ?? "illust", 0.5f);
    }

    // The brass key lying on the aunt's letter.
    static void Key(SKCanvas c, SKRect pic, Rng rng)
    {
        using (var p = Paint.Vertical(pic, [C("#4a3628"), C("#2a1c14")])) c.DrawRect(pic, p);
        // Table boards, 46 pixels apart; only the left end is jittered, so each seam leans
        // slightly.
        using (var p = Paint.Stroke(new SKColor(20, 12, 8, 90), 2))
            for (var y = pic.Top + 30; y < pic.Bottom; y += 46) c.DrawLine(pic.Left, y + (float)rng.Range(-4, 4), pic.Right, y, p);
        c.Save();
        // The shadow, sheet and writing all turn together. Restore then drops this turn before the
        // key takes its own of 24 degrees.
        c.RotateDegrees(-8, pic.MidX, pic.MidY);
        var sheet = SKRect.Create(pic.MidX - pic.Width * 0.36f, pic.MidY - pic.Height * 0.38f, pic.Width * 0.72f, pic.Height * 0.76f);
        using (var p = Paint.Fill(new SKColor(0, 0, 0, 90))) { p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8); c.DrawRect(sheet.Left + 8, sheet.Top + 10, sheet.Width, sheet.Height, p); }
        using (var p = Paint.Vertical(sheet, [C("#fbf4e2"), C("#eadcba")])) c.DrawRect(sheet, p);
        using (var p = Paint.Stroke(new SKColor(60, 50, 90, 150), 2.2f))
            for (var i = 0; i < 9; i++)
            {
                var y = sheet.Top + 40 + i * (sheet.Height - 70) / 9;
                // Each line stops up to 80 pixels short of the margin for a ragged right edge.
                var x = sheet.Left + 30; var end = sheet.Right - 30 - (float)rng.Range(0, 80);
                using var line = new SKPathBuilder();
                line.MoveTo(x, y);
                // One low hump per 14 pixels. The last may pass `end` by less than 14, still
                // inside the 30-pixel margin.
                for (var k = x; k < end; k += 14) line.QuadTo(k + 4, y - (float)rng.Range(2, 6), k + 14, y + (float)rng.Range(-1, 2));
                c.DrawPath(line, p);
            }
        c.Restore();
        // The key: a ring bow, a long shank, two teeth.
        c.Save();
        c.RotateDegrees(24, pic.MidX, pic.MidY);
        // The whole key is laid out from the centre of its bow, so moving this point moves ring,
        // shank, teeth and shadow.
        var bow = new SKPoint(pic.MidX - pic.Width * 0.24f, pic.MidY);
        var brass = new[] { C("#fff0b0"), C("#e0b050"), C("#9a6a20"), C("#5a3a10") };
        using (var p = Paint.Fill(new SKColor(0, 0, 0, 110))) { p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6); c.DrawRect(bow.X + 10, bow.Y - 6, pic.Width * 0.5f, 24, p); c.DrawCircle(bow.X + 8, bow.Y + 10, 50, p); }
        // One gradient serves every brass part, so the key shades as a single piece. The shank
        // starts 36 pixels out, inside the 48-pixel ring, and the teeth start 4 pixels inside the
        // shank, so no seams open.
        using (var p = Paint.Radial(new SKPoint(bow.X - 14, bow.Y - 16), 70, brass, [0, 0.3f, 0.7f, 1]))
        {
            c.DrawCircle(bow, 48, p);
            c.DrawRect(bow.X + 36, bow.Y - 10, pic.Width * 0.5f, 20, p);
            c.DrawRect(bow.X + pic.Width * 0.44f, bow.Y + 6, 22, 34, p);
            c.DrawRect(bow.X + pic.Width * 0.36f, bow.Y + 6, 16, 24, p);
        }
        // The hole is painted in the table's brown and not cut out, so it has to follow the brass.
        using (var p = Paint.Fill(C("#2a1c14"))) c.DrawCircle(bow, 24, p);
        using (var p = Paint.Stroke(new SKColor(255, 250, 220, 160), 3)) c.DrawArc(new SKRect(bow.X - 42, bow.Y - 42, bow.X + 42, bow.Y + 42), 200, 70, false, p);
        c.Restore();
    }

    // The old press in the back room, its iron frame lit by one lamp.
    static void Press(SKCanvas c, SKRect pic, Rng rng)
    {
        using (var p = Paint.Vertical(pic, [C("#2a2a44"), C("#3a2e34")])) c.DrawRect(pic, p);
        // The floor line also sets where the uprights end and how low the dust may drift.
        var floor = pic.Top + pic.Height * 0.78f;
        using (var p = Paint.Vertical(new SKRect(pic.Left, floor, pic.Right, pic.Bottom), [C("#4a3a30"), C("#2a201c")])) c.DrawRect(pic.Left, floor, pic.Width, pic.Bottom - floor, p);
        // Lamp-light falls on wall and floor only, because the iron is painted after it.
        using (var p = Paint.Radial(new SKPoint(pic.MidX, pic.Top + pic.Height * 0.2f), pic.Width * 0.7f, [new SKColor(255, 210, 130, 120), new SKColor(255, 210, 130, 0)])) c.DrawRect(pic, p);
        var iron = new[] { C("#5a6078"), C("#2a2e40"), C("#14161f") };
        var cx = pic.MidX; var top = pic.Top + pic.Height * 0.16f;
        // Two uprights and the head.
        foreach (var dx in new[] { -pic.Width * 0.22f, pic.Width * 0.22f })
        {
            var up = SKRect.Create(cx + dx - 16, top, 32, floor - top);
            using var p = Paint.Vertical(up, iron);
            c.DrawRect(up, p);
        }
        // Covers the tops of the uprights: it starts 10 pixels above them and reaches past them on
        // both sides.
        var head = SKRect.Create(cx - pic.Width * 0.28f, top - 10, pic.Width * 0.56f, 46);
        using (var p = Paint.Vertical(head, iron)) c.DrawRoundRect(head, 10, 10, p);
        // The screw and the bar handle.
        using (var p = Paint.Vertical(SKRect.Create(cx - 12, head.Bottom, 24, pic.Height * 0.22f), [C("#c8a860"), C("#6a5020")])) c.DrawRect(cx - 12, head.Bottom, 24, pic.Height * 0.22f, p);
        // The right end is 4 percent of the height above the left, so the bar tilts. The knob
        // below repeats the right end's coordinates and must change with them.
        using (var p = Paint.Stroke(C("#8a7040"), 10)) c.DrawLine(cx - pic.Width * 0.3f, head.Bottom + pic.Height * 0.12f, cx + pic.Width * 0.34f, head.Bottom + pic.Height * 0.08f, p);
        using (var p = Paint.Fill(C("#3a2a20"))) c.DrawCircle(cx + pic.Width * 0.34f, head.Bottom + pic.Height * 0.08f, 12, p);
        // The bed with a sheet of paper on it.
        var bed = SKRect.Create(cx - pic.Width * 0.36f, pic.Top + pic.Height * 0.58f, pic.Width * 0.72f, 30);
        using (var p = Paint.Vertical(bed, iron)) c.DrawRect(bed, p);
        // Its lower edge is the bed's top, so the paper lies on the bed.
        var sheet = SKRect.Create(cx - pic.Width * 0.16f, bed.Top - 8, pic.Width * 0.32f, 8);
        using (var p = Paint.Fill(C("#f6eedb"))) c.DrawRect(sheet, p);
        // Brass highlights and dust in the lamp's light.
        using (var p = Paint.Stroke(new SKColor(255, 230, 170, 140), 2)) { c.DrawLine(head.Left + 14, head.Top + 8, head.Right - 14, head.Top + 8, p); }
        // Dust goes on last, so specks also float in front of the press.
        for (var i = 0; i < 60; i++)
        {
            using var p = Paint.Fill(new SKColor(255, 236, 200, (byte)rng.Next(30, 110)));
            c.DrawCircle((float)rng.Range(pic.Left, pic.Right), (float)rng.Range(pic.Top, floor), (float)rng.Range(0.8, 2), p);
        }
    }

    // The cut scene: the letter that brought the player here, close up in the hand.
    static void Letter(SKCanvas c, int w, int h, Rng rng)
    {
        using (var p = Paint.Vertical(new SKRect(0, 0, w, h), [C("#2e2230"), C("#14101c")])) c.DrawRect(0, 0, w, h, p);
        using (var p = Paint.Radial(new SKPoint(w * 0.5f, h * 0.45f), w * 0.9f, [new SKColor(255, 200, 120, 90), new SKColor(255, 200, 120, 0)])) c.DrawRect(0, 0, w, h, p);
        c.Save();
        // The turn holds until after the seal, so folds, writing and wax stay fixed to the sheet.
        c.RotateDegrees(-4, w / 2f, h / 2f);
        var sheet = new SKRect(w * 0.1f, h * 0.08f, w * 0.9f, h * 0.9f);
        using (var p = Paint.Fill(new SKColor(0, 0, 0, 120))) { p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14); c.DrawRect(sheet.Left + 10, sheet.Top + 16, sheet.Width, sheet.Height, p); }
        using (var p = Paint.Vertical(sheet, [C("#fbf3de"), C("#efe0bc"), C("#e2cfa4")])) c.DrawRect(sheet, p);
        // Fold lines.
        using (var p = Paint.Stroke(new SKColor(150, 120, 80, 60), 2)) { c.DrawLine(sheet.Left, sheet.Top + sheet.Height / 3, sheet.Right, sheet.Top + sheet.Height / 3, p); c.DrawLine(sheet.Left, sheet.Top + sheet.Height * 2 / 3, sheet.Right, sheet.Top + sheet.Height * 2 / 3, p); }
        // Handwriting: loops of ink in lines.
        using (var p = Paint.Stroke(new SKColor(40, 44, 90, 200), 2.4f))
            for (var i = 0; i < 16; i++)
            {
                // Sixteen lines share the height left after 220 pixels of margin. A sheet 1000
                // high gives steps of 48.75 and a last line at 821 from its top.
                var y = sheet.Top + 90 + i * (sheet.Height - 220) / 16;
                var x = sheet.Left + (i == 0 ? 40 : 50); var end = sheet.Right - 50 - (i % 5 == 4 ? (float)rng.Range(120, 260) : (float)rng.Range(0, 40));
                using var line = new SKPathBuilder();
                line.MoveTo(x, y);
                for (var k = x; k < end; k += 11)
                {
                    var up = (float)rng.Range(3, 12);
                    line.CubicTo(k + 3, y - up, k + 8, y - up, k + 11, y + (float)rng.Range(-1, 2));
                    // About one stroke in eight is followed by a gap between words. Adding 10 to k
                    // and moving to k + 11 puts the pen just where the loop's own step of 11 takes
                    // k next, so the ink resumes without a jump.
                    if (rng.NextDouble() < 0.12) { k += 10; line.MoveTo(k + 11, y); }
                }
                c.DrawPath(line, p);
            }
        // The wax seal, amber-red, pressed with a quill.
        var seal = new SKPoint(sheet.Right - 110, sheet.Bottom - 110);
        using (var p = Paint.Radial(new SKPoint(seal.X - 14, seal.Y - 14), 80, [C("#e06a4a"), C("#a0301e"), C("#5a1a10")])) c.DrawCircle(seal, 56, p);
        using (var p = Paint.Stroke(new SKColor(255, 190, 160, 120), 3))
        {
            using var quill = new SKPathBuilder();
            quill.MoveTo(seal.X - 24, seal.Y + 26); quill.QuadTo(seal.X, seal.Y - 10, seal.X + 26, seal.Y - 30); quill.QuadTo(seal.X + 4, seal.Y + 2, seal.X - 24, seal.Y + 26);
            c.DrawPath(quill, p);
            c.DrawCircle(seal, 40, p);
        }
        c.Restore();
        // Laid on after the turn is undone, so the grain covers the whole canvas squarely.
        Paint.PaperGrain(c, new SKRect(0, 0, w, h), "letter", 0.4f);
    }

    // A white flash bright at the centre, thinning to the corners.
    static void Flash(SKCanvas c, int w, int h, JsonObject r)
    {
        var col = Paint.Color((string?)r["color"] ?? "#fff8e8");
        // The centre keeps the recipe colour's own alpha, while the outer stops replace it with
        // 230 and 150, so even the rim stays strongly tinted.
        using var p = Paint.Radial(new SKPoint(w / 2f, h * 0.45f), h * 0.75f, [col, col.WithAlpha(230), col.WithAlpha(150)], [0, 0.5f, 1]);
        c.DrawRect(0, 0, w, h, p);
    }

    // Dark edges closing in, tinted (cold dusk blue, or a storm's grey).
    static void Vignette(SKCanvas c, int w, int h, JsonObject r)
    {
        var col = Paint.Color((string?)r["color"] ?? "#0a1024");
        // The radius follows the height: at 1280 by 720 it is 504, so full darkness is reached
        // before the side edges, 640 away. The clear centre keeps the tint's hue, and only its
        // alpha changes.
        using var p = Paint.Radial(new SKPoint(w / 2f, h * 0.45f), h * 0.7f, [col.WithAlpha(0), col.WithAlpha(40), col.WithAlpha(230)], [0, 0.5f, 1]);
        c.DrawRect(0, 0, w, h, p);
    }

    /// <summary>Slanting rain over a clip frame; <paramref name="phase"/> 0..1 loops seamlessly.</summary>
    public static void Rain(SKCanvas c, int w, int h, float phase, string seed)
    {
        // A thin dark wash over the frame, so the pale streaks stand out.
        using (var p = Paint.Fill(new SKColor(20, 26, 50, 70))) c.DrawRect(0, 0, w, h, p);
        // Reseeded on each call, so a drop keeps its random values from frame to frame and only
        // the phase moves it. The number of draws must not depend on the phase, or drops would
        // swap places.
        var rng = Rng.FromName(seed + "-rain");
        for (var i = 0; i < 260; i++)
        {
            // Stands for nearness: a higher value makes a drop longer (14 to 54), faster, more
            // opaque (alpha 50 to 160) and thicker.
            var depth = (float)rng.NextDouble();
            var len = 14 + 40 * depth;
            var fall = h * (1 + depth);
            // Wraps between -len and h, so a streak enters and leaves out of sight. With h = 720,
            // depth 0.5, a random start of 100 and phase 0.25: len is 34, fall is 1080, and (100 +
            // 540) % 754 - 34 gives 606.
            var y = (float)(rng.Range(0, h) + phase * fall * 2) % (h + len) - len;
            var x = (float)rng.Range(-40, w + 40) - (y + len) * 0.18f;
            using var p = Paint.Stroke(new SKColor(210, 220, 255, (byte)(50 + 110 * depth)), 1 + 1.6f * depth);
            c.DrawLine(x, y, x + len * 0.18f, y + len, p);
        }
        // Rings where drops strike the water.
        for (var i = 0; i < 30; i++)
        {
            // Only the lower 40 percent of the frame gets rings.
            var x = (float)rng.Range(0, w); var y = (float)rng.Range(h * 0.6, h);
            // Each ring lives three times per phase cycle from its own random start. Three is a
            // whole number, so phase 1 matches phase 0.
            var t = (float)((phase * 3 + rng.NextDouble()) % 1);
            using var p = Paint.Stroke(new SKColor(220, 228, 255, (byte)(120 * (1 - t))), 1.5f);
            // Grows from nothing to 40 by 10 while fading out; at t = 0.5 it is 20 by 5 with alpha
            // 60.
            c.DrawOval(SKRect.Create(x - 20 * t, y - 5 * t, 40 * t, 10 * t), p);
        }
    }
}
