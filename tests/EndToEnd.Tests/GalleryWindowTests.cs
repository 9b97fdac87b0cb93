using Quillmere.Engine;
using Quillmere.Game.Gallery;

namespace Quillmere.EndToEnd.Tests;

/// <summary>Runs the built game's widget gallery in a real window (under Xvfb) and reads its screenshot back.</summary>
public class GalleryWindowTests
{
    [Fact]
    public void TheGalleryDrawsHangulTextInItsWindow()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"quillmere-gallery-{Environment.ProcessId}.png");
        try
        {
            var (code, output) = GameProcess.Run($"--gallery --frames 30 --screenshot \"{shot}\"");
            Assert.True(code == 0, $"the game exited with {code}: {output}");
            var image = Texture2D.LoadFile(shot);
            Assert.NotNull(image);
            Assert.Equal((720, 1280), (image!.Width, image.Height));

            // Translucent widgets over the render texture leave it opaque (its alpha adds up, not down).
            var seeThrough = 0;
            for (var y = 0; y < image.Height; y += 4)
                for (var x = 0; x < image.Width; x += 4)
                    if (image.Pixels[(y * image.Width + x) * 4 + 3] != 255) seeThrough++;
            Assert.Equal(0, seeThrough);

            // The Hangul title: cream and amber ink over the night sky.
            var r = WidgetGallery.HangulLabelRect;
            int cream = 0, amber = 0, dark = 0;
            for (var y = (int)r.Y; y < (int)r.Bottom; y++)
                for (var x = (int)r.X; x < (int)r.Right; x++)
                {
                    var (cr, cg, cb, _) = image.GetPixel(x, y).ToBytes();
                    if (cr > 215 && cg > 205 && cb > 180) cream++;
                    else if (cr > 220 && cg > 170 && cg < 225 && cb < 150) amber++;
                    else if (cr < 60 && cg < 70 && cb < 110) dark++;
                }
            Assert.True(cream > 800, $"cream text pixels: {cream}");
            Assert.True(amber > 150, $"amber text pixels: {amber}");
            Assert.True(dark > 4000, $"sky pixels around the text: {dark}");

            // The title's middle column of glyphs has ink; the same row's far margins do not.
            int Ink(int x0, int x1)
            {
                var n = 0;
                for (var y = (int)r.Y; y < (int)r.Bottom; y++)
                    for (var x = x0; x < x1; x++)
                        if (image.GetPixel(x, y).R > 0.8f) n++;
                return n;
            }
            Assert.True(Ink(300, 420) > 200);
            Assert.True(Ink(0, 40) < 20);
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }
}
