/*
 * Exercises GameManager's layer registry, popup queue, clocks, screen fitting and touch effect in
 * a headless world that FrameWorld sets up for each test. Layers come from templates registered at
 * run time, and TestLayer records what reaches them. Frames, focus, keys and taps are driven by
 * hand through the host, so effects that wait for a frame show only after a step. GameManager's
 * events are static, so the world must be disposed after each test to drop the subscribers.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Frame;

public class LayerStackTests : IDisposable
{
    private readonly FrameWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// If a T is already open, the push is ignored and the open layer comes back with its old
    /// depth.
    /// </summary>
    private T PushLayer<T>(int depth = 0) where T : TestLayer, new()
    {
        w.GM.Push<T>(FrameWorld.Template<T>(depth));
        return w.GM.GetObject<T>()!;
    }

    [Fact]
    public void Push_creates_one_set_up_layer_per_type_under_the_widget_root_or_the_given_parent()
    {
        var depth7 = FrameWorld.Template<LayerA>(7);
        w.GM.Push<LayerA>(depth7);
        var a = w.GM.GetObject<LayerA>()!;
        Assert.True(w.GM.HasKey<LayerA>());
        Assert.Same(w.UIRoot.Transform, a.Transform.Parent);
        Assert.True(a.IsEscapeEvent);
        Assert.True(a.IsTopCheckable);
        Assert.Equal(7, a.Depth);

        // A second push of the same type, even from another template, changes nothing.
        var called = false;
        // With the type already open the callback is not run either, so a caller cannot use this
        // form to fetch the open layer.
        w.GM.Push<LayerA>(_ => called = true, FrameWorld.Template<LayerA>(3));
        w.GM.Push<LayerA>(FrameWorld.Template<LayerA>(3));
        Assert.False(called);
        Assert.Same(a, w.GM.GetObject<LayerA>());
        Assert.Equal(1, w.UIRoot.Transform.ChildCount);

        var parent = new SceneObject("Elsewhere");
        w.GM.Push<LayerB>(FrameWorld.Template<LayerB>(), null, parent.Transform);
        Assert.Same(parent.Transform, w.GM.GetObject<LayerB>()!.Transform.Parent);
    }

    [Fact]
    public void Callback_form_hands_over_the_layer_after_its_set_up()
    {
        LayerA? got = null;
        var flagsAtCallback = false;
        // The flags are read inside the callback, because reading them after the push could not
        // tell whether set-up came before or after it.
        w.GM.Push<LayerA>(l => { got = l; flagsAtCallback = l.IsEscapeEvent && l.IsTopCheckable; }, FrameWorld.Template<LayerA>());
        Assert.NotNull(got);
        Assert.True(flagsAtCallback);
        Assert.Same(got, w.GM.GetObject<LayerA>());
        Assert.Same(w.UIRoot.Transform, got!.Transform.Parent);
    }

    [Fact]
    public void Dispose_form_replaces_the_action_set_during_set_up_and_it_runs_once_on_close()
    {
        var path = "Tests/SelfDisposing";
        var fromSetUp = 0;
        Resources.RegisterTemplate(path, () =>
        {
            var o = new SceneObject("SelfDisposing");
            // OnSetUp has to be assigned while the template is being built, since the push runs
            // Initialization, which invokes it, after that.
            o.AddComponent<SelfDisposingLayer>().OnSetUp = l => l.SetDisposeCallback(() => fromSetUp++);
            return o;
        });

        w.GM.Push<SelfDisposingLayer>(path);
        w.GM.Pop<SelfDisposingLayer>();
        // Even a push without a close action replaces the one the layer set for itself, here with
        // none, so closing runs nothing.
        Assert.Equal(0, fromSetUp);

        var given = 0;
        w.GM.Push<SelfDisposingLayer>(path, () => given++);
        var layer = w.GM.GetObject<SelfDisposingLayer>()!;
        w.GM.Pop<SelfDisposingLayer>();
        // The pop has already disposed the layer; this second call must not run the action again.
        layer.DisposeObject();
        Assert.Equal(1, given);
        Assert.Equal(0, fromSetUp);
    }

    public class SelfDisposingLayer : WLayer
    {
        public Action<SelfDisposingLayer>? OnSetUp;
        public override void Initialization()
        {
            base.Initialization();
            OnSetUp?.Invoke(this);
        }
    }

    [Fact]
    public void A_template_that_yields_no_layer_registers_nothing_and_leaves_nothing_behind()
    {
        var called = false;
        w.GM.Push<LayerA>(_ => called = true, "Tests/NoSuchTemplate");
        w.GM.Push<LayerA>(FrameWorld.Template<Plain>());
        Assert.False(called);
        Assert.False(w.GM.HasKey<LayerA>());
        // Checked without stepping a frame, so the object built from the Plain template may not
        // hang under the root even until the frame ends.
        Assert.Equal(0, w.UIRoot.Transform.ChildCount);
    }

    [Fact]
    public void Every_pop_form_disposes_the_layer_and_destroys_it_at_the_end_of_the_frame()
    {
        var a = PushLayer<LayerA>();
        var b = PushLayer<LayerB>();
        var c = PushLayer<LayerC>();

        w.GM.Pop<LayerA>();
        w.GM.Pop((WLayer)b);
        w.GM.Pop(typeof(LayerC));
        foreach (var l in new TestLayer[] { a, b, c })
        {
            Assert.Equal(1, l.Disposals);
            Assert.False(l.SceneObject.IsDestroyed);
        }
        Assert.False(w.GM.HasKey<LayerA>() || w.GM.HasKey<LayerB>() || w.GM.HasKey<LayerC>());
        w.Host.Step();
        Assert.All(new TestLayer[] { a, b, c }, l => Assert.True(l.SceneObject.IsDestroyed));

        // Closing what is not open is ignored.
        w.GM.Pop<LayerA>();
        // The cast picks the overload: a bare null would fit both the Type and the WLayer form.
        w.GM.Pop((Type?)null);
        w.GM.Pop((WLayer)a);
        Assert.Equal(1, a.Disposals);
    }

    [Fact]
    public void Messages_reach_a_registered_layer_and_are_dropped_otherwise()
    {
        var a = PushLayer<LayerA>();
        var cell = new SceneObject("Cell").AddComponent<Cell>();

        w.GM.Notify<LayerA>(Answer.Yes);
        w.GM.SendObject<LayerA>(Answer.No, cell);
        Assert.Equal(new[] { "notify Yes", "receive No Cell" }, a.Calls);
        Assert.True(w.GM.CheckResult<LayerA>(Answer.Yes));
        Assert.False(w.GM.CheckResult<LayerA>(Answer.No));
        Assert.True(w.GM.IsActive<LayerA>());
        Assert.True(w.GM.TryGetObject<LayerA>(out var got) && got == a);

        w.GM.Hide<LayerA>();
        // Hiding leaves the entry registered: HasKey stays true while IsActive follows the
        // object's state.
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(w.GM.IsActive<LayerA>());
        Assert.True(w.GM.HasKey<LayerA>());
        w.GM.Show<LayerA>();
        Assert.True(w.GM.IsActive<LayerA>());

        // Nothing of LayerB is open: everything to it is dropped.
        w.GM.Notify<LayerB>(Answer.Yes);
        w.GM.SendObject<LayerB>(Answer.Yes, cell);
        w.GM.Show<LayerB>();
        w.GM.Hide<LayerB>();
        // False is the answer for a missing layer, although an open TestLayer would answer Yes
        // with true.
        Assert.False(w.GM.CheckResult<LayerB>(Answer.Yes));
        Assert.False(w.GM.HasKey<LayerB>() || w.GM.IsActive<LayerB>() || w.GM.IsTop<LayerB>());
        Assert.Null(w.GM.GetObject<LayerB>());
        Assert.False(w.GM.TryGetObject<LayerB>(out var none));
        Assert.Null(none);
    }

    [Fact]
    public void IsTop_compares_the_exact_run_time_type()
    {
        // The entry is keyed by the pushed type LayerA, while the component found on the template
        // is a LayerASub. HasKey goes by the key, IsTop by the object itself.
        w.GM.Push<LayerA>(FrameWorld.Template<LayerASub>());
        Assert.True(w.GM.HasKey<LayerA>());
        Assert.False(w.GM.IsTop<LayerA>());
        Assert.True(w.GM.IsTop<LayerASub>());
    }

    /// <summary>The registry order, as NotifyAll walks it.</summary>
    private static List<string> Order(GameManager gm)
    {
        // The list is shared by all the ordered layers and outlives a walk, so it is emptied first
        // or earlier walks would pile up in it.
        NotifiedOrder.Clear();
        gm.NotifyAll(Answer.Yes);
        return NotifiedOrder.Select(l => l.GetType().Name).ToList();
    }

    /// <summary>
    /// Static because the layers are built by templates and hold no reference to the test instance.
    /// </summary>
    private static readonly List<TestLayer> NotifiedOrder = new();

    public class OrderedLayer : TestLayer
    {
        public override void Notify(Enum value)
        {
            base.Notify(value);
            NotifiedOrder.Add(this);
        }
    }
    public class L1 : OrderedLayer { }
    public class L2 : OrderedLayer { }
    public class L3 : OrderedLayer { }
    public class L4 : OrderedLayer { }
    public class L5 : OrderedLayer { }

    private void Push<T>(int depth = 0) where T : TestLayer, new() => w.GM.Push<T>(FrameWorld.Template<T>(depth));

    [Fact]
    public void New_entries_take_the_most_recently_freed_slot_and_clear_starts_over()
    {
        Push<L1>(); Push<L2>(); Push<L3>();
        Assert.Equal(new[] { "L1", "L2", "L3" }, Order(w.GM));

        w.GM.Pop<L1>();
        w.GM.Pop<L3>();
        Push<L4>();   // takes L3's slot, the last freed
        Push<L5>();   // then L1's
        // The pops left free, L2, free. L4 filled the third slot and L5 the first, so the walk no
        // longer follows the order of pushes.
        Assert.Equal(new[] { "L5", "L2", "L4" }, Order(w.GM));

        w.GM.Clear(() => { });
        // Clear also forgets the freed slots, so filling starts at the first one and the walk
        // follows the pushes again.
        Push<L3>(); Push<L1>();
        Assert.Equal(new[] { "L3", "L1" }, Order(w.GM));
    }

    [Fact]
    public void Top_layer_is_the_deepest_shown_checkable_one_and_equal_depths_keep_the_earlier_slot()
    {
        var a = PushLayer<LayerA>(5);
        var b = PushLayer<LayerB>(5);
        // A sits in the earlier slot, and only a strictly greater depth takes the top away from
        // it.
        Assert.Same(a, w.GM.GetTopLayer());

        // A third type takes the first slot, freed by A, and so wins at equal depth.
        w.GM.Pop<LayerA>();
        var c = PushLayer<LayerC>(5);
        Assert.Same(c, w.GM.GetTopLayer());
        Assert.True(w.GM.IsTop<LayerC>());

        var d = PushLayer<LayerD>(9);
        Assert.Same(d, w.GM.GetTopLayer());

        // Hidden, or not allowed to be on top: never the top layer, whatever the depth.
        d.Hide();
        Assert.Same(c, w.GM.GetTopLayer());
        d.Show();
        d.IsTopCheckable = false;
        Assert.Same(c, w.GM.GetTopLayer());
        // Depth 100 exceeds every other depth in this test, so c staying on top shows that the
        // progress layer is passed over.
        w.GM.Push<UINetworkProgress>(FrameWorld.Template<UINetworkProgress>(100));
        Assert.Same(c, w.GM.GetTopLayer());

        c.Hide();
        b.Hide();
        // d is still shown but not checkable, so hiding b and c leaves no candidate and the result
        // is null.
        Assert.Null(w.GM.GetTopLayer());
    }

    [Fact]
    public void Top_layer_changes_are_reported_once_each_from_pushes_closes_shows_and_hides()
    {
        var reported = new List<WLayer?>();
        // Subscribed before the first push, so the change from no top layer to a is reported too.
        GameManager.OnChangeTopLayer += reported.Add;

        var a = PushLayer<LayerA>(1);
        var b = PushLayer<LayerB>(2);
        PushLayer<LayerC>(0);           // not on top: no report
        b.Hide();
        b.Show();
        w.GM.Pop<LayerB>();
        w.GM.Pop<LayerA>();
        var c = w.GM.GetObject<LayerC>();

        // In order: a opens, b opens above it, b hides, b shows, b closes, a closes and uncovers
        // c. The push of LayerC at depth 0 adds nothing.
        Assert.Equal(new WLayer?[] { a, b, a, b, a, c }, reported);
    }

    public enum EscapeCase { TopLayerOnly, OldestPopupFirst, OwnEntryRemoved, RefusingPopupSwallows, NetworkProgressBlocks, HiddenNetworkProgress, NoTarget }

    [Theory]
    [InlineData(EscapeCase.TopLayerOnly, "top")]
    [InlineData(EscapeCase.OldestPopupFirst, "p1")]
    [InlineData(EscapeCase.OwnEntryRemoved, "p1")]
    [InlineData(EscapeCase.RefusingPopupSwallows, "")]
    [InlineData(EscapeCase.NetworkProgressBlocks, "")]
    [InlineData(EscapeCase.HiddenNetworkProgress, "top")]
    [InlineData(EscapeCase.NoTarget, "")]
    public void Escape_goes_to_the_oldest_queued_popup_else_the_top_layer(EscapeCase c, string receiver)
    {
        TestLayer? top = c == EscapeCase.NoTarget ? null : PushLayer<LayerA>(3);
        // The popups are built directly and not pushed, so they are absent from the registry and
        // can get the key only through AddPopup. Nothing else sets them up, hence the
        // Initialization calls below.
        var p1 = new SceneObject("p1").AddComponent<LayerB>();
        var p2 = new SceneObject("p2").AddComponent<LayerC>();
        p1.Initialization();
        p2.Initialization();
        switch (c)
        {
            case EscapeCase.OldestPopupFirst:
                w.GM.AddPopup(p1); w.GM.AddPopup(p2);
                break;
            case EscapeCase.OwnEntryRemoved:
                // The later popup closes first: the earlier one must still get the key.
                w.GM.AddPopup(p1); w.GM.AddPopup(p2);
                // RemovePopup has to take out p2's own entry. Dropping the head of the queue
                // instead would remove p1 and hand the key to p2.
                w.GM.RemovePopup(p2);
                break;
            case EscapeCase.RefusingPopupSwallows:
                // p1 refuses the key but keeps its place at the head, so neither p2 nor the top
                // layer gets it.
                p1.IsEscapeEvent = false;
                w.GM.AddPopup(p1); w.GM.AddPopup(p2);
                break;
            case EscapeCase.NetworkProgressBlocks:
                w.GM.Push<UINetworkProgress>(FrameWorld.Template<UINetworkProgress>());
                w.GM.Show<UINetworkProgress>();   // it starts hidden; a wait shows it
                // The queued p1 would normally come first; the shown progress layer must hold the
                // key back from it as well.
                w.GM.AddPopup(p1);
                break;
            case EscapeCase.HiddenNetworkProgress:
                w.GM.Push<UINetworkProgress>(FrameWorld.Template<UINetworkProgress>());
                w.GM.Hide<UINetworkProgress>();
                break;
        }

        w.Host.PressKey(Key.Escape);
        w.Host.Step();
        w.Host.Step();   // a held-over key must not count twice

        // Collects all receivers, so a key delivered to two layers fails at Assert.Single and not
        // only a key sent to the wrong one.
        var got = new (string name, TestLayer? layer)[] { ("top", top), ("p1", p1), ("p2", p2) }
            .Where(x => x.layer != null && x.layer.Escapes > 0).ToList();
        if (receiver == "") Assert.Empty(got);
        else
        {
            var only = Assert.Single(got);
            Assert.Equal(receiver, only.name);
            Assert.Equal(1, only.layer!.Escapes);
        }
    }

    [Fact]
    public void Clear_closes_every_layer_keeps_the_popup_queue_and_always_calls_back()
    {
        var a = PushLayer<LayerA>();
        var b = PushLayer<LayerB>();
        var popup = new SceneObject("popup").AddComponent<LayerC>();
        w.GM.AddPopup(popup);

        var calls = 0;
        w.GM.Clear(() => calls++);
        Assert.Equal(1, calls);
        Assert.Equal(1, a.Disposals);
        Assert.Equal(1, b.Disposals);
        Assert.False(w.GM.HasKey<LayerA>() || w.GM.HasKey<LayerB>());
        Assert.Null(w.GM.GetTopLayer());
        // The popup was queued but never pushed, so closing the registered layers does not touch
        // it.
        Assert.True(w.GM.IsActivePopup());
        w.Host.Step();
        Assert.True(a.SceneObject.IsDestroyed && b.SceneObject.IsDestroyed);

        // Nothing is open now, yet the callback must still run, or a caller that carries on inside
        // it would stall.
        w.GM.Clear(() => calls++);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Tick_and_play_time_count_frames_and_a_regained_focus_adds_the_time_away()
    {
        w.GM.ClearTick();
        w.GM.ClearPlayTime();
        w.Host.StepFrames(30);
        // Thirty frames of 1/60 s make 0.5 s.
        Assert.Equal(0.5f, w.GM.GetTick(), 4);
        Assert.Equal(0.5f, w.GM.GetPlayTime(), 4);

        var tickAtEvent = new List<(bool focus, double tick)>();
        // The tick is read inside the event to pin the order: on regained focus the time away is
        // added first, so subscribers already see the new value.
        GameManager.OnApplicationFocusEvent += f => tickAtEvent.Add((f, w.GM.GetTick()));

        // Lose focus at real time 100 s; six frames still run; focus is back at 130 s.
        w.Host.World.AddRealtime(100 - Time.RealtimeSinceStartup);
        w.GM.ClearTick();
        w.Host.SetFocus(false);
        w.Host.StepFrames(6);
        w.Host.World.AddRealtime(130 - Time.RealtimeSinceStartup);
        w.Host.SetFocus(true);

        // The tick is six frames plus the time away: 6/60 + (130 - 100) = 30.1. Play time was not
        // cleared and leaves the time away out: 0.5 + 0.1 = 0.6.
        Assert.Equal(30.1f, w.GM.GetTick(), 3);
        Assert.Equal(0.6f, w.GM.GetPlayTime(), 3);
        Assert.Equal(new[] { (false, 0.0), (true, w.GM.GetTick()) }, tickAtEvent);

        w.GM.ClearTick();
        Assert.Equal(0.0, w.GM.GetTick());
    }

    [Fact]
    public void A_window_in_the_background_adds_its_time_away_to_the_tick_once()
    {
        // The window loop: the world steps only while the window has focus.
        var pause = new BackgroundPause();
        var wall = 0.0;
        void Frame(bool focused)
        {
            // The wall clock advances whether or not the world steps; that difference is what lets
            // the pause measure the time away.
            if (pause.Frame(w.Host.World, focused, wall)) w.Host.Step();
            wall += w.Host.FrameSeconds;
        }

        w.GM.ClearTick();
        w.GM.ClearPlayTime();
        for (var i = 0; i < 60; i++) Frame(true);
        for (var i = 0; i < 30 * 60; i++) Frame(false);
        Frame(true);

        // 60 focused frames give 1 s, 1800 unfocused ones 30 s, and the last frame 1/60 s. Play
        // time lacks the 30 s.
        Assert.Equal(1f + 30f + 1f / 60, w.GM.GetTick(), 2);
        Assert.Equal(1f + 1f / 60, w.GM.GetPlayTime(), 3);
    }

    /// <summary>
    /// For 1080x2340 the width scale is 1080 / 720 = 1.5, so the height is 2340 / 1.5 = 1560 units:
    /// 1560 / 1280 = 1.21875, with (1560 - 1280) / 2 = 140 extra at each end. 1080x2400 would need
    /// 1600 units but is held at the same limit. 1536x2048 is wider than the design, so X takes the
    /// ratio, (1536 / 1.6) / 720 = 1.3333, and no extra height is added.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1f, 0f)]
    [InlineData(1080, 2340, 1f, 1.21875f, 140f)]
    [InlineData(1080, 2400, 1f, 1.21875f, 140f)]
    [InlineData(1440, 3200, 1f, 1.21875f, 140f)]
    [InlineData(1536, 2048, 1.3333334f, 1f, 0f)]
    public void Portrait_ratio_and_letterbox_for_device_screens(int sw, int sh, float rx, float ry, float fixY)
    {
        var root = WidgetRoot.Create();
        Screen.Width = sw;
        Screen.Height = sh;
        w.GM.InitDefaultScreenSize(720, 1280, ScreenOrientation.Portrait);
        Assert.Equal(new Vector2(rx, ry), w.GM.Ratio);
        // The widget root follows, so anchors and full-screen backgrounds reach the stretched edges.
        Assert.Equal((720f, 1280f + 2 * fixY), (root.ScreenWidth, root.ScreenHeight));
        Assert.Equal(new Vector2(0, fixY), w.GM.FixPixel);
        Assert.Equal(new Vector2(sw, sh), w.GM.DeviceScreenSize);
        Assert.Equal(new Vector2(720, 1280), w.GM.GameScreenSize);
    }

    [Fact]
    public void A_portrait_game_in_a_wide_window_keeps_the_design_screen_and_a_refit_starts_afresh()
    {
        var root = WidgetRoot.Create();
        (Screen.Width, Screen.Height) = (540, 1170);
        w.GM.InitDefaultScreenSize(720, 1280, ScreenOrientation.Portrait);
        // 540 / 720 = 0.75 and 1170 / 0.75 = 1560, so this first fit is a stretched one that the
        // second must undo.
        Assert.Equal((720f, 1560f), (root.ScreenWidth, root.ScreenHeight));

        // The game stays portrait in a landscape window: pillarboxed, not stretched sideways.
        (Screen.Width, Screen.Height) = (1280, 720);
        w.GM.InitDefaultScreenSize(720, 1280, ScreenOrientation.Portrait);
        Assert.Equal((720f, 1280f), (root.ScreenWidth, root.ScreenHeight));
        Assert.Equal(Vector2.Zero, w.GM.FixPixel);
        // The ratio is the window's aspect over the design's, 1.7778 / 0.5625 = 3.1605. It is not
        // held at 1.21875, although the root keeps its design width.
        Assert.Equal(1280f / 720 / (720f / 1280), w.GM.Ratio.X, 4);
        Assert.Equal((root.Ratio, root.FixPixel), (w.GM.Ratio, w.GM.FixPixel));
    }

    [Fact]
    public void Landscape_stretches_along_the_width_with_the_same_limit()
    {
        Screen.Width = 2400;
        Screen.Height = 1080;
        w.GM.InitDefaultScreenSize(1280, 720, ScreenOrientation.LandscapeLeft);
        // The height scale is 1080 / 720 = 1.5, which gives a width of 1600 units, held at 1560:
        // 1560 / 1280 = 1.21875 and (1560 - 1280) / 2 = 140 on each side.
        Assert.Equal(new Vector2(1.21875f, 1), w.GM.Ratio);
        Assert.Equal(new Vector2(140, 0), w.GM.FixPixel);
    }

    [Fact]
    public void Set_up_fixes_the_frame_rate_keeps_the_screen_awake_and_finds_the_root()
    {
        // Both values are first set to the opposite, because FrameWorld has already run
        // Initialization once and the checks could otherwise pass on its result.
        Time.TargetFrameRate = 30;
        Screen.NeverSleep = false;
        w.GM.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.True(Screen.NeverSleep);
        Assert.Same(w.UIRoot.Transform, w.GM.GetUIRoot());
        Assert.Equal(ScreenOrientation.Portrait, w.GM.ScreenOrientation);

        // A tag with no object leaves the root as it was.
        w.GM.InitUIRootTag(kTAG.MainCamera);
        Assert.Same(w.UIRoot.Transform, w.GM.GetUIRoot());
    }

    public class Effect : WObject
    {
        public override void DisposeObject() => PoolManager.Instance.Push<Effect>(this);
    }

    [Fact]
    public void An_ended_touch_shows_a_pooled_effect_there_in_root_units_clamped()
    {
        w.Pools.Create<Effect>(FrameWorld.Template<Effect>(null), 1);
        w.Host.Tap(new Vector2(460, 590));
        Assert.Empty(w.UIRoot.Transform.Children);   // no effect type set yet

        w.GM.SetTouchEffectType(typeof(Effect));
        w.Host.Tap(new Vector2(460, 590));
        var first = Assert.Single(w.UIRoot.Transform.Children).SceneObject;
        Assert.True(first.ActiveSelf);
        // A touch counts from the top left with y downwards, the root from its centre with y
        // upwards: 460 - 360 = 100 and 640 - 590 = 50.
        Assert.Equal(new Vector3(100, 50, 0), first.Transform.LocalPosition);

        // Past the letterbox edge the position is held at the largest interface area.
        w.Host.Tap(new Vector2(-200, 1500));
        // The first effect has not gone back to the pool, so the root now has two children and the
        // new one is picked out by exclusion.
        var second = w.UIRoot.Transform.Children.Single(t => t.SceneObject != first).SceneObject;
        // Unclamped this would be -200 - 360 = -560 and 640 - 1500 = -860. The limits are half the
        // width, 360, and half the largest height, 1560 / 2 = 780.
        Assert.Equal(new Vector3(-360, -780, 0), second.Transform.LocalPosition);
    }

    [Fact]
    public void On_a_taller_screen_a_touch_maps_to_the_root_over_the_whole_height()
    {
        (Screen.Width, Screen.Height) = (1080, 2340);
        w.GM.InitDefaultScreenSize(720, 1280, ScreenOrientation.Portrait);
        w.Pools.Create<Effect>(FrameWorld.Template<Effect>(null), 1);
        w.GM.SetTouchEffectType(typeof(Effect));
        w.Host.Tap(new Vector2(360, 1420));
        // The root is 1560 units high here, so its centre lies at 780 and 780 - 1420 = -640.
        // Measured from the design height it would be 640 - 1420 = -780.
        Assert.Equal(new Vector3(0, -640, 0), Assert.Single(w.UIRoot.Transform.Children).LocalPosition);
    }

    [Fact]
    public void DisposeObject_drops_the_event_subscribers_but_keeps_the_layers()
    {
        var a = PushLayer<LayerA>();
        var heard = 0;
        GameManager.OnApplicationFocusEvent += _ => heard++;
        GameManager.OnChangeTopLayer += _ => heard++;
        w.GM.DisposeObject();

        // Losing focus and hiding the only open layer would each raise one of the two events, so a
        // subscriber left behind would be counted.
        w.Host.SetFocus(false);
        a.Hide();
        Assert.Equal(0, heard);
        Assert.True(w.GM.HasKey<LayerA>());
        Assert.False(w.GM.SceneObject.IsDestroyed);
    }

    [Fact]
    public void DisposeObjectList_gives_every_cell_back_and_empties_the_list()
    {
        w.Pools.Create<Cell>(FrameWorld.Template<Cell>(null), 0);
        var cells = new List<Cell> { w.Pools.Pop<Cell>()!, w.Pools.Pop<Cell>()! };
        // Copied beforehand, since DisposeObjectList empties the list it is given.
        var popped = cells.ToList();
        w.GM.DisposeObjectList(cells);
        w.GM.DisposeObjectList<Cell>(null);
        Assert.Empty(cells);
        // The pool hands out the same two cells again, in the order of the list, and not new ones.
        Assert.Equal(popped, new[] { w.Pools.Pop<Cell>(), w.Pools.Pop<Cell>() });
    }

    [Fact]
    public void DestroyWLayer_disposes_and_removes_only_the_component()
    {
        var a = PushLayer<LayerA>();
        var obj = a.SceneObject;
        w.GM.DestroyWLayer(a);
        Assert.Equal(1, a.Disposals);
        // The component is gone at once, without a frame step, unlike an object closed through
        // Pop.
        Assert.True(a.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.NotNull(obj.GetComponent<Panel>());
        // The registry entry stays, so DestroyWLayer does not stand in for Pop: the type still
        // counts as open.
        Assert.True(w.GM.HasKey<LayerA>());
    }
}
