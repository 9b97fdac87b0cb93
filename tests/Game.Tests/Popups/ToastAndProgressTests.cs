/*
 * Checks the timing of toasts and of the network wait indicator by stepping the host's clock
 * instead of waiting in real time. Toasts are popped straight from their pool and shown with an
 * optional delay and callback. The indicator is a layer that counts overlapping waits: starts and
 * ends come through UpdateState, through GameManager's Show and Hide, or through the connection
 * callbacks of PacketManager and BackendManager. It stays active until the count is back at zero.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Popups;

public class ToastTests : IDisposable
{
    private readonly PopupScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Takes the toast from the pool itself, so the test holds the exact object it shows. A delay
    /// of zero shows it at once.
    /// </summary>
    private static UIToast ShowToast(string text, float delay = 0, Action? callback = null)
    {
        var toast = PoolManager.Instance.Pop<UIToast>()!;
        toast.Show(text, callback, delay);
        return toast;
    }

    [Fact]
    public void ToastsShownTogetherStackAtIncreasingDepthsAndStartOverWhenAllHaveEnded()
    {
        // The pool starts with one toast, so the second and third calls need new objects while the
        // first is still in use.
        var toasts = new[] { ShowToast("a"), ShowToast("b"), ShowToast("c") };
        Assert.Equal(3, toasts.Distinct().Count());
        var baseDepth = UIToast.kPANEL_DEPTH;
        Assert.Equal(new[] { baseDepth + 1, baseDepth + 2, baseDepth + 3 }, toasts.Select(t => t.m_RootOfPanel!.Depth));

        _s.Host.StepSeconds(2);
        Assert.All(toasts, t => Assert.False(t.CacheGameObject.ActiveSelf));

        // Once no toast is left, the depth counter begins again at the base plus one instead of
        // going on to plus four.
        Assert.Equal(baseDepth + 1, ShowToast("d").m_RootOfPanel!.Depth);
    }

    [Fact]
    public void ADelayedToastShowsItsTextAndRunsItsCallbackAfterTheDelay()
    {
        var called = 0;
        var now = ShowToast("now", 0, () => called++);
        // With no delay the callback runs inside Show, before any frame has been stepped.
        Assert.Equal(1, called);
        Assert.True(now.m_RootOfPanel!.SceneObject.ActiveSelf);

        var later = ShowToast("later", 0.5f, () => called++);
        // The text is set at once; only the panel and the callback wait for the delay.
        Assert.Equal("later", later.m_LabelText!.Text);
        Assert.False(later.m_RootOfPanel!.SceneObject.ActiveSelf);
        _s.Host.StepSeconds(0.45);
        Assert.Equal(1, called);
        // 0.45 seconds fall short of the 0.5 second delay, and 0.55 in all go past it.
        _s.Host.StepSeconds(0.1);
        Assert.Equal(2, called);
        Assert.True(later.m_RootOfPanel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALocalTextToastTakesTheCodesText()
    {
        var toast = PoolManager.Instance.Pop<UIToast>()!;
        toast.Show(7, null, 0, true);
        Assert.Equal("Saved.", toast.m_LabelText!.Text);
        // Index 7 exists only among the local texts, so looking it up as bundle text gives an
        // empty label. The same toast is used again, so the old text must be replaced.
        toast.Show(7, null, 0, false);
        Assert.Equal("", toast.m_LabelText.Text);
    }
}

public class NetworkProgressTests : IDisposable
{
    private readonly PopupScene _s = new();
    private readonly UINetworkProgress _progress;

    public NetworkProgressTests()
    {
        GameManager.Instance.Push<UINetworkProgress>(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS);
        _progress = GameManager.Instance.GetObject<UINetworkProgress>()!;
    }

    public void Dispose()
    {
        GameManager.Instance.Pop<UINetworkProgress>();
        _s.Dispose();
    }

    private bool Active => GameManager.Instance.IsActive<UINetworkProgress>();
    /// <summary>
    /// Both parts are needed: the layer can be active while its root is still hidden by the delay,
    /// and the root's own flag says nothing once the layer is off.
    /// </summary>
    private bool IndicatorShown => _progress.m_Root!.ActiveSelf && Active;

    [Fact]
    public void TheIndicatorAppearsOnlyAfterTheWaitHasLastedMoreThanASixthOfASecond()
    {
        Assert.False(Active);
        _progress.UpdateState(true);
        Assert.True(Active);
        // 0.1 seconds is less than a sixth of a second (about 0.167), while 0.2 seconds is more.
        _s.Host.StepSeconds(0.1);
        Assert.False(IndicatorShown);
        _s.Host.StepSeconds(0.1);
        Assert.True(IndicatorShown);

        _progress.UpdateState(false);
        Assert.False(Active);

        // a short wait never shows the indicator
        _progress.UpdateState(true);
        _s.Host.StepSeconds(0.1);
        _progress.UpdateState(false);
        _s.Host.StepSeconds(0.5);
        Assert.False(IndicatorShown);
    }

    [Fact]
    public void OverlappingWaitsKeepItUpUntilTheLastEndsWithoutRestartingTheDelay()
    {
        _progress.UpdateState(true);
        _s.Host.StepSeconds(0.1);
        // The second wait begins 0.1 seconds into the first. Had it restarted the delay, the
        // indicator would still be hidden at 0.2 seconds.
        GameManager.Instance.Show<UINetworkProgress>(); // a cloud-function call starts meanwhile
        _s.Host.StepSeconds(0.1);
        Assert.True(IndicatorShown);

        _progress.UpdateState(false);
        Assert.True(IndicatorShown);
        // Show and Hide work on the same count as UpdateState: two starts, one end leaves one, and
        // this end brings it to zero.
        GameManager.Instance.Hide<UINetworkProgress>();
        Assert.False(Active);

        // The count must stop at zero. If it fell to minus one, the next start would give 0
        // instead of 1.
        _progress.UpdateState(false); // an unmatched end leaves nothing pending
        _progress.UpdateState(true);
        Assert.Equal(1, _progress.PendingCount);
    }

    [Fact]
    public void TheRequestQueueSayingItWaitsForEachPacketStillEndsWithItsOneEnd()
    {
        // the queue reports a start for every packet but an end only when it runs dry
        PacketManager.Instance.ExecuteConnectedCallback(true);
        PacketManager.Instance.ExecuteConnectedCallback(true);
        BackendManager.Instance.ExecuteConnectedDBCallback(true);
        // One end closes both packet starts, but the database wait is counted apart and keeps the
        // layer up until its own end.
        PacketManager.Instance.ExecuteConnectedCallback(false);
        Assert.True(Active);
        BackendManager.Instance.ExecuteConnectedDBCallback(false);
        Assert.False(Active);
    }

    [Fact]
    public void WhileItIsUpTheBackKeyReachesNoLayerAndItIsNeverTheTopLayer()
    {
        RecordingScreen.Register();
        GameManager.Instance.Push<RecordingScreen>(RecordingScreen.kPath);
        var screen = GameManager.Instance.GetObject<RecordingScreen>()!;
        _progress.UpdateState(true);
        // The indicator lies above the screen in depth, and GetTopLayer still has to pass over it
        // and return the screen.
        Assert.True(_progress.Depth > screen.Depth);
        Assert.Same(screen, GameManager.Instance.GetTopLayer());

        _s.PressEscape();
        Assert.Equal(0, screen.Escapes);
        _progress.UpdateState(false);
        _s.PressEscape();
        Assert.Equal(1, screen.Escapes);
    }
}
