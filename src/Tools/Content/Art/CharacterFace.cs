/*
 * Paints the features of a human face onto the canvas behind the given pen, placed from Cx and the
 * character's HeadY. CharacterArt comes in by two routes: Features paints a whole expression for
 * bodies and face images, while EyesFrame and MouthFrame paint only the eyes or the mouth for the
 * patches cut at EyesBox and MouthBox. Both routes share OpenEye, ClosedArc and OpenMouth, so a
 * change to one of those shapes can alter expressions and animation frames together. Paint order
 * carries the result: the caller draws the head first and the front hair last, with these features
 * in between.
 */
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// Faces of the human cast in body coordinates: brows, eyes, nose, mouth and blush per
/// expression, the blink frames (half shut, shut) and the talk frames (three mouth shapes).
/// </summary>
internal static class CharacterFace
{
    /// <summary>
    /// These numbers become the asset names face_1 to face_7, so renumbering changes the picture
    /// behind a name. They start at 1 because CharacterArt.Body takes 0 to mean no features.
    /// </summary>
    public const int Neutral = 1, Smile = 2, Laugh = 3, Angry = 4, Sad = 5, Surprised = 6, Flustered = 7;
    /// <summary>
    /// CharacterArt loops from 1 to this value, so a new expression needs it raised as well as its
    /// own cases below; without cases it gets the neutral eyes and mouth.
    /// </summary>
    public const int Count = 7;

    /// <summary>Eye centre offset below the face centre and half the distance between the eyes.</summary>
    public const int EyeDy = 18, EyeDx = 46, MouthDy = 82;

    /// <summary>
    /// CharacterArt shifts its face and patch canvases by BodyW / 2, which is 300, so this has to
    /// agree with that or the features land off centre in the cut pictures.
    /// </summary>
    static float Cx => CharacterFigure.Cx;

    public static void Features(Pen pen, CharacterSpec s, int face)
    {
        // Brows, eyes and mouth each choose their shape from the same face number, and a number
        // without a case falls back to the neutral shape in all three.
        Brows(pen, s, face);
        switch (face)
        {
            case Laugh:
                foreach (var side in new[] { -1, 1 }) ClosedArc(pen, s, side, up: true);
                break;
            case Flustered:
                foreach (var side in new[] { -1, 1 }) OpenEye(pen, s, side, lookX: 6, squint: 0.18f, big: false);
                break;
            case Smile:
                foreach (var side in new[] { -1, 1 }) OpenEye(pen, s, side, lookX: 0, squint: 0.22f, big: false);
                break;
            case Angry:
                // Multiplying the tilt by side mirrors it: the lid edge comes down 3.5 px at the
                // inner corner of both eyes and rises 3.5 px at the outer one. Sad uses the
                // opposite sign, so its outer corners droop.
                foreach (var side in new[] { -1, 1 }) OpenEye(pen, s, side, lookX: 0, squint: 0.3f, big: false, lidTilt: side * -7);
                break;
            case Sad:
                foreach (var side in new[] { -1, 1 }) OpenEye(pen, s, side, lookX: -3, squint: 0.15f, big: false, lidTilt: side * 6, lookY: 4);
                break;
            case Surprised:
                foreach (var side in new[] { -1, 1 }) OpenEye(pen, s, side, lookX: 0, squint: 0, big: true);
                break;
            default:
                foreach (var side in new[] { -1, 1 }) OpenEye(pen, s, side, lookX: 0, squint: 0.08f, big: false);
                break;
        }
        Nose(pen, s);
        Blush(pen, s, face is Flustered or Laugh or Smile ? 1f : 0.45f, lines: face == Flustered);
        Mouth(pen, s, face);
    }

