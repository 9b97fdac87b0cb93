/*
 * Draw order, inherited alpha, batching, geometry and the life of the widget root are checked on
 * the frames the host produces. Widgets get a distinct red value, and a test steps the host and
 * then finds them among the quads by that value. Changes to depth, alpha or the active state are
 * read from the next stepped frame, so each check follows a step.
 */
namespace Quillmere.Engine.Tests.Widgets;

public class DrawOrderTests : IDisposable
{
    private readonly WidgetScene _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Relies on the quads being listed in the order they are drawn. Values below 100 are left out,
    /// since the tags here start at 100.
    /// </summary>
    private List<byte> DrawnOrder() => _s.Quads().Select(q => q.r).Where(r => r >= 100).ToList();

    [Fact]
    public void PanelDepthComesBeforeWidgetDepthAndTreeOrderBreaksTies()
    {
        var high = _s.Panel("high", 5);
        var low = _s.Panel("low", 1);
        // The high panel is first in the tree and its widget depth is low: it still draws last.
        _s.Block("h", high.Transform, 0, 0, 50, 50, depth: -100).Color = WidgetScene.Tag(100);
        _s.Block("l2", low.Transform, 0, 0, 50, 50, depth: 9).Color = WidgetScene.Tag(102);
        _s.Block("l1", low.Transform, 0, 0, 50, 50, depth: 3).Color = WidgetScene.Tag(101);
        // Shares depth 3 with l1 but was added after it, so the tie puts 103 right behind 101.
        // Both come before l2 at depth 9, although l2 was created first.
        _s.Block("l1b", low.Transform, 0, 0, 50, 50, depth: 3).Color = WidgetScene.Tag(103);
        _s.Host.Step();
        Assert.Equal(new byte[] { 101, 103, 102, 100 }, DrawnOrder());

        // Changing depths reorders on the next frame.
        high.Depth = 0;
        _s.Host.Step();
        Assert.Equal(new byte[] { 100, 101, 103, 102 }, DrawnOrder());
    }

    [Fact]
    public void AlphaMultipliesDownTheTreeAndHiddenThingsDoNotDraw()
    {
        var p = _s.Panel("p", 1);
        p.Alpha = 0.5f;
        var parent = _s.Block("parent", p.Transform, 0, 0, 50, 50);
        parent.Color = WidgetScene.Tag(100).WithAlpha(0.5f);
        var child = _s.Block("child", parent.Transform, 0, 0, 20, 20);
        child.Color = WidgetScene.Tag(101);
        var off = _s.Block("off", p.Transform, 0, 0, 20, 20);
        off.Color = WidgetScene.Tag(102);
        // Two ways of hiding are covered: here the component is disabled, and below the whole
        // object is inactive.
        off.Enabled = false;
        var inactive = _s.Block("inactive", p.Transform, 0, 0, 20, 20);
        inactive.Color = WidgetScene.Tag(103);
        inactive.SceneObject.SetActive(false);
        _s.Host.Step();
        var quads = _s.Quads();
        // A quarter of 255 is 63.75, which rounds to 64.
        Assert.Equal(64, quads.Single(q => q.r == 100).alphas[0]);   // 0.5 × 0.5
        Assert.Equal(64, quads.Single(q => q.r == 101).alphas[0]);   // inherits the parent's 0.25
        Assert.DoesNotContain(quads, q => q.r is 102 or 103);
    }

    [Fact]
    public void SameTextureWidgetsOfOnePanelShareOneBatch()
    {
        var p = _s.Panel("p", 1);
        // Three depths are mixed among the 50 blocks, so differing depth alone must not split a
        // batch when the texture is the same.
        for (var i = 0; i < 50; i++) _s.Block($"b{i}", p.Transform, i, 0, 10, 10, depth: i % 3);
        _s.Host.Step();
        var meshes = _s.Meshes.Where(m => m.PanelDepth == 1).ToList();
        Assert.Single(meshes);
        Assert.Equal(50, meshes[0].QuadCount);
    }

    [Fact]
    public void WidgetGeometryFollowsPivotPositionAndRootCoordinates()
    {
        var p = _s.Panel("p", 1);
        var b = _s.Block("b", p.Transform, 100, 200, 40, 20);
        // Position (100, 200) is screen (460, 440), as x adds to 360 and y is taken from 640. With
        // the top-left pivot the rectangle runs right and down from there.
        b.Pivot = new System.Numerics.Vector2(0, 1);   // top-left at the position
        b.Color = WidgetScene.Tag(100);
        _s.Host.Step();
        var r = _s.QuadsOf(100).Single();
        Assert.Equal(new RectF(460, 440, 40, 20), r);
        Assert.Equal(r, _s.Root.ScreenRect(b));
    }

    [Fact]
    public void AnyObjectBecomesTheRootByAddingTheComponent()
    {
        using var host = new HeadlessHost();
        var ui = new SceneObject("UIRoot");
        var root = ui.AddComponent<WidgetRoot>();
        Assert.Same(root, WidgetRoot.Current);
        var o = new SceneObject("loose");
        o.Transform.SetParent(ui.Transform, false);
        // With no panel above it, the sprite still has to be drawn, and it appears under panel
        // depth 0.
        o.AddComponent<Sprite>().Color = WidgetScene.Tag(120);   // no panel anywhere above it
        host.Step();
        Assert.Contains(host.Renderer.LastFrame.OfType<MeshCommand>(), m => m.PanelDepth == 0 && m.QuadCount == 1);
        Assert.Same(root, WidgetRoot.Find(o.GetComponent<Sprite>()!));

        // Destroying the root must clear Current, so that Create builds a new one instead of
        // handing back the dead one. The last step only has to run without throwing.
        SceneObject.DestroyImmediate(ui);
        Assert.Null(WidgetRoot.Current);
        var again = WidgetRoot.Create();
        Assert.NotSame(root, again);
        host.Step();
    }
}
