using System.Globalization;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// Every picture of one story character, as the character bundle holds them under
/// "Textures/Character/Char_{code}/": bodies per pose, faces per expression (painted into the body
/// by the game), blink and talk frames, costumes per pose, accessory layers, and the portrait copies.
/// </summary>
internal static class CharacterArt
{
    public const int BodyW = 600, BodyH = 1080;
    public const int FaceW = 208, FaceH = 240;
    public static readonly int[] Poses = [1, 2];
    public const int DefaultCostume = 401;

    /// <summary>Raise when the drawing changes for the same recipe, so cached pictures are drawn again.</summary>
    public const string Revision = "5";

    static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Every asset of the character: path under the bundle root (without ".png") and its picture.</summary>
    public static IEnumerable<(string Path, Func<SKBitmap> Draw)> Assets(CharacterSpec s)
    {
        var root = F("Textures/Character/Char_{0}/", s.Code);
        foreach (var pose in Poses)
        {
            var p = pose;
            yield return (root + F("body_{0}", p), () => Body(s, p));
        }
        // The portrait path: body 0 is the standing pose; the portrait wears its calm face, and the
        // face of a lobby line is laid over it rather than painted in.
        foreach (var b in new[] { 0 }.Concat(Poses))
        {
            var p = b == 0 ? 1 : b;
            yield return (root + F("Body/{0}", b), () => Body(s, p, faceFeatures: 1));
        }
        for (var f = 1; f <= FaceCount(s); f++)
        {
            var face = f;
            yield return (root + F("face_{0}", face), () => Face(s, face));
            yield return (root + F("Body/face_{0}", face), () => Face(s, face));
        }
        for (var k = 1; k <= 2; k++) { var e = k; yield return (root + F("eyes_{0}", e), () => EyesFrame(s, e)); }
        for (var k = 1; k <= 3; k++) { var m = k; yield return (root + F("mouth_{0}", m), () => MouthFrame(s, m)); }
        if (s.Kind == "human")
        {
            var costumes = s.Costumes.ToList();
            costumes.Add(new(DefaultCostume, s.Outfit));
            foreach (var (code, outfit) in costumes)
                foreach (var b in code == DefaultCostume ? [0] : new[] { 0 }.Concat(Poses))
                {
                    var p = b == 0 ? 1 : b;
                    var o = outfit;
                    yield return (root + F("Costume/{0}_{1}", code, b), () => Costume(s, o, p));
                }
            foreach (var (code, layers) in s.Accessories)
                for (var k = 0; k < layers.Length; k++)
                {
                    var layer = layers[k];
                    yield return (root + F("Costume/{0}_{1}", code, k), () => Accessory(s, layer));
                }
        }
    }

    public static int FaceCount(CharacterSpec s) => s.Kind == "raven" ? RavenArt.FaceCount : CharacterFace.Count;

    /// <summary>Centre of the face in body pixels (the face image is centred there).</summary>
    public static SKPointI FaceCentre(CharacterSpec s) => new(BodyW / 2, s.HeadY);

    static SKBitmap Canvas(int w, int h, out SKCanvas c)
    {
        var bmp = Paint.NewBitmap(w, h);
        c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        return bmp;
    }

    /// <summary>The whole figure without facial features (the game paints the face in).</summary>
    public static SKBitmap Body(CharacterSpec s, int pose, int faceFeatures = 0)
    {
        var bmp = Canvas(BodyW, BodyH, out var c);
        using (c)
        {
            var pen = new Pen(c);
            if (s.Kind == "raven")
            {
                RavenArt.Body(pen, s, pose);
                if (faceFeatures > 0) RavenArt.Features(pen, s, faceFeatures);
            }
            else
            {
                CharacterFigure.BackHair(pen, s);
                CharacterFigure.Neck(pen, s);
                CharacterFigure.Legs(pen, s, s.Legs);
                CharacterFigure.Outfit(pen, s, s.Outfit, pose);
                CharacterFigure.Head(pen, s);
                if (faceFeatures > 0) CharacterFace.Features(pen, s, faceFeatures);
                CharacterFigure.FrontHair(pen, s);
            }
        }
        return bmp;
    }