    /// <summary>What the skin itself carries (age lines, stubble, freckles): part of the head, under every expression and frame.</summary>
    public static void Decor(Pen pen, CharacterSpec s)
    {
        float h = s.HeadY;
        if (s.Aged)
            foreach (var side in new[] { -1, 1 })
            {
                var ink = Pen.Mix(s.Skin, Pen.Ink(s.Skin), 0.45f);
                pen.Line2(ink, 2.2f, new SKPoint(Cx + side * 74, h + 8), new SKPoint(Cx + side * 80, h + 14), new SKPoint(Cx + side * 78, h + 22));
                pen.Line2(ink, 2.2f, new SKPoint(Cx + side * 30, h + 62), new SKPoint(Cx + side * 40, h + 80), new SKPoint(Cx + side * 36, h + 96));
            }
        if (s.Stubble)
        {
            // A day's growth: a faint shadow along the jaw and over the lip.
            using var jaw = Pen.Path(b =>
            {
                // The outer edge runs from cheek to cheek through the chin at h + 112, and the
                // inner edge returns higher up. Its middle curve peaks at h + 81, halfway between
                // 96 and 66, which brings the shadow up to the mouth line at h + 82.
                b.MoveTo(Cx - 92, h + 40); b.CubicTo(Cx - 80, h + 96, Cx - 40, h + 112, Cx, h + 112);
                b.CubicTo(Cx + 40, h + 112, Cx + 80, h + 96, Cx + 92, h + 40);
                b.CubicTo(Cx + 70, h + 80, Cx + 40, h + 96, Cx + 22, h + 96); b.QuadTo(Cx, h + 66, Cx - 22, h + 96);
                b.CubicTo(Cx - 40, h + 96, Cx - 70, h + 80, Cx - 92, h + 40); b.Close();
            });
            pen.Fill(jaw, Pen.Mix(s.Skin, s.Hair, 0.22f));
        }
        if (s.Freckles)
        {
            // Seeding from the character's code keeps the freckles in the same places whenever the
            // head is drawn again, so face images and patches match the body under them. Adding or
            // reordering Range calls moves the freckles.
            var rng = Rng.FromName("freckles" + s.Code);
            foreach (var side in new[] { -1, 1 })
                for (var i = 0; i < 6; i++)
                    pen.Dot(Cx + side * (float)rng.Range(30, 66), h + (float)rng.Range(42, 60), 2.2f, Pen.Mix(s.Skin, new SKColor(0xa0, 0x5a, 0x3a), 0.5f));
        }
    }

    static void Brows(Pen pen, CharacterSpec s, int face)
    {
        float h = s.HeadY;
        var col = Pen.Mix(s.Hair, Pen.InkBase, 0.35f);
        // Code 2 is tested first, so the Lashes setting has no effect on that character's brow
        // width.
        var width = s.Code == 2 ? 7.5f : s.Lashes ? 4.2f : 5.6f;
        foreach (var side in new[] { -1, 1 })
        {
            // Offsets are in pixels and positive is down; inner is the end near the nose. Neutral
            // and Smile have no case and keep all three at zero.
            float inner = 0, outer = 0, lift = 0;
            switch (face)
            {
                case Angry: inner = 12; outer = -8; break;
                case Sad: inner = -12; outer = 6; break;
                case Surprised: lift = -14; break;
                case Flustered: inner = -8; outer = 2; lift = -2; break;
                case Laugh: lift = -6; break;
            }
            // For Angry the inner end lies at h - 10 and the outer at h - 28, a slope down to the
            // nose; for Sad they are h - 34 and h - 14.
            var y = h - 22 + lift;
            var x0 = Cx + side * 22; var x1 = Cx + side * 72;
            pen.Line2(col, width, new SKPoint(x0, y + inner), new SKPoint((x0 + x1) / 2, y - 8 + (inner + outer) / 2), new SKPoint(x1, y + 2 + outer));
        }
    }

