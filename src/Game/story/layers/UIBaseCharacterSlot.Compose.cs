using Quillmere.Engine;

namespace Quillmere.Game;

public partial class UIBaseCharacterSlot
{
    private static readonly HashSet<string> s_LoggedClips = new(StringComparer.Ordinal);

    /// <summary>
    /// Paints the face into a copy of the body and answers the copy (unnamed, so the next body
    /// update loads the plain body again). (x, y) runs from the top centre of the body, y negative
    /// downwards, to the face's centre. Only fully opaque face pixels are copied, without blending,
    /// and the face's first column never is. Rows are counted from the bottom up, as the offsets are.
    /// </summary>
    public static Texture2D CombineTextures(Texture2D body, Texture2D face, int x, int y)
    {
        int bw = body.Width, bh = body.Height, fw = face.Width, fh = face.Height;
        var offX = (int)Math.Ceiling((bw - fw) * 0.5);
        var offY = (int)Math.Ceiling(bh - fh * 0.5);
        var parity = (bh + fh) % 2;
        var col0 = offX + x;
        var row0 = offY + parity + y;

        // Every byte is written by the copy, so the array need not be cleared first.
        var pixels = GC.AllocateUninitializedArray<byte>(body.Pixels.Length);
        body.Pixels.AsSpan().CopyTo(pixels);
        var src = face.Pixels;

        // A face reaching past the body would write outside its pixels: copy only the part inside.
        var iFrom = Math.Max(1, -col0);
        var iTo = Math.Min(fw, bw - col0);
        var jFrom = Math.Max(0, -row0);
        var jTo = Math.Min(fh, bh - row0);
        if (iFrom > 1 || iTo < fw || jFrom > 0 || jTo < fh) LogClip(body, face, x, y);

        for (var j = jFrom; j < jTo; j++)
        {
            // Stored rows run top down; the offsets count bottom up.
            var target = (bh - 1 - (row0 + j)) * bw + col0;
            var source = (fh - 1 - j) * fw;
            for (var i = iFrom; i < iTo; i++)
            {
                var s = (source + i) * 4;
                if (src[s + 3] != 255) continue;
                var t = (target + i) * 4;
                pixels[t] = src[s];
                pixels[t + 1] = src[s + 1];
                pixels[t + 2] = src[s + 2];
                pixels[t + 3] = 255;
            }
        }
        var result = RuntimeTextures.Create(bw, bh, pixels);
        result.Apply();
        return result;
    }

    private static void LogClip(Texture2D body, Texture2D face, int x, int y)
    {
        var key = $"{body.Name}|{face.Name}|{x}|{y}|{body.Width}x{body.Height}|{face.Width}x{face.Height}";
        lock (s_LoggedClips)
            if (!s_LoggedClips.Add(key)) return;
        Log.Warning($"UIBaseCharacterSlot::CombineTextures - face '{face.Name}' ({face.Width}x{face.Height}) at ({x}, {y}) reaches outside body '{body.Name}' ({body.Width}x{body.Height}); only the part inside is painted.");
    }
}
