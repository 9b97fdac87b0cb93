/*
 * Builds the shapes of a cast member as vector paths and paints them through a Pen, straight over
 * whatever its canvas holds, so the caller's order of calls decides what covers what. Shapes are
 * measured from a vertical axis at Cx and two heights: HeadY for head and hair, and a shoulder
 * line below it for clothes and arms. Outfit takes arm points from Pose, picks a sleeve colour and
 * paints the arms around TorsoStyle, which chooses the garment by style name. No state is kept
 * between calls; offsets repeated in several methods are what make the layers meet.
 */
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// Draws a human member of the cast in layers on a body-sized canvas: back hair, the outfit with
/// arms and hands (a costume is the same layer in other clothes), the head without features,
/// the front hair. Faces, eyes and mouths are drawn by <see cref="CharacterFace"/> at the same
/// place, so every layer lines up pixel for pixel.
/// </summary>
internal static class CharacterFigure
{
    /// <summary>
    /// The mirror axis of the figure: paired shapes are written as cx plus and minus the same
    /// offset, often through a side of -1 or 1.
    /// </summary>
    public const int Cx = CharacterArt.BodyW / 2;

    /// <summary>
    /// The shoulder line. The chin ends at HeadY + 114, so 36 pixels of neck lie between it and
    /// this line. Clothes are measured from here, so a change of HeadY moves them together with the
    /// head.
    /// </summary>
    static float Y0(CharacterSpec s) => s.HeadY + 150;

    // ---- head ----

    public static SKPath HeadPath(CharacterSpec s, float grow = 0)
    {
        // The outline runs from the left temple over the crown to the right temple, then round the
        // chin and back. With grow 0 it reaches from h - 119 to h + 114. The caller owns the
        // returned path and must dispose it.
        float h = s.HeadY, cx = Cx;
        // Slender is tested first, so it wins over code 2. The factor scales just the control
        // points beside the chin: 52 becomes 46.8 for a slender jaw and about 55 for code 2, while
        // the width at the temples stays the same.
        var jaw = s.Slender ? 0.9f : s.Code == 2 ? 1.06f : 1f;
        // Half the width at the temples. A grow of 4 gives 103 here, a crown at h - 123 and a chin
        // at h + 118, so the outline swells by about the same amount at the sides, top and bottom.
        var w = 99 + grow;
        return Pen.Path(b =>
        {
            b.MoveTo(cx - w, h - 20);
            b.CubicTo(cx - w, h - 84 - grow, cx - 56, h - 119 - grow, cx, h - 119 - grow);
            b.CubicTo(cx + 56, h - 119 - grow, cx + w, h - 84 - grow, cx + w, h - 20);
            b.CubicTo(cx + w - 4, h + 58, cx + 52 * jaw, h + 106 + grow, cx, h + 114 + grow);
            b.CubicTo(cx - 52 * jaw, h + 106 + grow, cx - w + 4, h + 58, cx - w, h - 20);
            b.Close();
        });
    }

    public static void Head(Pen pen, CharacterSpec s)
    {
        float h = s.HeadY, cx = Cx;
        // Ears sit behind the face outline.
        foreach (var side in new[] { -1, 1 })
        {
            // Centred 96 from the axis, close to the face's half-width of 99, so the head fill
            // painted afterwards hides the inner part and leaves the outer rim showing.
            using var ear = Pen.Oval(cx + side * 96, h + 18, 15, 23);
            pen.Shape(ear, s.Skin, shadeDepth: 6);
            pen.Line2(Pen.Shade(Pen.Shade(s.Skin)), 3, new SKPoint(cx + side * 98, h + 6), new SKPoint(cx + side * 103, h + 18), new SKPoint(cx + side * 98, h + 32));
        }
        using var head = HeadPath(s);
        pen.Fill(head, s.Skin);
        // A soft shadow down the right cheek and under the jaw keeps the face flat but round.
        pen.C.Save();
        // The cheek shape below runs out to cx + 120 and h + 130, well past the face. The clip
        // trims it to the head outline, so its right and lower edges need not follow the jaw.
        pen.C.ClipPath(head, SKClipOperation.Intersect, true);
        using (var cheek = Pen.Path(b =>
        {
            b.MoveTo(cx + 99, h - 30); b.CubicTo(cx + 84, h + 40, cx + 60, h + 96, cx + 4, h + 118);
            b.LineTo(cx + 120, h + 130); b.LineTo(cx + 120, h - 30); b.Close();
        }))
            pen.Fill(cheek, Pen.Mix(s.Skin, Pen.Shade(s.Skin), 0.55f));
        pen.C.Restore();
        // Drawn once with the head, so the painted face and the body around it carry the same skin.
        pen.C.Save();
        // A second clip of its own, because the Restore above dropped the first; whatever Decor
        // paints stays inside the face.
        pen.C.ClipPath(head, SKClipOperation.Intersect, true);
        CharacterFace.Decor(pen, s);
        pen.C.Restore();
        // The outline comes last and outside the clip. Drawn earlier, its inner half would be
        // covered by the cheek shadow and decor; drawn inside the clip, its outer half would be
        // cut off.
        pen.Stroke(head, Pen.Ink(s.Skin));
    }

    /// <summary>The skin patch that blinks and talks: the face without features, as the body shows it.</summary>
    public static void FaceSkin(Pen pen, CharacterSpec s) => Head(pen, s);

    // ---- hair ----

