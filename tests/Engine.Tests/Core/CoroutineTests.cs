/*
 * Checks when coroutines resume, by having them write to a shared log while a headless host is
 * stepped in frames of 0.1 seconds. Runner is an empty Behaviour that exists only to own the
 * routines. The tests rely on StartCoroutine running a routine up to its first yield before it
 * returns, so the log or counter can change before any frame is stepped.
 */
using System.Collections;
using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Core;

public class CoroutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f);
    private readonly Runner _runner;
    private readonly List<string> _log = new();

    public CoroutineTests()
    {
        _runner = new SceneObject("runner").AddComponent<Runner>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour { }

    [Fact]
    public void FirstStepRunsInsideStartAndNextFrameWaitsAFrame()
    {
        IEnumerator R() { _log.Add("1"); yield return null; _log.Add("2"); }
        _runner.StartCoroutine(R());
        // Already logged with no frame stepped, which shows that the first part ran inside
        // StartCoroutine.
        Assert.Equal(new[] { "1" }, _log);
        _host.Step();
        Assert.Equal(new[] { "1", "2" }, _log);
    }

    [Fact]
    public void ScaledWaitFollowsTimeScaleAndRealtimeWaitDoesNot()
    {
        Time.TimeScale = 0.5f;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); _log.Add("scaled"); }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); _log.Add("real"); }
        _runner.StartCoroutine(Scaled());
        _runner.StartCoroutine(Real());
        // Five frames are 0.5 s of real time but only 0.25 s at half speed, so the scaled wait
        // needs five more.
        _host.StepFrames(5);
        Assert.Equal(new[] { "real" }, _log);
        _host.StepFrames(5);
        Assert.Equal(new[] { "real", "scaled" }, _log);
    }

    [Fact]
    public void WaitUntilNestedAndCoroutineYields()
    {
        var flag = false;
        IEnumerator Inner() { _log.Add("inner"); yield return null; _log.Add("inner-done"); }
        IEnumerator Outer()
        {
            // Yielding a plain enumerator runs it to its end before Outer goes on.
            yield return Inner();
            _log.Add("after-inner");
            yield return new WaitUntil(() => flag);
            _log.Add("flag");
        }
        var co = _runner.StartCoroutine(Outer());
        // Waits on the handle of a routine that is already running, and resumes once that routine
        // has finished.
        IEnumerator Waiter() { yield return co; _log.Add("waiter"); }
        _runner.StartCoroutine(Waiter());
        _host.StepFrames(3);
        Assert.Equal(new[] { "inner", "inner-done", "after-inner" }, _log);
        // The lambda captured the variable itself, so WaitUntil sees this change at its next
        // check.
        flag = true;
        _host.StepFrames(2);
        Assert.Equal(new[] { "inner", "inner-done", "after-inner", "flag", "waiter" }, _log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void FixedUpdateWaitResumesAfterAFixedStep()
    {
        IEnumerator R() { yield return new WaitForFixedUpdate(); _log.Add($"fixed@{Time.InFixedStep}"); }
        _runner.StartCoroutine(R());
        // Too short for a fixed step. The next frame brings the total to 0.03 s, enough for one.
        _host.Step(0.01f);
        Assert.Empty(_log);
        _host.Step(0.02f);
        Assert.Single(_log);
    }

    [Fact]
    public void StopsWithItsObjectAndByHand()
    {
        var n = 0;
        IEnumerator Loop() { while (true) { n++; yield return null; } }
        var co = _runner.StartCoroutine(Loop());
        _host.Step();
        _runner.StopCoroutine(co);
        _host.StepFrames(2);
        // One pass ran at the start and one in the stepped frame; after the stop none follow.
        Assert.Equal(2, n);
        _runner.StartCoroutine(Loop());
        // Destroy takes effect at the end of the frame, so the restarted loop, at 3, still gets
        // one more pass and ends at 4.
        SceneObject.Destroy(_runner.SceneObject);
        _host.StepFrames(3);
        Assert.Equal(4, n);
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrame()
    {
        IEnumerator R() { yield return new WaitForEndOfFrame(); _log.Add($"eof@{Time.FrameCount}"); }
        // Moves the frame count to 1 first, so the wait must end in frame 2, the first one after
        // the start.
        _host.Step();
        _runner.StartCoroutine(R());
        _host.Step();
        Assert.Equal(new[] { "eof@2" }, _log);
    }
}
