/*
 * Draws a raven from vector shapes placed relative to (Cx, s.HeadY), the centre of its head, so a
 * change of HeadY moves bird and books together. Body paints from back to front and ends with
 * Head, which leaves a closed beak but no eyes or brows. Features has to come after that, since it
 * lays an expression over the bare head; EyesFrame and MouthFrame draw only the eyes or only the
 * beak in a passing state. Eye, Brows and Beak take openness or offsets as numbers, so a new
 * expression is mostly a new set of arguments. Nothing is kept between calls except what is
 * already on the pen's canvas.
 */
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// Pim, the shop's raven: a small round bird perched on a stack of books, drawn with the same pen
/// as the people. Its face is the front of its head (eyes, brow tufts, beak).
/// </summary>
internal static class RavenArt
{
    /// <summary>
    /// Matches the faces in Features: 2 to 5 have their own cases and 1 falls to the default, so a
    /// new case there needs a higher count here.
    /// </summary>
    public const int FaceCount = 5;
    const int HeadR = 80;
    /// <summary>
    /// Measured from the head centre, not the canvas corner. An eye with its ink ring spans 10 to
    /// 54 sideways and -26 to 18 vertically, which this box encloses on both sides.
    /// </summary>
    public static readonly SKRectI EyesBox = new(-66, -30, 66, 26);
    public static readonly SKRectI MouthBox = new(-34, 6, 34, 74);

    static readonly SKColor Feather = new(0x26, 0x2a, 0x3e);
    static readonly SKColor Sheen = new(0x56, 0x68, 0xa0);
    static readonly SKColor BeakCol = new(0x4a, 0x48, 0x56);
    static readonly SKColor FootCol = new(0x6a, 0x5e, 0x58);

    static float Cx => CharacterArt.BodyW / 2f;

    /// <summary>
    /// The radius is 5 less than the head's, which keeps the mask inside the inked outline. The
    /// path is handed over undisposed, so the caller owns it.
    /// </summary>
    public static SKPath FaceMask(CharacterSpec s) => Pen.Oval(Cx, s.HeadY, HeadR - 5, HeadR - 5);

