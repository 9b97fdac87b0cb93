using Quillmere.Game;
using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Offerwall;
using Quillmere.Sdk.Platform;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The rewarded video and the offerwall from the game's managers through the service stand-ins to the
/// game server and back, as the lobby's buttons use them.</summary>
public class RewardRoadTests
{
    private const string RewardedUnit = "qm-aos-rewarded";

    /// <summary>A player with the advertisement and offerwall services speaking to the player's server.</summary>
    private static async Task<EconomyPlayer> StartAsync(List<string> failures)
    {
        var p = new EconomyPlayer();
        await p.StartAsync();
        SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
        AdsService.Instance = new AdsService { Reporter = HttpRewardedViewReporter.ForBackend(p.Server.BaseUrl) };
        AdsService.Instance.Script.Playback = AdPlayback.WatchToEnd;
        OfferwallService.Instance = new OfferwallService { Ledger = HttpOfferwallLedger.ForBackend(p.Server.BaseUrl) };
        RewardHooks.ShowPaidRequestFailed = () => failures.Add("paid-failed");
        return p;
    }

    private static void Cleanup()
    {
        if (AdManager.HasInstance) AdManager.Instance.DisposeObject();
        if (OfferwallManager.HasInstance) OfferwallManager.Instance.DisposeObject();
        SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
        AdsService.Instance = new AdsService();
        OfferwallService.Instance = new OfferwallService();
    }

    /// <summary>The lobby's rewarded-video button: a video, then the gem request once the video reports a reward.
    /// Answers the video's state and whether the request was granted (a refusal ends with the failure popup).</summary>
    private static (AdManager.kSTATE State, bool Paid) WatchForGems(EconomyPlayer p, List<string> failures)
    {
        AdManager.kSTATE? state = null;
        var paid = false;
        var before = failures.Count;
        var ads = AdManager.Instance;
        ads.ShowRewardedVideo(s =>
        {
            state = s;
            if (ads.IsNotRewardState(s)) return;
            NetworkManager.Instance.ReqShopRewardedAd(() => paid = true);
        });
        Assert.True(p.StepUntil(() => state != null), "the video never ended");
        if (!ads.IsNotRewardState(state!.Value))
            Assert.True(p.StepUntil(() => paid || failures.Count > before), "the gem request never answered");
        return (state.Value, paid);
    }

    [Fact]
    public async Task A_rewarded_video_pays_only_after_the_server_accepted_its_view()
    {
        var failures = new List<string>();
        await using var p = await StartAsync(failures);
        try
        {
            AdManager.Instance.Initialization();
            Assert.True(p.StepUntil(() => AdsService.Instance.IsRewardedAdReady(RewardedUnit)), "no rewarded ad loaded");
            var gems = DataManager.Instance.GetItemQty(200);

            var (state, paid) = WatchForGems(p, failures);
            Assert.Equal(AdManager.kSTATE.Rewarded, state);
            Assert.True(paid, "the lobby reward was refused after a watched video: " + string.Join(",", failures));
            Assert.Equal(gems + 5, DataManager.Instance.GetItemQty(200));
            Assert.Empty(failures);

            // The next video within the wait: the view is accepted, the server refuses the reward, and the player is told.
            Assert.True(p.StepUntil(() => AdsService.Instance.IsRewardedAdReady(RewardedUnit)), "no rewarded ad reloaded");
            (state, paid) = WatchForGems(p, failures);
            Assert.Equal(AdManager.kSTATE.Rewarded, state);
            Assert.False(paid);
            Assert.Equal(new[] { "paid-failed" }, failures);
            Assert.Equal(gems + 5, DataManager.Instance.GetItemQty(200));
        }
        finally
        {
            Cleanup();
        }
    }