    /// <summary>Head, features and whatever lies over the face, in body coordinates.</summary>
    static void FaceLayers(Pen pen, CharacterSpec s, Action<Pen> features)
    {
        if (s.Kind == "raven") { RavenArt.Head(pen, s); features(pen); return; }
        CharacterFigure.Head(pen, s);
        features(pen);
        CharacterFigure.FrontHair(pen, s);
    }

    /// <summary>The face image: fully opaque inside the face, transparent outside it.</summary>
    public static SKBitmap Face(CharacterSpec s, int face)
    {
        var centre = FaceCentre(s);
        var bmp = Canvas(FaceW, FaceH, out var c);
        using (c)
        {
            c.Translate(-(centre.X - FaceW / 2), -(centre.Y - FaceH / 2));
            // Keep only what lies inside the face, a little in from its outline, so nothing of the
            // outline or the hair edge is painted twice.
            using var mask = s.Kind == "raven" ? RavenArt.FaceMask(s) : CharacterFigure.HeadPath(s, -4);
            c.ClipPath(mask, SKClipOperation.Intersect, true);
            var pen = new Pen(c);
            FaceLayers(pen, s, p =>
            {
                if (s.Kind == "raven") RavenArt.Features(p, s, face);
                else CharacterFace.Features(p, s, face);
            });
        }
        return bmp;
    }

    static SKBitmap Patch(CharacterSpec s, SKRectI box, Action<Pen> draw)
    {
        var centre = FaceCentre(s);
        var bmp = Canvas(box.Width, box.Height, out var c);
        using (c)
        {
            c.Translate(-(centre.X + box.Left), -(centre.Y + box.Top));
            FaceLayers(new Pen(c), s, draw);
        }
        Feather(bmp, 6);
        return bmp;
    }

    /// <summary>Fades the picture out over its outer pixels, so a patch melts into the face under it.</summary>
    static void Feather(SKBitmap bmp, int width)
    {
        var px = bmp.GetPixelSpan();
        for (var y = 0; y < bmp.Height; y++)
            for (var x = 0; x < bmp.Width; x++)
            {
                var d = Math.Min(Math.Min(x, bmp.Width - 1 - x), Math.Min(y, bmp.Height - 1 - y));
                if (d >= width) continue;
                var k = (d + 0.5f) / width;
                var i = (y * bmp.Width + x) * 4;
                // Premultiplied pixels: every channel scales with the alpha.
                for (var ch = 0; ch < 4; ch++) px[i + ch] = (byte)(px[i + ch] * k);
            }
    }

    public static SKRectI EyesBox(CharacterSpec s) => s.Kind == "raven" ? RavenArt.EyesBox : CharacterFace.EyesBox;
    public static SKRectI MouthBox(CharacterSpec s) => s.Kind == "raven" ? RavenArt.MouthBox : CharacterFace.MouthBox;

    public static SKBitmap EyesFrame(CharacterSpec s, int frame) => Patch(s, EyesBox(s), p =>
    {
        if (s.Kind == "raven") RavenArt.EyesFrame(p, s, frame);
        else CharacterFace.EyesFrame(p, s, frame);
    });

    public static SKBitmap MouthFrame(CharacterSpec s, int frame) => Patch(s, MouthBox(s), p =>
    {
        if (s.Kind == "raven") RavenArt.MouthFrame(p, s, frame);
        else CharacterFace.MouthFrame(p, s, frame);
    });

    /// <summary>A costume: the outfit layer alone, drawn over the body and never over the head.</summary>
    public static SKBitmap Costume(CharacterSpec s, OutfitSpec o, int pose)
    {
        var bmp = Canvas(BodyW, BodyH, out var c);
        using (c)
        {
            using var head = CharacterFigure.HeadPath(s);
            c.ClipPath(head, SKClipOperation.Difference, true);
            // Trousers again, so a shorter garment hides the body's own clothes below it.
            CharacterFigure.Legs(new Pen(c), s, s.Legs);
            CharacterFigure.Outfit(new Pen(c), s, o, pose);
        }
        return bmp;
    }

