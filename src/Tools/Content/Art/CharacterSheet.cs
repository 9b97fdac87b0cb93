/*
 * Composes preview images at full size and lays them out on one bitmap: a row per character with
 * five looks above the expressions, then a last band with chips and marks. Draw chooses the looks
 * and hands each to Assemble, which stacks the parts on a body bitmap; Draw then shrinks the
 * result into its tile. The running x and y carry the layout from one block to the next.
 * Intermediate bitmaps are disposed as soon as they are drawn, while the finished sheet passes to
 * the caller.
 */
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// A contact sheet of the whole cast for an author to look at: each character assembled the way
/// the game assembles it (face painted into the body, costumes and accessories over it, blink and
/// talk frames laid on), every expression, the face chips and the emotion marks.
/// </summary>
internal static class CharacterSheet
{
    const float Scale = 0.5f;

    public static SKBitmap Draw(IReadOnlyList<CharacterSpec> cast)
    {
        var tileW = (int)(CharacterArt.BodyW * Scale); var tileH = (int)(CharacterArt.BodyH * Scale);
        var faceTile = 96;
        var rowH = tileH + faceTile + 20;
        // Five tiles, one for each entry in looks below; a sixth look would need a wider sheet.
        var width = tileW * 5 + 40;
        var height = rowH * cast.Count + 200;
        var sheet = Paint.NewBitmap(width, height);
        using var c = new SKCanvas(sheet);
        using (var bg = Paint.Vertical(new SKRect(0, 0, width, height), [new SKColor(0x2a, 0x33, 0x5a), new SKColor(0x5a, 0x4a, 0x6a)])) c.DrawRect(0, 0, width, height, bg);
        var y = 10f;
        foreach (var s in cast)
        {
            // Sorted, so which costume lands in which look does not depend on dictionary order.
            var costumes = s.Costumes.Keys.Order().ToList();
            var accessories = s.Accessories.Keys.Order().ToList();
            // A missing entry becomes 0, which Assemble reads as "wear nothing extra". With
            // costumes 3 and 7, the second look wears 3, the third 7 and the fourth falls back to
            // the body's own clothes.
            var looks = new (int Pose, int Face, int Costume, int Acc, int Eyes, int Mouth)[]
            {
                (1, 1, 0, 0, 0, 0),
                (2, 3, costumes.ElementAtOrDefault(0), 0, 0, 2),
                (1, 4, costumes.ElementAtOrDefault(1), accessories.ElementAtOrDefault(0), 0, 0),
                (2, 6, costumes.ElementAtOrDefault(2), 0, 2, 0),
                (1, 2, 0, accessories.ElementAtOrDefault(0), 1, 1),
            };
            for (var i = 0; i < looks.Length; i++)
            {
                using var look = Assemble(s, looks[i]);
                using var img = SKImage.FromBitmap(look);
                c.DrawImage(img, new SKRect(10 + i * tileW, y, 10 + (i + 1) * tileW, y + tileH), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            }
            for (var f = 1; f <= CharacterArt.FaceCount(s); f++)
            {
                using var face = CharacterArt.Face(s, f);
                using var img = SKImage.FromBitmap(face);
                // Faces count from 1 and step by 102 pixels, so the third starts at 10 + 2 * 102 =
                // 214.
                var fx = 10 + (f - 1) * (faceTile + 6);
                c.DrawImage(img, new SKRect(fx, y + tileH + 6, fx + faceTile * CharacterArt.FaceW / (float)CharacterArt.FaceH, y + tileH + 6 + faceTile), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            }
            y += rowH;
        }
        var x = 10f;
        foreach (var s in cast)
        {
            using var chip = CharacterArt.FaceChip(s, 160);
            using var img = SKImage.FromBitmap(chip);
            c.DrawImage(img, x, y, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            x += 170;
        }
        // x is not reset after the chips, so the marks begin to their right. They stand four to a
        // row, with two parts 70 apart: mark 6, part 2 sits at x + 190, y + 90.
        for (var e = 1; e <= EmotionArt.Count; e++)
            for (var part = 1; part <= 2; part++)
            {
                using var mark = EmotionArt.Draw(e, part);
                using var img = SKImage.FromBitmap(mark);
                c.DrawImage(img, x + (e - 1) % 4 * 120 + (part - 1) * 70, y + (e - 1) / 4 * 90, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            }
        return sheet;
    }

    /// <summary>Puts one look together as the game does.</summary>
    public static SKBitmap Assemble(CharacterSpec s, (int Pose, int Face, int Costume, int Acc, int Eyes, int Mouth) look)
    {
        // This bitmap is painted on and returned, and Draw disposes it, so it must belong to this
        // call alone.
        var body = CharacterArt.Body(s, look.Pose);
        // The face goes in before costume and accessories, so a hat or scarf can cover it.
        using (var face = CharacterArt.Face(s, look.Face)) PaintFace(body, face, CharacterArt.FaceCentre(s));
        using var c = new SKCanvas(body);
        // A number without an entry is skipped without an error, as 0 is.
        if (look.Costume != 0 && s.Costumes.TryGetValue(look.Costume, out var o))
            using (var costume = CharacterArt.Costume(s, o, look.Pose)) Over(c, costume, 0, 0);
        if (look.Acc != 0 && s.Accessories.TryGetValue(look.Acc, out var layers))
            foreach (var layer in layers)
                using (var acc = CharacterArt.Accessory(s, layer)) Over(c, acc, 0, 0);
        var centre = CharacterArt.FaceCentre(s);
        // Blink and talk frames come after the accessories and cover them where they overlap.
        // Their boxes are relative to the face centre, hence the added offset.
        if (look.Eyes != 0)
        {
            using var eyes = CharacterArt.EyesFrame(s, look.Eyes);
            var box = CharacterArt.EyesBox(s);
            Over(c, eyes, centre.X + box.Left, centre.Y + box.Top);
        }
        if (look.Mouth != 0)
        {
            using var mouth = CharacterArt.MouthFrame(s, look.Mouth);
            var box = CharacterArt.MouthBox(s);
            Over(c, mouth, centre.X + box.Left, centre.Y + box.Top);
        }
        return body;
    }

    /// <summary>
    /// Blends at original size, so transparent pixels keep what lies below, unlike the hard
    /// replacement in PaintFace.
    /// </summary>
    static void Over(SKCanvas c, SKBitmap b, float x, float y)
    {
        using var img = SKImage.FromBitmap(b);
        c.DrawImage(img, x, y, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
    }

    /// <summary>The game's rule: opaque face pixels replace body pixels, the face's first column is skipped.</summary>
    static void PaintFace(SKBitmap body, SKBitmap face, SKPointI centre)
    {
        var left = centre.X - face.Width / 2; var top = centre.Y - face.Height / 2;
        for (var j = 0; j < face.Height; j++)
            for (var i = 1; i < face.Width; i++)
            {
                var p = face.GetPixel(i, j);
                // Partly transparent pixels are dropped, not blended, so a soft edge on the face
                // leaves the body's pixels as they are.
                if (p.Alpha != 255) continue;
                var bx = left + i; var by = top + j;
                // A face that reaches past the body's edge is cropped there.
                if (bx < 0 || by < 0 || bx >= body.Width || by >= body.Height) continue;
                body.SetPixel(bx, by, p);
            }
    }
}
