/*
 * Runs a scene one frame at a time through Step, holding the root objects, behaviours, draw
 * systems and pending destructions it works on. Behaviours enter through Register and get Awake
 * and OnEnable once their object is active in the hierarchy; RunStarts then gives them Start
 * before their first fixed step or update. While a template is being built, _buildDepth holds
 * waking back, so the finished tree has to be passed to Activate. DestroyNow takes a tree down at
 * once, QueueDestroy at the end of the frame, and destroyed behaviours stay listed until Step
 * sweeps them out.
 */
using System.Diagnostics;

namespace Quillmere.Engine;

/// <summary>
/// The scene and its frame loop. Order of one frame: input, fixed steps, update, routines,
/// late update, layout and draw, end-of-frame routines, deferred destruction.
/// </summary>
public sealed class World
{
    /// <summary>
    /// Limits catch-up after a long frame. With a fixed step of 0.02 s, a 1 s frame asks for 50
    /// steps; 8 run and the rest of the time is dropped.
    /// </summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    /// <summary>
    /// Reused copy that ForEachLive walks, so a hook can register behaviours without breaking the
    /// enumeration.
    /// </summary>
    private readonly List<Behaviour> _snapshot = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<IDrawSystem> _drawSystems = new();
    private readonly Dictionary<Type, object> _registries = new();
    /// <summary>
    /// Above zero while templates are being built. A count, not a flag, so the end of a nested
    /// build does not release waking before the outer one is done.
    /// </summary>
    private int _buildDepth;
    /// <summary>
    /// Scaled seconds not yet used by fixed steps, carried to the next frame: with a 0.02 s step, a
    /// 0.05 s frame runs two steps and leaves 0.01.
    /// </summary>
    private double _fixedAccumulator;
    private bool _hasFocus = true;
    private bool _behavioursDirty;

    public World()
    {
        Coroutines = new CoroutineScheduler(this);
    }

    /// <summary>The world the game runs in; hosts set it.</summary>
    public static World? Current { get; set; }

    public CoroutineScheduler Coroutines { get; }
    public DrawList DrawList { get; } = new();
    public IReadOnlyList<SceneObject> Roots => _roots;
    public bool HasFocus => _hasFocus;

    /// <summary>Rethrow errors of hooks and routines (tests); otherwise they are logged and the frame goes on.</summary>
    public bool ThrowOnError { get; set; }

    /// <summary>Raised after focus changes, before behaviours hear of it.</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>Asked by the game to end the program.</summary>
    public event Action? QuitRequested;
    public bool QuitWasRequested { get; private set; }

    public void RequestQuit()
    {
        // Set before the event, so handlers already read true and a request without subscribers
        // can still be polled.
        QuitWasRequested = true;
        QuitRequested?.Invoke();
    }

    public void AddDrawSystem(IDrawSystem system)
    {
        // The order of adding is the order of layout and drawing within the ordinary and the
        // topmost group.
        if (!_drawSystems.Contains(system)) _drawSystems.Add(system);
    }

    /// <summary>
    /// Components of one kind living in this world, in registration order. Kept on the world, not in
    /// a static list, so a dropped world (a test's, a reloaded game's) is not held alive by its parts.
    /// </summary>
    public List<T> Registry<T>() where T : class
    {
        // The cast holds because each list is stored under its own element type. Callers get the
        // live list, not a copy.
        if (_registries.TryGetValue(typeof(T), out var list)) return (List<T>)list;
        var made = new List<T>();
        _registries[typeof(T)] = made;
        return made;
    }

    /// <summary>Puts an item last in its registry (the latest registered wins lookups).</summary>
    public void Enlist<T>(T item) where T : class
    {
        var list = Registry<T>();
        // Removing first moves an item enlisted again to the end instead of listing it twice.
        list.Remove(item);
        list.Add(item);
    }

    public T? GetDrawSystem<T>() where T : class, IDrawSystem
    {
        foreach (var s in _drawSystems) if (s is T t) return t;
        return null;
    }