    public static void BackHair(Pen pen, CharacterSpec s)
    {
        float h = s.HeadY, cx = Cx;
        var hair = s.Hair;
        // Picks the mass of hair behind the head. A style without its own arm, such as "parted",
        // gets the plain circle at the end; no style name is rejected here.
        SKPath p = s.HairStyle switch
        {
            "bob" => Pen.Path(b =>
            {
                b.MoveTo(cx - 116, h + 76);
                b.CubicTo(cx - 132, h - 60, cx - 80, h - 136, cx, h - 136);
                b.CubicTo(cx + 80, h - 136, cx + 132, h - 60, cx + 116, h + 76);
                b.QuadTo(cx + 96, h + 92, cx + 78, h + 80);
                b.LineTo(cx - 78, h + 80);
                b.QuadTo(cx - 96, h + 92, cx - 116, h + 76);
                b.Close();
            }),
            "long" => Pen.Path(b =>
            {
                // The lower locks are tied to the shoulder line instead of the head, and their
                // tips curve down to control points between y0 + 276 and y0 + 285, so the hair
                // falls over the back of the shoulders.
                var y0 = Y0(s);
                b.MoveTo(cx - 110, h - 10);
                b.CubicTo(cx - 128, h - 100, cx - 70, h - 138, cx, h - 138);
                b.CubicTo(cx + 80, h - 138, cx + 132, h - 90, cx + 120, h);
                b.CubicTo(cx + 150, h + 120, cx + 170, y0 + 120, cx + 150, y0 + 250);
                b.QuadTo(cx + 130, y0 + 285, cx + 105, y0 + 245);
                b.QuadTo(cx + 80, y0 + 280, cx + 60, y0 + 230);
                b.LineTo(cx - 60, y0 + 230);
                b.QuadTo(cx - 84, y0 + 282, cx - 108, y0 + 240);
                b.QuadTo(cx - 136, y0 + 276, cx - 150, y0 + 230);
                b.CubicTo(cx - 164, y0 + 100, cx - 140, h + 110, cx - 110, h - 10);
                b.Close();
            }),
            "bun" => Pen.Path(b =>
            {
                // The skull circle has its top at h - 22 - 106 = h - 128, which is the centre
                // height of the second circle. Half of the bun therefore rises above the crown, up
                // to h - 178, set 14 pixels to the right.
                b.AddCircle(cx, h - 22, 106);
                b.AddCircle(cx + 14, h - 128, 50);
            }),
            "curly" => Pen.Path(b =>
            {
                b.AddCircle(cx, h - 26, 108);
                // Eleven curls from 150 to 390 degrees. The sine is subtracted because y grows
                // downwards, so 150 degrees lies upper left at about (cx - 90, h - 78), 270 is
                // straight below the head, and 390 equals 30, upper right. The crown between them
                // gets no curls.
                for (var a = 150; a <= 390; a += 24)
                {
                    var r = a * MathF.PI / 180;
                    b.AddCircle(cx + MathF.Cos(r) * 104, h - 26 - MathF.Sin(r) * 104, 30);
                }
            }),
            _ => Pen.Path(b => b.AddCircle(cx, h - 24, 108)),
        };
        using (p)
        {
            // Joins overlapping circles into one outline, so no ink line would cross the hair
            // where a curl or bun meets the skull. If Simplify yields null the raw path is used;
            // both usings then dispose the same object, and the second Dispose does nothing.
            using var merged = p.Simplify() ?? p;
            // Mixed with InkBase to set it apart from the front hair, which takes s.Hair as it is.
            pen.Shape(merged, Pen.Mix(hair, Pen.InkBase, 0.18f), shadeDepth: 0);
        }
    }