    /// <summary>An open eye; squint lowers the upper lid (0 wide open, 0.5 half shut).</summary>
    static void OpenEye(Pen pen, CharacterSpec s, int side, float lookX, float squint, bool big, float lidTilt = 0, float lookY = 0)
    {
        float cx = Cx + side * EyeDx, cy = s.HeadY + EyeDy;
        var rx = big ? 28f : 26f; var ry = big ? 22f : 19f;
        using var white = Pen.Path(b =>
        {
            b.MoveTo(cx - rx, cy + 2);
            b.CubicTo(cx - rx * 0.6f, cy - ry * 1.25f, cx + rx * 0.6f, cy - ry * 1.25f, cx + rx, cy - 1);
            b.CubicTo(cx + rx * 0.6f, cy + ry * 1.1f, cx - rx * 0.6f, cy + ry * 1.1f, cx - rx, cy + 2);
            b.Close();
        });
        pen.Fill(white, new SKColor(0xfd, 0xf8, 0xf0));
        pen.C.Save();
        // Iris, glints and lid are all clipped to the eye white, so they may be drawn oversized
        // without spilling onto the cheek or brow.
        pen.C.ClipPath(white, SKClipOperation.Intersect, true);
        // This comes to cx + lookX: the shift is not mirrored by side, so both eyes look the same
        // way, to the right of the picture when positive.
        var ix = cx + lookX * side * 0 + lookX; var iy = cy + 1 + lookY;
        // The wide eye gets a smaller iris in a larger white, so more white shows around it.
        var ir = big ? 14f : 16.5f;
        // The gradient is centred 5 px below the iris, which puts the light tone low and the dark
        // rim at the top, under the lid.
        using (var iris = Paint.Radial(new SKPoint(ix, iy + 5), ir * 1.2f, [Pen.Light(s.Iris), s.Iris, Pen.Mix(s.Iris, Pen.InkBase, 0.5f)], [0, 0.55f, 1]))
            pen.C.DrawCircle(ix, iy, ir, iris);
        pen.Dot(ix, iy, ir * 0.45f, Pen.Mix(s.Iris, Pen.InkBase, 0.8f));
        pen.Dot(ix - 6, iy - 7, 5.2f, SKColors.White);
        pen.Dot(ix + 5, iy + 6, 2, SKColors.White.WithAlpha(220));
        // The upper lid comes down over the iris when squinting.
        if (squint > 0 || lidTilt != 0)
        {
            // With ry 19, the neutral squint of 0.08 lowers the lid about 3 px, and the blink's
            // 0.55 about 23 px, which puts its edge near cy + 4, just past the middle of the eye.
            var drop = ry * 2.2f * squint;
            using var lid = Pen.Path(b =>
            {
                b.MoveTo(cx - rx - 4, cy - ry * 1.4f);
                b.LineTo(cx + rx + 4, cy - ry * 1.4f);
                // Whichever side is drawn, the tilt term equals lidTilt * 0.5; it is added at the
                // right edge here and subtracted at the left edge below.
                b.LineTo(cx + rx + 4, cy - ry + drop + lidTilt * -side * 0 + (side > 0 ? lidTilt * side : -lidTilt * side) * 0.5f);
                b.QuadTo(cx, cy - ry * 1.05f + drop, cx - rx - 4, cy - ry + drop - (side > 0 ? lidTilt * side : -lidTilt * side) * 0.5f);
                b.Close();
            });
            pen.Fill(lid, s.Skin);
        }
        // The clip has to end before the lashes, which reach past the outline of the white.
        pen.C.Restore();
        // Lash line: heavy on top, a light stroke below.
        var ink = Pen.Mix(s.Hair, Pen.InkBase, 0.6f);
        // The lash line follows the lid at 80 percent of its drop, so it sinks along with a
        // squint.
        var lidY = cy - ry * 0.95f + ry * 2.2f * squint * 0.8f;
        var tilt = lidTilt * 0.5f;
        pen.Line2(ink, s.Lashes ? 6 : 5, new SKPoint(cx - rx - 2, cy + 1 - side * tilt), new SKPoint(cx - rx * 0.2f, lidY - 6), new SKPoint(cx + rx + 2, cy - 2 + side * tilt));
        if (s.Lashes)
        {
            // The flicks start at the outer corner. The longer one ends 46 + 27 + 9 = 82 px from
            // the face centre, exactly where the 6 px fade of the 88 px half-wide EyesBox begins;
            // longer lashes would fade out in blink frames.
            var ox = cx + side * (rx + 1);
            pen.Line2(ink, 4, new SKPoint(ox, cy - 2), new SKPoint(ox + side * 9, cy - 9));
            pen.Line2(ink, 3, new SKPoint(ox - side * 6, cy - 8), new SKPoint(ox + side * 2, cy - 16));
        }
        pen.Line2(ink.WithAlpha(170), 2.2f, new SKPoint(cx - rx * 0.7f, cy + ry * 0.95f), new SKPoint(cx, cy + ry * 1.12f), new SKPoint(cx + rx * 0.7f, cy + ry * 0.95f));
    }

