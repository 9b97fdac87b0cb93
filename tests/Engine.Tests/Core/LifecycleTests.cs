/*
 * Checks the order in which the engine calls behaviour hooks, and how scene objects are activated,
 * destroyed, found, parented and positioned. Recorder writes each hook it receives to one static
 * list, and the lifecycle tests compare that list with the expected sequence after stepping the
 * host or switching objects. Many of them clear the list midway so that set-up calls do not count.
 * TransformTests needs no frames: it sets local values and reads the resulting world placement or
 * hierarchy.
 */
using System.Collections;
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Engine.Tests.Core;

public class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders so that calls from different objects keep their relative order. It
    /// outlives a test, so LifecycleTests clears it in its constructor.
    /// </summary>
    public static readonly List<string> Calls = new();
    public string Id = "";
    protected internal override void Awake() => Calls.Add($"{Id}.Awake");
    protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
    protected internal override void Start() => Calls.Add($"{Id}.Start");
    protected internal override void Update() => Calls.Add($"{Id}.Update");
    protected internal override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
    protected internal override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");
    protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
    protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    protected internal override void OnApplicationFocus(bool f) => Calls.Add($"{Id}.Focus({f})");
}

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LifecycleTests() => Recorder.Calls.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The order matters: adding a component to an active object calls Awake and OnEnable at once,
    /// so the parent, the active state and the Id must be set before that.
    /// </summary>
    private static Recorder Make(string id, Transform? parent = null, bool active = true)
    {
        var o = new SceneObject(id);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.SetActive(active);
        var r = new Recorder { Id = id };
        o.AddComponent(r);
        return r;
    }

    [Fact]
    public void HooksRunInFrameOrder()
    {
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        // A frame of 0.02 s holds exactly one fixed step, so FixedUpdate appears once, after Start
        // and before Update.
        _host.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Calls);
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivated()
    {
        var r = Make("a", active: false);
        _host.Step();
        Assert.Empty(Recorder.Calls);
        r.SceneObject.SetActive(true);
        // The skipped Awake is made up inside SetActive, with no frame needed.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Calls);
    }

    [Fact]
    public void DeactivatingParentDisablesChildrenAndStopsTheirRoutines()
    {
        var parent = Make("p");
        var child = Make("c", parent.Transform);
        var steps = 0;
        IEnumerator Loop() { while (true) { steps++; yield return null; } }
        child.StartCoroutine(Loop());
        _host.Step();
        Recorder.Calls.Clear();
        parent.SceneObject.SetActive(false);
        Assert.Contains("c.OnDisable", Recorder.Calls);
        Assert.Contains("p.OnDisable", Recorder.Calls);
        var before = steps;
        // Switched on again to show that the routine was stopped for good and not merely paused.
        parent.SceneObject.SetActive(true);
        _host.StepFrames(3);
        Assert.Equal(before, steps);
    }

    [Fact]
    public void DestroyIsDeferredToEndOfFrameAndImmediateIsNot()
    {
        var a = Make("a");
        var b = Make("b");
        _host.Step();
        Recorder.Calls.Clear();
        SceneObject.Destroy(a.SceneObject);
        // Only marked so far: a still gets its Update in the next step and is destroyed when that
        // frame ends.
        Assert.False(a.SceneObject.IsDestroyed);
        SceneObject.DestroyImmediate(b.SceneObject);
        Assert.True(b.SceneObject.IsDestroyed);
        _host.Step();
        Assert.True(a.SceneObject.IsDestroyed);
        Assert.Contains("a.Update", Recorder.Calls);
        // Destruction must reach the hook exactly once.
        Assert.Equal(1, Recorder.Calls.Count(c => c == "a.OnDestroy"));
        Assert.DoesNotContain("b.Update", Recorder.Calls);
    }

    [Fact]
    public void DestroyingParentDestroysChildrenFirst()
    {
        var p = Make("p");
        Make("c", p.Transform);
        Recorder.Calls.Clear();
        SceneObject.DestroyImmediate(p.SceneObject);
        // The child goes through both of its hooks before the parent gets its first.
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" }, Recorder.Calls);
    }

    [Fact]
    public void FindByTypeSkipsInactiveAndFindByTag()
    {
        var a = Make("a", active: false);
        Assert.Null(SceneObject.FindObjectOfType<Recorder>());
        var b = Make("b");
        b.SceneObject.Tag = "UIRoot";
        Assert.Same(b, SceneObject.FindObjectOfType<Recorder>());
        Assert.Same(b.SceneObject, SceneObject.FindWithTag("UIRoot"));
        a.SceneObject.Tag = "UIRoot";
        // Both objects carry the tag now, but the inactive one is left out.
        Assert.Single(SceneObject.FindObjectsWithTag("UIRoot"));
    }

    [Fact]
    public void LoadSceneKeepsOnlyKeptObjects()
    {
        var kept = Make("kept");
        kept.SceneObject.KeepAcrossScenes = true;
        var gone = Make("gone");
        // Objects that are not kept are destroyed by the time LoadScene returns, without a frame
        // in between.
        _host.World.LoadScene();
        Assert.False(kept.SceneObject.IsDestroyed);
        Assert.True(gone.SceneObject.IsDestroyed);
    }

    [Fact]
    public void InstantiateWakesAfterTheBuilderHasSetFields()
    {
        var t = new Template("Prefabs/Test", () =>
        {
            var o = new SceneObject("built");
            // Adding a component normally wakes it at once, but here that is held back until the
            // builder returns. Otherwise the log would show ".Awake" with an empty Id.
            var r = o.AddComponent<Recorder>();
            r.Id = "built";
            return o;
        });
        var parent = new SceneObject("parent");
        var obj = SceneObject.Instantiate(t, parent.Transform);
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Equal(new[] { "built.Awake", "built.OnEnable" }, Recorder.Calls);
    }

    [Fact]
    public void FocusReachesActiveBehaviours()
    {
        Make("a");
        Make("off", active: false);
        Recorder.Calls.Clear();
        _host.SetFocus(false);
        // The second argument moves the realtime clock on, as the last assert shows.
        _host.SetFocus(true, 5);
        Assert.Equal(new[] { "a.Focus(False)", "a.Focus(True)" }, Recorder.Calls);
        Assert.True(Time.RealtimeSinceStartup >= 5);
    }

    [Fact]
    public void FixedStepsAccumulateAcrossFrames()
    {
        Make("a");
        _host.Step(0.01f);
        _host.Step(0.01f);
        // The first two frames add up to one fixed step of 0.02 s. This one adds 0.05, enough for
        // two more, with 0.01 left over: three in all.
        _host.Step(0.05f);
        Assert.Equal(3, Recorder.Calls.Count(c => c == "a.FixedUpdate"));
    }

    [Fact]
    public void ErrorsInHooksAreLoggedWhenNotThrowing()
    {
        // With this off, an exception from a hook is logged and the frame goes on to the other
        // objects.
        _host.World.ThrowOnError = false;
        var logged = new List<string>();
        Log.Sink = (_, m) => logged.Add(m);
        try
        {
            new SceneObject("bad").AddComponent<Throws>();
            Make("good");
            _host.Step();
            Assert.Contains("good.Update", Recorder.Calls);
            Assert.Contains(logged, l => l.Contains("boom"));
        }
        finally { Log.Sink = null; }
    }

    private sealed class Throws : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>Switches another object on from its own OnEnable, while the world is still enabling the first.</summary>
    private sealed class Chain : Behaviour
    {
        public SceneObject? Next;
        /// <summary>
        /// Next is still null when the component is added, so that first call switches nothing on.
        /// </summary>
        protected internal override void OnEnable() { Recorder.Calls.Add($"{SceneObject.Name}.OnEnable"); Next?.SetActive(true); }
    }

    [Fact]
    public void AnOnEnableThatSwitchesAnotherObjectOnLeavesTheOuterSwitchWhole()
    {
        var outer = new SceneObject("outer");
        var inner = new SceneObject("inner");
        var chain = outer.AddComponent<Chain>();
        Make("outer.child", outer.Transform);
        Make("inner.child", inner.Transform);
        chain.Next = inner;
        // Both are switched off only after everything has woken, so the later switch brings
        // OnEnable calls and no Awake.
        outer.SetActive(false);
        inner.SetActive(false);
        _host.Step();
        Recorder.Calls.Clear();
        outer.SetActive(true);
        // The inner switch runs completely inside outer's OnEnable, and outer.child must still get
        // its turn afterwards. State shared between the two switches could lose it. The object
        // inner has no behaviour of its own, so it logs nothing.
        Assert.Equal(new[] { "outer.OnEnable", "inner.child.OnEnable", "outer.child.OnEnable" }, Recorder.Calls);
    }
}

