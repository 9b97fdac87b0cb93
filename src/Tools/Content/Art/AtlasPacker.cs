/*
 * Turns a list of bitmaps into one PNG and a table that says where each sprite landed. Pack crops
 * each input, calling Trim when it has no borders, sorts the crops, assigns positions, then draws
 * them and fills the table. The positions sit in a list parallel to the sorted items, so the item
 * order must stay fixed from placement until the table is filled. The input bitmaps are only read,
 * and are not disposed here.
 */
using Quillmere.Engine;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>
/// Packs sprites into one texture on shelves (tallest first, then by name, so the layout
/// is stable). Simple sprites are trimmed of transparent edges and keep the margin as
/// padding; sliced sprites stay whole so their borders still line up.
/// </summary>
internal static class AtlasPacker
{
    /// <summary>
    /// Border needs four entries, since Pack reads indexes 0 to 3 even when all are zero.
    /// </summary>
    public sealed record Input(string Name, SKBitmap Bitmap, int[] Border);

    public const int Gap = 2;

    public static (byte[] Png, SpriteTable Table) Pack(string atlasName, IReadOnlyList<Input> sprites, int width = 1024)
    {
        var items = new List<(Input In, SKRectI Crop, int[] Pad)>();
        foreach (var s in sprites)
        {
            var sliced = s.Border.Any(b => b != 0);
            var crop = sliced ? new SKRectI(0, 0, s.Bitmap.Width, s.Bitmap.Height) : Trim(s.Bitmap);
            // left, bottom, right, top
            var pad = new[] { crop.Left, s.Bitmap.Height - crop.Bottom, s.Bitmap.Width - crop.Right, crop.Top };
            items.Add((s, crop, pad));
        }
        items.Sort((a, b) =>
        {
            var c = b.Crop.Height.CompareTo(a.Crop.Height);
            return c != 0 ? c : string.CompareOrdinal(a.In.Name, b.In.Name);
        });
        var widest = items.Count == 0 ? 1 : items.Max(i => i.Crop.Width + 2 * Gap);
        // The requested width is a minimum: a crop 1100 wide gives 1100 + 2 * 2 = 1104, so the
        // widest crop still fits on an empty shelf.
        width = Math.Max(width, widest);

        var placed = new List<(int X, int Y)>();
        int x = Gap, y = Gap, shelf = 0;
        foreach (var it in items)
        {
            // With width 1024, crops of 500, 500 and 100 put the first two at x 2 and 504; then
            // 1006 + 100 + 2 exceeds 1024, so the third opens a new shelf.
            if (x + it.Crop.Width + Gap > width) { x = Gap; y += shelf + Gap; shelf = 0; }
            placed.Add((x, y));
            x += it.Crop.Width + Gap;
            shelf = Math.Max(shelf, it.Crop.Height);
        }
        // Rounds up to a multiple of 4: y 2 and shelf 50 give 57 / 4 * 4 = 56. An empty list gives
        // 4.
        var height = Math.Max(4, (y + shelf + Gap + 3) / 4 * 4);

        using var atlas = Paint.NewBitmap(width, height);
        using (var canvas = new SKCanvas(atlas))
        {
            canvas.Clear(SKColors.Transparent);
            using var p = new SKPaint { BlendMode = SKBlendMode.Src };
            for (var i = 0; i < items.Count; i++)
            {
                var (input, crop, _) = items[i];
                canvas.DrawBitmap(input.Bitmap, SKRect.Create(crop.Left, crop.Top, crop.Width, crop.Height),
                    SKRect.Create(placed[i].X, placed[i].Y, crop.Width, crop.Height), SKSamplingOptions.Default, p);
            }
        }
        var table = new SpriteTable { Texture = $"Atlas/{atlasName}.png", Width = width, Height = height };
        for (var i = 0; i < items.Count; i++)
        {
            var (input, crop, pad) = items[i];
            // Borders and padding come as left, bottom, right, top.
            table.Sprites.Add(new SpriteData
            {
                Name = input.Name, X = placed[i].X, Y = placed[i].Y, Width = crop.Width, Height = crop.Height,
                BorderLeft = input.Border[0], BorderBottom = input.Border[1], BorderRight = input.Border[2], BorderTop = input.Border[3],
                PaddingLeft = pad[0], PaddingBottom = pad[1], PaddingRight = pad[2], PaddingTop = pad[3],
            });
        }
        table.Sprites.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return (Paint.EncodePng(atlas), table);
    }

    /// <summary>
    /// Right and bottom are exclusive, hence the + 1. A fully transparent bitmap leaves r at -1 and
    /// yields a 1 by 1 crop, so it still gets a table entry.
    /// </summary>
    static SKRectI Trim(SKBitmap b)
    {
        int l = b.Width, t = b.Height, r = -1, bo = -1;
        for (var yy = 0; yy < b.Height; yy++)
            for (var xx = 0; xx < b.Width; xx++)
                if (b.GetPixel(xx, yy).Alpha > 0)
                {
                    if (xx < l) l = xx;
                    if (xx > r) r = xx;
                    if (yy < t) t = yy;
                    if (yy > bo) bo = yy;
                }
        return r < 0 ? new SKRectI(0, 0, 1, 1) : new SKRectI(l, t, r + 1, bo + 1);
    }
}
