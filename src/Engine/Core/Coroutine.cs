/*
 * Runs iterator routines cooperatively, one step at a time, in the frame phases of a world. Start
 * steps a new routine at once; AfterFixedStep, AfterUpdate and EndOfFrame then each pick the
 * routines whose wait is over and step them again. The wait is kept on the Coroutine, as the
 * yielded object plus the frame, time or fixed step noted at the yield. Finishing only marks a
 * coroutine, and Compact removes the marked ones later.
 */
using System.Collections;

namespace Quillmere.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction { }

public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

public sealed class WaitForFixedUpdate : YieldInstruction { }

public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Waits while <see cref="KeepWaiting"/> is true; checked once per frame.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitUntil(Func<bool> predicate) => _predicate = predicate;
    public override bool KeepWaiting => !_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;
    public WaitWhile(Func<bool> predicate) => _predicate = predicate;
    public override bool KeepWaiting => _predicate();
}

/// <summary>A running routine: a stack of enumerators owned by a behaviour.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// The innermost enumerator is on top; it must end before the one beneath it resumes.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal int WaitFrame;
    /// <summary>
    /// Measured on the scaled clock for WaitForSeconds and on the realtime clock for
    /// WaitForSecondsRealtime, so it must be compared with the clock that set it.
    /// </summary>
    internal double WaitUntilTime;
    internal int WaitFixedStep;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    internal void Finish()
    {
        IsDone = true;
        Stack.Clear();
        Waiting = null;
    }
}

/// <summary>Steps every routine of a world in its frame phase.</summary>
public sealed class CoroutineScheduler
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    private int _fixedSteps;

    internal CoroutineScheduler(World world)
    {
        _world = world;
        // Made once: a method group or a capturing lambda handed to Run would be a new delegate every frame.
        _readyInFrame = IsReadyInFramePhase;
        _readyAfterFixedStep = co => co.Waiting is WaitForFixedUpdate && _fixedSteps > co.WaitFixedStep;
    }

    private readonly Func<Coroutine, bool> _readyInFrame;
    private readonly Func<Coroutine, bool> _readyAfterFixedStep;

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        _running.Add(co);
        Step(co);
        return co;
    }

    internal void StopAll(Behaviour owner)
    {
        // Finish leaves _running untouched, so this loop is valid even when a routine calls it in
        // the middle of Run.
        foreach (var co in _running)
            if (co.Owner == owner) co.Finish();
    }

    internal void StopForInactive()
    {
        foreach (var co in _running)
            if (!co.IsDone && (!Component.IsAlive(co.Owner) || !co.Owner.SceneObject.ActiveInHierarchy)) co.Finish();
    }

    internal void AfterFixedStep()
    {
        // Raised before Run: a routine that yielded at count 4 now sees 5 > 4 and resumes, while
        // one that yields during this pass notes 5 and waits for the next step.
        _fixedSteps++;
        Run(_readyAfterFixedStep);
    }

    internal void AfterUpdate() => Run(_readyInFrame);

    internal void EndOfFrame() => Run(co => co.Waiting is WaitForEndOfFrame);

    /// <summary>
    /// Must not be called from inside Run, whose index and saved count rely on entries keeping
    /// their places.
    /// </summary>
    internal void Compact() => _running.RemoveAll(c => c.IsDone);

    private bool IsReadyInFramePhase(Coroutine co)
    {
        // Holds back a routine that already stepped in this frame: one that yielded at frame 10 is
        // first considered at 11, even after WaitForSeconds(0).
        if (Time.FrameCount <= co.WaitFrame) return false;
        return co.Waiting switch
        {
            null => true,
            WaitForSeconds => Time.TimeSinceStart >= co.WaitUntilTime,
            WaitForSecondsRealtime => Time.RealtimeSinceStartup >= co.WaitUntilTime,
            CustomYieldInstruction c => !c.KeepWaiting,
            Coroutine other => other.IsDone,
            _ => false,
        };
    }

    private void Run(Func<Coroutine, bool> ready)
    {
        // Routines started while running wait for their own next phase.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            // An inactive object ends its routines rather than pausing them. Enabled is not
            // consulted, so disabling just the behaviour lets them run on.
            if (!Component.IsAlive(co.Owner) || !co.Owner.SceneObject.ActiveInHierarchy) { co.Finish(); continue; }
            if (ready(co)) Step(co);
        }
    }

    private void Step(Coroutine co)
    {
        // Loops so that entering or leaving a nested enumerator costs no frame: the inner one's
        // first step, and the outer one's continuation after the inner ends, happen in the same
        // call.
        while (!co.IsDone && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception ends the whole routine, outer enumerators included, and goes to the
                // world, so the other routines still get their turn.
                co.Finish();
                _world.ReportError($"routine of '{co.Owner.SceneObject.Name}'", ex);
                return;
            }
            // The routine may have been stopped by its own code during MoveNext. Its stack is then
            // empty, and popping it would throw.
            if (co.IsDone) return;
            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    // A yield of 1.5 seconds at time 12 gives 13.5; the routine resumes in the
                    // first frame phase at or past that time.
                    co.WaitUntilTime = Time.TimeSinceStart + w.Seconds;
                    break;
                case WaitForSecondsRealtime r:
                    co.WaitUntilTime = Time.RealtimeSinceStartup + r.Seconds;
                    break;
                case WaitForFixedUpdate:
                    co.WaitFixedStep = _fixedSteps;
                    break;
            }
            co.Waiting = y is IEnumerator ? null : y;
            co.WaitFrame = Time.FrameCount;
            return;
        }
        co.Finish();
    }
}