    public static SKBitmap Accessory(CharacterSpec s, AccessoryLayer layer)
    {
        var bmp = Canvas(BodyW, BodyH, out var c);
        using (c) AccessoryArt.Draw(new Pen(c), s, layer);
        return bmp;
    }

    /// <summary>The face chip: head and shoulders in a round lamp-lit frame.</summary>
    public static SKBitmap FaceChip(CharacterSpec s, int size)
    {
        using var full = Body(s, 1, faceFeatures: s.Kind == "raven" ? 1 : 2);
        var centre = FaceCentre(s);
        var half = s.Kind == "raven" ? 130 : 150;
        var src = new SKRect(centre.X - half, centre.Y - half + 24, centre.X + half, centre.Y + half + 24);
        var bmp = Canvas(size, size, out var c);
        using (c)
        {
            var r = size / 2f;
            using (var bg = Paint.Radial(new SKPoint(r, r * 0.8f), r, [new SKColor(0xf7, 0xe4, 0xbf), new SKColor(0xd9, 0xb0, 0x7a)]))
                c.DrawCircle(r, r, r - 4, bg);
            c.Save();
            using (var clip = Pen.Oval(r, r, r - 6, r - 6)) c.ClipPath(clip, SKClipOperation.Intersect, true);
            using var img = SKImage.FromBitmap(full);
            c.DrawImage(img, src, new SKRect(0, 0, size, size), new SKSamplingOptions(SKCubicResampler.Mitchell));
            c.Restore();
            using var ring = Paint.Stroke(new SKColor(0x8a, 0x5e, 0x2c), 5);
            c.DrawCircle(r, r, r - 5, ring);
            using var inner = Paint.Stroke(new SKColor(0xf4, 0xc8, 0x6a), 2);
            c.DrawCircle(r, r, r - 10, inner);
        }
        return bmp;
    }

    /// <summary>An item icon of something to wear: the character in it, head and shoulders (a costume down to the
    /// waist), on a round paper plate.</summary>
    public static SKBitmap WearableIcon(CharacterSpec s, int item, int size)
    {
        using var full = Body(s, 1, faceFeatures: 1);
        var layers = new List<SKBitmap>();
        var isCostume = s.Costumes.TryGetValue(item, out var outfit);
        if (isCostume) layers.Add(Costume(s, outfit!, 1));
        else if (s.Accessories.TryGetValue(item, out var acc)) layers.AddRange(acc.Select(l => Accessory(s, l)));
        else throw new ContentBuildException($"character {s.Code} has no costume or accessory {item}");
        var centre = FaceCentre(s);
        var half = isCostume ? 300f : 220f;
        var cy = isCostume ? centre.Y + 230f : centre.Y + 90f;
        var src = new SKRect(centre.X - half, cy - half, centre.X + half, cy + half);
        var bmp = Canvas(size, size, out var c);
        using (c)
        {
            var r = size / 2f;
            using (var bg = Paint.Radial(new SKPoint(r, r * 0.7f), r, [new SKColor(0xfb, 0xf1, 0xdc), new SKColor(0xe3, 0xcb, 0x9c)]))
                c.DrawCircle(r, r, r - 3, bg);
            c.Save();
            using (var clip = Pen.Oval(r, r, r - 5, r - 5)) c.ClipPath(clip, SKClipOperation.Intersect, true);
            var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
            using (var img = SKImage.FromBitmap(full)) c.DrawImage(img, src, new SKRect(0, 0, size, size), sampling);
            foreach (var l in layers)
            {
                using var img = SKImage.FromBitmap(l);
                c.DrawImage(img, src, new SKRect(0, 0, size, size), sampling);
                l.Dispose();
            }
            c.Restore();
            using var ring = Paint.Stroke(new SKColor(0xa8, 0x80, 0x4a), 4);
            c.DrawCircle(r, r, r - 4, ring);
        }
        return bmp;
    }
}
