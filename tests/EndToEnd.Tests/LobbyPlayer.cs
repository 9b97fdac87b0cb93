using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// A player who has come through the title into the lobby, against the test's own server and the built
/// content: touches, swipes and requests as the game sends them.
/// </summary>
internal sealed class LobbyPlayer
{
    public LobbyPlayer(StartupRig rig)
    {
        Rig = rig;
        Screen = new LobbyRoadScreen(rig);
    }

    public StartupRig Rig { get; }
    public LobbyRoadScreen Screen { get; }
    public GameManager Layers => GameManager.Instance;
    public UILobby Lobby => Layers.GetObject<UILobby>()!;
    public UILobbyNav Nav => Layers.GetObject<UILobbyNav>()!;
    public UITopBar Bar => Layers.GetObject<UITopBar>()!;

    /// <summary>Runs right after the game starts (its templates registered), for tests that put stand-ins in their place.</summary>
    public Action? AfterStart;

    /// <summary>Starts the game, takes the content and signs in, up to the title's touch.</summary>
    public void ComeToTitle()
    {
        Rig.StartGame();
        AfterStart?.Invoke();
        Screen.DownloadContent();
        PopupScreen.Cancel(Screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION)));
        Assert.True(Rig.StepUntil(Screen.ReadyToStart), "never ready to start");
    }

    /// <summary>A later start: the saved account signs in without a touch; the notice board is closed.</summary>
    public void ComeBackToTitle()
    {
        Rig.StartGame();
        AfterStart?.Invoke();
        Assert.True(Rig.StepUntil(() => Layers.HasKey<UINotice>(), 60), "no notice board on the later start");
        Rig.Host.PressKey(Key.Escape);
        Rig.Host.StepFrames(2);
        Assert.False(Layers.HasKey<UINotice>());
        Assert.True(Screen.ReadyToStart());
    }

    /// <summary>Plays episodes through the server as the story player would: a start, then a clear.</summary>
    public Queue<ItemQtyData>? PlayThrough(params int[] episodes)
    {
        Queue<ItemQtyData>? last = null;
        foreach (var index in episodes)
        {
            Do($"start {index}", done => NetworkManager.Instance.ReqStartStory(index, done));
            var row = TableManager.Instance.GetDirectionData().Find(r => r.INDEX == index)!;
            var cleared = false;
            NetworkManager.Instance.ReqClearStory(row, q => { last = q; cleared = true; });
            Assert.True(Rig.StepUntil(() => cleared), $"clear {index}: no answer");
        }
        return last;
    }

    public void Do(string what, Action<Action> send)
    {
        var done = false;
        send(() => done = true);
        Assert.True(Rig.StepUntil(() => done), $"{what}: no answer");
    }

    public void EnterLobby()
    {
        // A request still on its way holds touches behind its progress layer.
        Assert.True(Rig.StepUntil(() => !Layers.IsActive<UINetworkProgress>()), "a request never finished");
        Screen.TapTouchToStart();
        Assert.True(Layers.HasKey<UILobby>(), $"no lobby; top {Layers.GetTopLayer()?.GetType().Name}, popup '{Rig.OpenPopup()?.MessageText}'");
        Rig.Host.StepFrames(3);
    }

    /// <summary>Clears the tutorial on the server first, for tests about what comes after it.</summary>
    public void ClearTutorial() => Do("tutorial clear", done => NetworkManager.Instance.ReqTutorialClear(done));

    public SceneObject NavButton(UILobbyNav.kSTATE page) => Screen.Find(Nav.CacheGameObject, $"Anchor/{page}/Button");

    public void WaitMoveEnd() =>
        Assert.True(Rig.StepUntil(() => Nav.m_RoutineOfLobyMove == null && !Layers.HasKey<UITouchIgnore>()), "the page move never ended");

    public float StripX => Lobby.CacheTransform.LocalPosition.X;

    /// <summary>A finger drawn across the screen over several frames, in design units from the top left.</summary>
    public void Swipe(float dx, float dy = 0, int steps = 8)
    {
        var start = new Vector2(360, 700);
        Rig.Host.TouchDown(start);
        Rig.Host.StepFrames(2);
        for (var i = 1; i <= steps; i++)
        {
            Rig.Host.TouchMove(start + new Vector2(dx, dy) * i / steps);
            Rig.Host.StepFrames(1);
        }
        Rig.Host.TouchUp();
        Rig.Host.StepFrames(2);
    }

    public string? LastToast()
    {
        // Toasts shown over others stack above them: the newest has the deepest panel.
        var toast = Layers.GetUIRoot()?.SceneObject.GetComponentsInChildren<UIToast>().Where(t => t.CacheGameObject.ActiveSelf)
            .OrderByDescending(t => t.m_RootOfPanel?.Depth ?? 0).FirstOrDefault();
        return toast?.m_LabelText?.Text;
    }

    public int Gems => DataManager.Instance.GetItemQty(Constants.kITEM_CASH);
}
