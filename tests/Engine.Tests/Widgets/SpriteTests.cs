/*
 * Checks the geometry and texture coordinates that sprites and texture widgets produce, and how
 * buttons and progress bars drive a sprite. Most tests build a sprite from a small shared atlas
 * with Make, then call Drawn, which steps the host and returns the quads of the mesh using that
 * atlas. Sprites sit at the screen centre, (360, 640) in screen units with y down, so a 100 × 100
 * one covers 310 to 410 by 590 to 690. The button and progress bar tests read the widgets'
 * properties instead of the mesh.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Widgets;

public class SpriteTests : IDisposable
{
    private readonly WidgetScene _s = new();
    private readonly Atlas _atlas;

    public SpriteTests()
    {
        // 64 × 64 atlas: "box" a 32 × 32 sprite with 8-unit borders at (0, 0); "tile" 16 × 16 at (32, 0).
        _atlas = new Atlas("t", new Texture2D(64, 64), new[]
        {
            new SpriteData { Name = "box", Width = 32, Height = 32, BorderLeft = 8, BorderRight = 8, BorderTop = 8, BorderBottom = 8 },
            new SpriteData { Name = "tile", X = 32, Width = 16, Height = 16 },
            new SpriteData { Name = "trim", X = 0, Y = 32, Width = 20, Height = 10, PaddingLeft = 4, PaddingRight = 6, PaddingTop = 2, PaddingBottom = 3 },
        });
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The sprite is placed under the scene's default parent at the origin, and its object is named
    /// after the atlas entry. Width and height are set last, so they hold whatever the earlier
    /// assignments did.
    /// </summary>
    private Sprite Make(string sprite, SpriteType type, float w = 100, float h = 100)
    {
        var sp = _s.Obj(sprite).AddComponent<Sprite>();
        sp.Atlas = _atlas; sp.SpriteName = sprite; sp.Type = type; sp.Width = w; sp.Height = h;
        return sp;
    }

    /// <summary>
    /// Single demands that exactly one mesh uses the atlas and throws otherwise, so the quads of
    /// all sprites drawn from it come back together. Each quad owns four consecutive vertices. They
    /// are copied out, so a result can still be compared after a later step.
    /// </summary>
    private List<(RectF rect, Vertex[] v)> Drawn()
    {
        _s.Host.Step();
        var m = _s.Meshes.Single(x => x.Texture == _atlas.Texture);
        return Enumerable.Range(0, m.QuadCount).Select(i => (m.QuadBounds(i), m.Vertices.Span.Slice(i * 4, 4).ToArray())).ToList();
    }

    /// <summary>
    /// Sums true polygon areas, because the bounds of a radial wedge are larger than the wedge. The
    /// absolute value makes the result independent of winding.
    /// </summary>
    private static float Area(List<(RectF rect, Vertex[] v)> quads) =>
        quads.Sum(q => MathF.Abs(Shoelace(q.v)));

    /// <summary>
    /// Signed area from the cross products of neighbouring corners, with % 4 closing the loop. A
    /// repeated corner adds nothing, so a quad collapsed to a triangle is still measured correctly.
    /// </summary>
    private static float Shoelace(Vertex[] v)
    {
        var a = 0f;
        for (var i = 0; i < 4; i++) { var p = v[i]; var n = v[(i + 1) % 4]; a += p.X * n.Y - n.X * p.Y; }
        return a / 2;
    }

    /// <summary>
    /// Inverting moves the fill to the opposite side: 25 units from the right start at 410 - 25 =
    /// 385. Vertical fills grow from the bottom, and y runs down, so 30 units start at 690 - 30 =
    /// 660.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.Horizontal, false, 0.25f, 310, 590, 25, 100)]
    [InlineData(FillDirection.Horizontal, true, 0.25f, 385, 590, 25, 100)]
    [InlineData(FillDirection.Vertical, false, 0.3f, 310, 660, 100, 30)]     // from the bottom up
    [InlineData(FillDirection.Vertical, true, 0.3f, 310, 590, 100, 30)]
    public void LinearFillsShowTheirAmountFromTheirSide(FillDirection dir, bool invert, float amount, float x, float y, float w, float h)
    {
        var sp = Make("tile", SpriteType.Filled);
        sp.FillDirection = dir; sp.InvertFill = invert; sp.FillAmount = amount;
        var q = Drawn().Single();
        Assert.Equal(x, q.rect.X, 3); Assert.Equal(y, q.rect.Y, 3);
        Assert.Equal(w, q.rect.Width, 3); Assert.Equal(h, q.rect.Height, 3);
        // The texture is cut in the same proportion: the quad's UV span is amount × the sprite's.
        var us = q.v.Select(v => v.U).ToArray(); var vs = q.v.Select(v => v.V).ToArray();
        var uSpan = us.Max() - us.Min(); var vSpan = vs.Max() - vs.Min();
        // The tile is 16 of the atlas's 64 units wide, a full span of 0.25; a quarter fill
        // therefore spans 0.0625. The axis that is not filled keeps the whole 0.25.
        Assert.Equal(dir == FillDirection.Horizontal ? amount * 0.25f : 0.25f, uSpan, 4);
        Assert.Equal(dir == FillDirection.Vertical ? amount * 0.25f : 0.25f, vSpan, 4);
    }

    /// <summary>
    /// One quad is expected for each quadrant the sweep enters: 0.6 is two full quadrants and part
    /// of a third, so 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.125f, 1)]
    [InlineData(0.25f, 1)]
    [InlineData(0.6f, 3)]
    [InlineData(1f, 4)]
    public void RadialFillCoversItsShareOfTheArea(float amount, int quads)
    {
        var sp = Make("tile", SpriteType.Filled);
        sp.FillDirection = FillDirection.Radial360; sp.FillAmount = amount;
        _s.Host.Step();
        var drawn = amount == 0 ? new List<(RectF, Vertex[])>() : Drawn();
        Assert.Equal(quads, drawn.Count);
        // A square's sweep covers a share of the area that matches the amount at the quadrant
        // ends and at the diagonals.
        if (amount is 0.125f or 0.25f or 1f) Assert.Equal(10000 * amount, Area(drawn), 0);
        else if (amount > 0) Assert.InRange(Area(drawn), 10000 * amount * 0.9f, 10000 * amount * 1.1f);
    }

    [Fact]
    public void SlicedKeepsItsBordersAndShrinksThemWhenSmall()
    {
        var sp = Make("box", SpriteType.Sliced, 200, 60);
        var quads = Drawn();
        Assert.Equal(9, quads.Count);
        Assert.Equal(8, quads[0].rect.Width, 3);       // a corner keeps its 8 units
        Assert.Equal(184, quads[1].rect.Width, 3);     // the middle stretches

        sp.Width = 10;                                 // narrower than both borders
        // The two 8-unit borders no longer fit in 10 units, so each shrinks to 5 and nothing is
        // left for the middle column.
        quads = Drawn();
        Assert.Equal(5, quads[0].rect.Width, 3);
        Assert.DoesNotContain(quads, q => q.rect.Width < 0);

        sp.Width = 200; sp.FillCenter = false;
        Assert.Equal(8, Drawn().Count);
    }

    [Fact]
    public void TiledRepeatsTheSpriteAndCutsTheLastTiles()
    {
        Make("tile", SpriteType.Tiled, 40, 20);
        var quads = Drawn();
        // 40 units across split into 16 + 16 + 8, and 20 down into 16 + 4. The total area of 40 ×
        // 20 = 800 then shows the tiles neither overlap nor leave gaps.
        Assert.Equal(6, quads.Count);   // 3 × 2 cells, the last column and row cut
        Assert.Equal(8, quads.Min(q => q.rect.Width), 3);
        Assert.Equal(4, quads.Min(q => q.rect.Height), 3);
        Assert.Equal(800, Area(quads), 1);
    }

    [Fact]
    public void FlipSwapsTextureCoordinatesAndPixelPerfectUsesTheSpriteSize()
    {
        var sp = Make("tile", SpriteType.Simple);
        var plain = Drawn().Single().v;
        sp.Flip = SpriteFlip.Horizontally;
        var flipped = Drawn().Single().v;
        // Vertices are compared by index, so the flip must keep the corner order and positions and
        // change U alone.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(plain[i].X, flipped[i].X);
            Assert.Equal(plain[i].V, flipped[i].V);
            Assert.NotEqual(plain[i].U, flipped[i].U);
        }
        sp.MakePixelPerfect();
        Assert.Equal(new Vector2(16, 16), sp.Size);

        var trim = Make("trim", SpriteType.Simple);
        trim.MakePixelPerfect();
        // The size includes the padding trimmed from the atlas entry: 4 + 20 + 6 = 30 by 2 + 10 +
        // 3 = 15.
        Assert.Equal(new Vector2(30, 15), trim.Size);
        trim.SceneObject.Transform.LocalPosition = new Vector3(200, 0, 0);
        // The tile sprite is still drawn near the centre, so the move of 200 and the x > 500 test
        // single out this one. Its quad covers only the 20 × 10 texels, set in from the padded
        // box's top left by 4 and 2.
        var q = Drawn().Single(x => x.rect.X > 500);
        Assert.Equal(new RectF(200 + 360 - 15 + 4, 640 - 7.5f + 2, 20, 10), q.rect);
    }

    [Fact]
    public void TextureWidgetsShowTheirUvRectAndKeepTheirAspect()
    {
        var tex = new Texture2D(200, 100);
        var w = _s.Obj("pic").AddComponent<TextureWidget>();
        // The UV rect shows the right half of a 200 × 100 texture, a 100 × 100 region, so locking
        // the aspect to the width replaces the height of 10 with 80.
        w.Texture = tex; w.UvRect = new RectF(0.5f, 0, 0.5f, 1); w.Width = 80; w.Height = 10;
        w.Aspect = TextureWidget.AspectLock.BasedOnWidth;
        _s.Host.Step();
        Assert.Equal(80, w.Height, 3);                   // the shown half is square
        var m = _s.Meshes.Single(x => x.Texture == tex);
        var us = m.Vertices.Span.ToArray().Select(v => v.U).ToArray();
        Assert.Equal((0.5f, 1f), (us.Min(), us.Max()));
        w.MakePixelPerfect();
        Assert.Equal(new Vector2(100, 100), w.Size);
    }

    [Fact]
    public void ButtonsTintOrSwapTheirSpriteByState()
    {
        var p = _s.Panel("p", 1);
        var sp = Make("box", SpriteType.Sliced);
        sp.Transform.SetParent(p.Transform, false);
        sp.SceneObject.AddComponent<WidgetCollider>();
        var b = sp.SceneObject.AddComponent<Button>();
        b.HoverColor = Color.FromRgba(1, 2, 3); b.PressedSprite = "tile";
        _s.Host.Step();
        Assert.Equal((ButtonState.Normal, "box"), (b.State, sp.SpriteName));
        // A move with no touch down is a hover.
        _s.Host.TouchMove(WidgetScene.Screen(0, 0)); _s.Host.Step();
        Assert.Equal((ButtonState.Hover, Color.FromRgba(1, 2, 3)), (b.State, sp.Color));
        _s.Host.TouchDown(WidgetScene.Screen(0, 0)); _s.Host.Step();
        Assert.Equal((ButtonState.Pressed, "tile", b.PressedColor), (b.State, sp.SpriteName, sp.Color));
        _s.Host.TouchUp(); _s.Host.Step();
        Assert.Equal("box", sp.SpriteName);
        // The disabled colour is applied by the setter itself; no step runs before the check.
        b.Interactable = false;
        Assert.Equal(b.DisabledColor, sp.Color);
    }

    [Fact]
    public void ProgressBarDrivesAFilledForegroundOrAWidth()
    {
        var fill = Make("tile", SpriteType.Filled);
        var bar = fill.SceneObject.AddComponent<ProgressBar>();
        bar.Foreground = fill;
        float? heard = null;
        bar.Changed += v => heard = v;
        // The value is clamped to 1 before it reaches the foreground and the listeners, all within
        // the assignment.
        bar.Value = 1.5f;
        Assert.Equal(1, fill.FillAmount);
        Assert.Equal(1, heard);
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1, since both ends count: 0.6 × 4 = 2.4 lands on
        // 2, which is 0.5.
        bar.Steps = 5;
        bar.Value = 0.6f;
        Assert.Equal(0.5f, fill.FillAmount);

        var plainFg = Make("tile", SpriteType.Simple);
        var bar2 = plainFg.SceneObject.AddComponent<ProgressBar>();
        // A foreground that is not a filled sprite is resized instead: 300 × 0.25 = 75.
        bar2.Foreground = plainFg; bar2.FullWidth = 300;
        bar2.Value = 0.25f;
        Assert.Equal(75, plainFg.Width);
    }
}
