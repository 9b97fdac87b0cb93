/*
 * Checks CoroutineManager's keyed timers: WaitForSeconds takes a key, a duration, an end callback
 * and an optional tick callback, and m_DictOfCoroutine holds the routine under its key. Time moves
 * only when a test steps the host, at 1/30 s a frame, so results do not depend on the real clock.
 * Tests log callbacks in _calls, often clearing it first to drop ticks that came before the step
 * under test.
 */
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.Game.Tests.FrameServices;

public class CoroutineManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(1f / 30f);
    private readonly List<string> _calls = new();

    public void Dispose()
    {
        // HasInstance keeps the clean-up from creating a manager just to dispose of it; the
        // manager goes before the host it lives in.
        if (CoroutineManager.HasInstance) CoroutineManager.Instance.DisposeObject();
        _host.Dispose();
    }

    /// <summary>
    /// Looks up Instance on each use, so after DisposeObject it yields a new manager, not the old
    /// one.
    /// </summary>
    private static CoroutineManager Timers => CoroutineManager.Instance;

    [Fact]
    public void OneSecondAtThirtyFramesPerSecond()
    {
        var ticks = new List<float>();
        var endFrame = -1;
        var frame = 0;
        Timers.WaitForSeconds("count", 1f, () => endFrame = frame, ticks.Add);
        Assert.Equal(new[] { 0f }, ticks); // first step inside the call
        // The limit of 40 frames ends the loop even if the timer never fires.
        while (endFrame < 0 && frame < 40)
        {
            frame++;
            _host.Step();
        }
        // 1/30 s steps in float: the end comes on the 30th frame or, with rounding, the 31st.
        Assert.InRange(endFrame, 30, 31);
        // One tick comes inside the call and one on each frame before the end, but none on the end
        // frame: ending on frame 30 gives 1 + 29 = 30 ticks.
        Assert.Equal(endFrame, ticks.Count);
        for (var i = 1; i < ticks.Count; i++) Assert.Equal(i / 30f, ticks[i], 0.0005f);
        Assert.All(ticks, t => Assert.True(t < 1f));
        Assert.False(Timers.m_DictOfCoroutine.ContainsKey("count"));
    }

    [Fact]
    public void ScaledTimeDrivesTheTimer()
    {
        Time.TimeScale = 0.5f;
        var done = false;
        Timers.WaitForSeconds("slow", 0.5f, () => done = true, null);
        // At half speed 0.9 s of host time is 0.45 s for the timer, short of 0.5; the next 0.2 s
        // brings it to 0.55.
        _host.StepSeconds(0.9);
        Assert.False(done);
        _host.StepSeconds(0.2);
        Assert.True(done);
    }

    [Fact]
    public void RestartingAKeyStopsTheOldTimerSilently()
    {
        Timers.WaitForSeconds("k", 0.2f, () => _calls.Add("old end"), _ => _calls.Add("old tick"));
        _host.Step();
        _calls.Clear();
        Timers.WaitForSeconds("k", 0.5f, () => _calls.Add("new end"), null);
        // One second outlasts both durations, so an old timer still alive would have logged its
        // end.
        _host.StepSeconds(1);
        Assert.Equal(new[] { "new end" }, _calls);
    }

    [Fact]
    public void KeyIsGoneWhenTheEndCallbackRunsSoItCanRestartItself()
    {
        var rounds = 0;
        void Start() => Timers.WaitForSeconds("loop", 0.1f, () =>
        {
            // The key is removed before the callback runs; removing it afterwards would throw away
            // the entry that Start has just made.
            Assert.False(Timers.m_DictOfCoroutine.ContainsKey("loop"));
            if (++rounds < 3) Start();
        }, null);
        Start();
        _host.StepSeconds(1);
        Assert.Equal(3, rounds);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void NonPositiveDurationEndsInsideTheCall(float second)
    {
        Timers.WaitForSeconds("now", second, () => _calls.Add("end"), _ => _calls.Add("tick"));
        Assert.Equal(new[] { "end" }, _calls);
        Assert.True(Timers.m_DictOfCoroutine["now"].IsDone); // a finished entry until the key is reused
        Timers.StopRoutine("now");
        Assert.Empty(Timers.m_DictOfCoroutine);
    }

    [Fact]
    public void AnImmediateEndThatStartsTheSameKeyKeepsTheNewTimer()
    {
        // The inner call runs while the outer one is still under way. The outer call must not
        // store its finished routine over the new entry, or StopRoutine could no longer reach the
        // running timer and "second end" would be logged.
        Timers.WaitForSeconds("chain", 0f, () => Timers.WaitForSeconds("chain", 0.2f, () => _calls.Add("second end"), null), null);
        Assert.False(Timers.m_DictOfCoroutine["chain"].IsDone);
        Timers.StopRoutine("chain");
        _host.StepSeconds(1);
        Assert.Empty(_calls);
    }

    [Fact]
    public void StopRoutineAndDisposeSilenceTimers()
    {
        Timers.StopRoutine("unknown");
        Timers.WaitForSeconds("a", 0.2f, () => _calls.Add("a"), _ => _calls.Add("a tick"));
        Timers.WaitForSeconds("b", 0.2f, () => _calls.Add("b"), null);
        Timers.StopRoutine("a");
        _calls.Clear();
        // Kept in a local because reading Timers after the disposal would build a new manager.
        var old = Timers;
        old.DisposeObject();
        _host.StepSeconds(1);
        Assert.Empty(_calls);
        Assert.NotSame(old, Timers);
        Assert.Empty(Timers.m_DictOfCoroutine);
    }
}