    public static SKPath FrontHairPath(CharacterSpec s)
    {
        // Each arm goes up the left side, over the crown and down the right, then returns along
        // the fringe from right to left; the return edge is the hairline seen on the forehead. The
        // caller owns the path and must dispose it.
        float h = s.HeadY, cx = Cx;
        return s.HairStyle switch
        {
            "bob" => Pen.Path(b =>
            {
                b.MoveTo(cx - 112, h + 70);
                b.CubicTo(cx - 124, h - 70, cx - 70, h - 130, cx, h - 130);
                b.CubicTo(cx + 70, h - 130, cx + 124, h - 70, cx + 112, h + 70);
                b.QuadTo(cx + 96, h + 40, cx + 92, h - 6);
                b.QuadTo(cx + 70, h - 30, cx + 52, h - 34);
                b.LineTo(cx + 36, h - 46);
                b.LineTo(cx + 16, h - 34);
                b.LineTo(cx - 6, h - 46);
                b.LineTo(cx - 30, h - 34);
                b.LineTo(cx - 52, h - 44);
                b.QuadTo(cx - 80, h - 30, cx - 92, h - 6);
                b.QuadTo(cx - 96, h + 40, cx - 112, h + 70);
                b.Close();
            }),
            "long" => Pen.Path(b =>
            {
                b.MoveTo(cx - 108, h + 40);
                b.CubicTo(cx - 122, h - 80, cx - 70, h - 132, cx + 4, h - 132);
                b.CubicTo(cx + 82, h - 132, cx + 124, h - 70, cx + 114, h + 70);
                b.QuadTo(cx + 100, h + 10, cx + 90, h - 26);
                b.CubicTo(cx + 60, h - 50, cx + 10, h - 44, cx - 40, h - 76);
                b.QuadTo(cx - 66, h - 40, cx - 94, h - 16);
                b.QuadTo(cx - 100, h + 10, cx - 108, h + 40);
                b.Close();
            }),
            "parted" => Pen.Path(b =>
            {
                b.MoveTo(cx - 104, h - 4);
                b.CubicTo(cx - 114, h - 84, cx - 70, h - 128, cx, h - 128);
                b.CubicTo(cx + 74, h - 128, cx + 114, h - 84, cx + 104, h - 4);
                b.QuadTo(cx + 98, h - 40, cx + 84, h - 52);
                b.CubicTo(cx + 40, h - 60, cx - 10, h - 70, cx - 38, h - 96);
                b.QuadTo(cx - 50, h - 70, cx - 86, h - 50);
                b.QuadTo(cx - 98, h - 34, cx - 104, h - 4);
                b.Close();
            }),
            "curly" => Pen.Path(b =>
            {
                b.MoveTo(cx - 106, h - 10);
                b.CubicTo(cx - 118, h - 86, cx - 70, h - 130, cx, h - 130);
                b.CubicTo(cx + 70, h - 130, cx + 118, h - 86, cx + 106, h - 10);
                // Seven scallops walk from cx + 106 to cx - 106, each 212 / 7, about 30.3 pixels
                // wide, with the control point halfway between its ends. For i = 0 the control is
                // at (cx + 90.9, h - 14) and the end at (cx + 75.7, h - 30). Odd scallops bulge 8
                // pixels less, and the joints after 0 and 5 sit at h - 30 while the others sit at
                // h - 44.
                for (var i = 0; i < 7; i++)
                {
                    var x1 = cx + 106 - (i + 1) * 212f / 7;
                    var xm = (cx + 106 - i * 212f / 7 + x1) / 2;
                    var dip = i is 0 or 6 ? 4 : 0;
                    b.QuadTo(xm, h - 18 + dip - (i % 2) * 8, x1, h - 44 + (i is 0 or 5 ? 14 : 0));
                }
                b.Close();
            }),
            "bun" => Pen.Path(b =>
            {
                b.MoveTo(cx - 104, h);
                b.CubicTo(cx - 116, h - 84, cx - 70, h - 128, cx, h - 128);
                b.CubicTo(cx + 70, h - 128, cx + 116, h - 84, cx + 104, h);
                // The hairline arches up towards h - 92 in the middle, which leaves the forehead
                // bare as hair pulled back into a bun would.
                b.QuadTo(cx + 94, h - 50, cx + 60, h - 72);
                b.QuadTo(cx, h - 92, cx - 60, h - 72);
                b.QuadTo(cx - 94, h - 50, cx - 104, h);
                b.Close();
            }),
            _ => Pen.Path(b =>
            {
                // Short and choppy, pushed about by the wind off the mere.
                b.MoveTo(cx - 106, h + 14);
                b.CubicTo(cx - 120, h - 80, cx - 70, h - 132, cx, h - 132);
                b.CubicTo(cx + 74, h - 132, cx + 120, h - 80, cx + 106, h + 14);
                // From here the points alternate between low tips and high notches, for instance h
                // - 30 then h - 58, which cuts the fringe into uneven teeth.
                b.LineTo(cx + 96, h - 30);
                b.LineTo(cx + 78, h - 42);
                b.LineTo(cx + 66, h - 30);
                b.LineTo(cx + 44, h - 58);
                b.LineTo(cx + 24, h - 38);
                b.LineTo(cx + 2, h - 62);
                b.LineTo(cx - 18, h - 40);
                b.LineTo(cx - 40, h - 64);
                b.LineTo(cx - 60, h - 38);
                b.LineTo(cx - 80, h - 50);
                b.LineTo(cx - 96, h - 30);
                b.Close();
            }),
        };
    }

    public static void FrontHair(Pen pen, CharacterSpec s)
    {
        // Paints in a fixed order: shadow on the skin, the hair over it, then shine and strands on
        // the hair. The head has to be on the canvas already, or its fill would cover the shadow.
        float h = s.HeadY, cx = Cx;
        using var p = FrontHairPath(s);
        // The fringe casts a little shadow on the forehead.
        using (var head = HeadPath(s))
        {
            pen.C.Save();
            // The clip is set before the Translate, so it stays on the face where the head was
            // drawn while the hair shape moves by (4, 9). With the two swapped, the clip would
            // slide along and the shadow could spill past the face.
            pen.C.ClipPath(head, SKClipOperation.Intersect, true);
            pen.C.Translate(4, 9);
            pen.Fill(p, Pen.Mix(s.Skin, Pen.Shade(s.Skin), 0.8f));
            pen.C.Restore();
        }
        // Covers nearly all of the shadow; what remains is the thin strip below the fringe that
        // the offset pushed out.
        pen.Shape(p, s.Hair, shadeDepth: 14);
        // Shine: a crescent across the crown.
        using var band = Pen.Path(b =>
        {
            b.MoveTo(cx - 80, h - 78);
            b.QuadTo(cx - 10, h - 118, cx + 72, h - 86);
            b.QuadTo(cx + 76, h - 76, cx + 66, h - 74);
            b.QuadTo(cx - 6, h - 102, cx - 72, h - 66);
            b.Close();
        });
        // Alpha 200 of 255 lets about a fifth of the hair colour through the highlight.
        pen.Shine(p, band, Pen.Light(s.Hair).WithAlpha(200));
        // A few strands drawn with the same ink give the hair its direction.
        var ink = Pen.Ink(s.Hair).WithAlpha(150);
        pen.Line2(ink, 2.4f, new SKPoint(cx - 40, h - 112), new SKPoint(cx - 60, h - 86), new SKPoint(cx - 66, h - 56));
        pen.Line2(ink, 2.4f, new SKPoint(cx + 30, h - 114), new SKPoint(cx + 54, h - 90), new SKPoint(cx + 62, h - 60));
        // Extra strand running up to h - 124, towards the knot that BackHair places above the
        // crown.
        if (s.HairStyle == "bun")
            pen.Line2(ink, 2.4f, new SKPoint(cx - 30, h - 78), new SKPoint(cx - 4, h - 110), new SKPoint(cx + 18, h - 124));
    }

    // ---- body and clothes ----

    sealed record Arms(SKPoint[] Left, SKPoint[] Right, bool RightInFront);

