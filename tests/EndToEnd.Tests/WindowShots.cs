using Raylib_cs;

namespace Quillmere.EndToEnd.Tests;

/// <summary>Checks on window screenshots.</summary>
internal static class WindowShots
{
    /// <summary>Fails when the shot is nearly one flat colour (nothing drew).</summary>
    public static void AssertDrawn(string shot)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            var colours = new HashSet<uint>();
            for (var y = 0; y < image.Height; y += 8)
            for (var x = 0; x < image.Width; x += 8)
            {
                var c = Raylib.GetImageColor(image, x, y);
                colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
            }
            Assert.True(colours.Count > 20, $"{Path.GetFileName(shot)} is nearly flat ({colours.Count} colours)");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