public class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void WorldMatrixComposesParentScaleRotationAndPosition()
    {
        var p = new SceneObject("p");
        p.Transform.LocalPosition = new Vector3(100, 0, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 1);
        p.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform, false);
        c.Transform.LocalPosition = new Vector3(10, 0, 0);
        // Scale comes first, then rotation, then position: (10, 0, 0) becomes (20, 0, 0), turns 90
        // degrees to (0, 20, 0) and moves to (100, 20, 0).
        var w = c.Transform.Position;
        Assert.Equal(100, w.X, 3);
        Assert.Equal(20, w.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentKeepsOrResetsWorldPlacement(bool stays)
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(50, 50, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(-20, 10, 0);
        b.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var c = new SceneObject("c");
        c.Transform.SetParent(a.Transform, false);
        c.Transform.LocalPosition = new Vector3(10, 0, 0);
        // World position (60, 50): a's (50, 50) plus the local offset of 10.
        var before = c.Transform.Position;
        c.Transform.SetParent(b.Transform, stays);
        if (stays)
        {
            Assert.Equal(before.X, c.Transform.Position.X, 3);
            Assert.Equal(before.Y, c.Transform.Position.Y, 3);
            // The new parent halves the scale, so the local scale doubles to keep the world size.
            Assert.Equal(2f, c.Transform.LocalScale.X, 3);
        }
        else
        {
            Assert.Equal(new Vector3(10, 0, 0), c.Transform.LocalPosition);
            // The local position stays 10, which b scales to 5 and moves by -20, giving -15.
            Assert.Equal(-15, c.Transform.Position.X, 3);
        }
        Assert.Single(b.Transform.Children);
        Assert.Empty(a.Transform.Children);
    }

    [Fact]
    public void EulerAnglesRoundTrip()
    {
        var o = new SceneObject("o");
        // Three different angles, so mixed-up axes would show.
        o.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        var e = o.Transform.LocalEulerAngles;
        Assert.Equal(10, e.X, 2); Assert.Equal(20, e.Y, 2); Assert.Equal(30, e.Z, 2);
    }

    [Fact]
    public void CannotParentUnderOwnDescendant()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        // Allowing this would make a loop in which a is its own ancestor, and a walk up the
        // parents would never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void ActiveInHierarchyFollowsAncestors()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        a.SetActive(false);
        // ActiveSelf is the object's own switch and stays on; only ActiveInHierarchy takes the
        // ancestors into account.
        Assert.True(b.ActiveSelf);
        Assert.False(b.ActiveInHierarchy);
        // Find also reaches children under an inactive parent.
        Assert.Equal("b", a.Transform.Find("b")!.SceneObject.Name);
    }
    [Theory]
    [InlineData("b", "b")]
    [InlineData("b/c", "c")]
    [InlineData("b/c/d", null)]
    [InlineData("c", null)]
    [InlineData("b/", null)]
    [InlineData("bb", null)]
    public void FindWalksAPathOfChildNames(string path, string? found)
    {
        // The tree is a, then b, then c and bb under b. Each path part must equal the full name of
        // a direct child, so "c" and "bb" are not found from a, and the empty part after the slash
        // in "b/" matches nothing.
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        new SceneObject("c").Transform.SetParent(b.Transform);
        new SceneObject("bb").Transform.SetParent(b.Transform);
        Assert.Equal(found, a.Transform.Find(path)?.SceneObject.Name);
    }

}