    /// <summary>
    /// Gives both arms as shoulder, elbow and wrist points. Any pose other than 2 leaves both
    /// hanging; pose 2 bends the right one and sets RightInFront, which makes Outfit change its
    /// painting order. "Right" means the right side of the picture.
    /// </summary>
    static Arms Pose(CharacterSpec s, int pose)
    {
        // With shoulders of 150, a hanging right arm goes from cx + 124 at the shoulder to cx +
        // 156 at the elbow and cx + 146 at the wrist, a slight outward bow.
        float y0 = Y0(s), cx = Cx, sw = s.Shoulders;
        SKPoint[] Hanging(int side) =>
        [
            new(cx + side * (sw - 26), y0 + 44), new(cx + side * (sw + 6), y0 + 290), new(cx + side * (sw - 4), y0 + 500),
        ];
        // The wrist at y0 + 196 is above the elbow at y0 + 256. Arm reads that upward direction to
        // decide that the hand belongs on top of the sleeve, so raising or lowering either point
        // can change the layering.
        if (pose == 2)
            // One hand comes up to the chest: thinking, or about to explain.
            return new Arms(Hanging(-1), [new(cx + sw - 26, y0 + 44), new(cx + sw - 8, y0 + 256), new(cx + 50, y0 + 196)], true);
        return new Arms(Hanging(-1), Hanging(1), false);
    }


    /// <summary>Where a style's garment ends, below the shoulder line.</summary>
    static float HemOf(string style) => style switch
    {
        "sweater" => 440, "shirt" => 350, "smock" => 2000, "apron" => 350, "dress" => 2000, _ => 2000,
    };

    /// <summary>
    /// Traces the garment from the left of the neck down the left side, along the hem and up the
    /// right side as its mirror image. The caller owns the returned path and must dispose it.
    /// </summary>
    static SKPath Torso(CharacterSpec s, float grow = 0, float hem = 2000, float flare = 0)
    {
        float y0 = Y0(s), cx = Cx, sw = s.Shoulders + grow;
        // A hem reaching past the canvas, as 2000 is meant to, is cut to 10 pixels below the edge,
        // so a long garment runs out of the picture and its lower outline is not seen.
        var bottom = MathF.Min(CharacterArt.BodyH + 10, y0 + hem);
        // Pulls in the side curve at y0 + 290. With sw = 150 the control point is 104 from the
        // axis for a slender figure and 124 otherwise, while the hips at y0 + 400 come to 146 and
        // 142.
        var waist = s.Slender ? 36 : 16;
        var hip = s.Slender ? 4 : 8;
        return Pen.Path(b =>
        {
            b.MoveTo(cx - 40, y0 - 22);
            b.QuadTo(cx - sw * 0.62f, y0 - 12, cx - sw + 18, y0 + 10);
            b.CubicTo(cx - sw - 2, y0 + 20, cx - sw - 4, y0 + 60, cx - sw + 2, y0 + 110);
            b.QuadTo(cx - sw + waist + 10, y0 + 290, cx - sw + hip, y0 + 400);
            // Flare moves the hem corner outwards by its full amount and the control point by
            // half, so the skirt opens gradually below the hips. At 0 the side drops straight down
            // from the hip.
            b.QuadTo(cx - sw + hip - flare * 0.5f, y0 + 470, cx - sw + hip - flare, bottom);
            b.QuadTo(cx, bottom + 14, cx + sw - hip + flare, bottom);
            b.QuadTo(cx + sw - hip + flare * 0.5f, y0 + 470, cx + sw - hip, y0 + 400);
            b.QuadTo(cx + sw - waist - 10, y0 + 290, cx + sw - 2, y0 + 110);
            b.CubicTo(cx + sw + 4, y0 + 60, cx + sw + 2, y0 + 20, cx + sw - 18, y0 + 10);
            b.QuadTo(cx + sw * 0.62f, y0 - 12, cx + 40, y0 - 22);
            b.Close();
        });
    }

    /// <summary>Trousers under every outfit; long coats and dresses cover them.</summary>
    public static void Legs(Pen pen, CharacterSpec s, SKColor color)
    {
        float y0 = Y0(s), cx = Cx, sw = s.Shoulders;
        // The same hip values as in Torso, so the top of the trousers is as wide as the garment's
        // hips. Change both together, or the trousers will stick out or fall short at the sides.
        var hip = s.Slender ? 4 : 8;
        // One piece, so nothing of the body's own clothes shows between the legs under a costume.
        using var legs = Pen.Path(b =>
        {
            b.MoveTo(cx - (sw - hip), y0 + 380); b.LineTo(cx + (sw - hip), y0 + 380);
            b.QuadTo(cx + (sw - hip + 4), y0 + 520, cx + (sw - 30), CharacterArt.BodyH + 10);
            b.LineTo(cx - (sw - 30), CharacterArt.BodyH + 10);
            b.QuadTo(cx - (sw - hip + 4), y0 + 520, cx - (sw - hip), y0 + 380); b.Close();
        });
        pen.Shape(legs, color, shadeDepth: 14);
        // This inner seam is all that divides the single shape into two legs. It drifts 6 pixels
        // to the right on its way down.
        pen.Line2(Pen.Ink(color), 3.4f, new SKPoint(cx, y0 + 470), new SKPoint(cx + 2, y0 + 600), new SKPoint(cx + 6, CharacterArt.BodyH + 10));
    }

    public static void Neck(Pen pen, CharacterSpec s)
    {
        float h = s.HeadY, cx = Cx;
        // Half the neck's width, with Slender tested before code 2 as in HeadPath: 26, 38 or 31.
        var nw = s.Slender ? 26 : s.Code == 2 ? 38 : 31;
        // The neck is longer than what shows. It starts 44 pixels above the chin and ends 40 below
        // the shoulder line, so the head and the garment painted over it hide both ends without a
        // gap.
        using var neck = Pen.Path(b => b.AddRect(new SKRect(cx - nw, h + 70, cx + nw, h + 190)));
        pen.Shape(neck, s.Skin, shadeDepth: 0);
        using var shadow = Pen.Path(b =>
        {
            b.MoveTo(cx - nw, h + 84); b.QuadTo(cx, h + 130, cx + nw, h + 84); b.LineTo(cx + nw, h + 70); b.LineTo(cx - nw, h + 70); b.Close();
        });
        pen.Fill(shadow, Pen.Shade(s.Skin));
    }