    /// <summary>
    /// Only pose 2 changes anything, by raising the wing on the +x side; any other value leaves
    /// both wings folded.
    /// </summary>
    public static void Body(Pen pen, CharacterSpec s, int pose)
    {
        float h = s.HeadY, cx = Cx;
        // The books he guards.
        (SKRect r, SKColor c)[] books =
        [
            (new SKRect(cx - 190, h + 390, cx + 190, h + 470), new SKColor(0x8e, 0x3b, 0x34)),
            (new SKRect(cx - 164, h + 320, cx + 170, h + 392), new SKColor(0x3e, 0x6a, 0x58)),
            (new SKRect(cx - 140, h + 262, cx + 128, h + 322), new SKColor(0x2f, 0x45, 0x78)),
        ];
        // The array runs from the bottom book up, and neighbours overlap by 2, so each later book
        // covers the upper edge of the one beneath and no gap shows.
        foreach (var (r, c) in books)
        {
            using var book = Pen.Path(b => b.AddRoundRect(r, 8, 8));
            pen.Shape(book, c, shadeDepth: 10);
            using var pages = Pen.Path(b => b.AddRect(new SKRect(r.Right - 26, r.Top + 8, r.Right - 6, r.Bottom - 8)));
            pen.Shape(pages, new SKColor(0xf3, 0xe7, 0xcc), line: 2.6f, shadeDepth: 0);
            pen.Line2(new SKColor(0xe0, 0xb0, 0x58), 4, new SKPoint(r.Left + 30, r.Top + 14), new SKPoint(r.Left + 30, r.Bottom - 14));
            pen.Line2(new SKColor(0xe0, 0xb0, 0x58), 4, new SKPoint(r.Left + 44, r.Top + 14), new SKPoint(r.Left + 44, r.Bottom - 14));
        }
        // Tail feathers behind the body.
        using (var tail = Pen.Path(b => { b.MoveTo(cx + 10, h + 200); b.LineTo(cx + 120, h + 300); b.LineTo(cx + 96, h + 318); b.LineTo(cx + 60, h + 300); b.LineTo(cx - 20, h + 230); b.Close(); }))
            pen.Shape(tail, Feather, shadeDepth: 8, ink: Pen.InkBase);
        using (var body = Pen.Oval(cx, h + 150, 104, 122))
        {
            pen.Shape(body, Feather, shadeDepth: 18, ink: Pen.InkBase);
            using var chest = Pen.Path(b => { b.AddOval(new SKRect(cx - 66, h + 80, cx + 56, h + 250)); });
            pen.Shine(body, chest, Pen.Mix(Feather, Sheen, 0.35f));
            // Four rows of five small V strokes, 22 apart across and 34 down. They reach 54 either
            // side of the centre and down to h + 224, where the body oval is still about 82 wide
            // to a side, so they stay on the body without a clip.
            for (var row = 0; row < 4; row++)
                for (var k = -2; k <= 2; k++)
                    pen.Line2(Pen.Mix(Feather, Sheen, 0.6f), 2.6f, new SKPoint(cx + k * 22 - 10, h + 110 + row * 34), new SKPoint(cx + k * 22, h + 122 + row * 34), new SKPoint(cx + k * 22 + 10, h + 110 + row * 34));
        }
        // Feet grip the top book.
        foreach (var x in new[] { cx - 34, cx + 30 })
        {
            // The wider ink stroke goes down first, so the 8-wide leg on top of it keeps a 2-wide
            // outline on each side. The leg ends at h + 262, exactly the top edge of the upper
            // book.
            pen.Line2(Pen.InkBase, 12, new SKPoint(x, h + 240), new SKPoint(x, h + 262));
            pen.Line2(FootCol, 8, new SKPoint(x, h + 240), new SKPoint(x, h + 262));
            for (var t = -1; t <= 1; t++) pen.Line2(FootCol, 6, new SKPoint(x, h + 262), new SKPoint(x + t * 14, h + 270));
        }
        Wing(pen, s, -1, raised: false);
        Wing(pen, s, 1, raised: pose == 2);
        Head(pen, s);
    }

    /// <summary>
    /// For the folded wing, side (-1 or 1) multiplies the x offsets and so mirrors the shape. The
    /// raised shape ignores side and lies at +x, so raised is only meaningful with side 1.
    /// </summary>
    static void Wing(Pen pen, CharacterSpec s, int side, bool raised)
    {
        float h = s.HeadY, cx = Cx;
        using var wing = raised
            ? Pen.Path(b =>
            {
                // Raised as a hand would be, to make a point.
                b.MoveTo(cx + 70, h + 90); b.QuadTo(cx + 170, h + 40, cx + 200, h - 40); b.LineTo(cx + 214, h - 10);
                b.LineTo(cx + 196, h + 6); b.LineTo(cx + 208, h + 34); b.LineTo(cx + 186, h + 46); b.QuadTo(cx + 150, h + 140, cx + 90, h + 180); b.Close();
            })
            : Pen.Path(b =>
            {
                b.MoveTo(cx + side * 60, h + 70); b.QuadTo(cx + side * 132, h + 120, cx + side * 118, h + 250);
                b.LineTo(cx + side * 96, h + 236); b.LineTo(cx + side * 90, h + 268); b.QuadTo(cx + side * 60, h + 200, cx + side * 56, h + 120); b.Close();
            });
        pen.Shape(wing, Pen.Mix(Feather, Pen.InkBase, 0.15f), shadeDepth: 10, ink: Pen.InkBase);
        // The folded highlight mirrors its centre and then adds 30 each way, so left stays below
        // right for both sides: side -1 gives cx - 100 to cx - 40.
        using var shine = Pen.Path(b => b.AddOval(raised ? new SKRect(cx + 110, h - 10, cx + 200, h + 110) : new SKRect(cx + side * 70 - 30, h + 90, cx + side * 70 + 30, h + 200)));
        pen.Shine(wing, shine, Pen.Mix(Feather, Sheen, 0.45f));
    }

