/*
 * Drives the end of an episode from outside: a one-row script is put into the fixture's VN,
 * FinishEpisode is called, and the requests that follow are answered one at a time. PlayToEnd has
 * to run before ClearAndFade, which expects the clear to be the newest request and still
 * unanswered. The reply to the clear steers what comes next: after episode 204, a SCENE_NUMBER of
 * 206 starts that episode, a SELECT_LOCATION of 204 asks for a branch reset, and an empty reply
 * leads to the lobby.
 */
namespace Quillmere.Game.Tests.Story;

/// <summary>The end of an episode: the clear, the fade, and where play goes next (a following bad ending, the lobby, with the branch reset and the interstitial on the way).</summary>
public class FinishTests : IDisposable
{
    private readonly ChoiceFixture _f = new();
    /// <summary>
    /// xUnit builds a new instance for each test, so both counts start at zero and a value of 1
    /// means the event fired exactly once.
    /// </summary>
    private int _lobby, _interstitial;

    public FinishTests()
    {
        StoryManager.OnShowLobby += () => _lobby++;
        StoryManager.OnShowInterstitial += () => _interstitial++;
        AdManager.Instance.m_IsAdsIgnore = true;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A negative position picks the newest request, so a call right after a step tells what that
    /// step sent. It needs at least one request in the list.
    /// </summary>
    private int ApiType(int at = -1) => (int)_f.Requests.Sent[at < 0 ? _f.Requests.Sent.Count - 1 : at].Envelope["API_TYPE"]!;

    /// <summary>Plays a one-line episode of the table and taps past its end.</summary>
    private void PlayToEnd(int index)
    {
        Play(index);
        // The script has one row, so the move must fail; this proves the episode is at its end
        // before it is finished.
        Assert.False(_f.VN.MoveToNext(false));
        _f.VN.FinishEpisode(_f.VN.m_EscapeType, false);
    }

    private void Play(int index)
    {
        var row = TableManager.Instance.GetDirectionData().Find(d => d.INDEX == index)!;
        var rows = VNScriptReader.ReadStory(StoryFixture.Rows(StoryFixture.Line("the end")), "fixture", out _)!;
        // The episode and its rows are set first because Play is handed only the script type.
        _f.VN.m_CurrentDirection = row;
        _f.VN.m_ListOfCurrentStoryData = rows;
        _f.VN.SetEpisodeData(rows);
        _f.VN.Play(StoryManager.kSCRIPT_TYPE.Script);
        _f.Host.StepFrames(2);
    }

    /// <summary>Answers the clear, then lets the 1.5 s fade run out.</summary>
    private void ClearAndFade(string reply = "{}")
    {
        Assert.Equal(Constants.kAPI_TYPE_STORY_CLEAR_V4, ApiType());
        _f.Requests.Answer(reply);
        Assert.True(GameManager.Instance.HasKey<UIFade>());
        // The finished episode is already dropped while the fade is still up.
        Assert.Null(_f.VN.m_CurrentDirection);
        _f.Host.StepSeconds(1.0);
        Assert.True(GameManager.Instance.HasKey<UIFade>(), "the fade closed before its 1.5 s");
        Assert.True(_f.Host.StepUntil(() => !GameManager.Instance.HasKey<UIFade>(), 120), "the fade never closed");
    }

    [Fact]
    public void A_main_episode_followed_by_a_bad_ending_enters_it_straight_after_its_title_card()
    {
        // Episode 206 is entered by the game itself here, not through Play, so its script has to
        // be in the bundle.
        StoryFixture.Bundle(("Scripts/Story/Chapter2_04_Bad", StoryFixture.Rows(StoryFixture.Line("It all went wrong."))));
        PlayToEnd(204);
        ClearAndFade("{\"STORY\":{\"SCENE_NUMBER\":206}}");
        Assert.Equal(Constants.kAPI_TYPE_STORY_START, ApiType());
        Assert.Equal("{\"INDEX\":206}", _f.Requests.Keys());
        var entered = new List<int>();
        StoryManager.OnEnterStory += d => entered.Add(d.INDEX);
        _f.Requests.Answer("{}");
        // Entered as any episode is: the option bar and the title card, which starts play.
        Assert.Equal(new[] { 206 }, entered);
        Assert.True(GameManager.Instance.HasKey<UIStoryOption>());
        Assert.True(_f.Host.StepUntil(() => _f.VN.IsPlay() && _f.VN.GetCurrentIndex() == 1, 300), "the bad ending never started");
        Assert.Equal(206, _f.VN.m_CurrentDirection!.INDEX);
        Assert.Equal(0, _lobby);
    }

    [Fact]
    public void The_bad_ending_itself_once_played_is_not_started_again_though_it_stays_the_next_episode()
    {
        PlayToEnd(206);
        ClearAndFade("{\"STORY\":{\"SCENE_NUMBER\":206}}");
        // The next episode equals the one just finished; the single request below shows that no
        // start was sent for it.
        Assert.Equal(206, _f.VN.GetNextDirectionData()?.INDEX);
        Assert.Equal(Constants.kAPI_TYPE_STORY_CLEAR_V4, ApiType());
        Assert.Single(_f.Requests.Sent);
        Assert.False(_f.VN.IsPlay());
    }

    [Theory]
    [InlineData("the bad ending's start", "{\"STORY\":{\"SCENE_NUMBER\":206}}")]
    [InlineData("the branch reset", "{\"STORY\":{\"BRANCH\":{\"SELECT_LOCATION\":204}}}")]
    public void When_the_way_on_fails_the_lobby_comes_back_with_an_error_toast(string what, string clearReply)
    {
        PlayToEnd(204);
        ClearAndFade(clearReply);
        // The clear has already succeeded; this error answers the second request, the start or the
        // reset depending on the case.
        _f.Requests.Answer("{\"ERROR\":{\"CODE\":2}}");
        Assert.True(1 == _lobby, what);
        Assert.Contains(StoryManager.kTEXT_ENTER_FAILED, _f.Requests.Toasts);
        Assert.False(GameManager.Instance.HasKey<UIStoryOption>());
    }

    [Fact]
    public void The_branch_location_episode_resets_the_branch_before_the_lobby()
    {
        PlayToEnd(204);
        ClearAndFade("{\"STORY\":{\"BRANCH\":{\"SELECT_LOCATION\":204}}}");
        Assert.Equal(Constants.kAPI_TYPE_STORY_BRANCH_DATA_RESET, ApiType());
        Assert.Equal(0, _lobby);
        _f.Requests.Answer("{}");
        Assert.Equal(1, _lobby);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void An_interstitial_shows_on_the_way_to_the_lobby_once_the_named_episode_is_cleared_in_this_round(bool cleared, int shown)
    {
        // The cleared episode is 102 while 101 is the one played, so finishing 101 alone does not
        // bring the interstitial.
        if (cleared) _f.Requests.Patch("{\"STORY\":{\"CLEAR\":{\"102\":{\"INDEX\":102,\"ROUND\":0}}}}");
        PlayToEnd(101);
        ClearAndFade();
        Assert.Equal(shown, _interstitial);
        Assert.Equal(1, _lobby);
    }

    [Fact]
    public void Leaving_through_the_option_bar_sends_no_clear_keeps_no_rewards_and_resets_no_branch()
    {
        // The location matches the episode played, which after a clear would ask for a reset;
        // leaving must send nothing even so.
        _f.Requests.Patch("{\"STORY\":{\"BRANCH\":{\"SELECT_LOCATION\":204}}}");
        // Starts as a real queue, so the null check below proves that leaving dropped it.
        _f.VN.ClearRewards = new Queue<ItemQtyData>();
        Play(204);
        _f.VN.FinishEpisode(VNStoryData.kESCAPE.None, true);
        Assert.Null(_f.VN.ClearRewards);
        Assert.True(_f.Host.StepUntil(() => _lobby == 1, 200), "the lobby never came back");
        Assert.Empty(_f.Requests.Sent);
    }
}