    /// <summary>A shut eye: a downward arc (blinking, content) or an upward one (laughing).</summary>
    static void ClosedArc(Pen pen, CharacterSpec s, int side, bool up)
    {
        // A shut eye sits 4 px lower than an open one, as the upper lid travels down to meet the
        // lower.
        float cx = Cx + side * EyeDx, cy = s.HeadY + EyeDy + 4;
        var ink = Pen.Mix(s.Hair, Pen.InkBase, 0.6f);
        if (up) pen.Line2(ink, 5.5f, new SKPoint(cx - 22, cy + 6), new SKPoint(cx, cy - 16), new SKPoint(cx + 22, cy + 6));
        else
        {
            pen.Line2(ink, 5.5f, new SKPoint(cx - 23, cy - 4), new SKPoint(cx, cy + 12), new SKPoint(cx + 23, cy - 4));
            if (s.Lashes) pen.Line2(ink, 3.5f, new SKPoint(cx + side * 22, cy - 4), new SKPoint(cx + side * 30, cy - 8));
        }
    }

    static void Nose(Pen pen, CharacterSpec s)
    {
        float h = s.HeadY;
        var ink = Pen.Mix(s.Skin, Pen.Ink(s.Skin), 0.6f);
        pen.Line2(ink, 3, new SKPoint(Cx + 4, h + 38), new SKPoint(Cx + 9, h + 52), new SKPoint(Cx + 1, h + 56));
    }

    static void Blush(Pen pen, CharacterSpec s, float strength, bool lines)
    {
        float h = s.HeadY;
        foreach (var side in new[] { -1, 1 })
        {
            // Strength scales the alpha: 1 gives 120 and 0.45 gives 54. It must stay at or below
            // 2.125, or the byte overflows. The gradient ends in the same hue at zero alpha, so
            // the edge fades without greying.
            using var p = Paint.Radial(new SKPoint(Cx + side * 58, h + 52), 26,
                [new SKColor(0xf0, 0x7a, 0x7a, (byte)(120 * strength)), new SKColor(0xf0, 0x7a, 0x7a, 0)]);
            pen.C.DrawOval(new SKRect(Cx + side * 58 - 28, h + 40, Cx + side * 58 + 28, h + 64), p);
            if (lines)
                for (var i = 0; i < 3; i++)
                    pen.Line2(new SKColor(0xd8, 0x56, 0x5e), 2.4f, new SKPoint(Cx + side * (44 + i * 10), h + 56), new SKPoint(Cx + side * (50 + i * 10), h + 46));
        }
    }

    static SKColor Lip(CharacterSpec s) => Pen.Mix(s.Skin, new SKColor(0x8a, 0x2e, 0x3a), 0.62f);

    static void Mouth(Pen pen, CharacterSpec s, int face)
    {
        float cx = Cx, cy = s.HeadY + MouthDy;
        var ink = Pen.Mix(Lip(s), Pen.InkBase, 0.45f);
        switch (face)
        {
            case Smile:
                pen.Line2(ink, 4, new SKPoint(cx - 20, cy - 4), new SKPoint(cx, cy + 9), new SKPoint(cx + 20, cy - 4));
                break;
            case Laugh:
                OpenMouth(pen, s, 24, 18, smile: true);
                break;
            case Angry:
                pen.Line2(ink, 4, new SKPoint(cx - 16, cy + 4), new SKPoint(cx, cy - 4), new SKPoint(cx + 16, cy + 4));
                break;
            case Sad:
                pen.Line2(ink, 3.6f, new SKPoint(cx - 12, cy + 4), new SKPoint(cx, cy - 2), new SKPoint(cx + 12, cy + 4));
                break;
            case Surprised:
                OpenMouth(pen, s, 11, 14, smile: false);
                break;
            case Flustered:
                // Two strokes meet at the centre, the first bowed up 5 px and the second down 5
                // px, making a wavy line.
                pen.Line2(ink, 3.6f, new SKPoint(cx - 18, cy), new SKPoint(cx - 9, cy - 5), new SKPoint(cx, cy));
                pen.Line2(ink, 3.6f, new SKPoint(cx, cy), new SKPoint(cx + 9, cy + 5), new SKPoint(cx + 18, cy));
                break;
            default:
                pen.Line2(ink, 4, new SKPoint(cx - 14, cy), new SKPoint(cx, cy + 4), new SKPoint(cx + 14, cy));
                break;
        }
    }

