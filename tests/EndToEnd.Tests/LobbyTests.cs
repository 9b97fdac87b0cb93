using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.GameServer;
using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Backend;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The lobby headless against the test's own server: the arrival popups, the page strip, the
/// advertisement button and a new owner's tutorial.</summary>
public class LobbyTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();
    private LobbyPlayer _p = null!;
    private readonly AdsService _oldAds = AdsService.Instance;

    private readonly List<string> _opened = new();

    public async Task InitializeAsync()
    {
        await _rig.StartServerAsync(configure: o => o.RewardedAdLength = TimeSpan.FromMilliseconds(200));
        _p = new LobbyPlayer(_rig);
        // These tests are about the lobby's order of popups, so a stand-in takes the daily gift's place: it opens
        // and closes as the real one does, without claiming.
        _p.AfterStart = () => Resources.RegisterTemplate(Constants.kPREFAB_UI_ATTENDANCE, () =>
        {
            _opened.Add("attendance");
            var root = new SceneObject("UIAttendance");
            root.AddComponent<Panel>().Depth = 500;
            root.AddComponent<UIAttendance>();
            return root;
        });
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void ArrivalAfterAFinishedEpisodeShowsAttendanceThenTheEpisodeRewardsThenTheReviewWhenAttendanceCloses()
    {
        AdsService.Instance.Script.Playback = AdPlayback.WatchToEnd;   // the interstitial after leaving a story
        _p.ComeToTitle();
        var itemPopup = RewardHooks.PushItemPopup;
        RewardHooks.PushItemPopup = (queue, dispose) => { _opened.Add("items " + string.Join(",", queue?.Select(q => $"{q.ITEM_CODE}x{q.QTY}") ?? [])); itemPopup(queue, dispose); };

        // Episodes up to the one before the review episode, the tutorial done; attendance is due (never claimed).
        _p.PlayThrough(100, 101, 102, 103, 104);
        _p.ClearTutorial();
        _p.EnterLobby();
        Assert.True(_p.Layers.HasKey<UIAttendance>());
        _p.Layers.Pop<UIAttendance>();
        Assert.False(_p.Layers.HasKey<UICharacterPopup>());       // the next episode is not the one after the review episode yet
        _opened.Clear();

        // The review episode (Chapter 1's last, with Isko's honey cake) is played and finished the story
        // player's way; the lobby comes back.
        _p.Do("start 105", done => NetworkManager.Instance.ReqStartStory(105, done));
        var story = StoryManager.Instance;
        story.m_CurrentDirection = story.GetDirectionData(105);
        _p.Lobby.Hide();
        story.FinishEpisode(VNStoryData.kESCAPE.None, false);
        Assert.True(_rig.StepUntil(() => _p.Lobby.CacheGameObject.ActiveSelf), "the lobby never came back");

        // One Show: attendance, then the episode's rewards over it; the review request waits.
        Assert.True(_p.Layers.HasKey<UIAttendance>());
        Assert.True(_p.Layers.HasKey<UIItemPopup>());
        Assert.Equal(new[] { "attendance", "items 1091x1" }, _opened);
        Assert.Null(story.ClearRewards);
        Assert.False(_p.Layers.HasKey<UICharacterPopup>());

        // Closing the item popup does not ask again; closing attendance does, and the review comes.
        _p.Layers.Pop<UIItemPopup>();
        _rig.Host.StepFrames(2);
        Assert.False(_p.Layers.HasKey<UICharacterPopup>());
        _p.Layers.Pop<UIAttendance>();
        Assert.True(_p.Layers.HasKey<UICharacterPopup>());

        // Never twice for one lobby.
        _p.Layers.Pop<UICharacterPopup>();
        _p.Layers.Notify<UILobby>(UILobby.kNOTIFY.ShowReviewPopup);
        _p.Lobby.Show();
        Assert.False(_p.Layers.HasKey<UICharacterPopup>());
        Assert.False(_p.Layers.HasKey<UIItemPopup>());            // the rewards were handed over once
    }

    [Fact]
    public void SwipesAndBarTapsReachEveryPageAndRefuseLockedOnes()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.ClearTutorial();
        _p.EnterLobby();
        _p.Layers.Pop<UIAttendance>();
        var lobby = _p.Lobby;
        var nav = _p.Nav;
        Assert.Equal(UILobbyNav.kSTATE.Lobby, nav.State);

        // Rooms and diary are locked until episode 105 is cleared: their buttons toast, a left swipe stays put.
        foreach (var locked in new[] { UILobbyNav.kSTATE.Room, UILobbyNav.kSTATE.Gallery })
        {
            _p.Screen.Tap(_p.NavButton(locked));
            Assert.Equal(TextManager.Instance.GetBundleText(UILobbyNavButton.kLOCK_TOAST), _p.LastToast());
            Assert.Equal(0, _p.StripX);
            Assert.False(_p.Layers.HasKey<UITouchIgnore>());
        }
        _p.Swipe(-300);
        _p.WaitMoveEnd();
        Assert.Equal(UILobbyNav.kSTATE.Lobby, nav.State);
        Assert.Equal(0, _p.StripX);

        // Hidden decorations come back as soon as a finger touches the lobby, before any swipe.
        var decoration = new SceneObject("Decoration");
        decoration.Transform.SetParent(lobby.CacheTransform, false);
        decoration.AddComponent<EnjoyHideLayer>();
        _rig.Host.StepFrames(1);
        EnjoyHideManager.Instance.Hide();
        Assert.False(decoration.ActiveSelf);
        _rig.Host.TouchDown(new Vector2(360, 700));
        _rig.Host.StepFrames(1);
        Assert.True(decoration.ActiveSelf);
        Assert.Equal(EnjoyHideManager.kSTATE.Show, EnjoyHideManager.Instance.State);
        _rig.Host.TouchUp();
        _rig.Host.StepFrames(2);
        SceneObject.DestroyImmediate(decoration);

        // Rightward swipes walk to the missions and the wardrobe and stop there.
        _p.Swipe(300);
        _p.WaitMoveEnd();
        Assert.Equal((UILobbyNav.kSTATE.Mission, 720f), (nav.State, _p.StripX));
        Assert.True(_p.Layers.GetObject<UIMission>()!.CacheGameObject.ActiveSelf);
        _p.Swipe(300);
        _p.WaitMoveEnd();
        Assert.Equal((UILobbyNav.kSTATE.Wardrobe, 1440f), (nav.State, _p.StripX));
        Assert.False(_p.Layers.GetObject<UIMission>()!.CacheGameObject.ActiveSelf);
        _p.Swipe(300);
        _p.WaitMoveEnd();
        Assert.Equal((UILobbyNav.kSTATE.Wardrobe, 1440f), (nav.State, _p.StripX));

        // A mostly vertical drag is no page change.
        _p.Swipe(-120, 200);
        _p.WaitMoveEnd();
        Assert.Equal(UILobbyNav.kSTATE.Wardrobe, nav.State);

        // Clearing the unlock episode opens the rooms and the diary on the next show.
        _p.PlayThrough(101, 102, 103, 104, 105);
        lobby.Show();
        _p.Layers.Pop<UIAttendance>();
        _p.Layers.Pop<UIItemPopup>();
        _p.Layers.Pop<UICharacterPopup>();
        _rig.Host.StepFrames(1);
        Assert.Equal((1440, -1440), (lobby.m_LeftLimitX, lobby.m_RightLimitX));

        // Every button reaches its page, strip and page screen.
        var pages = new (UILobbyNav.kSTATE Page, float X, Func<WLayer> Screen)[]
        {
            (UILobbyNav.kSTATE.Mission, 720, () => _p.Layers.GetObject<UIMission>()!),
            (UILobbyNav.kSTATE.Lobby, 0, () => lobby),
            (UILobbyNav.kSTATE.Room, -720, () => _p.Layers.GetObject<UIRoom>()!),
            (UILobbyNav.kSTATE.Gallery, -1440, () => _p.Layers.GetObject<UIDiary>()!),
            (UILobbyNav.kSTATE.Wardrobe, 1440, () => _p.Layers.GetObject<UIWardrobe>()!),
        };
        foreach (var (page, x, screen) in pages)
        {
            _p.Screen.Tap(_p.NavButton(page));
            Assert.True(_p.Layers.HasKey<UITouchIgnore>(), $"no touch block while moving to {page}");
            _p.WaitMoveEnd();
            Assert.Equal((page, x), (nav.State, _p.StripX));
            Assert.True(screen().CacheGameObject.ActiveSelf, $"{page} page not shown");
            Assert.True(nav.m_DicOfNavButton[page].m_RootOfEnableButton!.ActiveSelf);
        }

        // Leftward swipes from the wardrobe walk the whole strip and stop at the diary.
        foreach (var (page, x) in new[] { (UILobbyNav.kSTATE.Mission, 720f), (UILobbyNav.kSTATE.Lobby, 0f), (UILobbyNav.kSTATE.Room, -720f), (UILobbyNav.kSTATE.Gallery, -1440f), (UILobbyNav.kSTATE.Gallery, -1440f) })
        {
            _p.Swipe(-300);
            _p.WaitMoveEnd();
            Assert.Equal((page, x), (nav.State, _p.StripX));
        }
        Assert.False(_p.Layers.GetObject<UIRoom>()!.CacheGameObject.ActiveSelf);

        // A swipe that starts on a sideways list is the list's; on an up-and-down list it is the lobby's.
        var list = new SceneObject("List");
        list.Transform.SetParent(lobby.CacheTransform, false);
        list.Transform.LocalPosition = new Vector3(1440, -60, 0);     // on the diary page, where the strip now shows
        list.AddComponent<Panel>().Depth = 30;
        var scroll = list.AddComponent<ScrollView>();
        scroll.Movement = ScrollMovement.Horizontal;
        var cell = new SceneObject("Cell");
        cell.Transform.SetParent(list.Transform, false);
        cell.AddComponent<WidgetCollider>().Size = new Vector2(600, 300);
        _rig.Host.StepFrames(1);
        _p.Swipe(300);
        _p.WaitMoveEnd();
        Assert.Equal(UILobbyNav.kSTATE.Gallery, nav.State);
        scroll.Movement = ScrollMovement.Vertical;
        _p.Swipe(300);
        _p.WaitMoveEnd();
        Assert.Equal(UILobbyNav.kSTATE.Room, nav.State);
        SceneObject.DestroyImmediate(list);

        // With the menu open or in view mode a swipe changes nothing.
        _p.Bar.OnTouchMenu();
        _p.Swipe(300);
        Assert.Equal(UILobbyNav.kSTATE.Room, nav.State);
        _p.Bar.OnTouchMenu();
        lobby.OnTouchViewMode();
        _p.Swipe(300);
        Assert.Equal(UILobbyNav.kSTATE.Room, nav.State);
    }

    [Fact]
    public void TheAdvertisementButtonGrantsItsRewardThroughAReportedViewThenWaitsItsCooldown()
    {
        var ads = AdsService.Instance;
        ads.Script.Playback = AdPlayback.WatchToEnd;
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.ClearTutorial();
        _p.EnterLobby();
        _p.Layers.Pop<UIAttendance>();
        var button = _p.Lobby.m_LobbyRewardedAd!;
        var label = button.m_LabelOfAds!;
        var reward = TableManager.Instance.GetValue(Constants.kVALUE_DAILY_SHOP_AD_REWARD);
        Assert.Equal(TextManager.Instance.GetBundleText(UIRewardedAd.kTEXT_WATCH_AD).Replace("{0}", reward.ToString()), label.Text);
        Assert.True(button.m_RootOfAdAlarm!.ActiveSelf);
        Assert.True(_rig.StepUntil(AdManager.Instance.IsReadyRewardedAd), "no rewarded video loaded");

        // A video closed early pays nothing and leaves the button as it was.
        ads.Script.Playback = AdPlayback.CloseEarly;
        var gems = _p.Gems;
        _p.Screen.Tap(button.SceneObject);
        Assert.True(_rig.StepUntil(() => !button.m_IsRequesting), "the early close never came back");
        Assert.Equal(gems, _p.Gems);
        Assert.Equal(0, DataManager.Instance.UserAdData.SHOP_AD_COUNT);

        // A watched video: the server hears of the view, then pays and starts the cooldown.
        ads.Script.Playback = AdPlayback.WatchToEnd;
        Assert.True(_rig.StepUntil(AdManager.Instance.IsReadyRewardedAd), "no second video loaded");
        _p.Screen.Tap(button.SceneObject);
        Assert.True(_rig.StepUntil(() => _p.Gems == gems + reward, 30), "the reward never came");
        Assert.Equal(1, DataManager.Instance.UserAdData.SHOP_AD_COUNT);
        var delay = TableManager.Instance.GetValue(Constants.kVALUE_DAILY_SHOP_AD_DELAY);
        Assert.True(button.m_IsCheckAdDT);
        Assert.InRange(button.m_RemainAdDT, delay - 2, delay);
        Assert.Matches(@"^0[45]:\d\d$", label.Text);
        Assert.False(button.m_RootOfAdAlarm.ActiveSelf);

        // The countdown runs by whole seconds, and a touch during it only plays the locked sound.
        var before = button.m_RemainAdDT;
        _rig.Host.StepSeconds(2.05);
        Assert.Equal(before - 2, button.m_RemainAdDT);
        var shows = ads.RewardedShows;
        _p.Screen.Tap(button.SceneObject);
        _rig.Host.StepFrames(10);
        Assert.Equal(shows, ads.RewardedShows);
        Assert.Equal(gems + reward, _p.Gems);

        // A request the server refuses (its cooldown still runs, whatever the device believes): the error toast,
        // the button free again and nothing paid.
        DataManager.Instance.UserAdData.SHOP_AD_EDDT = 0;
        button.UpdateRewardedAd();
        Assert.True(_rig.StepUntil(AdManager.Instance.IsReadyRewardedAd), "no third video loaded");
        _p.Screen.Tap(button.SceneObject);
        Assert.True(_rig.StepUntil(() => _p.LastToast() == TextManager.Instance.GetBundleText(LobbyHooks.kTEXT_REQUEST_FAILED), 30), "no failure toast");
        Assert.False(button.m_IsRequesting);
        Assert.Equal(gems + reward, _p.Gems);
        Assert.Equal(1, DataManager.Instance.UserAdData.SHOP_AD_COUNT);

        // Time away from the game comes off the countdown.
        DataManager.Instance.UserAdData.SHOP_AD_EDDT = NetworkManager.GetCurrentTime() + 200_000;
        button.UpdateRewardedAd();
        before = button.m_RemainAdDT;
        _rig.Host.SetFocus(false);
        _rig.Host.SetFocus(true, 30);
        _rig.Host.StepFrames(1);
        Assert.InRange(button.m_RemainAdDT, before - 31, before - 29);
    }

    [Fact]
    public void TheAdvertisementButtonShowsItsCountdownFromTheServerRecord()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.ClearTutorial();
        _p.EnterLobby();
        _p.Layers.Pop<UIAttendance>();
        var button = _p.Lobby.m_LobbyRewardedAd!;
        var watch = TextManager.Instance.GetBundleText(UIRewardedAd.kTEXT_WATCH_AD).Replace("{0}", "5");
        var ad = DataManager.Instance.UserAdData;
        var cases = new (long AheadMs, int Count, string Label, bool Counting)[]
        {
            (2_500, 0, "00:02", true),
            (700, 0, watch, false),
            (75 * 60_000, 0, "75:00", true),
            (0, 0, watch, false),
            (60_000, 5, watch, false),      // the day's videos are used up: no countdown, the reward text
        };
        foreach (var (ahead, count, text, counting) in cases)
        {
            ad.SHOP_AD_EDDT = ahead == 0 ? 0 : NetworkManager.GetCurrentTime() + ahead;
            ad.SHOP_AD_COUNT = count;
            button.UpdateRewardedAd();
            Assert.Equal((text, counting), (button.m_LabelOfAds!.Text, button.m_IsCheckAdDT));
        }
        // Past the daily limit a touch only plays the locked sound.
        var shows = AdsService.Instance.RewardedShows;
        _p.Screen.Tap(button.SceneObject);
        _rig.Host.StepFrames(5);
        Assert.Equal(shows, AdsService.Instance.RewardedShows);
        Assert.False(button.m_IsRequesting);
    }

    [Fact]
    public void ANewOwnerIsLedThroughTheTutorialWithLiftedWidgetsAndTheServerKeepsItDone()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);                                    // the prologue comes before the lobby
        _p.EnterLobby();
        var tutorial = _p.Layers.GetObject<UITutorial>();
        Assert.NotNull(tutorial);
        Assert.False(_p.Layers.HasKey<UIAttendance>());         // no popup of the chain under the tutorial
        Assert.False(_p.Lobby.m_RootOfLobbyScriptButton!.ActiveSelf);
        Assert.True(_p.Lobby.m_RootOfAdShopDot!.ActiveSelf);
        var steps = TableManager.Instance.GetTutorialDatas();
        Assert.Equal(1, tutorial!.m_Index);
        Assert.True(tutorial.m_ObjectOfTalkBox!.ActiveSelf);
        Assert.Equal(TextManager.Instance.GetBundleText(steps[0].STRING_INDEX), tutorial.m_LabelOfTalkbox!.Text);

        var dim = _p.Screen.Find(tutorial.CacheGameObject, "Dim");
        var missionButton = _p.NavButton(UILobbyNav.kSTATE.Mission);
        var navParent = missionButton.Transform.Parent;
        var lifted = new List<string>();
        for (var step = 1; step < steps.Count; step++)
        {
            _p.Screen.Tap(dim);
            Assert.Equal(step + 1, tutorial.m_Index);
            var row = steps[step];
            Assert.Equal(row.MOUSE.DIRECTION != 0, tutorial.m_ObjectOfMouse!.ActiveSelf);
            if (tutorial.m_ObjectTarget is { } target)
            {
                lifted.Add(target.Name);
                Assert.Same(tutorial.CacheTransform, target.Transform.Parent);
                Assert.False(target.GetComponent<WidgetCollider>()!.Enabled);
            }
            if (step == 2)
            {
                // The lifted mission button: a touch on it goes to the overlay, not the page bar.
                Assert.Same(missionButton, tutorial.m_ObjectTarget);
                _p.Screen.Tap(missionButton);
                Assert.Equal(step + 2, tutorial.m_Index);
                Assert.Same(navParent, missionButton.Transform.Parent);
                Assert.True(missionButton.GetComponent<WidgetCollider>()!.Enabled);
                Assert.Equal(UILobbyNav.kSTATE.Lobby, _p.Nav.State);
                step++;
            }
        }
        Assert.Contains("Button", lifted);

        // The last touch tells the server; the overlay closes and the chain runs.
        _p.Screen.Tap(dim);
        Assert.True(_rig.StepUntil(() => !_p.Layers.HasKey<UITutorial>()), "the tutorial never closed");
        Assert.NotEqual(0, DataManager.Instance.UserData!.TUTORIAL);
        Assert.True(_p.Layers.HasKey<UIAttendance>());
        Assert.True(_p.Lobby.m_RootOfLobbyScriptButton.ActiveSelf);
        Assert.All(_p.Nav.m_ArrayOfNavButton, b => Assert.True(b.GetComponent<WidgetCollider>()!.Enabled));

        // The server keeps it: the next start goes straight to the chain.
        _rig.StopGame();
        _p.ComeBackToTitle();
        _p.EnterLobby();
        Assert.False(_p.Layers.HasKey<UITutorial>());
    }

    [Fact]
    public void ATutorialClosedWhileAStoryPlaysLeavesTheLobbyHiddenAndTheTapsToTheStory()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.Do("name", done => NetworkManager.Instance.ReqInputName("Robin", done));
        _p.EnterLobby();
        Assert.True(_p.Layers.HasKey<UITutorial>());
        // The next episode entered from the lobby with the tutorial still open; it closes once the story is on.
        var story = StoryManager.Instance;
        _p.Lobby.EnterStory();
        Assert.True(_rig.StepUntil(() => _p.Layers.HasKey<UIStoryOption>(), 60), "the episode never started");
        _p.Layers.GetObject<UITutorial>()!.OnTouchSkip();
        Assert.True(_rig.StepUntil(() => !_p.Layers.HasKey<UITutorial>()), "the tutorial never closed");
        Assert.True(_rig.StepUntil(() => story.IsPlay() && _p.Layers.IsTop<UIStoryOption>() && !story.IsEnableDirection(), 60), "the episode never played");

        Assert.False(_p.Lobby.CacheGameObject.ActiveSelf);
        Assert.False(_p.Layers.HasKey<UIAttendance>());   // nor does its popup chain run over the story
        var middle = new Vector2(360, 900);
        Assert.NotEqual("TouchArea", WidgetRoot.Current!.Raycast(middle)?.SceneObject.Name);
        var row = story.GetCurrentIndex();
        for (var i = 0; i < 2 && story.GetCurrentIndex() == row; i++)
        {
            _rig.Host.TouchDown(middle);
            _rig.Host.StepFrames(2);
            _rig.Host.TouchUp();
            _rig.Host.StepFrames(2);
        }
        Assert.NotEqual(row, story.GetCurrentIndex());

        // Leaving the episode brings the lobby back, and with it the chain.
        story.FinishEpisode(VNStoryData.kESCAPE.None, true);
        Assert.True(_rig.StepUntil(() => _p.Lobby.CacheGameObject.ActiveSelf, 60), "the lobby never came back");
    }

    [Fact]
    public void ASkipAfterAFailedClearToastsKeepsTheOverlayAndSendsAgain()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        // A failed clear tells the player and keeps the overlay; the next touch sends it again.
        _p.EnterLobby();
        var tutorial = _p.Layers.GetObject<UITutorial>()!;
        _p.Screen.Tap(_p.Screen.Find(tutorial.CacheGameObject, "Dim"));
        Assert.NotNull(tutorial.m_ObjectTarget);
        _rig.Backend.Once(BackendOperation.Function("user"), ScriptedOutcome.Fail());
        _p.Screen.Tap(_p.Screen.Find(tutorial.CacheGameObject, "Skip/Button"));
        Assert.Null(tutorial.m_ObjectTarget);
        Assert.True(_rig.StepUntil(() => _p.LastToast() == TextManager.Instance.GetBundleText(LobbyHooks.kTEXT_REQUEST_FAILED)), "no failure toast");
        Assert.True(_p.Layers.HasKey<UITutorial>());
        Assert.Equal(0, DataManager.Instance.UserData!.TUTORIAL);
        _p.Screen.Tap(_p.Screen.Find(tutorial.CacheGameObject, "Skip/Button"));
        Assert.True(_rig.StepUntil(() => !_p.Layers.HasKey<UITutorial>()), "the second skip never closed the tutorial");
        Assert.NotEqual(0, DataManager.Instance.UserData!.TUTORIAL);
    }

    [Fact]
    public void AnEmptyTutorialTableShowsNothingAndTheFirstTouchClearsIt()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        TableManager.Instance.m_ListOfTutorialData.Clear();
        _p.EnterLobby();
        var tutorial = _p.Layers.GetObject<UITutorial>()!;
        Assert.False(tutorial.m_ObjectOfMouse!.ActiveSelf);
        Assert.False(tutorial.m_ObjectOfTalkBox!.ActiveSelf);
        _p.Screen.Tap(_p.Screen.Find(tutorial.CacheGameObject, "Dim"));
        Assert.True(_rig.StepUntil(() => !_p.Layers.HasKey<UITutorial>()), "the first touch did not clear the tutorial");
        Assert.NotEqual(0, DataManager.Instance.UserData!.TUTORIAL);
    }

    [Fact]
    public void TheBackKeyAsksBeforeQuitting()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.ClearTutorial();
        _p.EnterLobby();
        _p.Layers.Pop<UIAttendance>();

        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);
        var question = _p.Screen.WaitPopup(TextManager.Instance.GetLocalText(UILobby.kTEXT_QUIT));
        PopupScreen.Cancel(question);
        Assert.Empty(_rig.Quits);
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);
        PopupScreen.Confirm(_p.Screen.WaitPopup(TextManager.Instance.GetLocalText(UILobby.kTEXT_QUIT)));
        _rig.Host.StepFrames(2);
        Assert.NotEmpty(_rig.Quits);
    }

    [Fact]
    public void ThePicturePickerListsOwnedPicturesFirstRefusesLockedOnesAndStoresTheChoice()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.ClearTutorial();
        // The welcome select box: the player picks Mirande's picture.
        var net = NetworkManager.Instance;
        UIMailSelectPopup.m_DictionaryOfSelectItems[2] = new() { new ItemQtyData { ITEM_CODE = 3301, QTY = 1 } };
        var obtained = false;
        net.ReqObtainMailV2(2, _ => obtained = true);
        Assert.True(_rig.StepUntil(() => obtained), "the select box never opened");
        UIMailSelectPopup.Clear();
        _p.EnterLobby();
        _p.Layers.Pop<UIAttendance>();
        _rig.Host.StepFrames(1);

        _p.Screen.Tap(_p.Screen.Find(_p.Lobby.CacheGameObject, "ViewModeLeft/Anchor/Illust/Button"));
        var picker = _p.Layers.GetObject<UILobbyIllust>()!;
        _rig.Host.StepFrames(2);
        // Standing character, the owned picture, then the others by their order.
        Assert.Equal(new[] { "0", "2", "1", "3", "4", "5" }, picker.m_Grid!.Transform.Children.Select(c => c.SceneObject.Name));
        var standing = picker.m_ListOfIllustSlot[0];
        Assert.True(standing.m_RootOfEquip!.ActiveSelf);
        Assert.True(standing.m_Toggle!.Value);

        // A locked picture: the toast, the preview unchanged, the cell turned off for good.
        var locked = picker.m_ListOfIllustSlot.Single(c => c.m_Data?.ITEM_CODE == 3201);
        Assert.True(locked.m_RootOfLock!.ActiveSelf);
        _p.Screen.Tap(_p.Screen.Find(locked.CacheGameObject, "Frame"));
        Assert.Equal(TextManager.Instance.GetBundleText(UILobbyIllustSlot.kSTRING_NOT_OWN_ILLUST), _p.LastToast());
        Assert.Null(picker.m_Data);
        Assert.False(locked.m_Toggle!.Interactable);

        // The owned one previews; the confirm stores it on the server and the lobby shows the picture.
        var owned = picker.m_ListOfIllustSlot.Single(c => c.m_Data?.ITEM_CODE == 3301);
        _p.Screen.Tap(_p.Screen.Find(owned.CacheGameObject, "Frame"));
        Assert.Equal(3301, picker.m_Data?.ITEM_CODE);
        Assert.True(owned.m_Toggle!.Value);
        Assert.False(standing.m_Toggle.Value);
        Assert.Equal(0, DataManager.Instance.UserData!.LOBBY_ILLUST);

        // A confirm that fails: the error toast, the setting as it was, the button usable again.
        _rig.Backend.Once(BackendOperation.Function("user"), ScriptedOutcome.Fail());
        _p.Screen.Tap(_p.Screen.Find(picker.CacheGameObject, "Sheet/Confirm"));
        Assert.True(_rig.StepUntil(() => _p.LastToast() == TextManager.Instance.GetBundleText(LobbyHooks.kTEXT_REQUEST_FAILED)), "no failure toast");
        Assert.Equal(0, DataManager.Instance.UserData!.LOBBY_ILLUST);
        Assert.True(picker.m_ButtonOfConfirm!.Interactable);
        Assert.True(standing.m_RootOfEquip.ActiveSelf);

        _p.Screen.Tap(_p.Screen.Find(picker.CacheGameObject, "Sheet/Confirm"));
        Assert.True(_rig.StepUntil(() => DataManager.Instance.UserData!.LOBBY_ILLUST == 3301), "the choice never reached the server");
        Assert.Equal(TextManager.Instance.GetBundleText(UILobbyIllust.kSTRING_APPLY_LOBBY_ILLUST), _p.LastToast());
        Assert.True(owned.m_RootOfEquip!.ActiveSelf);
        Assert.False(standing.m_RootOfEquip.ActiveSelf);
        Assert.True(_p.Layers.HasKey<UILobbyIllust>());
        var lobby = _p.Lobby;
        Assert.False(lobby.m_CharacterSlot!.SceneObject.ActiveSelf);
        Assert.False(lobby.m_RootOfViewModeUp!.ActiveSelf);
        Assert.Equal("Illust_Mirande_Gift", lobby.m_TextureOfLobbyBG!.Texture?.Name.Split('/')[^1]);

        // While the picker is on top the page bar does nothing; the back key closes it.
        _p.Screen.Tap(_p.NavButton(UILobbyNav.kSTATE.Mission));
        Assert.Equal(UILobbyNav.kSTATE.Lobby, _p.Nav.State);
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);
        Assert.False(_p.Layers.HasKey<UILobbyIllust>());
    }

    [Fact]
    public void TheTopBarRedrawsCountsWithFlyUpsSlidesItsMenuAndKeepsItsDepthRules()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.ClearTutorial();
        _p.EnterLobby();
        _p.Layers.Pop<UIAttendance>();
        _rig.Host.StepFrames(1);
        var bar = _p.Bar;
        Assert.Equal(("3", _p.Gems.ToString()), (bar.m_LabelOfHint!.Text, bar.m_LabelOfCash!.Text));
        Assert.True(bar.m_SpriteOfNewMail!.SceneObject.ActiveSelf);          // the welcome mails wait
        // The envelope beside the menu button opens the mail.
        _p.Screen.Tap(_p.Screen.Find(bar.CacheGameObject, "Anchor/Menu/NewMail"));
        Assert.True(_p.Layers.HasKey<UIMail>(), "the envelope did not open the mail");
        _p.Layers.Pop<UIMail>();
        _rig.Host.StepFrames(1);
        int FlyUps() => bar.m_LabelOfCash!.SceneObject.GetComponentsInChildren<UIAssetDirection>().Count(f => f.CacheGameObject.ActiveSelf);

        // The welcome gift: the merge redraws the gems with a fly-up of the difference.
        var gems = _p.Gems;
        var obtained = false;
        NetworkManager.Instance.ReqObtainMailV2(1, _ => obtained = true);
        Assert.True(_rig.StepUntil(() => obtained));
        Assert.Equal(_p.Gems.ToString(), bar.m_LabelOfCash.Text);
        Assert.True(_p.Gems > gems);
        Assert.Equal(1, FlyUps());
        // A redraw without a change shows none.
        _p.Layers.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateCash);
        Assert.Equal(1, FlyUps());
        // The last unclaimed mail gone, the mark goes.
        UIMailSelectPopup.m_DictionaryOfSelectItems[2] = new() { new ItemQtyData { ITEM_CODE = 3301, QTY = 1 } };
        obtained = false;
        NetworkManager.Instance.ReqObtainMailV2(2, _ => obtained = true);
        Assert.True(_rig.StepUntil(() => obtained));
        UIMailSelectPopup.Clear();
        Assert.False(bar.m_SpriteOfNewMail.SceneObject.ActiveSelf);
        Assert.False(bar.m_RootOfNoticeDot!.ActiveSelf);

        // The menu slides down over two seconds; a second touch mid-way turns it back from where it is.
        var menu = bar.m_RootOfDropdownMenu!.Transform;
        _p.Screen.Tap(_p.Screen.Find(bar.CacheGameObject, "Anchor/Menu/Button"));
        Assert.True(bar.IsEnableMenu());
        Assert.True(bar.m_RootOfOverGround!.ActiveSelf);
        _rig.Host.StepFrames(8);
        var midway = menu.LocalPosition.Y;
        Assert.InRange(midway, -400, -20);
        _p.Screen.Tap(_p.Screen.Find(bar.CacheGameObject, "OverGround/Dim"));
        Assert.False(bar.IsEnableMenu());
        Assert.False(bar.m_RootOfOverGround.ActiveSelf);
        var turned = menu.LocalPosition.Y;
        Assert.InRange(turned, -400, midway);                   // it never reached the bottom
        _rig.Host.StepFrames(3);
        Assert.InRange(menu.LocalPosition.Y, turned + 0.01f, 0); // on its way back up from there
        _rig.Host.StepSeconds(2.1);
        Assert.InRange(menu.LocalPosition.Y, -5, 0);

        // The event row with no sale running: the locked sound and toast 1036. The settings row opens the settings.
        bar.OnTouchMenu();
        _rig.Host.StepSeconds(2.1);
        var card = "Anchor/MenuClip/Dropdown/Card/";
        _p.Screen.Tap(_p.Screen.Find(bar.CacheGameObject, card + "Event"));
        // The sample sales run in their own month: then the row opens them and folds the menu away.
        if (DataManager.Instance.GetValidEventSaleData(EventSaleData.kTARGET.ANY) != null || TableManager.Instance.IsAnyOfferwallEvent())
        {
            Assert.True(_p.Layers.HasKey<UIEventPopup>());
            Assert.False(bar.IsEnableMenu());
            _p.Layers.Pop<UIEventPopup>();
            _rig.Host.StepSeconds(2.1);
            bar.OnTouchMenu();
            _rig.Host.StepSeconds(2.1);
        }
        else Assert.Equal(TextManager.Instance.GetBundleText(UITopBar.kTEXT_NO_EVENT_TOAST), _p.LastToast());
        _p.Screen.Tap(_p.Screen.Find(bar.CacheGameObject, card + "Setting"));
        Assert.True(_p.Layers.HasKey<UISetting>());
        // Folded away, so it does not show again when the settings close.
        Assert.False(bar.IsEnableMenu());
        _p.Layers.Pop<UISetting>();

        // Depth: in front at 80 without the menu button, behind at 9 with it; over a story only the settings button.
        var cases = new (UITopBar.kNOTIFY Notify, bool Story, int Depth, bool Menu, bool Setting)[]
        {
            (UITopBar.kNOTIFY.ShowTopBar, false, 80, false, false),
            (UITopBar.kNOTIFY.HideTopBar, false, 9, true, false),
            (UITopBar.kNOTIFY.ShowTopBar, true, 80, false, true),
        };
        foreach (var (notify, story, depth, menuShown, settingShown) in cases)
        {
            if (story) _p.Layers.Push<UIStoryOption>(Constants.kPREFAB_UI_STORY_OPTION);
            _p.Layers.Notify<UITopBar>(notify);
            Assert.Equal((depth, menuShown, settingShown), (bar.m_PanelOfTopBar!.Depth, bar.m_RootOfMenuButton!.ActiveSelf, bar.m_RootOfSettingButton!.ActiveSelf));
            Assert.Equal(depth, bar.Depth);
        }
        _p.Layers.Pop<UIStoryOption>();
    }
}
