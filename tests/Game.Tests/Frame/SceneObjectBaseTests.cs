/*
 * Checks the base classes that scene objects build on: scene singletons, plain singletons, the
 * wait cache, WDebug.Assert and the WLayer life cycle. A HeadlessHost supplies the world that
 * objects are created in, and it is made and disposed around each test. Singletons are reached
 * through Instance, which looks for a placed component first and creates one only if none is
 * found; layers are added to a SceneObject and then set up by Initialization.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Frame;

public class SceneObjectBaseTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A singleton type of the tests' own; Value shows whether an instance kept its state or was
    /// built anew.
    /// </summary>
    public class CounterManager : SingletonGameObject<CounterManager>
    {
        public int Value;
    }

    [Fact]
    public void Instance_finds_a_placed_manager_before_creating_one()
    {
        var placed = new SceneObject("Placed").AddComponent<CounterManager>();
        Assert.Same(placed, CounterManager.Instance);
        Assert.Single(host.World.FindObjectsOfType<CounterManager>());
        // A manager found in the scene is not marked as kept; only one that Instance creates
        // survives a scene load, as the next test shows.
        Assert.False(placed.SceneObject.KeepAcrossScenes);
    }

    [Fact]
    public void Instance_creates_a_kept_manager_and_after_DisposeObject_a_fresh_one()
    {
        var first = CounterManager.Instance;
        first.Value = 5;
        Assert.Same(first, CounterManager.Instance);
        Assert.Equal(typeof(CounterManager).FullName, first.SceneObject.Name);

        host.World.LoadScene();
        Assert.Same(first, CounterManager.Instance);

        first.DisposeObject();
        Assert.True(first.SceneObject.IsDestroyed);
        var second = CounterManager.Instance;
        Assert.NotSame(first, second);
        Assert.Equal(0, second.Value);
    }

    [Fact]
    public void Plain_singletons_and_the_wait_cache_are_made_once()
    {
        Assert.Same(YieldManager.Instance, YieldManager.Instance);
        // The cache is keyed by the number of seconds: equal lengths share one wait object, and
        // after Clear the same length gets a new one.
        var half = YieldManager.Instance.GetYield(0.5f);
        Assert.Same(half, YieldManager.Instance.GetYield(0.5f));
        Assert.NotSame(half, YieldManager.Instance.GetYield(0.25f));
        YieldManager.Instance.Clear();
        Assert.NotSame(half, YieldManager.Instance.GetYield(0.5f));
    }

    [Fact]
    public void Assert_throws_only_when_the_condition_fails()
    {
        WDebug.Assert("fine", true);
        Assert.ThrowsAny<Exception>(() => WDebug.Assert("broken", false));
    }

    [Fact]
    public void A_layer_holds_its_defaults_until_set_up_and_takes_its_depth_from_its_panel()
    {
        var obj = new SceneObject("layer");
        obj.AddComponent<Panel>().Depth = 12;
        var layer = obj.AddComponent<LayerA>();
        Assert.False(layer.IsEscapeEvent || layer.IsTopCheckable);
        // Adding the layer does not read the panel, so Depth is still 0 beside a panel at 12 until
        // Initialization copies it.
        Assert.Equal(0, layer.Depth);
        layer.Initialization();
        Assert.True(layer.IsEscapeEvent && layer.IsTopCheckable);
        Assert.Equal(12, layer.Depth);

        // Without a panel the depth is left as it was.
        var bare = new SceneObject("bare").AddComponent<LayerB>();
        bare.Depth = 4;
        bare.UpdateDepth();
        Assert.Equal(4, bare.Depth);

        var untouched = new SceneObject("plain").AddComponent<PlainLayer>();
        // A layer that overrides nothing answers false, and the three calls after this pass simply
        // by not throwing.
        Assert.False(untouched.CheckResult(Answer.Yes));
        untouched.Notify(Answer.Yes);
        untouched.ReceiveObject(Answer.Yes, bare);
        untouched.OnEscapeEvent();
    }

    /// <summary>
    /// Overrides nothing, so the tests that use it see WLayer's own behaviour.
    /// </summary>
    public class PlainLayer : WLayer { }

    [Fact]
    public void The_dispose_action_runs_at_most_once_and_only_the_last_one_set()
    {
        var layer = new SceneObject("layer").AddComponent<PlainLayer>();
        var first = 0;
        var second = 0;
        layer.SetDisposeCallback(() => first++);
        // Setting a callback replaces the earlier one instead of adding to it, and the first
        // DisposeObject uses it up, hence (0, 1) after two disposals.
        layer.SetDisposeCallback(() => second++);
        layer.DisposeObject();
        layer.DisposeObject();
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void The_network_progress_layer_never_counts_as_the_top_layer()
    {
        var progress = new SceneObject("progress").AddComponent<UINetworkProgress>();
        progress.Initialization();
        Assert.True(progress.IsEscapeEvent);
        // Initialization turns both flags on for LayerA, but here IsTopCheckable must stay false
        // while the escape flag is set.
        Assert.False(progress.IsTopCheckable);
    }
}
