/*
 * Tweens, keyframe clips and particle emitters are run here on a host whose frames last 0.1 s, so
 * a number of frames stands for a time: 15 frames are 1.5 s. Each test sets up its components,
 * steps the host, and then reads the sprite, transform, event list or drawn quads that result.
 * Each of the three classes owns one scene, which its constructor sets to the short frame and
 * Dispose tears down. Settings must be in place before the first step, since that step already
 * moves time on.
 */
using System.Numerics;

namespace Quillmere.Engine.Tests.Widgets;

public class TweenTests : IDisposable
{
    private readonly WidgetScene _s = new();
    public TweenTests() => _s.Host.FrameSeconds = 0.1f;
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Keeps the object inactive until the tween is set up, so that it cannot start with default
    /// values. The Finished handler is also added before activation, so even a finish on the first
    /// frame is counted.
    /// </summary>
    private (TweenAlpha tween, Sprite sprite, List<Tween> finished) Alpha(TweenStyle style, float duration = 1, float delay = 0)
    {
        var o = _s.Obj("t");
        o.SetActive(false);
        var sp = o.AddComponent<Sprite>();
        var t = o.AddComponent<TweenAlpha>();
        t.From = 0; t.To = 1; t.Duration = duration; t.Style = style; t.Delay = delay;
        var done = new List<Tween>();
        t.Finished += done.Add;
        o.SetActive(true);
        return (t, sp, done);
    }

    /// <summary>
    /// Eleven frames go one step past the 1 s end, so finishing does not hang on how ten steps of
    /// 0.1 add up. PingPong at 1.5 s gives 0.5 just as Loop does; the 1.2 s case tells them apart,
    /// as 1 − 0.2 = 0.8 where a loop would show 0.2.
    /// </summary>
    [Theory]
    [InlineData(TweenStyle.Once, 5, 0.5f, false)]
    [InlineData(TweenStyle.Once, 11, 1f, true)]       // ends at To and stops
    [InlineData(TweenStyle.Once, 25, 1f, true)]
    [InlineData(TweenStyle.Loop, 15, 0.5f, false)]    // 1.5 s: half way through the second run
    [InlineData(TweenStyle.PingPong, 15, 0.5f, false)]
    [InlineData(TweenStyle.PingPong, 12, 0.8f, false)] // 1.2 s: coming back
    public void StylesEndWhereTheyShould(TweenStyle style, int frames, float alpha, bool finished)
    {
        var (t, sp, done) = Alpha(style);
        _s.Host.StepFrames(frames);
        Assert.Equal(alpha, sp.Alpha, 3);
        // A tween switches itself off when it finishes. Loop and PingPong stay enabled and raise
        // no Finished at their turning points.
        Assert.Equal(finished, !t.Enabled);
        Assert.Equal(finished ? 1 : 0, done.Count);
    }

    /// <summary>
    /// Whole runs drop out of the time, and for PingPong an odd count means the way back: 1001.25 s
    /// is 1001 runs plus 0.25, so alpha is 1 − 0.25 = 0.75 and the direction is −1.
    /// </summary>
    [Theory]
    [InlineData(TweenStyle.PingPong, 2.5f, 0.5f, 1)]      // passed both ends: forward again
    [InlineData(TweenStyle.PingPong, 1001.25f, 0.75f, -1)]
    [InlineData(TweenStyle.Loop, 1000.25f, 0.25f, 1)]
    public void ALongFrameLandsWhereTheTimeSays(TweenStyle style, float seconds, float alpha, int direction)
    {
        var (t, sp, _) = Alpha(style);
        // All the time arrives in one step, so a tween that corrected only a single overshoot per
        // frame would land in the wrong place.
        _s.Host.Step(seconds);
        Assert.Equal(alpha, sp.Alpha, 2);
        Assert.Equal(direction, t.Direction);
    }

