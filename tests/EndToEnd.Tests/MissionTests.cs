using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Backend;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The missions page headless against the test's own server, whose clock the test moves: a mission started,
/// shortened with gems and with an advertisement, finished once its time passed on the server, its reward doubled;
/// the change popup; the exchange's limits; and a held mission the table lacks.</summary>
public class MissionTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();
    private readonly MovableClock _clock = new();
    private LobbyPlayer _p = null!;

    public async Task InitializeAsync()
    {
        await _rig.StartServerAsync(configure: o =>
        {
            o.Clock = _clock;
            o.RewardedAdLength = TimeSpan.FromMilliseconds(200);
        });
        AdsService.Instance.Script.Playback = AdPlayback.WatchToEnd;
        _p = new LobbyPlayer(_rig);
    }

    // Only mission requests count: the lobby's own calls (time, mail) may land in the frames a check steps.
    private int MissionCalls() => _rig.Backend.Calls.Count(c => c.Operation == BackendOperation.Function("mission"));

    public async Task DisposeAsync()
    {
        _rig.Backend.Clear();
        await _rig.DisposeAsync();
    }

    private GameManager Layers => GameManager.Instance;
    private UIMission Page => Layers.GetObject<UIMission>()!;
    private UserMissionData Mission => DataManager.Instance.UserMissionData;
    private LobbyRoadScreen Screen => _p.Screen;
    private string Text(int code) => TextManager.Instance.GetBundleText(code);

    private void ComeToLobby(Action? beforeLobby = null)
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.ClearTutorial();
        beforeLobby?.Invoke();
        _p.EnterLobby();
        while (Layers.GetTopLayer() is { } top && top is not UILobby && top is not UILobbyNav && top is not UITopBar)
        {
            Layers.Pop(top);
            _rig.Host.StepFrames(2);
        }
    }

    private void OpenPage()
    {
        Screen.Tap(_p.NavButton(UILobbyNav.kSTATE.Mission));
        _p.WaitMoveEnd();
        Assert.True(Page.CacheGameObject.ActiveSelf, "the missions page is not shown");
    }

    /// <summary>A touch once no request holds the screen (its progress layer takes touches while it shows).</summary>
    private void Tap(SceneObject root, string path)
    {
        Assert.True(_rig.StepUntil(() => !Layers.IsActive<UINetworkProgress>()), "a request never finished");
        Screen.Tap(Screen.Find(root, path));
    }

    private void TapPage(string path) => Tap(Page.CacheGameObject, "Body/" + path);

    /// <summary>Moves the server's clock and the game's reading of it together.</summary>
    private void Later(TimeSpan by)
    {
        _clock.Advance(by);
        DataManager.Instance.ServerData!.DT += (long)by.TotalMilliseconds;
    }

    private static void Until(StartupRig rig, Func<bool> condition, string what) => Assert.True(rig.StepUntil(condition), what);

    [Fact]
    public void A_mission_runs_on_the_server_clock_through_both_shortenings_a_focus_loss_and_a_doubled_reward()
    {
        ComeToLobby();
        OpenPage();
        var held = Mission.INDEX;
        Assert.InRange(held, UIMission.kCHAR_2_PLACE, UIMission.kCHAR_5_PLACE);
        Assert.Equal((UIMission.kSTATE.Prepare, Text(held)), (Page.m_State, Page.m_LabelOfPlace!.Text));
        Assert.Equal(Text(TableManager.Instance.GetMissionData(held)!.MISSION_STRING), Page.m_LabelOfPlaceDesc!.Text);
        Assert.Equal("", Page.m_LabelOfRemainTime!.Text);

        // Set off: the server's half hour, counted down by whole seconds of frame time.
        TapPage("Place/Start");
        Until(_rig, () => Page.m_State == UIMission.kSTATE.InProgress, "the mission never started");
        Assert.Equal(held, Mission.INDEX);
        // Headless frames run ahead of the wall clock, so the game's reading of the server clock runs a little ahead.
        Assert.InRange(Page.m_RemainTime, 1770, 1800);
        Assert.Equal(DataManager.Instance.GetRemainMissionSeconds(), Page.m_RemainTime);
        Assert.True(Page.m_RootOfProgressing!.ActiveSelf && !Page.m_RootOfPlace!.ActiveSelf);
        Assert.Equal(Text(UIMission.kTEXT_MISSION_PROGRESS).Replace("{0}", Text(held)), Page.m_LabelOfProgressing!.Text);
        var before = Page.m_RemainTime;
        _rig.Host.StepSeconds(3.05);
        Assert.Equal(before - 3, Page.m_RemainTime);
        Assert.Equal(UIMission.FormatRemainTime(Page.m_RemainTime), Page.m_LabelOfRemainTime.Text);
        Assert.Equal(Text(UIMission.kTEXT_MISSION_AD), Page.m_LabelOfReductionWithAd!.Text);

        // Gems take a third off.
        var gems = _p.Gems;
        var end = Mission.EDDT;
        TapPage("Progress/Reduce/Gems");
        Until(_rig, () => Mission.EDDT == end - 600_000, "the gem shortening never came back");
        Assert.Equal(gems - 20, _p.Gems);
        Assert.InRange(Page.m_RemainTime, 1160, 1200);

        // A watched advertisement takes another third; the server's cooldown end rebases the game's clock.
        TapPage("Progress/Reduce/Ad");
        Until(_rig, () => Mission.EDDT == end - 1_200_000, "the advertisement shortening never came back");
        Assert.Equal(Mission.AD_EDDT - 600_000, DataManager.Instance.ServerDT);
        Assert.Equal(1, Mission.AD_REWARD);
        Until(_rig, () => Page.m_LabelOfReductionWithAd!.Text == "10:00" || Page.m_LabelOfReductionWithAd.Text == "09:59", "no cooldown on the button");
        // The cooldown is running: a touch only plays the locked sound, nothing is sent.
        var calls = MissionCalls();
        TapPage("Progress/Reduce/Ad");
        _rig.Host.StepFrames(10);
        Assert.Equal(calls, MissionCalls());

        // Ten minutes away: counted once, by the page and by the game's clock alike.
        var left = Page.m_RemainTime;
        _rig.Host.SetFocus(false);
        _rig.Host.StepFrames(1);
        _clock.Advance(TimeSpan.FromMinutes(10));
        _rig.Host.SetFocus(true, 600);
        _rig.Host.StepFrames(1);
        Assert.InRange(Page.m_RemainTime, left - 601, left - 599);
        // The page counts whole seconds, the clock reading is truncated: they differ by less than two.
        Assert.InRange(Page.m_RemainTime - DataManager.Instance.GetRemainMissionSeconds(), -2, 2);
        Assert.Equal(Text(UIMission.kTEXT_MISSION_AD), Page.m_LabelOfReductionWithAd!.Text);

        // Once the end has passed on the server the page shows it done and the mission is collected.
        Later(TimeSpan.FromSeconds(5));
        Until(_rig, () => Page.m_RootOfFinishButton!.ActiveInHierarchy, "the finished display never came");
        Assert.Equal(("00:00:00", 1f), (Page.m_LabelOfRemainTime.Text, Page.m_SpriteOfGuage!.FillAmount));
        var pieces = DataManager.Instance.GetItemQty(210);
        TapPage("Progress/Finish/Collect");
        Until(_rig, () => Layers.HasKey<UIMissionComplete>(), "no completion stamp");
        Until(_rig, () => Layers.HasKey<UIMissionReward>() && !Layers.HasKey<UIMissionComplete>(), "the stamp never gave way to the rewards");
        var reward = Layers.GetObject<UIMissionReward>()!;
        var won = reward.m_ListOfSlot.ToDictionary(s => s.m_Data!.ITEM_CODE, s => s.m_Data!.QTY);
        Assert.Equal(3, won[210]);
        Assert.Equal(pieces, DataManager.Instance.GetItemQty(210));

        // The back key leaves the popup open; the doubled claim pays twice and shows it.
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(3);
        Assert.True(Layers.HasKey<UIMissionReward>());
        Tap(reward.CacheGameObject, "ClaimAd/Button");
        Until(_rig, () => reward.m_RootOfButtonOK!.ActiveSelf, "the doubled claim never came back");
        Assert.Equal(pieces + 6, DataManager.Instance.GetItemQty(210));
        Assert.Equal("6", reward.m_ListOfSlot.Single(s => s.m_Data!.ITEM_CODE == 210).m_LabelOfQTY!.Text);
        Assert.False(reward.m_RootOfButtonReward!.ActiveSelf || reward.m_RootOfButtonRewardAd!.ActiveSelf);
        Tap(reward.CacheGameObject, "OK/Button");
        Until(_rig, () => !Layers.HasKey<UIMissionReward>(), "the reward popup never closed");
        // The server drew the next mission; the page waits for it to be started.
        Assert.Equal((UIMission.kSTATE.Prepare, 0L), (Page.m_State, Mission.EDDT));
        Assert.NotEqual(held, Mission.INDEX);
        Assert.Equal(Text(Mission.INDEX), Page.m_LabelOfPlace!.Text);
    }

    [Fact]
    public void The_change_popup_swaps_the_mission_for_gems_and_counts_its_advertisement_cooldown()
    {
        ComeToLobby();
        OpenPage();
        var held = Mission.INDEX;
        var gems = _p.Gems;
        TapPage("Place/Change");
        var popup = Layers.GetObject<UIMissionChange>() ?? throw new InvalidOperationException("no change popup");
        Assert.Equal(("10", Text(UIMissionChange.kTEXT_RELOAD_WITH_AD)), (popup.m_LabelOfCash!.Text, popup.m_LabelOfAd!.Text));
        Tap(popup.CacheGameObject, "Gems");
        Until(_rig, () => !Layers.HasKey<UIMissionChange>(), "the change never came back");
        Assert.NotEqual(held, Mission.INDEX);
        Assert.Equal(gems - 10, _p.Gems);
        Assert.Equal((UIMission.kSTATE.Prepare, Text(Mission.INDEX)), (Page.m_State, Page.m_LabelOfPlace!.Text));
        Assert.Equal(Text(TableManager.Instance.GetMissionData(Mission.INDEX)!.MISSION_STRING), Page.m_LabelOfPlaceDesc!.Text);

        // After a change by advertisement the popup opens on the cooldown, ten seconds gone: 09:50.
        held = Mission.INDEX;
        TapPage("Place/Change");
        Tap(Layers.GetObject<UIMissionChange>()!.CacheGameObject, "Ad");
        Until(_rig, () => !Layers.HasKey<UIMissionChange>(), "the advertisement change never came back");
        Assert.NotEqual(held, Mission.INDEX);
        Assert.Equal(Mission.AD_EDDT - 600_000, DataManager.Instance.ServerDT);
        Later(TimeSpan.FromSeconds(10));
        TapPage("Place/Change");
        popup = Layers.GetObject<UIMissionChange>()!;
        // Ten seconds, and the few frames of the touch itself.
        Assert.InRange(popup.m_RemainTime, 585, 590);
        Assert.Equal(UIMission.FormatAdTime(popup.m_RemainTime), popup.m_LabelOfAd!.Text);
        // Away for a minute: counted once.
        var left = popup.m_RemainTime;
        _rig.Host.SetFocus(false);
        _rig.Host.StepFrames(1);
        _rig.Host.SetFocus(true, 60);
        _rig.Host.StepFrames(1);
        Assert.InRange(popup.m_RemainTime, left - 61, left - 60);
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(3);
        Assert.False(Layers.HasKey<UIMissionChange>());

        // At the day's advertisement limit the advertisement says so and nothing is sent, cooldown or not.
        Later(TimeSpan.FromMinutes(11));
        Mission.AD_REWARD = UIMission.GetDailyAdRewardLimit();
        TapPage("Place/Change");
        var calls = MissionCalls();
        Tap(Layers.GetObject<UIMissionChange>()!.CacheGameObject, "Ad");
        _rig.Host.StepFrames(10);
        Assert.Equal(Text(UIMissionChange.kSTRING_TOAST_AD_LIMIT), _p.LastToast());
        Assert.Equal(calls, MissionCalls());
        Assert.True(Layers.HasKey<UIMissionChange>());
    }

    [Fact]
    public void The_completion_stamp_closes_on_its_timer_when_its_animation_never_ends()
    {
        ComeToLobby();
        OpenPage();
        _p.Do("start", done => NetworkManager.Instance.ReqStartMission(done));
        Later(TimeSpan.FromMinutes(31));
        Page.CheckState();
        Assert.Equal(UIMission.kSTATE.Finish, Page.m_State);
        TapPage("Progress/Finish/Collect");
        Until(_rig, () => Layers.HasKey<UIMissionComplete>(), "no completion stamp");
        // Its animation stops short of the end event: only the timer can close it now.
        Layers.GetObject<UIMissionComplete>()!.m_Animation!.Stop();
        Until(_rig, () => Layers.HasKey<UIMissionReward>() && !Layers.HasKey<UIMissionComplete>(), "the stamp without its end event never closed");
        Assert.NotEmpty(Layers.GetObject<UIMissionReward>()!.m_ListOfSlot);
    }

    [Fact]
    public void The_exchange_buys_a_daily_row_within_its_limit_and_covers_and_refuses_it_past_it()
    {
        ComeToLobby();
        OpenPage();
        TapPage("Exchange");
        var shop = Layers.GetObject<UIShop>() ?? throw new InvalidOperationException("the exchange did not open");
        Assert.Equal(UIShop.kSHOP_TYPE.Exchange, shop.m_ActiveShop);
        Tap(shop.CacheGameObject, "ExchangePage/ExchangeTabs/Item");
        UIMissionExchangeSlot Cell() => shop.m_UsingExchangeSlotList.Single(c => c.m_Data!.INDEX == 1208);
        // A row with only a daily limit counts today's purchases.
        Assert.Equal(string.Format(Text(UIMissionExchangeSlot.kTEXT_DAILY_LIMIT), 2, 2), Cell().m_LabelOfMaxCount!.Text);
        Assert.Equal(Text(1208), Cell().m_LabelOfName!.Text);

        // Pieces from four missions' worth of play: enough for three, while the limit lets two through.
        for (var m = 0; m < 4; m++)
        {
            _p.Do($"start {m}", done => NetworkManager.Instance.ReqStartMission(done));
            Later(TimeSpan.FromMinutes(31));
            _p.Do($"finish {m}", done => NetworkManager.Instance.ReqFinishMission(_ => done()));
            _p.Do($"reward {m}", done => NetworkManager.Instance.ReqMissionReward(false, done));
        }
        var pieces = DataManager.Instance.GetItemQty(210);
        Assert.True(pieces >= 12, $"only {pieces} pieces");
        var hints = DataManager.Instance.GetItemQty(201);
        shop.Notify(UIShop.kNOTIFY.UpdateExchangeSlot);

        for (var i = 1; i <= 2; i++)
        {
            Tap(Cell().CacheGameObject, "Price");
            var confirm = Layers.GetObject<UIPurchasePopup>() ?? throw new InvalidOperationException("no purchase popup");
            Tap(confirm.CacheGameObject, "Row/Purchase/Button");
            var n = i;
            Until(_rig, () => DataManager.Instance.GetItemQty(201) == hints + 2 * n && !Layers.HasKey<UIPurchasePopup>(), $"purchase {i} never arrived");
            for (var k = 0; k < 5 && Layers.HasKey<UIItemPopup>(); k++)
            {
                Layers.Pop<UIItemPopup>();
                _rig.Host.StepFrames(3);
            }
            Assert.Equal(string.Format(Text(UIMissionExchangeSlot.kTEXT_DAILY_LIMIT), 2 - i, 2), Cell().m_LabelOfMaxCount!.Text);
        }
        Assert.Equal(pieces - 8, DataManager.Instance.GetItemQty(210));
        // Past the limit the cover stays on, a touch opens nothing, and the server refuses a request all the same.
        Assert.True(Cell().m_RootOfSoldOut!.ActiveSelf);
        Assert.False(Cell().IsValidProduct());
        Cell().OnTouchPurchase();
        _rig.Host.StepFrames(3);
        Assert.False(Layers.HasKey<UIPurchasePopup>());
        var refused = false;
        var node = NetworkManager.Instance.GetDefaultNode(Constants.kAPI_TYPE_SHOP_PURCHASE);
        node["INDEX"] = 1208;
        NetworkManager.Instance.Request("shop", node, (reply, error) => refused = error || reply?["ERROR"] != null);
        Until(_rig, () => refused, "the server sold past the daily limit");
        Assert.Equal(hints + 4, DataManager.Instance.GetItemQty(201));

        // The next day the row is on sale again.
        Later(TimeSpan.FromDays(1));
        shop.Notify(UIShop.kNOTIFY.UpdateExchangeSlot);
        Assert.False(Cell().m_RootOfSoldOut!.ActiveSelf);
        Assert.Equal(string.Format(Text(UIMissionExchangeSlot.kTEXT_DAILY_LIMIT), 2, 2), Cell().m_LabelOfMaxCount!.Text);
    }

    [Fact]
    public void A_held_mission_the_table_lacks_is_changed_a_few_times_at_most_and_then_the_page_says_so()
    {
        // The server keeps answering a row this game's table does not have.
        ComeToLobby(() =>
        {
            DataManager.Instance.UserData!.MISSION.INDEX = 777;
            _rig.Backend.Always(BackendOperation.Function("mission"), ScriptedOutcome.Succeed("""{"MISSION": {"INDEX": 777}}"""));
        });
        _rig.Host.StepFrames(30);
        Assert.Equal(UIMission.kMAX_FREE_CHANGE, _rig.Backend.Calls.Count(c => c.Operation == BackendOperation.Function("mission")));
        OpenPage();
        Assert.True(Page.m_RootOfUnavailable!.ActiveSelf);
        Assert.False(Page.m_RootOfPlace!.ActiveSelf || Page.m_RootOfProgressing!.ActiveSelf);
        Assert.Equal(Text(UIMission.kTEXT_UNAVAILABLE), Page.m_RootOfUnavailable.GetComponent<Label>()!.Text);
        // Its buttons send nothing.
        Page.OnTouchConfirm();
        Page.OnTouchReductionWithCash();
        _rig.Host.StepFrames(5);
        Assert.Equal(UIMission.kMAX_FREE_CHANGE, _rig.Backend.Calls.Count(c => c.Operation == BackendOperation.Function("mission")));
    }

    [Fact]
    public void An_empty_mission_table_shows_the_notice_and_sends_nothing()
    {
        ComeToLobby(() =>
        {
            TableManager.Instance.m_ListOfMissionData.Clear();
            DataManager.Instance.UserData!.MISSION.INDEX = 0;
        });
        OpenPage();
        Assert.True(Page.m_RootOfUnavailable!.ActiveSelf);
        Assert.DoesNotContain(_rig.Backend.Calls, c => c.Operation == BackendOperation.Function("mission"));
    }
}
