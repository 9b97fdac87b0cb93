/*
 * Drives small widget behaviours frame by frame in a headless scene: button motion, alpha tweens,
 * animation events, label styles, gauge headers, page dots and widget refreshing. Each test opens
 * its own FitScene, adds components through Add so that their fields are set before they wake, and
 * then steps the host. Time moves only with those steps, so where FrameSeconds is set, the
 * expected values follow from frame length times frame count. Touches go through the host as
 * screen points made by the Screen helper.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Widgets;

public class FrameWidgetTests
{
    /// <summary>
    /// Turns a point measured from the centre of the 720 by 1280 design, y upwards, into a touch
    /// point measured from the top left, y downwards. For example (10, 20) becomes (370, 620).
    /// </summary>
    private static Vector2 Screen(float x, float y) => new(360 + x, 640 - y);

    [Fact]
    public void ButtonMotionPressesInAndEasesBackFromWhereItStands()
    {
        using var s = new FitScene();
        s.Host.FrameSeconds = 0.05f;
        // Placed at the origin so that rest is exactly zero and a touch at Screen(0, 0) lands on
        // the button.
        var m = s.Add<ButtonMotion>(b =>
        {
            var sp = b.SceneObject.AddComponent<Sprite>();
            b.SceneObject.AddComponent<WidgetCollider>();
        }, position: new Vector3(0, 0, 0));
        s.Host.TouchDown(Screen(0, 0)); s.Host.Step();
        s.Host.StepFrames(1);
        var mid = m.Transform.LocalPosition;
        // A wide range on purpose: it proves the button is between rest and its full 2 units
        // without fixing how many frames the touch itself used up.
        Assert.InRange(mid.X, 0.3f, 1.7f);              // on its way to (2, −2)
        s.Host.TouchUp(); s.Host.Step();
        // Released before 0.2 s: heading back to rest, starting from where it was.
        Assert.InRange(m.Transform.LocalPosition.X, 0.01f, mid.X + 0.01f);
        s.Host.StepSeconds(0.3);
        Assert.Equal(Vector3.Zero, m.Transform.LocalPosition);

        s.Host.TouchDown(Screen(0, 0)); s.Host.Step();
        s.Host.StepSeconds(0.3);
        Assert.Equal(new Vector3(2, -2, 0), m.Transform.LocalPosition);
        s.Host.TouchMove(Screen(300, 0)); s.Host.Step();   // dragged out: back to rest
        s.Host.StepSeconds(0.3);
        Assert.Equal(Vector3.Zero, m.Transform.LocalPosition);
        s.Host.TouchUp(); s.Host.Step();
    }

    [Fact]
    public void ButtonMotionMovesItsTargetAlongItsCurveAndCanRecordANewRest()
    {
        using var s = new FitScene();
        s.Host.FrameSeconds = 0.1f;
        // The moving object is separate from the button, so the test can tell which of the two the
        // motion changes.
        var target = new SceneObject("target");
        var m = s.Add<ButtonMotion>(b =>
        {
            b.m_MotionTarget = target.Transform;
            b.m_MotionPos = new Vector3(0, -10, 0);
            b.m_Duration = 0.4f;
            // The curve overshoots to 2 at its halfway key. Unclamped, a motion of -10 would carry
            // the target to -20 there.
            b.m_AnimCurveOfMotion = new AnimationCurve(new CurveKey(0, 0), new CurveKey(0.5f, 2), new CurveKey(1, 1));
            b.SceneObject.AddComponent<Sprite>();
            b.SceneObject.AddComponent<WidgetCollider>();
        });
        // Add places the button at (10, 20, 5) by default, so that is where the touch must land.
        s.Host.TouchDown(Screen(10, 20)); s.Host.Step();
        s.Host.StepFrames(2);
        Assert.Equal(-10, target.Transform.LocalPosition.Y, 3);   // the curve's 2 is clamped to 1
        // The button itself has not left its default place; only the target moved.
        Assert.Equal(Vector3.Zero, m.Transform.LocalPosition - new Vector3(10, 20, 5));
        s.Host.TouchUp(); s.Host.StepSeconds(0.6);
        // Moved only after the release has had 0.6 s to play out its 0.4 s motion, so the ease
        // back cannot overwrite the new position before it is recorded as the rest.
        target.Transform.LocalPosition = new Vector3(0, 50, 0);
        m.UpdateStartPos();
        Assert.Equal(new Vector3(0, 50, 0), m.m_StartPos);
        // Reset points the motion back at the component's own transform, dropping the separate
        // target.
        m.Reset();
        Assert.Same(m.Transform, m.m_MotionTarget);
    }

    /// <summary>
    /// Adds a sprite and a 0 to 1 alpha tween on the same object. The sprite is captured inside the
    /// setup callback, which Add runs before it returns, so it is set by the time the tuple is
    /// built.
    /// </summary>
    private static (UITweenAlpha tween, Sprite sprite) Fade(FitScene s, UITweenAlpha.kTYPE type, float during, float delay = 0)
    {
        Sprite? sp = null;
        var t = s.Add<UITweenAlpha>(a =>
        {
            sp = a.SceneObject.AddComponent<Sprite>();
            a.m_From = 0; a.m_To = 1; a.m_Type = type; a.m_During = during; a.m_StartDelay = delay;
        });
        return (t, sp!);
    }

    /// <summary>
    /// With 0.25 s frames and a length of 1 s, each frame adds a quarter. Once reaches 0.75 after
    /// three frames, then stops at 1 and disables itself. Loop at 1.25 s reads 0.25, and PingPong
    /// at 1.5 s has come halfway back to 0.5; both stay enabled.
    /// </summary>
    [Theory]
    [InlineData(UITweenAlpha.kTYPE.Once, 3, 0.75f, true)]
    [InlineData(UITweenAlpha.kTYPE.Once, 6, 1f, false)]
    [InlineData(UITweenAlpha.kTYPE.Loop, 5, 0.25f, true)]     // wrapped after the fourth frame
    [InlineData(UITweenAlpha.kTYPE.PingPong, 6, 0.5f, true)]  // back down from 1
    public void AlphaTweenRunsByItsType(UITweenAlpha.kTYPE type, int frames, float alpha, bool enabled)
    {
        using var s = new FitScene();
        s.Host.FrameSeconds = 0.25f;
        var (t, sp) = Fade(s, type, 1);
        s.Host.StepFrames(frames);
        Assert.Equal(alpha, sp.Alpha, 3);
        Assert.Equal(enabled, t.Enabled);
    }

    /// <summary>
    /// With a length of 0 there is no fraction of play time to work out, so one step must give the
    /// end value exactly and switch the tween off.
    /// </summary>
    [Fact]
    public void AZeroLengthOnceTweenLandsOnItsEndAtOnce()
    {
        using var s = new FitScene();
        var (t, sp) = Fade(s, UITweenAlpha.kTYPE.Once, 0);
        s.Host.Step();
        Assert.Equal(1, sp.Alpha);
        Assert.False(t.Enabled);
    }

    [Fact]
    public void TheStartDelayCountsOnlyAfterResetToPlay()
    {
        using var s = new FitScene();
        s.Host.FrameSeconds = 0.25f;
        var (t, sp) = Fade(s, UITweenAlpha.kTYPE.Once, 1, delay: 0.5f);
        s.Host.Step();
        Assert.Equal(0.25f, sp.Alpha, 3);       // a fresh tween starts at once
        // The restart leaves the alpha alone: it stays at 0.25 through the wait and drops to 0
        // when play begins.
        t.ResetToPlay();
        s.Host.StepFrames(2);
        Assert.Equal(0.25f, sp.Alpha, 3);       // waiting out the delay
        // The flag is true while the delay is still pending and turns false on the frame that ends
        // it. With 0.25 s frames and a 0.5 s delay, that is the third frame after the reset.
        Assert.True(t.m_IsEndStartDelay);
        s.Host.Step();                           // the delay ends: play time restarts at 0
        Assert.Equal(0f, sp.Alpha, 3);
        Assert.False(t.m_IsEndStartDelay);
        s.Host.StepFrames(2);
        Assert.Equal(0.5f, sp.Alpha, 3);
    }

    /// <summary>
    /// The event's string decides the outcome: one name runs the callback, the other deactivates
    /// the object. The clip events must spell these names exactly as EndAnimation expects them.
    /// </summary>
    [Fact]
    public void EndAnimationRunsItsCallbackOrHidesItsObject()
    {
        using var s = new FitScene();
        var end = s.Add<EndAnimation>();
        end.OnAnimationEvent(EndAnimation.kEND_ANIMATION);   // no callback: ignored
        var calls = 0;
        end.m_Callback = () => calls++;
        var anim = end.SceneObject.AddComponent<KeyframeAnimator>();
        anim.AddClip(new AnimationClip("show", 0.2f).Event(0.2f, "__END_ANIMATION__"));
        anim.AddClip(new AnimationClip("hide", 0.1f).Event(0.1f, "__END_ANIMATION_INACTIVE_"));
        anim.Play("show");
        // Runs past the event at 0.2 s, and the count of 1 shows that it fired once and not again
        // on later frames.
        s.Host.StepSeconds(0.3);
        Assert.Equal(1, calls);
        anim.Play("hide");
        s.Host.StepSeconds(0.2);
        Assert.False(end.SceneObject.ActiveSelf);
        // Disposing drops the callback, so the component no longer holds on to whatever the
        // callback captured.
        end.DisposeObject();
        Assert.Null(end.m_Callback);
    }

    [Fact]
    public void LabelStyleSetsColourEffectAndSpacing()
    {
        using var s = new FitScene();
        var label = s.Add<Label>();
        var style = new LabelStyle
        {
            m_LabelTextColor = Color.FromRgba(10, 20, 30),
            m_LabelEffectColor = Color.FromRgba(40, 50, 60),
            m_LabelEffect = LabelEffect.Outline8,
            m_LableEffectSpacing = new Vector2(1.5f, 4),
        };
        style.ApplyStyle(label);
        // The one spacing vector is split: its X goes to the label's SpacingX and its Y to
        // SpacingY.
        Assert.Equal((Color.FromRgba(10, 20, 30), LabelEffect.Outline8, Color.FromRgba(40, 50, 60), 1.5f, 4f),
            (label.Color, label.Effect, label.EffectColor, label.SpacingX, label.SpacingY));
        Assert.Equal(Color.White, new LabelStyle().m_LabelTextColor);
    }

    /// <summary>
    /// The header's place is the zero position plus length times fill along x, plus the offset. At
    /// a quarter fill x is -200 + 400 * 0.25 = -100, and at full fill 200; y is 5 + 10 = 15 and z
    /// is 0 + 1 = 1 in both.
    /// </summary>
    [Fact]
    public void GaugeHeaderSitsAtTheEndOfTheFill()
    {
        using var s = new FitScene();
        var gauge = s.Add<Sprite>(g => { g.Type = SpriteType.Filled; g.FillAmount = 0.25f; });
        var header = s.Add<UIGaugeHeader>(h =>
        {
            h.m_GaugeSprite = gauge; h.m_GaugeLength = 400;
            h.m_HeaderZeroPos = new Vector3(-200, 5, 0); h.m_HeaderOffset = new Vector3(0, 10, 1);
        });
        s.Host.Step();
        Assert.Equal(new Vector3(-100, 15, 1), header.Transform.LocalPosition);
        gauge.FillAmount = 1;
        s.Host.Step();
        Assert.Equal(new Vector3(200, 15, 1), header.Transform.LocalPosition);
    }

    /// <summary>
    /// DisposeObject must both deactivate the dot and hand it back. Getting the same instance from
    /// the next Pop proves the return, since a dot that was merely hidden would not come out again.
    /// </summary>
    [Fact]
    public void APageDotGoesBackToItsPool()
    {
        using var s = new FitScene();
        PoolManager.Instance.Create<UIPageSlot>(new Template("Test/PageDot", () =>
        {
            var o = new SceneObject("Dot");
            o.AddComponent<UIPageSlot>();
            return o;
        }), 1);
        var dot = PoolManager.Instance.Pop<UIPageSlot>(s.Root.Transform)!;
        dot.SetActive(true);
        Assert.True(dot.SceneObject.ActiveSelf);
        dot.DisposeObject();
        Assert.False(dot.SceneObject.ActiveSelf);
        Assert.Same(dot, PoolManager.Instance.Pop<UIPageSlot>(s.Root.Transform));
        // The pool manager is a shared instance, so its pools are emptied here and do not reach
        // the next test.
        PoolManager.Instance.Clear();
    }

    [Fact]
    public void PageSlotSwitchesItsTwoRootsAndWidgetRefresherMarksEveryFrame()
    {
        using var s = new FitScene();
        var on = new SceneObject("on"); var off = new SceneObject("off");
        var slot = s.Add<UIPageSlot>(p => { p.m_RootOfEnable = on; p.m_RootOfDisable = off; });
        // Hidden first, so the check below shows that SetActive(true) brings back the slot's own
        // object as well as choosing the enabled root.
        slot.Hide();
        slot.SetActive(true);
        Assert.Equal((true, true, false), (slot.SceneObject.ActiveSelf, on.ActiveSelf, off.ActiveSelf));
        slot.SetActive(false);
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));

        var label = s.Add<Label>();
        label.SceneObject.AddComponent<UpdateWidget>();
        s.Host.Step();
        // Read after one step, so changes made while the label was set up are not counted and the
        // difference is exactly one for each of the three frames.
        var before = label.ChangeCount;
        s.Host.StepFrames(3);
        Assert.Equal(before + 3, label.ChangeCount);
    }
}