    /// <summary>The torso, arms and hands in one outfit: the body's own clothes, or a costume drawn over them.</summary>
    public static void Outfit(Pen pen, CharacterSpec s, OutfitSpec o, int pose)
    {
        var arms = Pose(s, pose);
        // In these two styles TorsoStyle paints the torso in Second and lays a waistcoat or apron
        // in Main over it. The sleeves belong to the shirt underneath, so they take its colour;
        // the other styles have sleeves in Main.
        var sleeve = o.Style is "shirt" or "apron" ? o.Second : o.Main;
        if (arms.RightInFront)
        {
            // The upper arm behind the body's edge, the forearm across it.
            Arm(pen, s, [arms.Right[0], arms.Right[1]], sleeve, o, hand: false);
            // In this pose the hanging arm goes behind the torso, unlike in the ordinary order
            // below, where both arms lie over it.
            Arm(pen, s, arms.Left, sleeve, o, hand: true);
            TorsoStyle(pen, s, o);
            // The whole right arm is painted again, now with forearm, cuff and hand, so it crosses
            // the chest on top of the garment.
            Arm(pen, s, arms.Right, sleeve, o, hand: true);
            return;
        }
        TorsoStyle(pen, s, o);
        // Arms hang in front of the body's sides.
        Arm(pen, s, arms.Right, sleeve, o, hand: true);
        Arm(pen, s, arms.Left, sleeve, o, hand: true);
    }

    /// <summary>
    /// The first match wins. Here code 2 comes before Slender, and shoulders of exactly 150 still
    /// get 66. Arm uses the result for the cuff as well, so sleeve and cuff stay equally wide.
    /// </summary>
    static float SleeveWidth(CharacterSpec s) => s.Code == 2 ? 80 : s.Slender ? 58 : s.Shoulders > 150 ? 72 : 66;

    /// <summary>
    /// Paints one sleeve along its points, with cuff and hand when asked. It needs at least two
    /// points, and the last two must differ, since their distance is the divisor for the direction.
    /// </summary>
    static void Arm(Pen pen, CharacterSpec s, SKPoint[] pts, SKColor color, OutfitSpec o, bool hand)
    {
        var width = SleeveWidth(s);
        var end = pts[^1]; var prev = pts[^2];
        // The unit vector (ux, uy) points from elbow to wrist. For the raised arm with shoulders
        // of 150, dx = -92 and dy = -60 give a length of about 109.8 and a direction of about
        // (-0.84, -0.55).
        var dx = end.X - prev.X; var dy = end.Y - prev.Y; var len = MathF.Sqrt(dx * dx + dy * dy);
        var ux = dx / len; var uy = dy / len;
        // The hand's origin lies 26 pixels beyond the end of the sleeve, along the forearm.
        var handAt = new SKPoint(end.X + ux * 26, end.Y + uy * 26);
        // On the canvas y grows downwards, so a negative uy means the forearm points up.
        var raised = uy < 0;
        // A hand that hangs is painted first, so sleeve and cuff cover its wrist. A raised hand
        // waits until after the cuff and lies over it.
        if (hand && !raised) Hand(pen, s, handAt, ux, uy);
        using var tube = Pen.Tube(width, pts);
        pen.Shape(tube, color, shadeDepth: 16);
        // A fold at the elbow.
        if (pts.Length == 3) pen.Line2(Pen.Ink(color).WithAlpha(150), 3, new SKPoint(pts[1].X - ux * 12 - 10, pts[1].Y - 6), new SKPoint(pts[1].X, pts[1].Y + 4), new SKPoint(pts[1].X + 12, pts[1].Y - 2));
        // The upper arm piece used in the raised pose ends here, since its last point is an elbow
        // and needs neither cuff nor hand.
        if (!hand) return;
        // The direction turned by a quarter and scaled to half the sleeve. For an arm straight
        // down, (0, 1), and a width of 66 this is (-33, 0), so the cuff reaches from one sleeve
        // edge to the other at any angle.
        var nx = -uy * width * 0.5f; var ny = ux * width * 0.5f;
        // The cuff runs from 24 pixels before the wrist point to 8 beyond it, 32 in length.
        var back = new SKPoint(end.X - ux * 24, end.Y - uy * 24);
        using var cuff = Pen.Path(b =>
        {
            b.MoveTo(end.X + nx + ux * 8, end.Y + ny + uy * 8); b.LineTo(end.X - nx + ux * 8, end.Y - ny + uy * 8);
            b.LineTo(back.X - nx, back.Y - ny); b.LineTo(back.X + nx, back.Y + ny); b.Close();
        });
        // A sweater gets a darker band of its own colour, a coat a blend of main and trim, and the
        // other styles plain trim. "shawl" counts among the others, although its torso is drawn
        // like the coat's.
        pen.Shape(cuff, o.Style == "sweater" ? Pen.Shade(color) : o.Style == "coat" ? Pen.Mix(o.Main, o.Trim, 0.5f) : o.Trim, line: 3.4f, shadeDepth: 0);
        if (raised) Hand(pen, s, handAt, ux, uy);
    }

