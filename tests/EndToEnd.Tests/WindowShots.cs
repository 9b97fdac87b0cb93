using Raylib_cs;

namespace Quillmere.EndToEnd.Tests;

/// <summary>Checks on window screenshots.</summary>
internal static class WindowShots
{
    /// <summary>Fails when the shot has no more than <paramref name="colours"/> colours (nothing much drew).</summary>
    public static void AssertDrawn(string shot, int colours = 20)
    {
        var found = Colours(shot);
        Assert.True(found > colours, $"{Path.GetFileName(shot)} is nearly flat ({found} colours)");
    }

    /// <summary>The distinct colours of every eighth pixel both ways.</summary>
    public static int Colours(string shot) => Sample(shot).Distinct().Count();

    /// <summary>How many of every eighth pixel both ways <paramref name="pick"/> takes.</summary>
    public static int Count(string shot, Func<(byte R, byte G, byte B), bool> pick) => Sample(shot).Count(pick);

    private static List<(byte R, byte G, byte B)> Sample(string shot)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            var pixels = new List<(byte R, byte G, byte B)>();
            for (var y = 0; y < image.Height; y += 8)
            for (var x = 0; x < image.Width; x += 8)
            {
                var c = Raylib.GetImageColor(image, x, y);
                pixels.Add((c.R, c.G, c.B));
            }
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
