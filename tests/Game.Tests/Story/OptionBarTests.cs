/*
 * Drives the option bar by tapping its buttons and pressing the back key in a full story scene,
 * then reads the outcome from the story manager, the open popups and the requests sent. The
 * constructor opens the story screen and registers a minimal shop, so a test only patches the
 * player data it needs, plays a script and taps. Player data has to be patched before Play, since
 * the bar is inspected right after the episode starts. Waits go through StepUntil with a limit, so
 * a stuck episode fails instead of hanging.
 */
using Quillmere.Engine;
using static Quillmere.Game.Tests.Story.StoryFixture;

namespace Quillmere.Game.Tests.Story;

/// <summary>The option bar over a playing episode: auto, skip only for an episode read before, the backlog, and leaving.</summary>
public sealed class OptionBarTests : IDisposable
{
    private readonly StoryScreenScene _scene = new();

    public OptionBarTests()
    {
        _scene.OpenStory();
        // Pushing UIShop looks its template up by this key. A panel and the component are enough,
        // since the test only needs the shop to be open above the story.
        Resources.RegisterTemplate(Constants.kPREFAB_UI_SHOP, () =>
        {
            var root = new SceneObject("Shop");
            root.AddComponent<Panel>().Depth = 500;
            root.AddComponent<UIShop>();
            return root;
        });
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The doubled braces yield single ones in the JSON. The text goes in unescaped, so it must
    /// hold no quotes or backslashes.
    /// </summary>
    private static string Say(string text) => $"\"SCRIPT\":{{\"NAME_CODE\":2,\"ENGLISH\":\"{text}\"}}";

    /// <summary>
    /// The choice sits on row 4 of 5, which gives both skip and auto play a place to stop before
    /// the end.
    /// </summary>
    private static readonly string kScript = Rows(Say("one"), Say("two"), Say("three"), Say("four") + ",\"SELECT\":{\"GROUP_CODE\":7}", Say("five"));

    private SceneObject Button(string name) => StoryScreenScene.Find(_scene.Option.CacheGameObject, "Buttons/" + name);

    /// <summary>
    /// A running total, so a test compares it before and after an action rather than with zero.
    /// </summary>
    private int Sounds => SoundManager.Instance.EffectSource!.OneShotsPlayed;

    [Theory]
    [InlineData("", false)]
    [InlineData("""{"STORY":{"CLEAR":{"101":{"INDEX":101,"ROUND":1}}}}""", true)]
    public void SkipIsOfferedOnlyForAnEpisodeReadBefore(string cleared, bool offered)
    {
        if (cleared != "") _scene.Requests.Patch(cleared);
        _scene.Play(kScript);
        Assert.Equal(offered, Button("Skip").ActiveSelf);
        Assert.True(Button("Leave").ActiveSelf);
        if (!offered) return;
        _scene.Tap(Button("Skip"));
        // Skip goes from row 1 to row 4 and stops there, because the choice needs an answer from
        // the player.
        Assert.Equal(4, _scene.VN.GetCurrentIndex());
        Assert.Equal(StoryManager.kSTATE.Select, _scene.VN.State);
    }

    [Fact]
    public void TheAutoButtonTogglesAutoPlayAndItsLook()
    {
        _scene.Play(kScript);
        _scene.Tap(Button("Auto"));
        Assert.Equal(StoryManager.kAUTO.Fast, _scene.VN.Auto);
        Assert.True(_scene.Option.m_RootOfOnAuto!.ActiveSelf);
        Assert.False(_scene.Option.m_RootOfOffAuto!.ActiveSelf);
        // Auto play reads on by itself up to the choice.
        Assert.True(_scene.Host.StepUntil(() => _scene.VN.State == StoryManager.kSTATE.Select, 1200), "auto play never reached the choice");
        _scene.Tap(Button("Auto"));
        Assert.Equal(StoryManager.kAUTO.None, _scene.VN.Auto);
        Assert.True(_scene.Option.m_RootOfOffAuto.ActiveSelf);
    }

    [Fact]
    public void WhenAutoPlayStopsByItselfAtTheLastRowTheToggleShowsItOff()
    {
        // With no choice in the way, auto play can reach the last row.
        _scene.Play(Rows(Say("one"), Say("last")));
        _scene.Tap(Button("Auto"));
        Assert.True(_scene.Option.m_RootOfOnAuto!.ActiveSelf);
        Assert.True(_scene.Host.StepUntil(() => _scene.VN.Auto == StoryManager.kAUTO.None, 600), "auto play never stopped at the last row");
        // Auto play switches itself off on the last row and leaves the episode open, so ending it
        // remains the player's tap.
        Assert.True(_scene.VN.IsPlay(), "auto play must not finish the episode by itself");
        Assert.False(_scene.Option.m_RootOfOnAuto.ActiveSelf);
        Assert.True(_scene.Option.m_RootOfOffAuto!.ActiveSelf);
    }

    [Fact]
    public void WhileTheShopIsOpenAutoSkipAndBacklogDoNothingAndSoundNothing()
    {
        // With the episode marked as read, Skip is on offer, so the unchanged row below shows that
        // the open shop blocked it.
        _scene.Requests.Patch("""{"STORY":{"CLEAR":{"101":{"INDEX":101,"ROUND":1}}}}""");
        _scene.Play(kScript);
        GameManager.Instance.Push<UIShop>(Constants.kPREFAB_UI_SHOP);
        // Taken after the shop opens, so a sound made by opening it cannot affect the comparison.
        var before = Sounds;
        foreach (var name in new[] { "Auto", "Skip", "Log" }) _scene.Tap(Button(name));
        Assert.Equal(before, Sounds);
        Assert.Equal(StoryManager.kAUTO.None, _scene.VN.Auto);
        Assert.Equal(1, _scene.VN.GetCurrentIndex());
        Assert.False(GameManager.Instance.HasKey<UILog>());
    }

    [Theory]
    [InlineData(true)]    // the leave button
    [InlineData(false)]   // the back key
    public void LeavingAsksFirstAndOnlyTheConfirmationGivesTheEpisodeUp(bool button)
    {
        _scene.Play(kScript);
        // Both ways of leaving go through this helper, so the button and the back key must lead to
        // the same question and the same result.
        void Ask()
        {
            if (button) _scene.Tap(Button("Leave"));
            else _scene.PressEscape();
        }
        Ask();
        var question = _scene.OpenPopup();
        Assert.NotNull(question);
        Assert.Equal(TextManager.Instance.GetBundleText(UIStoryOption.kTEXT_LEAVE_QUESTION), question!.MessageText);
        Assert.True(_scene.VN.OnTouchIgnore(), "the story must wait under the question");
        // Button 0 declines: the popup closes and the episode plays on. Button 1, used further
        // down, confirms.
        _scene.TapButton(question, 0);
        Assert.True(_scene.VN.IsPlay());
        Assert.Null(_scene.OpenPopup());

        Ask();
        _scene.TapButton(_scene.OpenPopup()!, 1);
        // Leaving takes some frames, so the test waits until the option bar is gone before
        // checking that play has ended.
        Assert.True(_scene.Host.StepUntil(() => !GameManager.Instance.HasKey<UIStoryOption>(), 300), "the episode was never left");
        Assert.False(_scene.VN.IsPlay());
        // A give-up clears nothing on the server.
        Assert.DoesNotContain(_scene.Requests.Sent, s => s.Envelope["API_TYPE"]!.GetValue<int>() == Constants.kAPI_TYPE_STORY_CLEAR_V4);
    }

    [Fact]
    public void WhileTheClearIsOnItsWayTapsAndLeavingWait()
    {
        _scene.Play(Rows(Say("one"), Say("last")));
        // TypeOut completes the current line and TapStory moves on. The first pair leaves row 1,
        // and the second ends the last row, which sends the clear request.
        _scene.TypeOut();
        _scene.TapStory();
        _scene.TypeOut();
        _scene.TapStory();
        Assert.Single(_scene.Requests.Sent, s => s.Envelope["API_TYPE"]!.GetValue<int>() == Constants.kAPI_TYPE_STORY_CLEAR_V4);
        Assert.True(_scene.VN.IsFinishing);
        // While the answer is pending, a story tap, the leave button and the back key must neither
        // send a second request nor open the question.
        _scene.TapStory();
        _scene.Tap(Button("Leave"));
        _scene.PressEscape();
        Assert.Single(_scene.Requests.Sent, s => s.Envelope["API_TYPE"]!.GetValue<int>() == Constants.kAPI_TYPE_STORY_CLEAR_V4);
        Assert.Null(_scene.OpenPopup());
        // A failed clear lets the next tap try again.
        _scene.Requests.Answer(null);
        Assert.False(_scene.VN.IsFinishing);
        _scene.TapStory();
        // The count covers the whole test: the failed request plus the retry.
        Assert.Equal(2, _scene.Requests.Sent.Count(s => s.Envelope["API_TYPE"]!.GetValue<int>() == Constants.kAPI_TYPE_STORY_CLEAR_V4));
    }
}