    public static void Head(Pen pen, CharacterSpec s)
    {
        float h = s.HeadY, cx = Cx;
        // Drawn before the head so that the circle hides the tuft's closing edge, leaving only the
        // points sticking up.
        using var tuft = Pen.Path(b => { b.MoveTo(cx - 20, h - 74); b.LineTo(cx - 6, h - 108); b.LineTo(cx + 6, h - 80); b.LineTo(cx + 22, h - 104); b.LineTo(cx + 28, h - 72); b.Close(); });
        pen.Shape(tuft, Feather, shadeDepth: 0, ink: Pen.InkBase);
        using var head = Pen.Oval(cx, h, HeadR, HeadR);
        pen.Shape(head, Feather, shadeDepth: 14, ink: Pen.InkBase);
        using var shine = Pen.Path(b => b.AddOval(new SKRect(cx - 60, h - 70, cx + 10, h - 30)));
        pen.Shine(head, shine, Pen.Mix(Feather, Sheen, 0.55f));
        Beak(pen, s, 0);
    }

    /// <summary>
    /// open runs from 0 (shut) to 1 (no lid at all). pupilX is not mirrored by side, so both pupils
    /// shift the same way and the gaze stays parallel.
    /// </summary>
    static void Eye(Pen pen, CharacterSpec s, int side, float open, bool sparkle, float pupilX = 0)
    {
        float cx = Cx + side * 32, cy = s.HeadY - 4;
        var r = 19f;
        pen.Dot(cx, cy, r + 3, Pen.InkBase);
        pen.Dot(cx, cy, r, new SKColor(0xfb, 0xf4, 0xe4));
        pen.Dot(cx + pupilX, cy + 2, 10, new SKColor(0x16, 0x16, 0x22));
        pen.Dot(cx + pupilX - 4, cy - 3, 4, SKColors.White);
        if (sparkle) pen.Dot(cx + pupilX + 4, cy + 6, 2.4f, SKColors.White);
        if (open < 1)
        {
            // The lid is feather-coloured: a sleepy, knowing look.
            using var lid = Pen.Path(b =>
            {
                // The lid's lower edge comes down by the closed share of the eye's height. With
                // open 0.7 that is 38 * 0.3 = 11.4, ending at cy - 7.6, just at the top of the
                // pupil; with 0.45 it ends at cy + 1.9 and hides the pupil's upper half.
                b.AddRect(new SKRect(cx - r - 4, cy - r - 6, cx + r + 4, cy - r + (2 * r) * (1 - open)));
            });
            // The lid is a plain rectangle, so it is clipped to the eye and its ring. Save and
            // Restore keep that clip from cutting off whatever is drawn next.
            pen.C.Save();
            using (var clip = Pen.Oval(cx, cy, r + 3, r + 3)) pen.C.ClipPath(clip, SKClipOperation.Intersect, true);
            pen.Fill(lid, Feather);
            pen.C.Restore();
            var ly = cy - r + 2 * r * (1 - open);
            pen.Line2(Pen.InkBase, 4, new SKPoint(cx - r, ly), new SKPoint(cx + r, ly));
        }
    }

    /// <summary>
    /// open runs from 0 to 1. At 0 only the upper beak is drawn, its tip at cy + 34; at 1 that tip
    /// lifts to cy + 20 while the lower one drops to cy + 52. The upper part is painted last so
    /// that it covers the hinge.
    /// </summary>
    static void Beak(Pen pen, CharacterSpec s, float open)
    {
        float cx = Cx, cy = s.HeadY + 26;
        if (open > 0)
        {
            using var inside = Pen.Path(b => { b.MoveTo(cx - 18, cy); b.LineTo(cx + 18, cy); b.LineTo(cx, cy + 20 + open * 26); b.Close(); });
            pen.Shape(inside, new SKColor(0xb8, 0x4a, 0x5a), line: 3, shadeDepth: 0, ink: Pen.InkBase);
            using var lower = Pen.Path(b => { b.MoveTo(cx - 14, cy + 6 + open * 16); b.LineTo(cx + 14, cy + 6 + open * 16); b.LineTo(cx, cy + 26 + open * 26); b.Close(); });
            pen.Shape(lower, BeakCol, line: 3.4f, shadeDepth: 0, ink: Pen.InkBase);
        }
        using var upper = Pen.Path(b => { b.MoveTo(cx - 22, cy - 4); b.QuadTo(cx, cy - 14, cx + 22, cy - 4); b.LineTo(cx, cy + 34 - open * 14); b.Close(); });
        pen.Shape(upper, BeakCol, line: 3.4f, shadeDepth: 5, ink: Pen.InkBase);
        pen.Line2(Pen.Light(BeakCol), 3, new SKPoint(cx - 8, cy - 4), new SKPoint(cx - 2, cy + 14));
    }