    /// <summary>Makes this the current world and resets the static clock and input.</summary>
    public void MakeCurrent()
    {
        Current = this;
        Time.Reset();
        Input.Reset();
        Screen.Reset();
    }

    // ---- frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Step(float unscaledDelta)
    {
        // Clocks move before any hook runs. TimeScale affects only DeltaTime and TimeSinceStart:
        // at scale 0 no fixed time builds up, yet Update still runs.
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDelta;
        Time.DeltaTime = unscaledDelta * Time.TimeScale;
        Time.UnscaledTime += unscaledDelta;
        Time.RealtimeSinceStartup += unscaledDelta;
        Time.TimeSinceStart += Time.DeltaTime;

        RunStarts();
        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        var frameDelta = Time.DeltaTime;
        // The small tolerance lets a sum that rounding left just under a full step still count. A
        // fixed step of zero or less turns fixed steps off.
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-7 && Time.FixedDeltaTime > 0)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            // The ninth pass stops here and discards the backlog, so one slow frame does not
            // burden the following ones.
            if (++steps > MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            Time.InFixedStep = true;
            // Fixed hooks and routines read the step length through DeltaTime; the frame's own
            // value is put back after the step, for Update.
            Time.DeltaTime = Time.FixedDeltaTime;
            ForEachLive(b => b.FixedUpdate(), "FixedUpdate");
            Coroutines.AfterFixedStep();
            Time.InFixedStep = false;
            Time.DeltaTime = frameDelta;
        }

        // Second pass, so behaviours created during the fixed steps get Start before their first
        // Update.
        RunStarts();
        ForEachLive(b => b.Update(), "Update");
        Coroutines.AfterUpdate();
        ForEachLive(b => b.LateUpdate(), "LateUpdate");

        DrawList.Clear();
        // All layout finishes before any drawing, and topmost systems come last in both phases, so
        // their draw calls follow the others in the list.
        foreach (var s in _drawSystems) if (s is not ITopmostDrawSystem) LayoutAndReport(s);
        foreach (var s in _drawSystems) if (s is ITopmostDrawSystem) LayoutAndReport(s);
        foreach (var s in _drawSystems) if (s is not ITopmostDrawSystem) DrawAndReport(s);
        foreach (var s in _drawSystems) if (s is ITopmostDrawSystem) DrawAndReport(s);