    [Fact]
    public void DelayHoldsTheStartAndReverseRunsBack()
    {
        var (t, sp, done) = Alpha(TweenStyle.Once, duration: 1, delay: 0.5f);
        // From is 0, so a value of 0.3 that survives shows the tween writes nothing while it
        // waits.
        sp.Alpha = 0.3f;
        _s.Host.StepFrames(5);
        Assert.Equal(0.3f, sp.Alpha, 3);               // still waiting
        _s.Host.StepFrames(5);
        Assert.Equal(0.5f, sp.Alpha, 3);
        // The reverse run begins at the 0.5 reached so far, not at To, so after its delay it needs
        // only five frames to get to 0.
        t.PlayReverse();                                // the delay applies to each play
        _s.Host.StepFrames(5);
        Assert.Equal(0.5f, sp.Alpha, 3);
        _s.Host.StepFrames(5);
        Assert.Equal(0f, sp.Alpha, 3);
        // The forward run was turned round half way and never reached its end, so only the reverse
        // run reports a finish.
        Assert.Single(done);
        Assert.Equal(-1, t.Direction);
    }

    [Fact]
    public void ResetAndReplayRunAgainAndZeroDurationJumps()
    {
        var (t, sp, done) = Alpha(TweenStyle.Once);
        _s.Host.StepFrames(12);
        Assert.Single(done);
        // The reset writes From to the sprite at once, with no frame stepped. The tween had
        // disabled itself, and PlayForward sets it going again for a second Finished.
        t.ResetToBeginning();
        Assert.Equal(0, sp.Alpha);
        t.PlayForward();
        _s.Host.StepFrames(12);
        Assert.Equal(2, done.Count);

        // A zero duration gives no fraction of time to work with: the first step must land on To
        // and finish.
        var (t0, sp0, done0) = Alpha(TweenStyle.Once, duration: 0);
        _s.Host.Step();
        Assert.Equal(1, sp0.Alpha);
        Assert.Single(done0);
        Assert.False(t0.Enabled);
    }

