/*
 * Checks how touches and keys reach widgets: which collider wins, when a press becomes a click,
 * and how buttons, toggles, sliders, scroll views and text inputs react. Tests place blocks with
 * colliders under panels, then feed input through the host; WidgetScene.Screen turns a point
 * measured from the screen centre with y up into a screen position. Input set by TouchDown,
 * TouchMove, TouchUp, Type or PressKey is followed by a Step so that each change is handled in its
 * own frame, while Tap needs no separate step. TouchLog records the events an object receives, in
 * order.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Widgets;

public class TouchTests : IDisposable
{
    private readonly WidgetScene _s = new();
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The block is centred in its panel, so blocks made here overlap and differ only in panel,
    /// depth and size.
    /// </summary>
    private TouchLog Touchable(string name, Panel p, int depth, float w = 100, float h = 100)
    {
        var b = _s.Block(name, p.Transform, 0, 0, w, h, depth, collider: true);
        return b.SceneObject.AddComponent<TouchLog>();
    }

    [Fact]
    public void TheTopmostColliderGetsTheTouch()
    {
        var low = _s.Panel("low", 1);
        var high = _s.Panel("high", 4);
        // Depth 50 does not help a, because panel depth is compared before widget depth. Half
        // sizes are 50 for a, 20 for b and 10 for c, which decides what each tap below can hit.
        var a = Touchable("a", low, depth: 50);
        var b = Touchable("b", high, depth: 0, w: 40, h: 40);
        var c = Touchable("c", high, depth: 2, w: 20, h: 20);
        _s.Host.Tap(WidgetScene.Screen(0, 0));       // c: higher widget depth in the higher panel
        _s.Host.Tap(WidgetScene.Screen(15, 0));      // b: outside c
        _s.Host.Tap(WidgetScene.Screen(40, 40));     // a: only the low panel's collider is here
        Assert.Equal((1, 1, 1), (a.Clicks, b.Clicks, c.Clicks));
        // The exact list also shows that the two taps outside c sent it nothing, and that release
        // comes before click.
        Assert.Equal(new[] { "press", "release", "click" }, c.Events);
    }

    [Fact]
    public void AFullScreenBlockerSwallowsTouchesToLowerLayers()
    {
        var game = _s.Panel("game", 1);
        var button = Touchable("button", game, 0);
        var overlay = _s.Panel("overlay", 9);
        // The blocker has a collider but no touch handler; being hit first is enough to keep the
        // touch from the button.
        var blocker = _s.Block("blocker", overlay.Transform, 0, 0, 720, 1280, collider: true);
        _s.Host.Tap(WidgetScene.Screen(0, 0));
        Assert.Empty(button.Events);
        Assert.Equal(blocker.SceneObject, _s.Root.Raycast(WidgetScene.Screen(0, 0))!.SceneObject);

        blocker.SceneObject.SetActive(false);
        _s.Host.Tap(WidgetScene.Screen(0, 0));
        Assert.Equal(1, button.Clicks);
    }

    /// <summary>
    /// The limit is inclusive: 10 units already cancels. The block reaches 100 units from its
    /// centre, so even the 30-unit move stays on it and distance alone decides.
    /// </summary>
    [Theory]
    [InlineData(9.5f, 1)]    // a wobble under the threshold still clicks
    [InlineData(10f, 0)]     // a drag of 10 units does not
    [InlineData(30f, 0)]
    public void DraggingFarEnoughCancelsTheClick(float distance, int clicks)
    {
        var p = _s.Panel("p", 1);
        var t = Touchable("t", p, 0, 200, 200);
        var start = WidgetScene.Screen(0, 0);
        _s.Host.TouchDown(start); _s.Host.Step();
        _s.Host.TouchMove(start + new Vector2(distance, 0)); _s.Host.Step();
        _s.Host.TouchUp(); _s.Host.Step();
        Assert.Equal(clicks, t.Clicks);
        // Losing the click does not lose the release, so a handler can still undo its pressed
        // state.
        Assert.Contains("release", t.Events);
    }

    [Fact]
    public void LeavingTheColliderCancelsAndComingBackRestoresTheClick()
    {
        var p = _s.Panel("p", 1);
        var t = Touchable("t", p, 0);
        var bs = t.SceneObject.AddComponent<Button>();
        _s.Root.DragThreshold = 1000;   // only the leaving matters here
        _s.Host.TouchDown(WidgetScene.Screen(0, 0)); _s.Host.Step();
        Assert.Equal(ButtonState.Pressed, bs.State);
        // The collider ends 50 units from the centre, so 300 is outside and the 10 used further
        // down is back inside.
        _s.Host.TouchMove(WidgetScene.Screen(300, 0)); _s.Host.Step();
        Assert.Equal(ButtonState.Normal, bs.State);
        _s.Host.TouchUp(); _s.Host.Step();
        Assert.Equal(new[] { "press", "out", "release" }, t.Events);

        // Without this the events of the first gesture would still be in the list compared at the
        // end.
        t.Events.Clear();
        _s.Host.TouchDown(WidgetScene.Screen(0, 0)); _s.Host.Step();
        _s.Host.TouchMove(WidgetScene.Screen(300, 0)); _s.Host.Step();
        _s.Host.TouchMove(WidgetScene.Screen(10, 0)); _s.Host.Step();
        _s.Host.TouchUp(); _s.Host.Step();
        Assert.Equal(new[] { "press", "out", "over", "release", "click" }, t.Events);
    }

    [Fact]
    public void ADragOnAButtonInsideAScrollViewScrollsInstead()
    {
        var panel = _s.Panel("view", 2);
        panel.SetClip(400, 400, mode: PanelClipping.Hard);
        var view = panel.SceneObject.AddComponent<ScrollView>();
        // Without momentum the content does not coast after the release, so the offset reflects
        // the drag alone.
        view.Momentum = false;
        // Row 0 is centred at 155 and 90 high, so its top meets the window's top edge at 200. The
        // eight rows reach down to -590, leaving 390 units to scroll, more than the 100 dragged.
        // Row 1 spans 10 to 100, so the touch at y 50 starts on the button.
        for (var i = 0; i < 8; i++) _s.Block($"row{i}", panel.Transform, 0, 155 - i * 100, 300, 90, collider: true);
        var button = panel.Transform.Find("row1")!.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.Clicked += () => clicks++;
        _s.Host.TouchDown(WidgetScene.Screen(0, 50)); _s.Host.Step();
        for (var k = 1; k <= 5; k++) { _s.Host.TouchMove(WidgetScene.Screen(0, 50 + k * 20)); _s.Host.Step(); }
        _s.Host.TouchUp(); _s.Host.Step();
        Assert.Equal(0, clicks);
        // The content follows the finger up; the button never hears a click.
        Assert.InRange(view.ScrollOffset.Y, 90, 100.01f);
    }

    [Fact]
    public void DisabledButtonsDoNotClickAndTogglesOfAGroupAreExclusive()
    {
        var p = _s.Panel("p", 1);
        var b = _s.Block("b", p.Transform, -200, 0, 100, 100, collider: true).SceneObject.AddComponent<Button>();
        var clicks = 0;
        b.Clicked += () => clicks++;
        b.Interactable = false;
        _s.Host.Tap(WidgetScene.Screen(-200, 0));
        Assert.Equal(0, clicks);
        Assert.Equal(ButtonState.Disabled, b.State);

        // Toggles sharing a group number switch each other off. They stand 120 apart and are 100
        // wide, so each tap lands on just one.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = _s.Block($"t{i}", p.Transform, i * 120, 200, 100, 100, collider: true).SceneObject.AddComponent<Toggle>();
            t.Group = 3;
            return t;
        }).ToArray();
        _s.Host.Tap(WidgetScene.Screen(0, 200));
        _s.Host.Tap(WidgetScene.Screen(240, 200));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.Value));
        _s.Host.Tap(WidgetScene.Screen(240, 200));   // the last one on stays on
        Assert.True(toggles[2].Value);
        Assert.Same(toggles[2], Toggle.GetActiveToggle(3));
    }

    [Fact]
    public void SliderFollowsThePointerAndClampsToItsTrack()
    {
        var p = _s.Panel("p", 1);
        var track = _s.Block("track", p.Transform, 0, 0, 400, 40, collider: true);
        var thumb = _s.Block("thumb", track.Transform, 0, 0, 30, 30);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Thumb = thumb;
        _s.Host.Step();
        // The track runs from -200 to 200, so x 100 gives (100 + 200) / 400 = 0.75, and the thumb,
        // a child of the track, moves to local x 100.
        _s.Host.TouchDown(WidgetScene.Screen(100, 0)); _s.Host.Step();
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(100, thumb.Transform.LocalPosition.X, 2);
        // The slider keeps following a pointer that has left its collider; x 600 would give 2 and
        // is clamped to 1.
        _s.Host.TouchMove(WidgetScene.Screen(600, 0)); _s.Host.Step();
        _s.Host.TouchUp(); _s.Host.Step();
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void TextInputTypesUpToItsLimitAndSubmitsOnEnter()
    {
        var p = _s.Panel("p", 1);
        var box = _s.Block("box", p.Transform, 0, 0, 300, 60, collider: true);
        var label = box.SceneObject.AddComponent<Label>();
        // The input finds the label on its own object; nothing here links the two.
        var input = box.SceneObject.AddComponent<TextInput>();
        input.CharacterLimit = 5;
        input.DefaultText = "이름";
        string? submitted = null;
        input.Submitted += v => submitted = v;
        _s.Host.Step();
        Assert.Equal("이름", label.Text);
        _s.Host.Type("abc"); _s.Host.Step();
        Assert.Equal("", input.Value);             // not selected yet
        _s.Host.Tap(WidgetScene.Screen(0, 0));
        // The limit of 5 keeps the first five characters, 토, 르, [, b and ], and drops the rest.
        // The brackets count as typed text, which is why the label must not read them as markup.
        _s.Host.Type("토르[b]ik"); _s.Host.Step();
        Assert.Equal("토르[b]", input.Value);
        Assert.Equal("토르[b]", label.Text);       // the caret is drawn beside the text, not typed into it
        Assert.True(label.Caret);
        Assert.False(label.SupportMarkup);
        // Backspace removes the closing bracket, so Enter submits four characters. Enter also ends
        // the selection, which takes the caret away.
        _s.Host.PressKey(Key.Backspace); _s.Host.Step();
        _s.Host.PressKey(Key.Enter); _s.Host.Step();
        Assert.Equal("토르[b", submitted);
        Assert.False(input.Selected);
        Assert.False(label.Caret);
        Assert.Equal("토르[b", label.Text);
    }
}
