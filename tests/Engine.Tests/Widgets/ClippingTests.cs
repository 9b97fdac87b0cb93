/*
 * Clipped panels are checked by the quads they draw and the touches they let through. Most tests
 * call View for a scrollable panel of tagged rows, step one frame, and look the rows up again by
 * their red value. Layout positions count up from the screen centre at (360, 640), while drawn
 * rectangles count down from the top, so a row's y changes sign on the way.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Widgets;

public class ClippingTests : IDisposable
{
    private readonly WidgetScene _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>A 200 × 200 clipped view at the centre (screen 260..460 × 540..740) holding rows 60 apart, the first at its top.</summary>
    private (Panel panel, ScrollView view) View(PanelClipping mode, float soft = 0)
    {
        var panel = _s.Panel("view", 2);
        panel.SetClip(200, 200, mode: mode);
        panel.Softness = new Vector2(soft, soft);
        var view = panel.SceneObject.AddComponent<ScrollView>();
        // Row i is centred at 75 − 60i and is 50 high, so row 0 reaches exactly the clip's top
        // edge at 100. Its red value, 100 + i, identifies it among the quads.
        for (var i = 0; i < 6; i++)
            _s.Block($"row{i}", panel.Transform, 0, 75 - i * 60, 180, 50).Color = WidgetScene.Tag((byte)(100 + i));
        return (panel, view);
    }

    [Fact]
    public void RowsOutsideAreDroppedAndRowsAcrossTheEdgeAreCut()
    {
        View(PanelClipping.Hard);
        _s.Host.Step();
        // Rows at y 75, 15, −45 are inside; −105 crosses the bottom edge (−100); −165 and −225 are out.
        Assert.Equal(new RectF(270, 540, 180, 50), _s.QuadsOf(100).Single());
        // Row 3 spans −80 to −130 and the clip ends at −100, so 20 of its 50 units remain, from
        // screen y 720 to 740.
        Assert.Equal(new RectF(270, 720, 180, 20), _s.QuadsOf(103).Single());
        Assert.Empty(_s.QuadsOf(104));
        Assert.Empty(_s.QuadsOf(105));
        Assert.All(_s.Meshes.Where(m => m.PanelDepth == 2), m => Assert.Equal(new RectF(260, 540, 200, 200), m.Clip));
    }

    [Fact]
    public void ScrollingMovesContentUnderAFixedWindow()
    {
        var (panel, view) = View(PanelClipping.Hard);
        // Content moves up by 120 and the clip offset by the opposite amount, which keeps the
        // window still on screen. Row 4 goes from −165 to −45, so its top is at 640 + 45 − 25 =
        // 660.
        view.MoveRelative(new Vector2(0, 120));
        _s.Host.Step();
        Assert.Equal(new Vector2(0, -120), panel.ClipOffset);
        Assert.Empty(_s.QuadsOf(100));                       // scrolled out at the top
        Assert.Equal(new RectF(270, 660, 180, 50), _s.QuadsOf(104).Single());
        Assert.All(_s.Meshes.Where(m => m.PanelDepth == 2), m => Assert.Equal(new RectF(260, 540, 200, 200), m.Clip));
    }

    [Fact]
    public void SoftEdgesFadeToNothingAtTheBorder()
    {
        View(PanelClipping.Soft, soft: 20);
        _s.Host.Step();
        // The row across the bottom edge is split at the soft band; its lowest corners are clear.
        var cut = _s.Quads().Where(q => q.r == 103).ToList();
        // Alpha is held per corner, so a fade confined to the band needs the row cut into more
        // than one quad.
        Assert.True(cut.Count > 1);
        var bottom = cut.OrderByDescending(q => q.rect.Bottom).First();
        Assert.Equal(740, bottom.rect.Bottom, 3);
        Assert.Contains((byte)0, bottom.alphas);
        // A row well inside keeps full alpha in the middle part.
        Assert.Contains(_s.Quads().Where(q => q.r == 101), q => q.alphas.All(a => a == 255));
    }

    [Fact]
    public void NestedPanelsClipToBothRegions()
    {
        var (outer, _) = View(PanelClipping.Hard);
        var inner = _s.Panel("inner", 3, outer.Transform);
        // The inner clip is wider than the outer but only 40 high: the width left is the outer 200
        // and the height the inner 40.
        inner.SetClip(400, 40, mode: PanelClipping.Hard);
        _s.Block("wide", inner.Transform, 0, 0, 400, 400).Color = WidgetScene.Tag(150);
        _s.Host.Step();
        Assert.Equal(new RectF(260, 620, 200, 40), _s.QuadsOf(150).Single());
    }

    [Fact]
    public void CollidersOutsideTheClipCannotBeTouched()
    {
        var (panel, _) = View(PanelClipping.Hard);
        var hidden = _s.Block("hiddenButton", panel.Transform, 0, -230, 180, 50, collider: true);
        _s.Host.Step();
        Assert.Null(_s.Root.Raycast(WidgetScene.Screen(0, -230)));
        // Scrolling by 230 brings the button to the centre. No frame is stepped before the second
        // raycast, so it has to work from current positions.
        panel.SceneObject.GetComponent<ScrollView>()!.MoveRelative(new Vector2(0, 230));
        Assert.Equal(hidden.SceneObject, _s.Root.Raycast(WidgetScene.Screen(0, 0))?.SceneObject);
    }
}
