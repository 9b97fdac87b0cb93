/*
 * Checks where widgets land and how coordinates convert between window, screen, root, world and
 * local space. xUnit builds a new instance for each test case, so each gets its own WidgetScene,
 * which Dispose tears down. Layout tests set properties, call Host.Step so the layout runs, then
 * read transforms and sizes; the conversion and screen-fitting tests read the root or WindowHost
 * without a step.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Widgets;

public class LayoutTests : IDisposable
{
    private readonly WidgetScene _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// xy holds x, y pairs in child order. MaxPerLine counts the cells before a wrap: with
    /// Horizontal and 3, child 3 starts the second row at (0, -50); with Vertical and 2, child 2
    /// starts the second column at (100, 0). Zero means no wrap.
    /// </summary>
    [Theory]
    [InlineData(GridArrangement.Horizontal, 3, new float[] { 0, 0, 100, 0, 200, 0, 0, -50, 100, -50 })]
    [InlineData(GridArrangement.Vertical, 2, new float[] { 0, 0, 0, -50, 100, 0, 100, -50, 200, 0 })]
    [InlineData(GridArrangement.Horizontal, 0, new float[] { 0, 0, 100, 0, 200, 0, 300, 0, 400, 0 })]
    public void GridPlacesChildrenInCells(GridArrangement arrangement, int perLine, float[] xy)
    {
        var g = _s.Obj("grid").AddComponent<Grid>();
        g.CellWidth = 100; g.CellHeight = 50; g.Arrangement = arrangement; g.MaxPerLine = perLine;
        // Starting at (999, 999) proves the grid moved each child, even the one whose cell is at
        // the origin.
        var kids = Enumerable.Range(0, 5).Select(i => _s.Obj($"c{i}", g.Transform, 999, 999)).ToList();
        _s.Host.Step();
        for (var i = 0; i < 5; i++)
            Assert.Equal(new Vector3(xy[2 * i], xy[2 * i + 1], 0), kids[i].Transform.LocalPosition);
    }

    [Fact]
    public void GridSkipsHiddenChildrenSortsAndRepositionsOnlyWhenAsked()
    {
        var g = _s.Obj("grid").AddComponent<Grid>();
        g.CellWidth = 10; g.Sorting = GridSort.Alphabetic;
        var b = _s.Obj("b", g.Transform); var hidden = _s.Obj("h", g.Transform); var a = _s.Obj("a", g.Transform);
        hidden.SetActive(false);
        _s.Host.Step();
        Assert.Equal(0, a.Transform.LocalPosition.X);
        Assert.Equal(10, b.Transform.LocalPosition.X);
        a.Transform.LocalPosition = new Vector3(55, 0, 0);
        _s.Host.Step();
        Assert.Equal(55, a.Transform.LocalPosition.X);    // laid out once until asked again
        g.RepositionNow = true;
        _s.Host.Step();
        Assert.Equal(0, a.Transform.LocalPosition.X);
    }

    [Fact]
    public void TableSizesColumnsAndRowsByTheirLargestCells()
    {
        var t = _s.Obj("table").AddComponent<Table>();
        t.Columns = 2; t.Padding = new Vector2(5, 5);
        var sizes = new[] { (40f, 20f), (10f, 30f), (60f, 10f), (10f, 10f) };
        var cells = sizes.Select((s, i) => _s.Block($"c{i}", t.Transform, 0, 0, s.Item1, s.Item2)).ToList();
        _s.Host.Step();
        // Column 0 is 60 wide, row 0 is 30 tall; cells sit at their cell's top-left plus padding.
        Assert.Equal(new Vector2(5 + 20, -5 - 10), Pos(cells[0]));
        // x is column 0 with padding on both sides (60 + 10), then this cell's left padding and
        // half its width: 70 + 5 + 5 = 80.
        Assert.Equal(new Vector2(60 + 10 + 5 + 5, -5 - 15), Pos(cells[1]));
        Assert.Equal(new Vector2(5 + 30, -(30 + 10) - 5 - 5), Pos(cells[2]));
        static Vector2 Pos(Sprite s) => new(s.Transform.LocalPosition.X, s.Transform.LocalPosition.Y);
    }

    [Fact]
    public void AnchorsFollowTheParentAndTheStretchedScreen()
    {
        var parent = _s.Block("parent", _s.Root.Transform, 0, 0, 400, 200);
        var fill = _s.Block("fill", parent.Transform, 0, 0, 1, 1);
        // The insets are left, bottom, right, top: 400 - 10 - 30 = 360 wide and 200 - 20 - 40 =
        // 140 high. Being unequal, they shift the centre to (-10, -10).
        fill.AnchorToParent(10, 20, 30, 40);
        var corner = _s.Block("corner", _s.Root.Transform, 0, 0, 50, 50);
        corner.TopAnchor = new AnchorPoint(1, -10);
        corner.RightAnchor = new AnchorPoint(1, -10);
        _s.Host.Step();
        Assert.Equal(new Vector2(360, 140), fill.Size);
        Assert.Equal(new Vector3(-200 + 10 + 180, -100 + 20 + 70, 0), fill.Transform.LocalPosition);
        Assert.Equal(new Vector3(360 - 10 - 25, 640 - 10 - 25, 0), corner.Transform.LocalPosition);

        parent.Width = 500;
        _s.Root.SetDeviceScreen(1080, 2340);   // taller: the screen is 1560 units high
        _s.Host.Step();
        Assert.Equal(460, fill.Width);
        Assert.Equal(780 - 35, corner.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The design is 720 × 1280. A 1080 × 2340 device needs 720 × 2340 / 1080 = 1560 units of
    /// height, a ratio of 1.21875; 1440 × 3200 would need 1600 but stops at the same ratio. In the
    /// tall cases FixPixel.Y is the extra at each end: (1560 - 1280) / 2 = 140.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1f, 0f, 0f)]
    [InlineData(1080, 2340, 1f, 1.21875f, 0f, 140f)]
    [InlineData(1440, 3200, 1f, 1.21875f, 0f, 140f)]
    [InlineData(1080, 2160, 1f, 1.125f, 0f, 80f)]
    [InlineData(1536, 2048, 1.3333334f, 1f, 0f, 0f)]
    [InlineData(2400, 1080, 1.21875f, 1f, 79f, 0f)]
    public void DeviceScreensStretchTheDesignWithinLimits(int w, int h, float rx, float ry, float fx, float fy)
    {
        _s.Root.SetDeviceScreen(w, h);
        Assert.Equal(rx, _s.Root.Ratio.X, 4);
        Assert.Equal(ry, _s.Root.Ratio.Y, 4);
        Assert.Equal(fx, _s.Root.FixPixel.X, 0);
        Assert.Equal(fy, _s.Root.FixPixel.Y, 3);
        Assert.Equal(1280 + 2 * fy, _s.Root.ScreenHeight, 3);
    }

    [Fact]
    public void ScreenWorldAndWidgetCoordinatesConvertBothWays()
    {
        _s.Root.Scale = 0.5f;
        var o = _s.Obj("o", x: 100, y: 50);
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        // Screen points count from the top left with y down, root points from the centre with y
        // up: 460 - 360 = 100 and 640 - 540 = 100. Subtracting o's position and dividing by its
        // scale gives the local point (0, 25).
        var screen = new Vector2(460, 540);             // root point (100, 100)
        var world = _s.Root.ScreenToWorld(screen);
        Assert.Equal(new Vector3(50, 50, 0), world);
        Assert.Equal(screen, _s.Root.WorldToScreen(world));
        Assert.Equal(new Vector2(0, 25), _s.Root.ScreenToLocal(o.Transform, screen));
        // Unclamped this would be (-410, 1140). The y limit is 780, half of the tallest 1560-unit
        // screen.
        Assert.Equal(new Vector2(-360, 780), _s.Root.ScreenToRoot(new Vector2(-50, -500), clamp: true));
    }

    [Fact]
    public void The_window_draws_and_maps_the_mouse_on_the_screen_the_root_was_fitted_to()
    {
        Assert.Equal((720, 1280), WindowHost.ScreenSize(_s.Host.World));
        _s.Root.SetDeviceScreen(540, 1170);
        var (w, h) = WindowHost.ScreenSize(_s.Host.World);
        Assert.Equal((720, 1560), (w, h));
        // The window's bottom-right corner is the screen's: the design target fills the window exactly.
        Assert.Equal(new Vector2(720, 1560), WindowHost.WindowToDesign(new Vector2(540, 1170), 540, 1170, w, h));

        // Beyond the largest stretch the screen is letterboxed: a click in the band is off the screen.
        _s.Root.SetDeviceScreen(540, 1400);
        (w, h) = WindowHost.ScreenSize(_s.Host.World);
        Assert.Equal((720, 1560), (w, h));
        // At 540 / 720 = 0.75 pixels per unit, 1560 units fill 1170 of the 1400 pixels, so 230 are
        // left for the bands and y 5 lies in the top one.
        Assert.True(WindowHost.WindowToDesign(new Vector2(270, 5), 540, 1400, w, h).Y < 0);
    }
}
