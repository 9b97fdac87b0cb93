/*
 * Lets a canvas draw or clip to a path builder directly, through a snapshot path that is disposed
 * after the call.
 */
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

internal static class PathExtensions
{
    public static void DrawPath(this SKCanvas c, SKPathBuilder b, SKPaint p)
    {
        using var path = b.Snapshot();
        c.DrawPath(path, p);
    }

    public static void ClipPath(this SKCanvas c, SKPathBuilder b, bool antialias)
    {
        using var path = b.Snapshot();
        c.ClipPath(path, SKClipOperation.Intersect, antialias);
    }
}
