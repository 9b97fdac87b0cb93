using System.Globalization;
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// A new player reads the prologue against the in-process server: the name popup, the title card, typed
/// lines, auto play, the backlog, the leave question; and, once the prologue is cleared, a replay that may
/// skip and is left with the question confirmed.
/// </summary>
public class DialogueRoadTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();
    private LobbyRoadScreen _screen = null!;

    public async Task InitializeAsync()
    {
        await _rig.StartServerAsync();
        _screen = new LobbyRoadScreen(_rig);
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    private static StoryManager Story => StoryManager.Instance;

    private static UIStoryOption Option => GameManager.Instance.GetObject<UIStoryOption>()!;
    private static UIScript Script => GameManager.Instance.GetObject<UIScript>()!;

    private void TapStory()
    {
        _rig.Host.TouchDown(new Vector2(360, 520));
        _rig.Host.StepFrames(2);
        _rig.Host.TouchUp();
        _rig.Host.StepFrames(2);
    }

    /// <summary>Taps a bar button once no request's wait screen covers it.</summary>
    private void TapBar(string button)
    {
        Assert.True(_rig.StepUntil(() => !GameManager.Instance.IsActive<UINetworkProgress>()), "a request never finished");
        _screen.Tap(_screen.Find(Option.CacheGameObject, "Buttons/" + button));
    }

    private void TapPopupButton(UIPopUp popup, int button) => _screen.Tap(popup.m_ButtonList[button].CacheGameObject);

    private void PressBack()
    {
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);
    }

    private void SignInAsGuest()
    {
        _rig.StartGame();
        ServerHooks.AuthenticateGames = done => done(false, "no games account here");
        _screen.DownloadContent();
        Assert.True(_rig.StepUntil(_screen.SignInButtonsShown), "no sign-in buttons");
        _screen.TapGuest();
        _screen.TapPlayAsGuest();
        PopupScreen.Confirm(_screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION)));
        Assert.True(_rig.StepUntil(_screen.ReadyToStart), "the title never offered the start touch");
    }

    private void WaitForRow(int index) =>
        Assert.True(_rig.StepUntil(() => Story.IsPlay() && Story.GetCurrentIndex() == index && !GameManager.Instance.HasKey<UIStoryLogo>()),
            $"play never reached row {index} (at {Story.GetCurrentIndex()})");

    [Fact]
    public void The_prologue_from_the_name_popup_to_its_end_then_a_replay_that_skips_and_is_left()
    {
        SignInAsGuest();
        // The start touch opens the lobby, which takes a new player straight into the prologue.
        _screen.TapTouchToStart();

        // A new player has no name: the popup comes before the title card.
        Assert.True(_rig.StepUntil(() => GameManager.Instance.HasKey<UIInputName>()), "no name popup for a new player");
        Assert.False(GameManager.Instance.HasKey<UIStoryLogo>());
        var popup = GameManager.Instance.GetObject<UIInputName>()!;
        _rig.Host.Type(" 민준 ");
        _rig.Host.Step();
        _screen.Tap(_screen.Find(popup.CacheGameObject, "Window/Submit"));
        var question = _screen.WaitPopup(string.Format(CultureInfo.InvariantCulture, TextManager.Instance.GetLocalText(UIInputName.kTEXT_CONFIRM_NAME), "민준"));
        TapPopupButton(question, 1);
        Assert.True(_rig.StepUntil(() => !GameManager.Instance.HasKey<UIInputName>()), "the name popup never closed");
        Assert.Equal("민준", DataManager.Instance.UserData!.NAME);

        // The title card of the prologue, then row 1 as the card ends.
        Assert.True(_rig.StepUntil(() => GameManager.Instance.HasKey<UIStoryLogo>()), "no title card");
        var logo = GameManager.Instance.GetObject<UIStoryLogo>()!;
        Assert.Equal(TextManager.Instance.GetBundleText(100), logo.m_LabelEpisodeName!.Text);
        Assert.Equal("Chapter1", logo.CurrentLogo!.Root!.Name);
        WaitForRow(1);

        // Lines type out; a tap shows the rest at once.
        Assert.True(_rig.StepUntil(() => Script.m_IsScriptDirection), "row 1 never typed");
        var full = "[FFFFFF]" + Story.GetText(1);
        Assert.NotEqual(full, Script.GetLabelWithType()!.Text);
        TapStory();
        Assert.Equal(full, Script.GetLabelWithType()!.Text);
        Assert.Equal(1, Story.GetCurrentIndex());

        // A first play offers no skip.
        Assert.False(Option.m_RootOfSkip!.ActiveSelf);

        // Auto play reads on without taps until turned off.
        TapBar("Auto");
        Assert.True(_rig.StepUntil(() => Story.GetCurrentIndex() >= 5, 60), $"auto play stalled at row {Story.GetCurrentIndex()}");
        TapBar("Auto");
        Assert.Equal(StoryManager.kAUTO.None, Story.Auto);
        var reached = Story.GetCurrentIndex();

        // The backlog holds every row shown so far, once each, and the back key closes it.
        TapBar("Log");
        var log = GameManager.Instance.GetObject<UILog>()!;
        Assert.Equal(Enumerable.Range(1, reached), log.m_ListOfLog.Select(s => s.m_Index));
        Assert.Equal(Story.GetText(2), log.m_ListOfLog[1].m_LabelOfScript!.Text);
        PressBack();
        Assert.False(GameManager.Instance.HasKey<UILog>());

        // Leaving asks first; cancelling keeps the story.
        TapBar("Leave");
        var leave = _screen.WaitPopup(TextManager.Instance.GetBundleText(UIStoryOption.kTEXT_LEAVE_QUESTION));
        Assert.True(Story.OnTouchIgnore(), "the story must wait under the question");
        TapPopupButton(leave, 0);
        Assert.True(Story.IsPlay());

        // Read on to the end: the prologue is cleared on the server.
        for (var taps = 0; taps < 600 && Story.m_CurrentDirection != null; taps++)
        {
            TapStory();
            _rig.StepUntil(() => !GameManager.Instance.IsActive<UINetworkProgress>() || Story.m_CurrentDirection == null, 5);
        }
        Assert.True(_rig.StepUntil(() => DataManager.Instance.IsClearStoryAll(100) && !Story.IsPlay()),
            $"the prologue was never cleared (row {Story.GetCurrentIndex()}, top {GameManager.Instance.GetTopLayer()?.GetType().Name})");

        // The lobby's tutorial follows the first episode; the player goes through it.
        Assert.True(_rig.StepUntil(() => GameManager.Instance.IsActive<UILobby>()), "no lobby after the prologue");
        if (_rig.StepUntil(() => GameManager.Instance.HasKey<UITutorial>(), 2))
        {
            var done = false;
            NetworkManager.Instance.ReqTutorialClear(() => done = true, null);
            Assert.True(_rig.StepUntil(() => done), "the tutorial was never cleared");
            GameManager.Instance.Pop<UITutorial>();
        }

        // A replay of the cleared prologue offers skip, which lands on the first row that needs the player.
        Story.EnterStory(100, () => GameManager.Instance.Hide<UILobby>());
        WaitForRow(1);
        Assert.True(Option.m_RootOfSkip!.ActiveSelf, "a replay of a cleared episode should offer skip");
        TapBar("Skip");
        var landing = Story.m_ListOfStoryData.First(r => r.INDEX > 1 && (!r.REWARD.IsEmpty || r.SELECT.GROUP_CODE != 0 || r.IsJumpRow || r.ESCAPE != VNStoryData.kESCAPE.None));
        Assert.Equal(landing.INDEX, Story.GetCurrentIndex());
        Assert.Equal(Enumerable.Range(1, landing.INDEX), UILog.LoggedIndexes);

        // Leaving with the question confirmed gives the replay up and brings the lobby back.
        TapBar("Leave");
        TapPopupButton(_screen.WaitPopup(TextManager.Instance.GetBundleText(UIStoryOption.kTEXT_LEAVE_QUESTION)), 1);
        Assert.True(_rig.StepUntil(() => !Story.IsPlay() && GameManager.Instance.IsActive<UILobby>()), "leaving never brought the lobby back");
        Assert.False(GameManager.Instance.HasKey<UIStoryOption>());
    }
}