    /// <summary>An open mouth: dark inside, a tongue, a line of teeth when it smiles.</summary>
    public static void OpenMouth(Pen pen, CharacterSpec s, float rx, float ry, bool smile)
    {
        float cx = Cx, cy = s.HeadY + MouthDy;
        // ry is a scale, not the exact half height: the round mouth uses 0.8 of it, and the
        // smiling one runs from about 0.45 above cy to 0.74 below, so ry 18 spans roughly 8 px up
        // and 13 px down.
        using var m = smile
            ? Pen.Path(b => { b.MoveTo(cx - rx, cy - ry * 0.35f); b.QuadTo(cx, cy - ry * 0.55f, cx + rx, cy - ry * 0.35f); b.CubicTo(cx + rx * 0.8f, cy + ry * 1.1f, cx - rx * 0.8f, cy + ry * 1.1f, cx - rx, cy - ry * 0.35f); b.Close(); })
            : Pen.Oval(cx, cy, rx, ry * 0.8f);
        var inside = Pen.Mix(Lip(s), Pen.InkBase, 0.55f);
        pen.Fill(m, inside);
        pen.C.Save();
        pen.C.ClipPath(m, SKClipOperation.Intersect, true);
        // The tongue is a circle set low enough that the clip leaves only its upper part showing.
        pen.Dot(cx, cy + ry * 0.9f, rx * 0.75f, new SKColor(0xe0, 0x6e, 0x78));
        // The rectangle is taller than needed and the clip trims it to the lip; at ry 18 a band of
        // about 4.5 px remains in the middle.
        if (smile) pen.Fill(Pen.Path(b => b.AddRect(new SKRect(cx - rx, cy - ry, cx + rx, cy - ry * 0.2f))), new SKColor(0xfd, 0xf8, 0xf0));
        pen.C.Restore();
        // Stroked after the clip is lifted, so the outline keeps its outer half.
        pen.Stroke(m, Pen.Mix(Lip(s), Pen.InkBase, 0.5f), 3.4f);
    }

    // ---- frames over the face ----

    public static readonly SKRectI EyesBox = new(-88, EyeDy - 26, 88, EyeDy + 26);
    /// <summary>
    /// The top edge is at h + 58, just under the nose's last point at h + 56, so talk patches leave
    /// the nose alone. A talk shape should stay 6 px inside the box, where CharacterArt.Patch
    /// starts to fade.
    /// </summary>
    public static readonly SKRectI MouthBox = new(-34, MouthDy - 24, 34, MouthDy + 24);

    /// <summary>Blink frame 1 (half shut) or 2 (shut), over skin.</summary>
    public static void EyesFrame(Pen pen, CharacterSpec s, int frame)
    {
        foreach (var side in new[] { -1, 1 })
        {
            // No brows, nose or blush are drawn here; those stay as the face under the patch has
            // them.
            if (frame == 1) OpenEye(pen, s, side, 0, 0.55f, false);
            else ClosedArc(pen, s, side, up: false);
        }
    }

    /// <summary>Talk frame: 1 a little open, 2 wide, 3 round.</summary>
    public static void MouthFrame(Pen pen, CharacterSpec s, int frame)
    {
        switch (frame)
        {
            case 1: OpenMouth(pen, s, 13, 9, smile: false); break;
            case 2: OpenMouth(pen, s, 19, 17, smile: true); break;
            // The same shape as the Surprised mouth; any number other than 1 or 2 ends here.
            default: OpenMouth(pen, s, 11, 14, smile: false); break;
        }
    }
}
