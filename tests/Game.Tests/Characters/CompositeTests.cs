/*
 * Exercises CombineTextures, which paints a face into a copy of a body, by comparing single pixels
 * with positions worked out by hand or by the same offset formula. The helpers build a plain grey
 * body and translate rows counted from the bottom into the texture's own rows, so a painted pixel
 * stands out at known coordinates. The live texture count and the log sink are static, so the
 * constructor sets them up before a test and Dispose clears them afterwards.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Characters;

/// <summary>Painting a face into a body: where each face pixel lands, which pixels are copied, and faces that reach past the body.</summary>
public class CompositeTests : IDisposable
{
    private readonly List<string> _log = new();

    public CompositeTests()
    {
        RuntimeTextures.Reset();
        // Warnings alone are collected, so messages at other levels cannot upset the counts below.
        Log.Sink = (level, m) => { if (level == LogLevel.Warning) _log.Add(m); };
    }

    public void Dispose()
    {
        Log.Sink = null;
        RuntimeTextures.Reset();
    }

    private static readonly Color Grey = Color.FromRgba(90, 90, 90);

    private static Texture2D Body(int w = 400, int h = 800)
    {
        var t = new Texture2D(w, h, "body_1");
        t.Fill(Grey);
        return t;
    }

    /// <summary>Face pixel (i, j) with rows counted from the bottom up, as the offsets count them.</summary>
    private static void SetBottomUp(Texture2D t, int i, int j, Color c) => t.SetPixel(i, t.Height - 1 - j, c);
    private static Color GetBottomUp(Texture2D t, int c, int r) => t.GetPixel(c, t.Height - 1 - r);

    [Fact]
    public void A_face_pixel_lands_where_the_offsets_put_it()
    {
        // 400 x 800 body, 100 x 120 face at (10, -150): offX 150, offY 740, parity 0.
        var face = new Texture2D(100, 120, "face_1");
        // One opaque pixel is set; the rest of the face stays as created, which does not count as
        // opaque and so leaves the body showing.
        var red = Color.FromRgba(200, 30, 40);
        SetBottomUp(face, 1, 0, red);
        var result = UIBaseCharacterSlot.CombineTextures(Body(), face, 10, -150);
        // Face pixel (1, 0) lands at column 150 + 10 + 1 = 161 and row 740 - 150 + 0 = 590.
        Assert.Equal(red, GetBottomUp(result, 161, 590));
        // Its neighbours keep the body.
        Assert.Equal(Grey, GetBottomUp(result, 160, 590));
        Assert.Equal(Grey, GetBottomUp(result, 161, 591));
    }

    [Fact]
    public void The_whole_face_sits_centred_at_the_position_below_the_top_centre()
    {
        // Odd sizes give a parity of 1 and rounding up of both offsets.
        var body = Body(41, 81);
        var face = new Texture2D(10, 12);
        face.Fill(Color.White);
        var result = UIBaseCharacterSlot.CombineTextures(body, face, 0, -20);
        // offX = ceil(15.5) = 16, offY = ceil(75) = 75, parity (81 + 12) % 2 = 1: rows 56..67 bottom up, columns 17..25.
        for (var r = 0; r < 81; r++)
            for (var c = 0; c < 41; c++)
            {
                // Face columns 1 to 9 land on 16 + 1 = 17 to 16 + 9 = 25; column 0 would land on
                // 16 but is skipped. Rows start at 75 + 1 - 20 = 56, and twelve of them end at 67.
                var inside = c is >= 17 and <= 25 && r is >= 56 and <= 67;
                // Comparing the two booleans fails on a stray white pixel as well as on a missing
                // one.
                Assert.True((GetBottomUp(result, c, r) == Color.White) == inside, $"pixel ({c}, {r}) from the bottom");
            }
    }

    public static TheoryData<byte, bool> Alphas => new()
    {
        { 255, true },
        { 254, false },
        { 252, false },   // 0.99
        { 128, false },
        { 0, false },
    };

    [Theory]
    [MemberData(nameof(Alphas))]
    public void Only_fully_opaque_face_pixels_are_copied_and_without_blending(byte alpha, bool copied)
    {
        var face = new Texture2D(100, 120);
        SetBottomUp(face, 5, 5, Color.FromRgba(10, 200, 30, alpha));
        var result = UIBaseCharacterSlot.CombineTextures(Body(), face, 10, -150);
        // Alpha 254 must leave plain grey, not a mix of both colours, which rules out blending as
        // well as a looser threshold.
        var expected = copied ? Color.FromRgba(10, 200, 30, 255) : Grey;
        Assert.Equal(expected, GetBottomUp(result, 150 + 10 + 5, 740 - 150 + 5));
    }

    [Fact]
    public void The_faces_first_column_is_never_copied()
    {
        var face = new Texture2D(100, 120);
        face.Fill(Color.White);
        var result = UIBaseCharacterSlot.CombineTextures(Body(), face, 10, -150);
        for (var j = 0; j < 120; j++)
        {
            // Face column 0 maps to 150 + 10 = 160, which keeps the body's colour although the
            // face is white there.
            Assert.Equal(Grey, GetBottomUp(result, 160, 590 + j));
            Assert.Equal(Color.White, GetBottomUp(result, 161, 590 + j));
        }
    }

    [Fact]
    public void The_composite_is_a_new_unnamed_texture_and_the_body_stays_as_loaded()
    {
        var body = Body();
        // The pixels are cloned before the call, because holding the same array would hide a
        // change made in place.
        var before = (byte[])body.Pixels.Clone();
        var face = new Texture2D(100, 120);
        face.Fill(Color.White);
        var result = UIBaseCharacterSlot.CombineTextures(body, face, 10, -150);
        Assert.NotSame(body, result);
        Assert.Equal("", result.Name);
        Assert.Equal((400, 800), (result.Width, result.Height));
        Assert.Equal(before, body.Pixels);
        // The composite is counted, while the body and face made with new are not.
        Assert.Equal(1, RuntimeTextures.LiveCount);
    }

    /// <summary>
    /// With offX 150 and offY 740, x = 190 puts the face on columns 340 to 439 of a body ending at
    /// 399, and x = -230 on -80 to 19. Upwards, y = 20 gives rows 760 to 879, and y = -790 gives
    /// -50 to 69. The large face has offsets -50 and 350, so it overhangs on all four sides.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Outside => new()
    {
        // name, face width, face height, x, y
        { "past the right edge", 100, 120, 190, -150 },
        { "past the left edge", 100, 120, -230, -150 },
        { "above the top", 100, 120, 0, 20 },
        { "below the bottom", 100, 120, 0, -790 },
        { "larger than the body", 500, 900, 0, -400 },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void A_face_reaching_past_the_body_is_clipped_to_it_and_logged_once(string name, int fw, int fh, int x, int y)
    {
        var body = Body();
        var face = new Texture2D(fw, fh, "face_" + name);
        face.Fill(Color.White);
        var result = UIBaseCharacterSlot.CombineTextures(body, face, x, y);
        // The same pair is combined again to show that the warning is not repeated.
        UIBaseCharacterSlot.CombineTextures(body, face, x, y);
        Assert.Single(_log);
        Assert.Contains("outside", _log[0]);
        // What lies inside the body is painted; the rest of the body keeps its pixels.
        var offX = (int)Math.Ceiling((400 - fw) * 0.5);
        // Subtracting half the face height from the body height puts the face's centre at the top
        // edge when y is 0; a negative y moves it down.
        var offY = (int)Math.Ceiling(800 - fh * 0.5);
        var parity = (800 + fh) % 2;
        var painted = 0;
        for (var r = 0; r < 800; r++)
            for (var c = 0; c < 400; c++)
            {
                // This runs the placement backwards, from a body pixel to the face pixel that
                // would cover it; i starts at 1 because column 0 is skipped.
                var i = c - offX - x; var j = r - offY - parity - y;
                var inside = i >= 1 && i < fw && j >= 0 && j < fh;
                Assert.Equal(inside ? Color.White : Grey, GetBottomUp(result, c, r));
                if (inside) painted++;
            }
        // Guards the table: a row whose face misses the body entirely would pass the loop without
        // testing clipping.
        Assert.True(painted > 0, $"{name}: nothing of the face was inside the body");
    }

    [Fact]
    public void A_face_inside_the_body_logs_nothing()
    {
        var face = new Texture2D(100, 120);
        // The face covers columns 160 to 259 and rows 590 to 709, well within 400 by 800.
        UIBaseCharacterSlot.CombineTextures(Body(), face, 10, -150);
        Assert.Empty(_log);
    }
}
