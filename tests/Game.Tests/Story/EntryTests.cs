/*
 * Drives story episodes from entry to exit and checks which requests go out, which screens stay
 * open and when the caller's callback runs. Tests bundle a script, enter through f.VN and then act
 * as the server: f.Sent holds the requests, and f.Requests.Answer supplies the reply, with null
 * for a failed one. Entering the next episode waits for the reply to its start request, while
 * entering by index, as a replay or as a gift sends no start. An ordinary finish sends a clear and
 * waits for its reply; the way out then runs through a fade, so tests step the host before they
 * look at the lobby.
 */
using System.Text.Json.Nodes;
using Quillmere.Engine;
using static Quillmere.Game.Tests.Story.StoryFixture;

namespace Quillmere.Game.Tests.Story;

public sealed class EntryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, theory rows included, so the fixture and
    /// the Hidden count start afresh each time.
    /// </summary>
    private readonly StoryFixture f = new();

    /// <summary>
    /// With a bar left over from the setup, the HasKey checks would prove nothing on a good entry
    /// and would fail on a refused one.
    /// </summary>
    public EntryTests()
    {
        // The entries open the option bar themselves.
        GameManager.Instance.Pop<UIStoryOption>();
        f.Host.Step();
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Two rows: play opens on the first, one MoveToNext(false) reaches the last, and a second
    /// returns false.
    /// </summary>
    private static readonly string kPrologue = Rows(Line("first"), Line("second"));

    /// <summary>
    /// Counts calls of the callback rather than flagging one, so a callback run twice shows up as
    /// 2.
    /// </summary>
    private int Hidden;
    private void Lobby() => Hidden++;

    private void AnswerStart(string reply = """{"STORY":{"SCENE_NUMBER":100}}""") => f.Requests.Answer(reply);

    [Fact]
    public void The_next_episode_is_started_on_the_server_then_its_title_card_starts_play()
    {
        Bundle(("Scripts/Story/Chapter1_00", kPrologue));
        var entered = new List<int>();
        StoryManager.OnEnterStory += d => entered.Add(d.INDEX);
        f.Requests.Patch("""{"NAME":"Robin"}""");

        // The second call comes while the first start is still unanswered and must not send
        // another; Assert.Single below fails if it does.
        f.VN.EnterStory(Lobby);
        f.VN.EnterStory(Lobby);
        var start = Assert.Single(f.Sent);
        Assert.Equal(Constants.kAPI_TYPE_STORY_START, (int)start.Envelope["API_TYPE"]!);
        Assert.Equal(100, (int)start.Envelope["INDEX"]!);
        Assert.False(f.VN.IsPlay());

        // The reply alone sets off the callback, the event and play. The name patched in above
        // keeps the name screen from holding play back.
        AnswerStart();
        Assert.Equal(1, Hidden);
        Assert.Equal(new[] { 100 }, entered);
        Assert.True(f.VN.IsPlay());
        Assert.Equal(new[] { "first" }, f.Lines());
        Assert.True(GameManager.Instance.HasKey<UIStoryOption>());
        Assert.Empty(f.Requests.Toasts);
    }

    /// <summary>
    /// In order: no script bundled, an empty text, a list without rows, and rows whose INDEX jumps
    /// from 1 to 3.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("[{\"INDEX\":1},{\"INDEX\":3}]")]
    public void A_missing_or_broken_script_is_refused_before_the_server_hears_of_the_episode(string? script)
    {
        if (script != null) Bundle(("Scripts/Story/Chapter1_00", script));
        f.VN.EnterStory(Lobby);
        Assert.Empty(f.Sent);
        Assert.Equal(new[] { StoryManager.kTEXT_ENTER_FAILED }, f.Requests.Toasts);
        Assert.Equal(0, Hidden);
        Assert.Null(f.VN.m_CurrentDirection);
        Assert.False(f.VN.IsPlay());
        Assert.False(GameManager.Instance.HasKey<UIStoryOption>());
        Assert.Contains("Scripts/Story/Chapter1_00", f.VN.LastScriptError);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refused_or_failed_start_calls_back_with_the_failure_and_leaves_nothing_open(bool refused)
    {
        // An ERROR reply and no reply at all must end alike: one toast, no callback and no screen
        // left open.
        Bundle(("Scripts/Story/Chapter1_00", kPrologue));
        f.VN.EnterStory(Lobby);
        if (refused) f.Requests.Answer("""{"ERROR":{"CODE":3}}""");
        else f.Requests.Answer(null);
        Assert.Equal(new[] { StoryManager.kTEXT_ENTER_FAILED }, f.Requests.Toasts);
        Assert.Equal(0, Hidden);
        Assert.Null(f.VN.m_CurrentDirection);
        Assert.False(GameManager.Instance.HasKey<UIStoryOption>());
        Assert.False(GameManager.Instance.HasKey<UIStoryLogo>());

        // The entry can be tried again.
        f.VN.EnterStory(Lobby);
        // One failed start plus the retry makes 2. Had the failed start still counted as pending,
        // the second entry would have sent nothing.
        Assert.Equal(2, f.Sent.Count);
    }

    [Fact]
    public void A_player_without_a_name_is_asked_first_and_play_starts_when_the_name_screen_closes()
    {
        // No name is patched in here, which is what brings up the name screen after the start
        // reply.
        Bundle(("Scripts/Story/Chapter1_00", kPrologue));
        Resources.RegisterTemplate(Constants.kPREFAB_UI_POPUP_INPUT_NAME, () =>
        {
            var o = new SceneObject("UIInputName");
            o.AddComponent<Panel>().Depth = 700;
            o.AddComponent<UIInputName>();
            return o;
        });
        var entered = 0;
        StoryManager.OnEnterStory += _ => entered++;
        f.VN.EnterStory(Lobby);
        AnswerStart();
        Assert.True(GameManager.Instance.HasKey<UIInputName>());
        Assert.False(f.VN.IsPlay());
        // The callback and the event do not wait for the name; only play does. Closing the screen
        // must not run them again.
        Assert.Equal((1, 1), (Hidden, entered));

        GameManager.Instance.Pop<UIInputName>();
        Assert.True(f.VN.IsPlay());
        Assert.Equal(new[] { "first" }, f.Lines());
    }

    [Fact]
    public void A_title_card_left_open_hands_itself_back_and_never_swallows_an_entry()
    {
        Bundle(("Scripts/Story/Chapter1_01", kPrologue));
        // A card of an earlier entry still open (its animation never ended).
        GameManager.Instance.Push<UIStoryLogo>(Constants.kPREFAB_UI_STORY_LOGO);
        f.VN.EnterStory(101, null);
        Assert.True(f.VN.IsPlay());
        Assert.Equal(101, f.VN.m_CurrentDirection!.INDEX);
        Assert.Empty(f.Sent);
    }

    [Fact]
    public void A_given_replay_or_gift_entry_sends_no_start_and_an_unknown_episode_does_nothing()
    {
        Bundle(("Scripts/Story/Chapter1_01", kPrologue), ("Scripts/Story/Torvik_Gift", kPrologue));
        f.VN.EnterStory(424242, Lobby);
        Assert.False(f.VN.IsPlay());
        Assert.Equal(0, Hidden);

        f.VN.EnterReplay(101, Lobby);
        Assert.True(f.VN.IsPlay());
        Assert.True(f.VN.IsReplay());
        Assert.Equal(1, Hidden);
        // Ends the replay, so that IsPlay further down can only be true because of the gift entry.
        f.VN.DisposeState();

        Assert.False(f.VN.EnterGiftStory(null));
        Assert.True(f.VN.EnterGiftStory(f.VN.GetDirectionData(1102)));
        Assert.True(f.VN.IsPlay());
        Assert.Empty(f.Sent);
    }

    [Fact]
    public void The_end_sends_the_clear_with_the_choices_taken_and_returns_to_the_lobby_after_the_fade()
    {
        Bundle(("Scripts/Story/Chapter1_01", kPrologue));
        f.VN.EnterStory(101, null);
        // The same choice is added twice on purpose: SELECT is keyed by choice, so 10111 appears
        // in it once.
        f.VN.AddSelectIndex(10111);
        f.VN.AddSelectIndex(10111);
        f.VN.MoveToNext(false);
        f.VN.FinishEpisode(f.VN.m_EscapeType, false);
        var clear = Assert.Single(f.Sent);
        Assert.Equal(101, (int)clear.Envelope["INDEX"]!);
        Assert.Equal(new[] { "10111", "DT" }, ((JsonObject)clear.Envelope["SELECT"]!).Select(p => p.Key));

        // A failed clear leaves the story as it was: the toast, and the next tap sends it again.
        f.Requests.Answer(null);
        Assert.Equal(new[] { StoryManager.kTEXT_ENTER_FAILED }, f.Requests.Toasts);
        Assert.True(f.VN.IsPlay());
        f.VN.FinishEpisode(f.VN.m_EscapeType, false);
        Assert.Equal(2, f.Sent.Count);

        // Success drops the current episode and the choices at once, before the fade is over. The
        // empty OBTAIN_ITEM still leaves ClearRewards non-null.
        f.Requests.Answer("""{"STORY":{"SCENE_NUMBER":102},"OBTAIN_ITEM":{}}""");
        Assert.Null(f.VN.m_CurrentDirection);
        Assert.Empty(f.VN.GetSelectIndexs());
        Assert.True(GameManager.Instance.HasKey<UIFade>());
        Assert.True(f.Host.StepUntil(() => !GameManager.Instance.HasKey<UIFade>(), 300));
        Assert.False(f.VN.IsPlay());
        Assert.False(GameManager.Instance.HasKey<UIStoryOption>());
        Assert.NotNull(f.VN.ClearRewards);
    }

    [Fact]
    public void Leaving_the_branch_point_resets_the_branch_and_a_failed_reset_still_brings_the_lobby_back()
    {
        Bundle(("Scripts/Story/Chapter1_01", kPrologue));
        f.Requests.Patch("""{"STORY":{"SCENE_NUMBER":101,"BRANCH":{"SELECT_LOCATION":101,"ENDING_INDEX":206}}}""");
        UILobby.RegisterTemplate();
        // Pushed and then hidden, the lobby exists but is inactive, so IsActive shows whether the
        // exit brought it back.
        GameManager.Instance.Push<UILobby>(Constants.kPREFAB_UI_LOBBY);
        GameManager.Instance.Hide<UILobby>();
        f.VN.EnterStory(101, null);
        // The script holds no jump into the ending, so the entry already asked once (left unanswered here).
        Assert.Equal(Constants.kAPI_TYPE_STORY_BRANCH_DATA_RESET, (int)Assert.Single(f.Sent).Envelope["API_TYPE"]!);
        f.VN.FinishEpisode(VNStoryData.kESCAPE.None, false);
        f.Requests.Answer("""{"STORY":{"SCENE_NUMBER":102}}""");
        // The three requests are the reset asked for on entry, the clear, and the reset that
        // follows the fade.
        Assert.True(f.Host.StepUntil(() => f.Sent.Count == 3, 300), "no branch reset after the fade");
        Assert.Equal(Constants.kAPI_TYPE_STORY_BRANCH_DATA_RESET, (int)f.Sent[2].Envelope["API_TYPE"]!);
        // The lobby waits for the reply to the reset, yet a failed reply must bring it back too,
        // or the player would be left without a screen.
        Assert.False(GameManager.Instance.IsActive<UILobby>());
        f.Requests.Answer(null);
        Assert.Equal(new[] { StoryManager.kTEXT_ENTER_FAILED }, f.Requests.Toasts);
        Assert.True(GameManager.Instance.IsActive<UILobby>());
    }

    [Fact]
    public void A_replay_played_to_its_end_sends_nothing_and_goes_back_where_it_was_chosen()
    {
        Bundle(("Scripts/Story/Chapter1_01", kPrologue));
        f.Requests.Patch("""{"STORY":{"SCENE_NUMBER":102}}""");
        UILobby.RegisterTemplate();
        GameManager.Instance.Push<UILobby>(Constants.kPREFAB_UI_LOBBY);
        GameManager.Instance.Hide<UILobby>();
        f.VN.EnterReplay(101, null);
        f.VN.MoveToNext(false);
        // False means there is no row after the second, so the replay really has reached its end
        // before it is finished.
        Assert.False(f.VN.MoveToNext(false));
        f.VN.FinishEpisode(f.VN.m_EscapeType, false);
        Assert.Empty(f.Sent);
        Assert.True(f.Host.StepUntil(() => !f.VN.IsPlay(), 300));
        Assert.False(f.VN.IsReplay());
        Assert.True(GameManager.Instance.IsActive<UILobby>());
    }

    [Fact]
    public void Leaving_as_a_give_up_sends_nothing_and_keeps_no_rewards()
    {
        Bundle(("Scripts/Story/Chapter1_01", kPrologue));
        f.VN.EnterStory(101, null);
        // A queue is put in by hand so that the null check below proves the exit cleared it.
        f.VN.ClearRewards = new Queue<ItemQtyData>();
        // The last argument, true, marks a give-up: unlike the finish with false after EnterStory,
        // no clear goes out, and play ends without a reply from the server.
        f.VN.FinishEpisode(VNStoryData.kESCAPE.None, true);
        Assert.Empty(f.Sent);
        Assert.Null(f.VN.ClearRewards);
        Assert.True(f.Host.StepUntil(() => !f.VN.IsPlay(), 300));
    }
}
