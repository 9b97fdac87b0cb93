using System.Collections;
using Quillmere.Engine;
using Quillmere.Game;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The way back to a branch choice in a real window under Xvfb, in both languages: the chapter map's branch
/// return popup after the deed went to Mr Crane, then "What the Ledgers Say" resumed at the deed choice, and its backlog.</summary>
public class BranchWindowTests : IAsyncLifetime
{
    private readonly ChapterMapPlayer _p = new();

    public Task InitializeAsync() => _p.StartAsync();

    public async Task DisposeAsync() => await _p.DisposeAsync();

    [Theory]
    [InlineData("Korean", "ko")]
    [InlineData("English", "en")]
    public void TheBranchReturnPopupAndTheResumedChoiceDrawInAWindow(string language, string tag)
    {
        WindowRun.RequireDisplay();
        // Headless first: the story up to the deed, given to Mr Crane (the clear records the branch), and the bad ending.
        _p.ReachLobby();
        foreach (var episode in new[] { 100, 101, 102, 103, 104, 105, 211, 212, 203 }) _p.Play(episode);
        _p.Play(204, 20421, 20412);
        _p.Play(206);
        LocalizationSettings.Instance.SetLanguage(language);
        _p.Rig.StopGame();
        _p.EditServerDocument(doc => doc["TUTORIAL"] = 1);

        var player = new Player(tag);
        WindowRun.Run(player, new WindowOptions { Frames = 9000, Width = 720, Height = 1280 });
        foreach (var name in new[] { "branch-return", "branch-resumed-choice", "branch-resumed-backlog" })
            Assert.Contains(player.Shots, s => Path.GetFileName(s) == name + "-" + tag + ".png");
    }

    private sealed class Player(string tag) : WindowScript(tag)
    {
        protected override IEnumerator Play()
        {
            var gm = GameManager.Instance;
            var story = StoryManager.Instance;
            yield return TitleReady();
            gm.GetObject<UITitle>()!.OnTouchStart();
            yield return Until(() => gm.HasKey<UILobby>());
            // The arrival popups (the day's gift, the sales) are closed until the lobby stays clear for a second.
            for (var clear = 0; clear < 60;)
            {
                var open = gm.HasKey<UIAttendance>() || gm.HasKey<UIItemPopup>() || gm.HasKey<UICharacterPopup>()
                           || gm.HasKey<UICurrencySalePopUp>() || gm.HasKey<UIEventPopup>();
                gm.Pop<UIItemPopup>();
                gm.Pop<UICharacterPopup>();
                gm.Pop<UIAttendance>();
                gm.Pop<UICurrencySalePopUp>();
                gm.Pop<UIEventPopup>();
                clear = open ? 0 : clear + 1;
                yield return null;
            }

            Stage = "branch popup";
            gm.GetObject<UILobby>()!.OnTouchEnterStory();
            yield return Until(() => gm.IsTop<UIBranchCheckPopup>());
            yield return Frames(40);
            TakeWindow("branch-return.png");

            Stage = "resume";
            gm.GetObject<UIBranchCheckPopup>()!.OnTouchReturnBranchPay();
            yield return Until(() => story.IsPlay() && story.m_CurrentDirection?.INDEX == 204 && gm.IsActive<UISelect>() && !story.IsEnableDirection());
            yield return Frames(60);
            TakeWindow("branch-resumed-choice.png");

            Stage = "backlog";
            gm.GetObject<UIStoryOption>()!.OnTouchLog();
            yield return Until(() => gm.HasKey<UILog>());
            yield return Frames(20);
            // Its end, where the road meets the choice: the answer given to Dolvere and the deed's question.
            var view = gm.GetObject<UILog>()!.m_ScrollView!;
            view.MoveRelative(new System.Numerics.Vector2(0, 100000));
            view.MoveRelative(view.ConstrainOffset());
            yield return Frames(20);
            TakeWindow("branch-resumed-backlog.png");
            Finish();
        }
    }
}
