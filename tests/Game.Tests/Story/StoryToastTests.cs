/*
 * Plays a script row that carries a REWARD and checks the toast it raises. The constructor opens
 * the story, PlayReward feeds the script and types out its line, and each test then reads the
 * toast and the list of sent requests. An owned note has to be patched in before PlayReward,
 * because playing the row is what chooses between announcing the note and asking the server for
 * it. xUnit builds a new instance for each case, so no toast or request carries over.
 */
using static Quillmere.Game.Tests.Story.StoryFixture;

namespace Quillmere.Game.Tests.Story;

/// <summary>The note toast: notes only, at once for a note owned, and with its "+N" only after the server granted a new one.</summary>
public sealed class StoryToastTests : IDisposable
{
    private readonly StoryScreenScene _scene = new();

    public StoryToastTests() => _scene.OpenStory();

    public void Dispose() => _scene.Dispose();

    private UIStoryToast Toast => (UIStoryToast)_scene.VN.m_Reward!;

    /// <summary>
    /// The reward sits on the first row, and a plain row follows so that the script does not end on
    /// it.
    /// </summary>
    private void PlayReward(int type, int item, int qty)
    {
        _scene.Play(Rows($"\"SCRIPT\":{{\"NAME_CODE\":2,\"ENGLISH\":\"Look.\"}},\"REWARD\":{{\"TYPE\":{type},\"ITEM_CODE\":{item},\"QTY\":{qty}}}", "\"SCRIPT\":{\"ENGLISH\":\"next\"}"));
        _scene.TypeOut();
    }

    /// <summary>
    /// Searches everything sent since the scene was built, so it also answers for requests sent
    /// before the latest step.
    /// </summary>
    private bool Asked() => _scene.Requests.Sent.Exists(s => s.Envelope["API_TYPE"]!.GetValue<int>() == Constants.kAPI_TYPE_STORY_OPTAIN_SCENE_REWARD);

    [Theory]
    [InlineData(1, 3)]      // favour
    [InlineData(2, 2101)]   // illustration
    [InlineData(4, 4001)]   // piece
    public void RewardsOtherThanNotesShowNothing(int type, int item)
    {
        PlayReward(type, item, 1);
        Assert.False(Toast.IsToastShown);
        Assert.False(Asked());
    }

    [Fact]
    public void ANoteOwnedAlreadyIsAnnouncedAtOnceWithoutTheBonus()
    {
        _scene.Requests.Patch("""{"ITEM":{"6001":{"ITEM_CODE":6001,"QTY":1}}}""");
        PlayReward(3, 6001, 1);
        Assert.True(Toast.IsToastShown);
        Assert.False(Toast.m_RootOfFirstReward!.ActiveSelf);
        Assert.False(Asked());
        Assert.Contains(TextManager.Instance.GetBundleText(6001), Toast.m_LabelOfToast!.Text);
        // It never holds play, and leaves by itself.
        Assert.False(_scene.VN.IsEnableDirection());
        // The limit turns a toast that stays into a failure with this message instead of an
        // endless wait.
        Assert.True(_scene.Host.StepUntil(() => !Toast.IsToastShown, 400), "the toast never left");
    }

    [Theory]
    [InlineData("""{"ITEM":{"6001":{"ITEM_CODE":6001,"QTY":1}}}""", true)]
    [InlineData(null, false)]                                                  // the call failed
    [InlineData("""{"ERROR":{"CODE":3,"MESSAGE":"held already"}}""", false)]   // the server refused
    public void ANewNoteShowsItsBonusOnlyOnceTheServerGrantedIt(string? reply, bool shown)
    {
        PlayReward(3, 6001, 1);
        Assert.True(Asked());
        Assert.False(Toast.IsToastShown);
        // The reply is given by hand, so the two checks above see the toast while the request is
        // still pending.
        _scene.Requests.Answer(reply);
        _scene.Host.Step();
        Assert.Equal(shown, Toast.IsToastShown);
        if (!shown) return;
        Assert.True(Toast.m_RootOfFirstReward!.ActiveSelf);
        var bonus = TableManager.Instance.GetNoteData(6001)!.STORY_REWARD;
        Assert.Equal("+" + bonus, Toast.m_LabelOfFirstRewardQty!.Text);
    }

    [Fact]
    public void TheKoreanToastPicksTheParticleThatFitsTheNotesName()
    {
        _scene.UseLanguage("Korean");
        _scene.Requests.Patch("""{"ITEM":{"6001":{"ITEM_CODE":6001,"QTY":1}}}""");
        PlayReward(3, 6001, 1);
        var name = TextManager.Instance.GetBundleText(6001);
        // Korean puts 을 after a final consonant and 를 after a vowel; the unresolved pair must not
        // reach the label.
        Assert.DoesNotContain("(을)를", Toast.m_LabelOfToast!.Text);
        Assert.StartsWith(name, Toast.m_LabelOfToast.Text);
    }
}