    static void Hand(Pen pen, CharacterSpec s, SKPoint at, float ux, float uy)
    {
        pen.C.Save();
        pen.C.Translate(at.X, at.Y);
        // The hand is drawn with its fingers towards +y, so a quarter turn is taken off the angle.
        // Straight down has an angle of 90 degrees and gives no rotation; pointing right, 0
        // degrees, gives -90.
        pen.C.RotateRadians(MathF.Atan2(uy, ux) - MathF.PI / 2);
        using var palm = Pen.Path(b =>
        {
            b.MoveTo(-22, -14); b.CubicTo(-26, 14, -18, 36, 0, 38); b.CubicTo(18, 36, 26, 14, 22, -14); b.Close();
        });
        pen.Shape(palm, s.Skin, shadeDepth: 6);
        using var thumb = Pen.Path(b => { b.MoveTo(18, -6); b.QuadTo(34, 4, 26, 20); b.QuadTo(20, 14, 16, 8); b.Close(); });
        pen.Shape(thumb, s.Skin, line: 3.4f, shadeDepth: 0);
        var ink = Pen.Mix(s.Skin, Pen.Ink(s.Skin), 0.7f);
        // Three lines starting at x = -12, -3 and 6 split the palm's lower end into four fingers.
        for (var i = 0; i < 3; i++) pen.Line2(ink, 2.4f, new SKPoint(-12 + i * 9, 18), new SKPoint(-11 + i * 9, 34));
        pen.C.Restore();
    }

