using System.Numerics;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>A new player's road into the story: the start touch, the prologue played to its end and cleared on the server, then the next episode.</summary>
public class StoryRoadTests : IAsyncLifetime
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

    /// <summary>A tap on the middle of the story, held for two frames as a finger would.</summary>
    private void TapStory()
    {
        _rig.Host.TouchDown(new Vector2(360, 520));
        _rig.Host.StepFrames(2);
        _rig.Host.TouchUp();
        _rig.Host.StepFrames(2);
    }

    private void SignInAsNamedGuest(string name)
    {
        _rig.StartGame();
        Quillmere.Game.ServerHooks.AuthenticateGames = done => done(false, "no games account here");
        _screen.DownloadContent();
        Assert.True(_rig.StepUntil(_screen.SignInButtonsShown), "no sign-in buttons");
        _screen.TapGuest();
        _screen.TapPlayAsGuest();
        PopupScreen.Confirm(_screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION)));
        // Until the name screen exists, the test player is named through the same request it will send.
        NetworkManager.Instance.ReqInputName(name, null);
        Assert.True(_rig.StepUntil(() => DataManager.Instance.UserData?.NAME == name), "the name never reached the player's record");
    }

    [Fact]
    public void A_new_player_plays_the_prologue_to_its_end_and_the_next_entry_starts_the_following_episode()
    {
        SignInAsNamedGuest("Robin");
        Assert.Equal(0, DataManager.Instance.UserStoryData!.SCENE_NUMBER);

        _screen.TapTouchToStart();
        Assert.True(_rig.StepUntil(() => Story.IsPlay() && Story.GetCurrentIndex() == 1), "the prologue never started");
        Assert.Equal(100, Story.m_CurrentDirection!.INDEX);
        Assert.False(GameManager.Instance.IsActive<UILobby>());
        // The title card closes a moment after play starts under it.
        Assert.True(_rig.StepUntil(() => GameManager.Instance.IsTop<UIStoryOption>(), 5), "the title card never gave way to the option bar");
        // The first line shows once the background has faded in.
        var script = GameManager.Instance.GetObject<UIScript>()!;
        var first = Story.m_ListOfStoryData[0].SCRIPT.Script;
        Assert.False(string.IsNullOrEmpty(first));
        Assert.True(_rig.StepUntil(() => script.GetText() == first, 10), $"the first line never showed; shown: '{script.GetText()}'");

        // Tap by tap to the end: every row is shown once, the prologue stop is passed over.
        var shown = new List<int>();
        for (var taps = 0; taps < 200 && Story.m_CurrentDirection != null; taps++)
        {
            if (shown.Count == 0 || shown[^1] != Story.GetCurrentIndex()) shown.Add(Story.GetCurrentIndex());
            TapStory();
            _rig.StepUntil(() => !GameManager.Instance.IsActive<UINetworkProgress>() || Story.m_CurrentDirection == null, 5);
        }
        Assert.Equal(Enumerable.Range(1, Story.m_ListOfCurrentStoryData.Count), shown);
        Assert.True(_rig.StepUntil(() => GameManager.Instance.IsActive<UILobby>() && !Story.IsPlay(), 10), "the lobby never came back after the prologue");
        Assert.True(DataManager.Instance.IsClearStoryAll(100), "the prologue is not cleared on the server");
        Assert.Equal(101, DataManager.Instance.UserStoryData!.SCENE_NUMBER);
        Assert.False(GameManager.Instance.HasKey<UIStoryOption>());

        GameManager.Instance.GetObject<UILobby>()!.EnterStory();
        Assert.True(_rig.StepUntil(() => Story.IsPlay() && Story.GetCurrentIndex() == 1), "the next episode never started");
        Assert.Equal(101, Story.m_CurrentDirection!.INDEX);
        Assert.Equal("Chapter1_01", Story.m_CurrentDirection.DIRECTION_FILE);
        Assert.False(GameManager.Instance.IsActive<UILobby>());
    }
}
