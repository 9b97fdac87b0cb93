using System.Numerics;

namespace Quillmere.Engine.Tests.Widgets;

public class ScrollViewTests : IDisposable
{
    private readonly WidgetScene _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>A 300-unit-high vertical view over ten 100-unit rows (1000 units of content), the first row at the top.</summary>
    private ScrollView Vertical()
    {
        var p = _s.Panel("view", 2);
        p.SetClip(300, 300, mode: PanelClipping.Hard);
        var v = p.SceneObject.AddComponent<ScrollView>();
        for (var i = 0; i < 10; i++) _s.Block($"row{i}", p.Transform, 0, 100 - i * 100, 280, 100, collider: true);
        return v;
    }

    private void Drag(Vector2 from, Vector2 by, int frames)
    {
        _s.Host.TouchDown(from); _s.Host.Step();
        for (var k = 1; k <= frames; k++) { _s.Host.TouchMove(from + by * k / frames); _s.Host.Step(); }
        _s.Host.TouchUp(); _s.Host.Step();
    }

    [Fact]
    public void AFlingKeepsMovingThenStopsInsideTheBounds()
    {
        var v = Vertical();
        Drag(WidgetScene.Screen(0, 0), new Vector2(0, -200), 4);   // finger up: content up
        var atRelease = v.ScrollOffset.Y;
        Assert.InRange(atRelease, 150, 260);   // the release frame already coasts
        _s.Host.StepFrames(5);
        Assert.True(v.ScrollOffset.Y > atRelease);                  // momentum
        _s.Host.StepSeconds(3);
        Assert.Equal(Vector2.Zero, v.ConstrainOffset());
        Assert.InRange(v.ScrollOffset.Y, atRelease, 700);           // never past the last row
        Assert.Equal(Vector2.Zero, v.Velocity);
    }

    [Fact]
    public void DraggedPastTheEndItSpringsBack()
    {
        var v = Vertical();
        v.Momentum = false;
        Drag(WidgetScene.Screen(0, 0), new Vector2(0, 200), 4);    // pull down past the top
        Assert.True(v.ScrollOffset.Y < -40);                        // it went, at half the finger's travel
        Assert.True(v.ScrollOffset.Y > -150);
        _s.Host.StepSeconds(1);
        Assert.Equal(0, v.ScrollOffset.Y, 1);
    }

    [Fact]
    public void ShortContentSitsAtTheTopAndHorizontalViewsIgnoreVerticalDrags()
    {
        var p = _s.Panel("short", 2);
        p.SetClip(300, 300, mode: PanelClipping.Hard);
        var v = p.SceneObject.AddComponent<ScrollView>();
        v.Movement = ScrollMovement.Horizontal;
        _s.Block("only", p.Transform, -100, 0, 100, 100, collider: true);   // at the left edge
        v.MoveRelative(new Vector2(30, 40));
        Assert.Equal(new Vector2(30, 0), v.ScrollOffset);
        _s.Host.StepSeconds(1);
        Assert.Equal(0, v.ScrollOffset.X, 1);   // narrower than the window: back to the left edge
    }

    [Fact]
    public void PagesSnapToTheNearestOrTheFlungPage()
    {
        var p = _s.Panel("lobby", 2);
        p.SetClip(720, 1280, mode: PanelClipping.Hard);
        var v = p.SceneObject.AddComponent<ScrollView>();
        v.Movement = ScrollMovement.Horizontal; v.PageWidth = 720; v.PageCount = 5;
        for (var i = 0; i < 5; i++) _s.Block($"page{i}", p.Transform, i * 720, 0, 720, 1280, collider: true);
        var pages = new List<int>();
        v.PageChanged += pages.Add;

        // A slow short drag goes back to the page it was on.
        Drag(WidgetScene.Screen(0, 0), new Vector2(-200, 0), 40);
        _s.Host.StepSeconds(1);
        Assert.Equal(0, v.CurrentPage);
        Assert.Equal(0, v.ScrollOffset.X, 1);
        // A quick flick turns one page.
        Drag(WidgetScene.Screen(0, 0), new Vector2(-150, 0), 3);
        _s.Host.StepSeconds(1);
        Assert.Equal(1, v.CurrentPage);
        Assert.Equal(-720, v.ScrollOffset.X, 1);
        // Past the last page it stays on the last.
        v.MoveToPage(9, instant: true);
        Assert.Equal(4, v.CurrentPage);
        Assert.Equal(-2880, v.ScrollOffset.X, 1);
        Assert.Equal(new[] { 1, 4 }, pages);
    }
}