    /// <summary>
    /// Paints the garment for one style, from the cloth up to its trimmings. Each case has its own
    /// braces, so names such as torso and pocket can be reused and their paths are disposed when
    /// the case ends.
    /// </summary>
    static void TorsoStyle(Pen pen, CharacterSpec s, OutfitSpec o)
    {
        float y0 = Y0(s), cx = Cx, sw = s.Shoulders, bottom = CharacterArt.BodyH + 10;
        switch (o.Style)
        {
            case "sweater":
            {
                using var torso = Torso(s, hem: HemOf(o.Style));
                pen.Shape(torso, o.Main, shadeDepth: 22);
                pen.C.Save();
                // Stitches and ribbing are laid out as plain columns and rectangles wider than the
                // body; the clip cuts them to the sweater's shape.
                pen.C.ClipPath(torso, SKClipOperation.Intersect, true);
                var knit = Pen.Shade(o.Main);
                // Four columns of zigzag stitches. Rows start at y0 + 30 and step by 34; the
                // eleventh starts at y0 + 370 and ends at y0 + 404, just where the ribbing begins.
                foreach (var x in new[] { cx - 92, cx - 36, cx + 36, cx + 92 })
                    for (var y = y0 + 30; y < y0 + 400; y += 34)
                    {
                        pen.Line2(knit, 4, new SKPoint(x - 8, y), new SKPoint(x + 8, y + 17));
                        pen.Line2(knit, 4, new SKPoint(x + 8, y + 17), new SKPoint(x - 8, y + 34));
                    }
                // Ribbed hem.
                using var rib = Pen.Path(b => b.AddRect(new SKRect(cx - sw - 20, y0 + 404, cx + sw + 20, y0 + 460)));
                pen.Fill(rib, Pen.Shade(o.Main));
                for (var x = cx - sw; x < cx + sw; x += 12) pen.Line2(Pen.Mix(o.Main, Pen.InkBase, 0.35f), 2.4f, new SKPoint(x, y0 + 408), new SKPoint(x, y0 + 446));
                pen.C.Restore();
                // The outline is drawn again after the clip is lifted, because knit and ribbing
                // have painted over its inner half.
                pen.Stroke(torso, Pen.Ink(o.Main));
                using var collar = Pen.Path(b => b.AddRoundRect(new SKRect(cx - 52, y0 - 34, cx + 52, y0 + 12), 22, 22));
                pen.Shape(collar, o.Second, shadeDepth: 8);
                for (var x = cx - 40; x <= cx + 40; x += 13) pen.Line2(Pen.Shade(o.Second), 3, new SKPoint(x, y0 - 26), new SKPoint(x, y0 + 4));
                break;
            }
            case "shirt":
            {
                using var torso = Torso(s, hem: HemOf(o.Style));
                pen.Shape(torso, o.Second, shadeDepth: 18);
                using var v = Pen.Path(b => { b.MoveTo(cx - 34, y0 - 24); b.LineTo(cx, y0 + 40); b.LineTo(cx + 34, y0 - 24); b.Close(); });
                // Bare skin in the open neck; it has to come before the tie and knot, which lie
                // over it.
                pen.Fill(v, s.Skin);
                using var tie = Pen.Path(b => { b.MoveTo(cx - 11, y0 + 12); b.LineTo(cx + 11, y0 + 12); b.LineTo(cx + 17, y0 + 200); b.LineTo(cx, y0 + 224); b.LineTo(cx - 17, y0 + 200); b.Close(); });
                pen.Shape(tie, o.Accent, shadeDepth: 5);
                using var knot = Pen.Path(b => b.AddRoundRect(new SKRect(cx - 13, y0 - 6, cx + 13, y0 + 18), 5, 5));
                pen.Shape(knot, o.Accent, shadeDepth: 0);
                // The waistcoat: two fronts meeting low, with points at the hem.
                using var vest = Pen.Path(b =>
                {
                    // Both fronts go into one path as mirrored contours. They come within 4 pixels
                    // of the axis at y0 + 340, so an 8 pixel gap remains there and shirt and tie
                    // show between them.
                    foreach (var side in new[] { -1, 1 })
                    {
                        b.MoveTo(cx + side * (sw - 34), y0 + 24); b.LineTo(cx + side * 26, y0 + 130); b.LineTo(cx + side * 4, y0 + 340);
                        b.LineTo(cx + side * 40, y0 + 372); b.LineTo(cx + side * (sw - 8), y0 + 352);
                        b.QuadTo(cx + side * (sw - 20), y0 + 200, cx + side * (sw - 34), y0 + 24); b.Close();
                    }
                });
                pen.Shape(vest, o.Main, shadeDepth: 14);
                for (var i = 0; i < 4; i++) pen.Dot(cx - 14, y0 + 170 + i * 48, 6, o.Trim);
                using var pocket = Pen.Path(b => b.AddRect(new SKRect(cx + 50, y0 + 250, cx + 96, y0 + 260)));
                pen.Shape(pocket, Pen.Shade(o.Main), line: 2.6f, shadeDepth: 0);
                // Comes after tie, knot and waistcoat, so the collar wings fold over them.
                Collar(pen, s, o.Second, 28);
                using var belt = Pen.Path(b => b.AddRect(new SKRect(cx - sw, y0 + 340, cx + sw, y0 + 360)));
                break;
            }
            case "coat":
            case "shawl":
            {
                // The shawl is this same coat with a wrap added at the end, so a change to the
                // coat changes both styles.
                using var torso = Torso(s, hem: 2000, flare: 36);
                pen.Shape(torso, o.Main, shadeDepth: 22);
                // The garment worn beneath, seen between the coat's fronts. It narrows from 46 on
                // either side of the axis at the neck to 24 at the bottom.
                using var opening = Pen.Path(b =>
                {
                    b.MoveTo(cx - 46, y0 - 26); b.LineTo(cx - 24, bottom); b.LineTo(cx + 24, bottom); b.LineTo(cx + 46, y0 - 26); b.Close();
                });
                pen.Shape(opening, o.Second, shadeDepth: 0);
                pen.Line2(Pen.Shade(o.Second), 3, new SKPoint(cx - 30, y0 + 30), new SKPoint(cx, y0 + 80), new SKPoint(cx + 30, y0 + 30));
                foreach (var side in new[] { -1, 1 })
                {
                    using var lapel = Pen.Path(b =>
                    {
                        b.MoveTo(cx + side * 46, y0 - 28); b.LineTo(cx + side * 98, y0 + 10); b.LineTo(cx + side * 80, y0 + 62);
                        b.LineTo(cx + side * 102, y0 + 84); b.LineTo(cx + side * 26, y0 + 250); b.LineTo(cx + side * 22, y0 + 120); b.Close();
                    });
                    pen.Shape(lapel, Pen.Mix(o.Main, o.Trim, 0.45f), shadeDepth: 6);
                    // Pocket flaps low on the coat.
                    using var flap = Pen.Path(b => b.AddRoundRect(new SKRect(cx + side * 70 - 34, y0 + 420, cx + side * 70 + 34, y0 + 446), 6, 6));
                    pen.Shape(flap, Pen.Mix(o.Main, o.Trim, 0.3f), line: 3, shadeDepth: 0);
                }
                for (var i = 0; i < 3; i++)
                {
                    // Three circles make one button: a dark disc of 9, the colour at 7 leaving a
                    // ring 2 pixels wide, and a light spot moved 2 up and left. The centres are at
                    // y0 + 290, 374 and 458.
                    pen.Dot(cx - 40, y0 + 290 + i * 84, 9, Pen.Ink(o.Accent));
                    pen.Dot(cx - 40, y0 + 290 + i * 84, 7, o.Accent);
                    pen.Dot(cx - 42, y0 + 288 + i * 84, 3, Pen.Light(o.Accent));
                }
                if (o.Style == "shawl")
                {
                    // A knitted shawl round the shoulders, its two ends hanging down the front.
                    foreach (var side in new[] { -1, 1 })
                    {
                        using var end = Pen.Path(b =>
                        {
                            b.MoveTo(cx + side * 34, y0 - 24); b.QuadTo(cx + side * (sw + 10), y0 - 8, cx + side * (sw + 8), y0 + 70);
                            b.QuadTo(cx + side * (sw - 10), y0 + 200, cx + side * (sw - 30), y0 + 330);
                            b.LineTo(cx + side * (sw - 100), y0 + 316); b.QuadTo(cx + side * 60, y0 + 150, cx + side * 20, y0 + 40); b.Close();
                        });
                        pen.Shape(end, o.Trim, shadeDepth: 14);
                        pen.C.Save();
                        // The knit lines run straight from neck to hem and would leave the curved
                        // shawl, so they are held inside it; the clip is lifted again before the
                        // fringe, which hangs outside.
                        pen.C.ClipPath(end, SKClipOperation.Intersect, true);
                        for (var k = 0; k < 8; k++)
                            pen.Line2(Pen.Shade(o.Trim), 3, new SKPoint(cx + side * (30 + k * 14), y0 - 20), new SKPoint(cx + side * (40 + k * 12), y0 + 330));
                        pen.C.Restore();
                        for (var k = 0; k < 6; k++)
                        {
                            // Slides t from 0 to 1 along the shawl's lower edge, from (sw - 100,
                            // y0 + 316) to (sw - 30, y0 + 330). At k = 2, t is 0.4 and the thread
                            // starts at sw - 72, y0 + 321.6. These numbers repeat the edge drawn
                            // above and must move with it.
                            var t = k / 5f;
                            var fx = cx + side * (sw - 100 + 70 * t); var fy = y0 + 316 + 14 * t;
                            pen.Line2(Pen.Ink(o.Trim), 3, new SKPoint(fx, fy), new SKPoint(fx, fy + 26));
                        }
                    }
                }
                break;
            }
            case "smock":
            {
                using var torso = Torso(s, hem: HemOf(o.Style), flare: 40);
                pen.Shape(torso, o.Main, shadeDepth: 22);
                using var yoke = Pen.Path(b =>
                {
                    // Starts and ends on the shoulder points that Torso uses, sw - 18 out and y0 +
                    // 10 down, so the yoke meets the smock's outline there.
                    b.MoveTo(cx - sw + 18, y0 + 10); b.QuadTo(cx, y0 + 150, cx + sw - 18, y0 + 10); b.QuadTo(cx + sw * 0.6f, y0 - 12, cx + 40, y0 - 22);
                    b.LineTo(cx - 40, y0 - 22); b.QuadTo(cx - sw * 0.6f, y0 - 12, cx - sw + 18, y0 + 10); b.Close();
                });
                pen.Shape(yoke, o.Second, shadeDepth: 6);
                using var neckline = Pen.Path(b => { b.MoveTo(cx - 50, y0 - 24); b.QuadTo(cx, y0 + 48, cx + 50, y0 - 24); b.Close(); });
                pen.Fill(neckline, s.Skin);
                pen.Stroke(neckline, Pen.Ink(o.Second), 3);
                // Paint on the smock, the one thing she never washes out.
                var rng = Rng.FromName("smock" + s.Code + o.Main);
                // The generator is named from the character's code and the main colour, so the
                // spatter depends on both. Sixteen spots over four colours give four of each.
                var spots = new[] { o.Accent, o.Trim, new SKColor(0x5a, 0x9e, 0xb8), new SKColor(0xe0, 0x6a, 0x5a) };
                pen.C.Save();
                pen.C.ClipPath(torso, SKClipOperation.Intersect, true);
                for (var i = 0; i < 16; i++)
                {
                    // Position and radius are drawn in the order x, y, size. An extra draw, or
                    // another order, would move or resize the spots that follow.
                    var x = (float)rng.Range(cx - sw + 20, cx + sw - 20);
                    var y = (float)rng.Range(y0 + 140, y0 + 640);
                    pen.Dot(x, y, (float)rng.Range(4, 10), spots[i % spots.Length]);
                }
                pen.C.Restore();
                break;
            }
            case "apron":
            {
                using var torso = Torso(s, hem: HemOf(o.Style));
                pen.Shape(torso, o.Second, shadeDepth: 18);
                // The collar goes on before straps and bib, so the apron lies over the shirt's
                // collar.
                Collar(pen, s, Pen.Light(o.Second), 26);
                using var bib = Pen.Path(b =>
                {
                    b.MoveTo(cx - 84, y0 + 100); b.LineTo(cx + 84, y0 + 100); b.LineTo(cx + 98, y0 + 330);
                    b.QuadTo(cx + sw - 30, y0 + 350, cx + sw - 38, bottom); b.LineTo(cx - sw + 38, bottom);
                    b.QuadTo(cx - sw + 30, y0 + 350, cx - 98, y0 + 330); b.Close();
                });
                // The straps end at y0 + 106, 6 pixels below the bib's upper edge. They are
                // painted first, so the bib hides their lower ends.
                using var straps = Pen.Path(b => { b.AddRect(new SKRect(cx - 84, y0 - 10, cx - 64, y0 + 106)); b.AddRect(new SKRect(cx + 64, y0 - 10, cx + 84, y0 + 106)); });
                pen.Shape(straps, o.Main, line: 3, shadeDepth: 0);
                pen.Shape(bib, o.Main, shadeDepth: 16);
                using var pocket = Pen.Path(b => b.AddRoundRect(new SKRect(cx - 52, y0 + 170, cx + 52, y0 + 250), 10, 10));
                pen.Shape(pocket, Pen.Mix(o.Main, o.Trim, 0.3f), line: 3, shadeDepth: 0);
                // A seam down the middle makes one pocket look like two.
                pen.Line2(o.Trim, 3, new SKPoint(cx, y0 + 172), new SKPoint(cx, y0 + 248));
                using var tie = Pen.Path(b => b.AddRect(new SKRect(cx - sw + 34, y0 + 330, cx + sw - 34, y0 + 350)));
                pen.Shape(tie, o.Accent, line: 3, shadeDepth: 0);
                break;
            }
            case "dress":
            {
                using var torso = Torso(s, hem: 2000, flare: 30);
                pen.Shape(torso, o.Main, shadeDepth: 22);
                Collar(pen, s, o.Second, 34);
                // Buttons at y0 + 80, 132, 184 and 236, so the row stops above the sash at y0 +
                // 300.
                for (var i = 0; i < 4; i++) pen.Dot(cx, y0 + 80 + i * 52, 6, o.Trim);
                using var sash = Pen.Path(b => b.AddRect(new SKRect(cx - sw + 20, y0 + 300, cx + sw - 20, y0 + 326)));
                pen.Shape(sash, o.Accent, line: 3.4f, shadeDepth: 0);
                // Pleats of the skirt.
                for (var k = -3; k <= 3; k++) pen.Line2(Pen.Shade(o.Main), 3, new SKPoint(cx + k * 30, y0 + 340), new SKPoint(cx + k * 40, bottom));
                break;
            }
            default:
                // A misspelt style stops the build here; the fallback in HemOf does not make a
                // name valid. A new style needs a case in this switch, and a look at HemOf, the
                // sleeve choice in Outfit and the cuff choice in Arm.
                throw new ContentBuildException($"character {s.Code}: unknown outfit style '{o.Style}'");
        }
    }

    static void Collar(Pen pen, CharacterSpec s, SKColor color, float size)
    {
        float y0 = Y0(s), cx = Cx;
        foreach (var side in new[] { -1, 1 })
        {
            using var wing = Pen.Path(b =>
            {
                // The wing hangs from a fixed point by the neck and size moves its two tips. For
                // 28 they are at 88.8 out and y0 + 5.6, and at 8 out and y0 + 44.8.
                b.MoveTo(cx + side * 40, y0 - 28); b.LineTo(cx + side * (44 + size * 1.6f), y0 + size * 0.2f);
                b.LineTo(cx + side * 8, y0 + size * 1.6f); b.Close();
            });
            pen.Shape(wing, color, line: 3.4f, shadeDepth: 0);
        }
    }
}
