/*
 * Paints one accessory over a figure, chosen by the layer's Kind, in the layer's Main and Second
 * colours. Draw works out a few anchors from the character spec, and the cases place their shapes
 * by offsets from them, so accessories follow the head height and shoulder width. Paint order
 * matters within a case, as later shapes cover the ends and edges of earlier ones. Paths are
 * released at the end of their case's block.
 */
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>One accessory layer worn over a body (caps, scarves, glasses, pins), drawn in body coordinates.</summary>
internal static class AccessoryArt
{
    static float Cx => CharacterFigure.Cx;

    public static void Draw(Pen pen, CharacterSpec s, AccessoryLayer a)
    {
        // y grows downward, so h - 176 lies above h. Head pieces hang on h, the others on y0, 150
        // below it; sw sets the sideways place of chain, pin and bracelet.
        float h = s.HeadY, cx = Cx, y0 = s.HeadY + 150, sw = s.Shoulders;
        switch (a.Kind)
        {
            case "knitcap":
            {
                using var cap = Pen.Path(b =>
                {
                    b.MoveTo(cx - 112, h - 52); b.CubicTo(cx - 118, h - 150, cx - 60, h - 176, cx, h - 176);
                    b.CubicTo(cx + 60, h - 176, cx + 118, h - 150, cx + 112, h - 52); b.Close();
                });
                pen.Shape(cap, a.Main, shadeDepth: 14);
                pen.C.Save();
                // The clip trims the ribs to the curved cap; without the Restore it would also cut
                // the band, which reaches outside the cap.
                pen.C.ClipPath(cap, SKClipOperation.Intersect, true);
                for (var x = cx - 110; x < cx + 112; x += 18) pen.Line2(Pen.Shade(a.Main), 4, new SKPoint(x, h - 180), new SKPoint(x + 4, h - 60));
                pen.C.Restore();
                // Drawn after the cap to hide its lower edge at h - 52, since the band spans h -
                // 84 to h - 46.
                using var band = Pen.Path(b => b.AddRoundRect(new SKRect(cx - 118, h - 84, cx + 118, h - 46), 16, 16));
                pen.Shape(band, a.Second, shadeDepth: 6);
                for (var x = cx - 104; x < cx + 110; x += 14) pen.Line2(Pen.Shade(a.Second), 3, new SKPoint(x, h - 80), new SKPoint(x, h - 50));
                break;
            }
            case "scarf":
            {
                using var wrap = Pen.Path(b => b.AddRoundRect(new SKRect(cx - 70, y0 - 48, cx + 70, y0 + 6), 26, 26));
                using var tail = Pen.Tube(44, new SKPoint(cx + 34, y0 - 4), new SKPoint(cx + 50, y0 + 90), new SKPoint(cx + 40, y0 + 190));
                // The tail goes first so that the wrap hides its upper end, which starts at y0 -
                // 4, inside the wrap.
                pen.Shape(tail, a.Main, shadeDepth: 10);
                for (var k = 0; k < 3; k++) pen.Line2(a.Second, 6, new SKPoint(cx + 22, y0 + 70 + k * 40), new SKPoint(cx + 64, y0 + 76 + k * 40));
                pen.Shape(wrap, a.Main, shadeDepth: 12);
                pen.Line2(a.Second, 6, new SKPoint(cx - 60, y0 - 22), new SKPoint(cx + 60, y0 - 22));
                break;
            }
            case "beret":
            {
                using var beret = Pen.Path(b =>
                {
                    b.MoveTo(cx - 118, h - 62); b.CubicTo(cx - 150, h - 140, cx - 20, h - 190, cx + 90, h - 150);
                    b.CubicTo(cx + 150, h - 128, cx + 140, h - 80, cx + 100, h - 76); b.QuadTo(cx, h - 100, cx - 118, h - 62); b.Close();
                });
                pen.Shape(beret, a.Main, shadeDepth: 14);
                pen.Line2(Pen.Ink(a.Main), 5, new SKPoint(cx + 10, h - 168), new SKPoint(cx + 16, h - 184));
                using var pin = Pen.Oval(cx + 84, h - 110, 11, 11);
                pen.Shape(pin, a.Second, line: 3, shadeDepth: 0);
                break;
            }
            case "pencil":
            {
                var p0 = new SKPoint(cx + 74, h - 40); var p1 = new SKPoint(cx + 130, h + 58);
                pen.Line2(Pen.InkBase, 17, p0, p1);
                pen.Line2(a.Main, 12, p0, p1);
                // The second colour covers only the last stretch before p1; the thin ink line then
                // runs on past p1.
                pen.Line2(a.Second, 12, new SKPoint(cx + 124, h + 48), p1);
                pen.Line2(Pen.InkBase, 4, new SKPoint(cx + 128, h + 54), new SKPoint(cx + 134, h + 66));
                break;
            }
            case "glasses":
            {
                var ink = a.Main;
                foreach (var side in new[] { -1, 1 })
                {
                    // The centres come from CharacterFace, so the lenses follow the eyes if those
                    // constants change; the bridge below uses a fixed half width of 14 and does
                    // not.
                    using var lens = Pen.Oval(cx + side * CharacterFace.EyeDx, h + CharacterFace.EyeDy + 2, 32, 27);
                    pen.Fill(lens, new SKColor(0xdc, 0xec, 0xff, 46));
                    pen.Stroke(lens, ink, 4.4f);
                    // The glint offsets are not multiplied by side, so both lenses catch the light
                    // at their upper left.
                    pen.Line2(SKColors.White.WithAlpha(170), 3, new SKPoint(cx + side * CharacterFace.EyeDx - 16, h + CharacterFace.EyeDy - 10), new SKPoint(cx + side * CharacterFace.EyeDx - 6, h + CharacterFace.EyeDy - 18));
                    // Starts at the lens's outer edge, 32 from its centre; a new lens width must
                    // be repeated here.
                    pen.Line2(ink, 4, new SKPoint(cx + side * (CharacterFace.EyeDx + 32), h + CharacterFace.EyeDy), new SKPoint(cx + side * 98, h + 10));
                }
                pen.Line2(ink, 4, new SKPoint(cx - 14, h + CharacterFace.EyeDy - 2), new SKPoint(cx, h + CharacterFace.EyeDy - 8), new SKPoint(cx + 14, h + CharacterFace.EyeDy - 2));
                break;
            }
            case "chain":
            {
                pen.Line2(Pen.Ink(a.Main), 6, new SKPoint(cx - 14, y0 + 230), new SKPoint(cx + 50, y0 + 290), new SKPoint(cx + sw - 44, y0 + 250));
                // The same points again, narrower: 3.4 over 6 leaves an ink rim of 1.3 on each
                // side, as long as both point lists stay equal.
                pen.Line2(a.Main, 3.4f, new SKPoint(cx - 14, y0 + 230), new SKPoint(cx + 50, y0 + 290), new SKPoint(cx + sw - 44, y0 + 250));
                // The radius of 16 puts the watch's top at y0 + 250, where the chain ends.
                using var watch = Pen.Oval(cx + sw - 44, y0 + 266, 16, 16);
                pen.Shape(watch, a.Main, line: 3, shadeDepth: 4);
                pen.Dot(cx + sw - 44, y0 + 266, 9, a.Second);
                break;
            }
            case "bandana":
            {
                using var band = Pen.Path(b =>
                {
                    b.MoveTo(cx - 110, h - 56); b.QuadTo(cx, h - 112, cx + 110, h - 56); b.LineTo(cx + 108, h - 28);
                    b.QuadTo(cx, h - 82, cx - 108, h - 28); b.Close();
                });
                pen.Shape(band, a.Main, shadeDepth: 6);
                // Seven dots follow the band's arch: the outer ones sit at h - 60, the middle one
                // at h - 72.
                for (var k = -3; k <= 3; k++) pen.Dot(cx + k * 28, h - 60 - (3 - Math.Abs(k)) * 4, 4, a.Second);
                using var knot = Pen.Path(b => { b.MoveTo(cx + 104, h - 46); b.LineTo(cx + 150, h - 70); b.LineTo(cx + 142, h - 30); b.Close(); b.MoveTo(cx + 104, h - 40); b.LineTo(cx + 146, h - 10); b.LineTo(cx + 120, h + 4); b.Close(); });
                pen.Shape(knot, a.Main, line: 3.4f, shadeDepth: 4);
                break;
            }
            case "pin":
            {
                var px = cx - sw * 0.55f; var py = y0 + 110;
                for (var k = 0; k < 4; k++)
                {
                    using var grain = Pen.Oval(px - 8 + k * 5, py - 24 + k * 12, 7, 11);
                    pen.Shape(grain, a.Main, line: 2.6f, shadeDepth: 0);
                }
                pen.Line2(Pen.Ink(a.Main), 3.4f, new SKPoint(px + 12, py + 34), new SKPoint(px - 2, py - 34));
                pen.Dot(px + 12, py + 34, 5, a.Second);
                break;
            }
            case "bracelet":
            {
                // A loop of rope round the left wrist (that arm hangs the same in every pose).
                var wx = cx - sw + 4; var wy = y0 + 486;
                using var band = Pen.Path(b => b.AddRoundRect(new SKRect(wx - 40, wy - 9, wx + 40, wy + 9), 9, 9));
                pen.Shape(band, a.Main, line: 3.4f, shadeDepth: 4);
                // Eight strands, with k from -32 to 31; even slanted they stay within the band's
                // half width of 40, so no clip is needed.
                for (var k = -32; k <= 32; k += 9) pen.Line2(a.Second, 2.6f, new SKPoint(wx + k - 3, wy - 7), new SKPoint(wx + k + 3, wy + 7));
                break;
            }
            case "bakercap":
            {
                using var cap = Pen.Path(b =>
                {
                    b.MoveTo(cx - 108, h - 58); b.CubicTo(cx - 150, h - 150, cx - 70, h - 200, cx - 10, h - 178);
                    b.CubicTo(cx + 40, h - 214, cx + 150, h - 170, cx + 110, h - 58); b.Close();
                });
                pen.Shape(cap, a.Main, shadeDepth: 16);
                pen.Line2(Pen.Shade(a.Main), 4, new SKPoint(cx - 30, h - 176), new SKPoint(cx - 20, h - 120), new SKPoint(cx - 40, h - 80));
                pen.Line2(Pen.Shade(a.Main), 4, new SKPoint(cx + 36, h - 178), new SKPoint(cx + 30, h - 120), new SKPoint(cx + 50, h - 82));
                // Covers the lower ends of both folds, at h - 80 and h - 82, just under the band's
                // top at h - 84.
                using var band = Pen.Path(b => b.AddRoundRect(new SKRect(cx - 114, h - 84, cx + 114, h - 50), 14, 14));
                pen.Shape(band, a.Second, shadeDepth: 5);
                // Flour on the brim.
                var rng = Rng.FromName("flour" + s.Code);
                // Each speck takes x, y and radius from the stream in that order, so an extra draw
                // in the loop would shift the specks after it.
                for (var k = 0; k < 22; k++) pen.Dot(cx + (float)rng.Range(-100, 100), h - (float)rng.Range(56, 150), (float)rng.Range(1.5, 3.5), SKColors.White.WithAlpha(230));
                break;
            }
            // A valid kind that paints nothing, kept apart from the error below.
            case "none":
                break;
            default:
                // An unknown kind fails with the exception type that the content build command
                // reports with exit code 1.
                throw new ContentBuildException($"character {s.Code}: unknown accessory kind '{a.Kind}'");
        }
    }
}