    [Fact]
    public void EachKindMovesItsOwnProperty()
    {
        var o = _s.Obj("o");
        var sp = o.AddComponent<Sprite>();
        TweenPosition.Begin(o, 0.5f, new Vector3(10, 20, 0));
        TweenScale.Begin(o, 0.5f, new Vector3(2, 2, 1));
        var rot = o.AddComponent<TweenRotation>(); rot.To = new Vector3(0, 0, 90); rot.Duration = 0.5f;
        var col = o.AddComponent<TweenColor>(); col.To = new Color(1, 0, 0); col.Duration = 0.5f;
        // The straight curve makes the middle of the run exact: 100 + (300 − 100) × 0.2 / 0.5 =
        // 180. The eased height is checked only at its end, where easing no longer matters.
        var w = o.AddComponent<TweenWidth>(); w.From = 100; w.To = 300; w.Duration = 0.5f; w.Curve = AnimationCurve.Linear();
        var h = o.AddComponent<TweenHeight>(); h.From = 100; h.To = 50; h.Duration = 0.5f; h.Ease = Ease.EaseIn;
        _s.Host.StepFrames(2);
        Assert.Equal(180, sp.Width, 2);                         // 0.2 s of 0.5 s on a straight curve
        // Six frames make 0.6 s, one frame beyond the 0.5 s that the tweens last.
        _s.Host.StepFrames(4);
        Assert.Equal(new Vector3(10, 20, 0), o.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
        Assert.Equal(90, o.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(new Color(1, 0, 0), sp.Color);
        Assert.Equal(new Vector2(300, 50), sp.Size);
    }

    /// <summary>
    /// The middle key of 2 shows that values are not held to 0..1. Only time is clamped: −1 reads
    /// the first key and 3 reads the last.
    /// </summary>
    [Fact]
    public void CurvesPassThroughTheirKeysAndClampOutside()
    {
        var c = new AnimationCurve(new CurveKey(0, 0), new CurveKey(0.5f, 2), new CurveKey(1, 1));
        Assert.Equal(0, c.Evaluate(-1));
        Assert.Equal(2, c.Evaluate(0.5f), 4);
        Assert.Equal(1, c.Evaluate(3));
        Assert.Equal(0.25f, AnimationCurve.Linear().Evaluate(0.25f), 4);
        Assert.True(AnimationCurve.Overshoot().Evaluate(0.6f) > 1);
    }
}

public class KeyframeTests : IDisposable
{
    private readonly WidgetScene _s = new();
    public KeyframeTests() => _s.Host.FrameSeconds = 0.1f;
    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Sits on the animator's own object and is never subscribed by hand, so whatever it hears was
    /// delivered through the interface.
    /// </summary>
    private sealed class Receiver : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Heard = new();
        public void OnAnimationEvent(string name) => Heard.Add(name);
    }

    /// <summary>
    /// An empty track path means the animated object itself, and "Star" finds the child by name.
    /// Every property is keyed with a Vector3, even alpha and the active switch, for which zero and
    /// one stand for off and on.
    /// </summary>
    private (KeyframeAnimator anim, Receiver rx, SceneObject child) Make()
    {
        var o = _s.Obj("o");
        var child = _s.Obj("Star", o.Transform);
        child.AddComponent<Sprite>();
        var anim = o.AddComponent<KeyframeAnimator>();
        var rx = o.AddComponent<Receiver>();
        anim.AddClip(new AnimationClip("open", 1f)
            .Add(new AnimationTrack("", AnimatedProperty.Position, (0, Vector3.Zero), (1, new Vector3(100, 0, 0))))
            .Add(new AnimationTrack("Star", AnimatedProperty.Alpha, (0, Vector3.Zero), (0.5f, Vector3.One)))
            .Add(new AnimationTrack("Star", AnimatedProperty.Active, (0, Vector3.Zero), (0.3f, Vector3.One)))
            .Event(0, "begin").Event(0.45f, "half").Event(1f, "__END_ANIMATION__"));
        anim.AddClip(new AnimationClip("idle", 0.5f) { Loop = true }.Event(0.25f, "tick"));
        return (anim, rx, child);
    }

    [Fact]
    public void EventsFireOnceInOrderWithTheEndEventAtTheEnd()
    {
        var (anim, rx, child) = Make();
        var finished = 0;
        anim.ClipFinished += _ => finished++;
        // The event at time 0 comes from Play itself, before any frame is stepped.
        Assert.True(anim.Play("open"));
        Assert.Equal(new[] { "begin" }, rx.Heard);
        Assert.False(child.ActiveSelf);
        // At 0.4 s the child is on (from 0.3 s), its alpha is 0.4 / 0.5 = 0.8, and the event at
        // 0.45 s is still ahead.
        _s.Host.StepFrames(4);
        Assert.True(child.ActiveSelf);
        Assert.Equal(0.8f, child.GetComponent<Sprite>()!.Alpha, 3);
        Assert.Equal(new[] { "begin" }, rx.Heard);
        _s.Host.StepFrames(6);
        Assert.Equal(new[] { "begin", "half", "__END_ANIMATION__" }, rx.Heard);
        Assert.Equal(new Vector3(100, 0, 0), anim.Transform.LocalPosition);
        // Frames after the end must not repeat the last event or the finish.
        _s.Host.StepFrames(5);
        Assert.Equal(3, rx.Heard.Count);
        Assert.Equal(1, finished);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void PlayRestartsFromTheStartAndLoopsRepeatTheirEvents()
    {
        var (anim, rx, _) = Make();
        anim.Play("open");
        _s.Host.StepFrames(7);
        anim.Play("open");
        Assert.Equal(Vector3.Zero, anim.Transform.LocalPosition);
        Assert.Equal(new[] { "begin", "half", "begin" }, rx.Heard);
        rx.Heard.Clear();
        // Two seconds hold four runs of 0.5 s, and each passes its tick at 0.25 s once.
        anim.Play("idle");
        _s.Host.StepFrames(20);   // 2 s of a 0.5 s loop
        Assert.Equal(4, rx.Heard.Count(e => e == "tick"));
        Assert.False(anim.Play("missing"));
    }

    [Fact]
    public void AnEndEventCanDestroyTheObjectSafely()
    {
        var (anim, rx, _) = Make();
        // The object goes away inside its own event, in the middle of a frame. The frames that
        // follow must run without it and never reach the end event.
        anim.EventRaised += e => { if (e == "half") SceneObject.DestroyImmediate(anim.SceneObject); };
        anim.Play("open");
        _s.Host.StepFrames(10);
        Assert.True(anim.SceneObject.IsDestroyed);
        Assert.DoesNotContain("__END_ANIMATION__", rx.Heard);
    }
}

public class ParticleTests : IDisposable
{
    private readonly WidgetScene _s = new();
    public ParticleTests() => _s.Host.FrameSeconds = 0.1f;
    public void Dispose() => _s.Dispose();

    [Fact]
    public void BurstsAndRateEmitThenTheEmitterReportsItStoppedOnce()
    {
        var e = _s.Obj("fx").AddComponent<ParticleEmitter>();
        // Equal lifetime bounds leave no spread, so the counts below are exact.
        e.Rate = 10; e.Duration = 1; e.Lifetime = new Vector2(0.5f, 0.5f);
        e.Bursts.Add((0f, 5));
        e.Gravity = new Vector2(0, -100);
        var stops = 0;
        e.Stopped += _ => stops++;
        _s.Host.Step();
        Assert.Equal(6, e.ParticleCount);          // the burst plus one from the rate
        Assert.Equal(6, _s.Quads().Count);
        // At 1 s emission has ended, but the youngest particles still have life left. Stopped
        // waits for the last of them, which is gone by 1.6 s.
        _s.Host.StepFrames(9);
        Assert.False(e.IsEmitting);
        Assert.True(e.ParticleCount > 0);
        Assert.Equal(0, stops);
        _s.Host.StepFrames(6);
        Assert.Equal(0, e.ParticleCount);
        Assert.Equal(1, stops);
        _s.Host.StepFrames(3);
        Assert.Equal(1, stops);
        Assert.Empty(_s.Quads());
    }

    [Fact]
    public void ParticlesFallWithGravityShrinkAndFade()
    {
        var e = _s.Obj("fx").AddComponent<ParticleEmitter>();
        e.Rate = 0; e.Bursts.Add((0f, 1)); e.Speed = Vector2.Zero; e.Lifetime = new Vector2(2, 2);
        e.Gravity = new Vector2(0, -100); e.StartSize = 20; e.EndSize = 0;
        e.StartColor = Color.White; e.EndColor = Color.White.WithAlpha(0);
        _s.Host.StepFrames(10);   // 1 s: half its life
        var q = _s.Quads().Single();
        Assert.Equal(10, q.rect.Width, 2);
        // Screen y grows downwards from 640 at the centre. The exact fall is 100 × 1² / 2 = 50,
        // while adding it up in 0.1 s steps gives 45 or 55 depending on the order of the updates,
        // hence the range.
        Assert.InRange(q.rect.Center.Y - 640, 45, 60);   // fallen about g t² / 2
        Assert.InRange((int)q.alphas[0], 120, 135);
    }

    [Fact]
    public void LoopingEmittersNeverStopUntilToldTo()
    {
        var e = _s.Obj("fx").AddComponent<ParticleEmitter>();
        e.Loop = true; e.Duration = 0.5f; e.Lifetime = new Vector2(0.2f, 0.2f);
        var stops = 0;
        e.Stopped += _ => stops++;
        // Three seconds cover six durations of 0.5 s. After Stop, 0.5 s is ample for particles
        // that live 0.2 s.
        _s.Host.StepFrames(30);
        Assert.True(e.IsEmitting);
        e.Stop();
        _s.Host.StepFrames(5);
        Assert.Equal(1, stops);
    }
}