    [Fact]
    public async Task A_video_the_server_did_not_open_grants_nothing()
    {
        var failures = new List<string>();
        await using var p = await StartAsync(failures);
        try
        {
            AdManager.Instance.Initialization();
            Assert.True(p.StepUntil(() => AdsService.Instance.IsRewardedAdReady(RewardedUnit)), "no rewarded ad loaded");
            // The view is opened for another player's session: this player's server part has no such view.
            AdsService.Instance.Reporter = new HttpRewardedViewReporter(p.Server.BaseUrl, () => "not-a-session");
            var gems = DataManager.Instance.GetItemQty(200);
            var (state, paid) = WatchForGems(p, failures);
            Assert.Equal(AdManager.kSTATE.FailedToDisplay, state);
            Assert.False(paid);
            Assert.Equal(gems, DataManager.Instance.GetItemQty(200));
        }
        finally
        {
            Cleanup();
        }
    }

    [Fact]
    public async Task Offerwall_currency_is_spent_then_granted_and_a_lost_grant_is_taken_by_the_next()
    {
        var failures = new List<string>();
        await using var p = await StartAsync(failures);
        try
        {
            var wall = OfferwallManager.Instance;
            wall.initialization();
            Assert.True(p.StepUntil(() => OfferwallService.Instance.IsConnected), "the offerwall did not connect");
            var gems = DataManager.Instance.GetItemQty(200);
            var granted = 0;
            void Grant(int amount)
            {
                granted++;
                NetworkManager.Instance.ReqOfferwall("Offerwall", amount);
            }

            // Offer "2" of the sample table is worth 50; the grant request is lost on its way.
            OfferwallService.Instance.Script.AutoComplete = new[] { "2" };
            var lost = 0;
            NetworkManager.SendOverride = (function, envelope, handler) =>
            {
                lost++;
                handler(null, true);
            };
            var trace = new System.Collections.Concurrent.ConcurrentQueue<string>();
            var svc = OfferwallService.Instance;
            svc.ContentReady += _ => trace.Enqueue("ready");
            svc.ContentShow += _ => trace.Enqueue("show");
            svc.ContentDismiss += _ => trace.Enqueue("dismiss");
            svc.RequestFailure += (_, e) => trace.Enqueue("reqfail " + e);
            svc.CurrencyBalanceResponse += (_, b) => trace.Enqueue("balance " + b);
            svc.CurrencyBalanceFailure += e => trace.Enqueue("balfail " + e);
            svc.SpendCurrencyResponse += (_, b) => trace.Enqueue("spent " + b);
            svc.SpendCurrencyFailure += e => trace.Enqueue("spendfail " + e);
            wall.ShowOfferwall(Grant);
            Assert.True(p.StepUntil(() => granted == 1), "the closed offerwall paid nothing: " + string.Join(",", trace));
            NetworkManager.SendOverride = null;
            Assert.Equal(1, lost);
            Assert.Equal(gems, DataManager.Instance.GetItemQty(200));
            Assert.True(p.StepUntil(() => failures.Count == 1), "the lost grant said nothing");

            // The next closing with offer "1" (worth 20): its grant takes the lost claim too.
            OfferwallService.Instance.Script.AutoComplete = new[] { "1", "2" };
            wall.ShowOfferwall(Grant);
            Assert.True(p.StepUntil(() => granted == 2 && DataManager.Instance.GetItemQty(200) == gems + 70),
                $"gems {DataManager.Instance.GetItemQty(200)}, expected {gems + 70}");

            // Nothing more to take: a closing with no new offer pays nothing.
            OfferwallService.Instance.Script.AutoComplete = Array.Empty<string>();
            var balances = 0;
            Action<string, int> answered = (_, _) => Interlocked.Increment(ref balances);
            OfferwallService.Instance.CurrencyBalanceResponse += answered;
            wall.ShowOfferwall(Grant);
            Assert.True(p.StepUntil(() => Volatile.Read(ref balances) == 1), "the closing queried no balance");
            Assert.True(SdkWorker.WaitIdle(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(60)), "the balance's posted work never ran");
            for (var i = 0; i < 5; i++) p.Host.Step(); // the answer's hand-off to the game thread
            Assert.Equal(2, granted);
            Assert.Equal(gems + 70, DataManager.Instance.GetItemQty(200));
        }
        finally
        {
            NetworkManager.SendOverride = null;
            Cleanup();
        }
    }
}
