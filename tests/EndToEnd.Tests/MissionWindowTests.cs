/*
 * Plays one mission from waiting to exchange in a real window, once per language, and counts the
 * eight screenshots taken on the way. The same MovableClock instance goes to the server and to the
 * nested script, so the script can end a running mission by moving time instead of waiting for it.
 * The test first has LobbyRoadScreen start and stop the game in the chosen language, then
 * WindowRun runs the script's Play coroutine. Each step there calls the page's touch handlers
 * directly and waits for the resulting state before the next picture, so the steps depend on their
 * order.
 */
using System.Collections;
using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.Sdk.Ads;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The missions page in a real window under Xvfb, against a server whose clock the test moves: the waiting
/// mission, the change popup, a running mission, its end, the completion stamp, the reward popup before and after
/// the doubled claim, and the exchange.</summary>
public class MissionWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();
    private readonly MovableClock _clock = new();

    public Task InitializeAsync() => _rig.StartServerAsync(configure: o =>
    {
        o.Clock = _clock;
        // Keeps the rewarded video at 0.3 seconds, since the doubled claim plays one to its end.
        o.RewardedAdLength = TimeSpan.FromMilliseconds(300);
    });

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Theory]
    [InlineData("English", "en")]
    [InlineData("Korean", "ko")]
    public void TheMissionPageAndItsPopupsDrawWholeInAWindow(string language, string tag)
    {
        WindowRun.RequireDisplay();
        new LobbyRoadScreen(_rig).FirstStartThenStop(language);
        AdsService.Instance.Script.Playback = AdPlayback.WatchToEnd;
        var player = new Player(tag, _clock);
        WindowRun.Run(player, new WindowOptions { Frames = 7200, Width = 720, Height = 1280 });
        // One picture for each TakeWindow call in Play: waiting, change, running, done, complete,
        // reward, doubled and exchange. A step added to or removed from the script must change
        // this number.
        Assert.Equal(8, player.Shots.Count);
    }

    private sealed class Player(string tag, MovableClock clock) : WindowScript(tag)
    {
        protected override IEnumerator Play()
        {
            var gm = GameManager.Instance;
            yield return EnterLobbyPastTheLesson();
            yield return CloseArrivalPopups();

            Stage = "page";
            gm.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowMission);
            // The page state alone is not enough: UITouchIgnore must also be gone before the page
            // is used.
            yield return Until(() => gm.GetObject<UILobbyNav>()!.State == UILobbyNav.kSTATE.Mission && !gm.HasKey<UITouchIgnore>());
            yield return Frames(20);
            TakeWindow("mission-waiting.png");
            var page = gm.GetObject<UIMission>()!;
            page.OnTouchChange();
            yield return Frames(20);
            TakeWindow("mission-change.png");
            gm.GetObject<UIMissionChange>()!.OnEscapeEvent();
            yield return Frames(5);

            Stage = "running";
            page.OnTouchConfirm();
            yield return Until(() => page.m_State == UIMission.kSTATE.InProgress);
            yield return new WaitForSecondsRealtime(2.2f);
            TakeWindow("mission-running.png");

            Stage = "done";
            var later = TimeSpan.FromMinutes(31);
            clock.Advance(later);
            // The client holds its own server time in DT, in milliseconds, so moving only the
            // server's clock would leave the page behind. Both go forward by the same 31 minutes,
            // which adds 1,860,000 to DT, and CheckState then makes the page look at its mission
            // again.
            DataManager.Instance.ServerData!.DT += (long)later.TotalMilliseconds;
            page.CheckState();
            yield return Frames(20);
            TakeWindow("mission-done.png");

            Stage = "complete";
            page.OnTouchConfirm();
            yield return Until(() => gm.HasKey<UIMissionComplete>());
            yield return new WaitForSecondsRealtime(0.6f);
            TakeWindow("mission-complete.png");
            // Both conditions are needed, or the picture could show the reward with the completion
            // stamp still over it.
            yield return Until(() => gm.HasKey<UIMissionReward>() && !gm.HasKey<UIMissionComplete>());
            yield return Frames(20);
            TakeWindow("mission-reward.png");

            Stage = "doubled";
            var reward = gm.GetObject<UIMissionReward>()!;
            reward.OnTouchRewardAd();
            // The OK button's root becoming active is the sign that the video and the doubled
            // claim are over; only then is the popup closed by touch.
            yield return Until(() => reward.m_RootOfButtonOK!.ActiveSelf);
            yield return Frames(20);
            TakeWindow("mission-reward-doubled.png");
            reward.OnTouchClick();
            yield return Until(() => !gm.HasKey<UIMissionReward>());

            Stage = "exchange";
            page.OnTouchExchange();
            yield return Until(() => gm.HasKey<UIShop>());
            gm.GetObject<UIShop>()!.OnTouchExchangeItem();
            yield return Frames(30);
            TakeWindow("mission-exchange.png");
            Finish();
        }
    }
}