        // Routines waiting for the end of the frame run before the queue is flushed, so they still
        // find objects queued for destruction during this frame.
        Coroutines.EndOfFrame();
        FlushDestroyQueue();
        Coroutines.Compact();
        if (_behavioursDirty)
        {
            // Removal waits until here because RunStarts walks the list by index, and a removal
            // from inside a Start hook would make it skip entries.
            _behaviours.RemoveAll(b => b.IsDestroyed);
            _behavioursDirty = false;
        }
    }

    /// <summary>Focus change from the host (window focus, app pause).</summary>
    public void SetFocus(bool hasFocus)
    {
        if (_hasFocus == hasFocus) return;
        _hasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
        // Behaviours that are enabled but have not had Start yet are told as well.
        ForEachLive(b => b.OnApplicationFocus(hasFocus), "OnApplicationFocus", requireStarted: false);
    }

    /// <summary>Seconds spent away are counted by the real-time clock (the host adds them).</summary>
    public void AddRealtime(double seconds)
    {
        Time.RealtimeSinceStartup += seconds;
    }

    private void RunStarts()
    {
        // Count is read again on each turn, so behaviours registered by a Start hook are appended
        // and can start in the same pass.
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.Started || !b.Awoken || !b.IsActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is not tried again next frame.
            b.Started = true;
            Guard(b.Start, $"{b.GetType().Name}.Start");
        }
    }

    /// <summary>
    /// Calls one hook on the behaviours present when the pass begins; later arrivals wait for the
    /// next pass. The state is tested right before each call, so a behaviour switched off by an
    /// earlier hook is skipped.
    /// </summary>
    private void ForEachLive(Action<Behaviour> call, string what, bool requireStarted = true)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_behaviours);
        foreach (var b in _snapshot)
        {
            if (!b.IsActiveAndEnabled) continue;
            if (requireStarted && !b.Started) continue;
            if (ThrowOnError) call(b);
            else
            {
                try { call(b); }
                catch (Exception ex) { ReportError($"{b.GetType().Name}.{what}", ex); }
            }
        }
    }

    // Written out rather than through Guard: a delegate per draw system would be garbage every frame.
    private void LayoutAndReport(IDrawSystem s)
    {
        if (ThrowOnError) { s.Layout(); return; }
        try { s.Layout(); }
        catch (Exception ex) { ReportError("layout", ex); }
    }

    private void DrawAndReport(IDrawSystem s)
    {
        if (ThrowOnError) { s.Draw(DrawList); return; }
        try { s.Draw(DrawList); }
        catch (Exception ex) { ReportError("draw", ex); }
    }

    /// <summary>
    /// Keeps one failing hook from stopping the rest of the frame. With ThrowOnError the exception
    /// leaves as it was thrown, without the wrapper ReportError adds.
    /// </summary>
    private void Guard(Action a, string what)
    {
        if (ThrowOnError) { a(); return; }
        try { a(); }
        catch (Exception ex) { ReportError(what, ex); }
    }

    internal void ReportError(string where, Exception ex)
    {
        if (ThrowOnError) throw new InvalidOperationException($"error in {where}: {ex.Message}", ex);
        Log.Error($"{where}: {ex}");
    }

    // ---- registry ----

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>
    /// A behaviour added during a build, or to an inactive object, is only listed here; Activate or
    /// OnActiveChanged wakes it later.
    /// </summary>
    internal void Register(Behaviour b)
    {
        _behaviours.Add(b);
        if (_buildDepth > 0) return;
        if (b.SceneObject.ActiveInHierarchy) Wake(b);
    }

    /// <summary>
    /// Can be called repeatedly: Awoken limits Awake to one call, and EnabledCalled pairs each
    /// OnEnable with one OnDisable. Both flags are set before their hook, so a hook that leads back
    /// here does not run twice.
    /// </summary>
    private void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Guard(b.Awake, $"{b.GetType().Name}.Awake");
        }
        // Tested after Awake, which may have disabled or destroyed the behaviour.
        if (!b.IsDestroyed && b.IsActiveAndEnabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Guard(b.OnEnable, $"{b.GetType().Name}.OnEnable");
        }
    }

    internal SceneObject BuildDetached(Template template)
    {
        _buildDepth++;
        try
        {
            var obj = template.Build();
            return obj;
        }
        finally
        {
            // Must run even when the build throws; a count left above zero would keep later
            // behaviours from waking.
            _buildDepth--;
        }
    }

    /// <summary>Wakes every behaviour of a freshly built tree that is active in the hierarchy.</summary>
    internal void Activate(SceneObject root)
    {
        if (_buildDepth > 0) return;
        foreach (var b in root.GetComponentsInChildren<Behaviour>(true))
            if (b.SceneObject.ActiveInHierarchy) Wake(b);
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        if (_buildDepth > 0) return;
        var list = obj.GetComponentsInChildren<Behaviour>(true);
        if (nowActive)
        {
            foreach (var b in list)
                if (b.SceneObject.ActiveInHierarchy) Wake(b);
        }
        else
        {
            foreach (var b in list)
            {
                // Only behaviours that had OnEnable get OnDisable, so a child already off before
                // its parent is not told twice.
                if (b.EnabledCalled && !b.IsActiveAndEnabled)
                {
                    b.EnabledCalled = false;
                    Guard(b.OnDisable, $"{b.GetType().Name}.OnDisable");
                }
            }
            Coroutines.StopForInactive();
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        // On an inactive object the change has no effect yet; OnActiveChanged applies it when the
        // object is switched on.
        if (_buildDepth > 0 || !b.SceneObject.ActiveInHierarchy) return;
        if (b.IsActiveAndEnabled) Wake(b);
        else if (b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Guard(b.OnDisable, $"{b.GetType().Name}.OnDisable");
        }
    }

    internal void QueueDestroy(SceneObject o)
    {
        // Keeps an object in the queue once, however often its destruction is asked for.
        if (o.PendingDestroy) return;
        o.PendingDestroy = true;
        _destroyQueue.Add(o);
    }

    private void FlushDestroyQueue()
    {
        // Hooks may queue more objects while a batch is destroyed; the loop takes those in the
        // same frame.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        // A child queued along with its parent is already gone when its own turn comes.
        if (obj.IsDestroyed) return;
        var all = new List<SceneObject>();
        Collect(obj, all);
        // Disable and destroy children before parents.
        for (var i = all.Count - 1; i >= 0; i--)
        {
            var o = all[i];
            // Copied because the hooks may change the component list.
            foreach (var c in o.Components.ToArray())
            {
                if (c is not Behaviour b) continue;
                if (b.EnabledCalled)
                {
                    b.EnabledCalled = false;
                    Guard(b.OnDisable, $"{b.GetType().Name}.OnDisable");
                }
                // A behaviour that never had Awake gets no OnDestroy.
                if (b.Awoken) Guard(b.OnDestroy, $"{b.GetType().Name}.OnDestroy");
                Coroutines.StopAll(b);
            }
        }
        // Detaching and marking wait until the hooks have run, so these still find the tree
        // connected.
        obj.Transform.DetachForDestroy();
        _roots.Remove(obj);
        foreach (var o in all)
        {
            o.MarkDestroyed();
            o.DetachWorld();
        }
        _behavioursDirty = true;

        // Lists parents before children. A with children B and C, and D under B, gives A, B, D, C;
        // walked backwards, that is C, D, B, A.
        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var c in o.Transform.Children) Collect(c.SceneObject, into);
        }
    }

    /// <summary>
    /// Takes down one component with the same hook order as DestroyNow, but leaves its object alive
    /// and does not remove it from the object's component list.
    /// </summary>
    internal void DestroyComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                Guard(b.OnDisable, $"{b.GetType().Name}.OnDisable");
            }
            if (b.Awoken) Guard(b.OnDestroy, $"{b.GetType().Name}.OnDestroy");
            Coroutines.StopAll(b);
            _behavioursDirty = true;
        }
        c.IsDestroyed = true;
    }

    // ---- queries ----

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var f = r.GetComponentInChildren<T>(false);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>(false));
        return list;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindTag(r, tag);
            if (f != null) return f;
        }
        return null;

        static SceneObject? FindTag(SceneObject o, string tag)
        {
            // An inactive object hides its whole branch from the search.
            if (!o.ActiveInHierarchy) return null;
            if (o.Tag == tag) return o;
            foreach (var c in o.Transform.Children)
            {
                var f = FindTag(c.SceneObject, tag);
                if (f != null) return f;
            }
            return null;
        }
    }

    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in _roots) Walk(r);
        return list;

        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (o.Tag == tag) list.Add(o);
            foreach (var c in o.Transform.Children) Walk(c.SceneObject);
        }
    }

    /// <summary>Destroys every root object not kept across scenes.</summary>
    public void LoadScene()
    {
        // Walks a copy because DestroyNow edits _roots. Destruction is immediate, and roots added
        // by hooks meanwhile are not in the copy, so they stay.
        foreach (var r in _roots.ToArray())
            if (!r.KeepAcrossScenes) DestroyNow(r);
    }

    /// <summary>Number of live behaviours (diagnostics).</summary>
    public int BehaviourCount => _behaviours.Count(b => !b.IsDestroyed);

    internal static Stopwatch StartClock() => Stopwatch.StartNew();
}
