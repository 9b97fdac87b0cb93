/*
 * Checks that of several layers with a blurred backdrop, the one on the highest layer is shown.
 * Layer builds a layer whose backdrop joins the shared BlurManager when the layer is activated.
 * The tests step frames to let the manager pick the top one, then read its choice and the
 * backdrops' sprites. Deactivating a layer takes its backdrop off the list and settles the choice
 * at once, while a newly added one is judged on a later frame.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Widgets;

public class TopBlurTests : IDisposable
{
    private readonly FitScene _s = new();
    private readonly List<TopBlurCheckable?> _announced = new();

    public TopBlurTests()
    {
        _s.Host.Step();
    }

    public void Dispose()
    {
        _s.Dispose();
        // The handlers are static and would outlive the scene, so they are cleared for the next
        // test.
        BlurManager.ClearHandlers();
    }

    /// <summary>A layer with a blurred backdrop on a child of its own.</summary>
    private (SceneObject layer, TopBlurCheckable blur) Layer(int depth)
    {
        var layer = new SceneObject($"Layer{depth}");
        // Kept inactive until the panel depth, the layer and the backdrop are all in place,
        // because activation is what registers the backdrop.
        layer.SetActive(false);
        layer.Transform.SetParent(_s.Root.Transform, false);
        layer.AddComponent<Panel>().Depth = depth;
        layer.AddComponent<WLayer>().UpdateDepth();
        var back = new SceneObject("Blur");
        back.Transform.SetParent(layer.Transform, false);
        back.AddComponent<BlurBackdrop>();
        var blur = back.AddComponent<TopBlurCheckable>();
        layer.SetActive(true);
        return (layer, blur);
    }

    /// <summary>
    /// Reads the sprite's own Enabled flag, not whether its object is active, so it still answers
    /// for a backdrop on a hidden layer.
    /// </summary>
    private static bool Shown(TopBlurCheckable b) => b.m_SpriteOfBlur!.Enabled;

    [Fact]
    public void OnlyTheTopLayersBackdropIsShownAndHidingItShowsTheOtherAtOnce()
    {
        var (_, low) = Layer(3);
        var (high, top) = Layer(7);
        Assert.Equal(2, BlurManager.Instance.m_ListOfBlur.Count);
        Assert.Null(BlurManager.Instance.m_TopBlur);      // judged on a later frame
        _s.Host.StepFrames(2);
        Assert.Same(top, BlurManager.Instance.GetTopBlur());
        Assert.True(Shown(top));
        Assert.False(Shown(low));

        high.SetActive(false);                            // no frame needed
        Assert.Same(low, BlurManager.Instance.m_TopBlur);
        Assert.True(Shown(low));
        Assert.True(Shown(top));                          // an inactive backdrop keeps its last state
        // Hiding the higher layer removed its entry, which leaves the lower one alone in the list.
        Assert.Single(BlurManager.Instance.m_ListOfBlur);
    }

    /// <summary>
    /// A later layer of the same depth must not take over: the top changes only for a strictly
    /// greater depth.
    /// </summary>
    [Fact]
    public void OnEqualDepthTheEarlierRegisteredWins()
    {
        var (_, first) = Layer(5);
        var (_, second) = Layer(5);
        _s.Host.StepFrames(2);
        Assert.Same(first, BlurManager.Instance.GetTopBlur());
        Assert.True(Shown(first));
        Assert.False(Shown(second));
    }

    [Fact]
    public void RegisteringTwiceCountsOnceAndAnUnchangedTopRaisesNothing()
    {
        var (_, only) = Layer(2);
        _s.Host.StepFrames(2);
        // The backdrop already registered itself when its layer was activated, so this is the
        // second registration and the list must still hold one entry.
        BlurManager.Instance.BlurAdd(only, only.OnChangeTopLayerToBlur);
        Assert.Single(BlurManager.Instance.m_ListOfBlur);

        var raised = 0;
        OnChangeTopBlurHandler count = _ => raised++;
        BlurManager.Instance.BlurAdd(Layer(1).blur, count);   // lower: the top stays
        only.m_SpriteOfBlur!.Enabled = false;                 // a touched sprite would be switched back on
        _s.Host.StepFrames(2);
        // Asking for the check directly must be as quiet as the frames before it when the top is
        // the same.
        BlurManager.Instance.CheckTopBlur();
        Assert.Equal(0, raised);
        Assert.False(only.m_SpriteOfBlur.Enabled);
    }

    [Fact]
    public void NoTopLeavesSpritesAsTheyWere()
    {
        var (layer, only) = Layer(4);
        _s.Host.StepFrames(2);
        Assert.True(Shown(only));
        Assert.Equal(4, only.GetParentLayerDepth());
        Assert.Same(layer.GetComponent<WLayer>(), only.m_ParentLayer);
        layer.SetActive(false);
        // With its only layer hidden the manager has no top, yet the sprite keeps the state it
        // last had.
        Assert.Null(BlurManager.Instance.GetTopBlur());
        Assert.True(Shown(only));
    }
}