    /// <summary>
    /// inner and outer shift the two ends of each brow vertically, and positive values lower them.
    /// Inner 12 with outer -6 therefore slopes down towards the beak as a frown, while two negative
    /// values lift the whole brow.
    /// </summary>
    static void Brows(Pen pen, CharacterSpec s, float inner, float outer)
    {
        float h = s.HeadY;
        foreach (var side in new[] { -1, 1 })
        {
            using var tuft = Pen.Path(b =>
            {
                b.MoveTo(Cx + side * 10, h - 30 + inner); b.LineTo(Cx + side * 54, h - 36 + outer);
                b.LineTo(Cx + side * 50, h - 28 + outer); b.LineTo(Cx + side * 12, h - 22 + inner); b.Close();
            });
            pen.Shape(tuft, Pen.Mix(Feather, Sheen, 0.3f), line: 3, shadeDepth: 0, ink: Pen.InkBase);
        }
    }

    /// <summary>
    /// Brows must follow the eyes: a lowered inner end, as in case 3, reaches h - 10 and so
    /// overlaps the eye, whose ring starts at h - 26. Unknown face numbers get the default look and
    /// do not fail.
    /// </summary>
    public static void Features(Pen pen, CharacterSpec s, int face)
    {
        switch (face)
        {
            case 2: // pleased with himself
                foreach (var side in new[] { -1, 1 }) pen.Line2(new SKColor(0xfb, 0xf4, 0xe4), 6, new SKPoint(Cx + side * 32 - 16, s.HeadY), new SKPoint(Cx + side * 32, s.HeadY - 18), new SKPoint(Cx + side * 32 + 16, s.HeadY));
                Brows(pen, s, -4, -6);
                Beak(pen, s, 0);
                break;
            case 3: // scornful
                foreach (var side in new[] { -1, 1 }) Eye(pen, s, side, 0.45f, false, pupilX: 4);
                Brows(pen, s, 12, -6);
                Beak(pen, s, 0);
                break;
            case 4: // startled
                foreach (var side in new[] { -1, 1 }) Eye(pen, s, side, 1, false);
                Brows(pen, s, -12, -14);
                Beak(pen, s, 0.7f);
                break;
            case 5: // shouting, in capitals
                foreach (var side in new[] { -1, 1 }) Eye(pen, s, side, 1, true);
                Brows(pen, s, 8, -10);
                Beak(pen, s, 1);
                break;
            default: // the usual: half-lidded, unimpressed
                foreach (var side in new[] { -1, 1 }) Eye(pen, s, side, 0.7f, false);
                Brows(pen, s, 0, 0);
                Beak(pen, s, 0);
                break;
        }
    }

    /// <summary>
    /// Frame 1 is a nearly shut eye; any other frame is a shut one, drawn as a line dipping in the
    /// middle, the reverse of the upward peak used for face 2.
    /// </summary>
    public static void EyesFrame(Pen pen, CharacterSpec s, int frame)
    {
        foreach (var side in new[] { -1, 1 })
            if (frame == 1) Eye(pen, s, side, 0.3f, false);
            else pen.Line2(Pen.Mix(Feather, Sheen, 0.7f), 5, new SKPoint(Cx + side * 32 - 18, s.HeadY - 4), new SKPoint(Cx + side * 32, s.HeadY + 6), new SKPoint(Cx + side * 32 + 18, s.HeadY - 4));
    }

    /// <summary>
    /// Unlisted frames give 0.7, so none of the results is a closed beak.
    /// </summary>
    public static void MouthFrame(Pen pen, CharacterSpec s, int frame) => Beak(pen, s, frame switch { 1 => 0.4f, 2 => 1f, _ => 0.7f });
}
