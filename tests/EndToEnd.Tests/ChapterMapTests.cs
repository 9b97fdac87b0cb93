using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The chapter map of the whole headless game against the in-process server: spots, locks, the next-episode
/// mark, the chapter drop-down, chapter rewards (plain and doubled by a video the server accepted) and the date picker.</summary>
public class ChapterMapTests : IAsyncLifetime
{
    private readonly ChapterMapPlayer _p = new();

    public Task InitializeAsync() => _p.StartAsync();

    public async Task DisposeAsync() => await _p.DisposeAsync();

    private static string Star(UIChapterSlot s) => s.m_LabelOfStar!.Text;

    private void TapDropdownEntry(UIChapter map, kCHAPTER chapter)
    {
        map.OnTouchChapter();
        Assert.True(_p.Rig.StepUntil(() => map.m_RootOfDropdownList!.Transform.LocalPosition.Y < 1), "the drop-down never came down");
        _p.Screen.Tap(_p.Screen.Find(map.m_RootOfDropdownList!, "Entry_" + (int)chapter));
    }

    [Fact]
    public void A_new_player_sees_only_the_prologue_open_then_cleared_spots_the_current_mark_and_locked_chapters()
    {
        _p.ReachLobby();
        var map = _p.OpenMap();

        // ---- a new player: Chapter1, the prologue's spot open and marked, every other spot locked ----
        Assert.Equal(1, map.m_ChapterIndex);
        Assert.Equal(new[] { 1001, 1002, 1003, 1004, 1005, 1006 }, map.m_ListOfChapterSlot.Select(s => s.Index));
        Assert.Equal(5, map.m_ListOfChapterLine.Count);
        Assert.False(_p.Spot(1001).IsLocked);
        Assert.True(_p.Spot(1001).IsSelected);
        Assert.All(map.m_ListOfChapterSlot.Skip(1), s => Assert.True(s.IsLocked && !s.IsSelected, $"spot {s.Index} is open"));
        Assert.All(map.m_ListOfChapterSlot, s => Assert.Equal("0/1", Star(s)));
        Assert.Equal(-_p.Spot(1001).m_Data!.POS.Y, map.ScrollY);   // the prologue's spot rests mid-screen
        Assert.Equal("0/6", map.m_ChapterRewardBar!.m_LabelOfProgress!.Text);

        // A locked spot answers with its toast; so does a locked chapter, which keeps the map where it is.
        _p.Screen.Tap(_p.Spot(1003).CacheGameObject);
        Assert.Contains(_p.Text(UIChapterSlot.kSTRING_LOCK_SLOT), ChapterMapPlayer.ShownToasts());
        TapDropdownEntry(map, kCHAPTER.Chapter2);
        Assert.Contains(_p.Text(UIChapterChangeSlot.kSTRING_CHAPTER_LOCK), ChapterMapPlayer.ShownToasts());
        Assert.NotEqual("", _p.Text(UIChapterChangeSlot.kSTRING_CHAPTER_LOCK));
        Assert.Equal(1, map.m_ChapterIndex);
        var chapter2 = map.m_ListOfChapterChangeSlot.Find(s => s.m_Type == kCHAPTER.Chapter2)!;
        Assert.True(chapter2.m_RootOfLock!.ActiveSelf);

        // ---- three episodes cleared: three spots cleared, the fourth marked and scrolled to mid-screen ----
        foreach (var episode in new[] { 100, 101, 102 }) _p.Play(episode);
        GameManager.Instance.Notify<UIChapter>(UIChapter.kNOTIFY.UpdateUI);
        Assert.True(map.IsAutoScroll, "showing the map again does not scroll to the next episode");
        _p.Settle();
        Assert.All(new[] { 1001, 1002, 1003 }, i => Assert.Equal(UIChapterSlot.kSTAR_CLEAR_TEXT, Star(_p.Spot(i))));
        Assert.All(new[] { 1001, 1002, 1003, 1004 }, i => Assert.False(_p.Spot(i).IsLocked, $"spot {i} is locked"));
        Assert.True(_p.Spot(1004).IsSelected);
        Assert.Equal(1, map.m_ListOfChapterSlot.Count(s => s.IsSelected));
        Assert.True(_p.Spot(1005).IsLocked && _p.Spot(1006).IsLocked);
        Assert.Equal(-_p.Spot(1004).m_Data!.POS.Y, map.ScrollY);
        Assert.Equal("3/6", map.m_ChapterRewardBar!.m_LabelOfProgress!.Text);

        // The drag stops at the last spot's limit and at the start, whatever the finger does.
        map.Scrolling(0, 5000);
        Assert.Equal(-(_p.Spot(1006).m_Data!.POS.Y + 450), map.ScrollY);
        map.Scrolling(0, -5000);
        Assert.Equal(UIChapter.kCHAPTER_SCROLL_START, map.ScrollY);

        // A cleared spot offers the jump back for gems; the current one starts through the server (the script is
        // not written yet, so the entry is refused with a toast and the spot can be touched again).
        GameManager.Instance.Notify<UIChapter>(UIChapter.kNOTIFY.UpdateUI);
        _p.Settle();
        _p.Screen.Tap(_p.Spot(1003).CacheGameObject);
        var jump = GameManager.Instance.GetObject<UICustomPopup>();
        Assert.True(jump != null, "no jump offer");
        Assert.Equal("30", jump!.m_LabelOfPrice!.Text);
        Assert.Contains(_p.Text(1361), jump.m_LabelOfPopup!.Text);
        _p.Rig.Host.PressKey(Key.Escape);
        Assert.True(_p.Rig.StepUntil(() => !GameManager.Instance.HasKey<UICustomPopup>()), "the back key left the jump offer open");
    }

    [Fact]
    public void A_chapter_reward_is_claimed_plainly_and_once_more_doubled_after_a_video_the_server_accepted()
    {
        _p.ReachLobby();
        foreach (var episode in new[] { 100, 101, 102 }) _p.Play(episode);
        // Episode 101 gives its illustration: its item popup is closed first.
        while (GameManager.Instance.HasKey<UIItemPopup>()) { GameManager.Instance.Pop<UIItemPopup>(); _p.Rig.Host.StepFrames(2); }
        var map = _p.OpenMap();
        var gauge = map.m_ChapterRewardBar!;
        Assert.True(map.m_RootOfRedDot!.ActiveSelf, "no red dot for a due chapter reward");
        Assert.True(gauge.m_ListOfSpot[0].IsDue);
        Assert.False(gauge.m_ListOfSpot[1].IsDue);

        // ---- plain: step 1, ten gems ----
        var gems = DataManager.Instance.GetItemQty(200);
        _p.Screen.Tap(_p.Screen.Find(map.m_RootOfChapterRewardBar!, "Plate"));
        var popup = GameManager.Instance.GetObject<UIChapterRewardPopup>();
        Assert.NotNull(popup);
        Assert.Equal(1, popup!.m_Data!.INDEX);
        Assert.Equal("10", popup.m_LabelOfRewardQty!.Text);
        _p.Screen.Tap(_p.Screen.Find(popup.m_RootOfButtons!, "Claim"));
        Assert.True(_p.Rig.StepUntil(() => !GameManager.Instance.HasKey<UIChapterRewardPopup>()), "the plain claim never answered");
        Assert.Equal(gems + 10, DataManager.Instance.GetItemQty(200));
        Assert.True(gauge.m_ListOfSpot[0].IsTaken);
        Assert.Equal(1, RewardCount());
        Assert.False(map.m_RootOfRedDot.ActiveSelf);

        // Nothing is due now: the gauge only plays its locked sound.
        _p.Screen.Tap(_p.Screen.Find(map.m_RootOfChapterRewardBar!, "Plate"));
        Assert.False(GameManager.Instance.HasKey<UIChapterRewardPopup>());

        // ---- with a video: step 2 (one hint) is paid twice over, by the server ----
        CloseItemPopups();
        _p.Play(103);
        GameManager.Instance.Notify<UIChapter>(UIChapter.kNOTIFY.UpdateUI);
        _p.Settle();
        Assert.True(gauge.m_ListOfSpot[1].IsDue);
        Assert.True(_p.Rig.StepUntil(() => Quillmere.Sdk.Ads.AdsService.Instance.IsRewardedAdReady("qm-aos-rewarded")), "no rewarded video loaded");
        var hints = DataManager.Instance.GetItemQty(201);
        _p.Screen.Tap(_p.Screen.Find(map.m_RootOfChapterRewardBar!, "Plate"));
        popup = GameManager.Instance.GetObject<UIChapterRewardPopup>()!;
        Assert.Equal(2, popup.m_Data!.INDEX);
        Assert.Equal(2, popup.GetAdRewardQty());
        _p.Screen.Tap(_p.Screen.Find(popup.m_RootOfButtons!, "ClaimAd"));
        Assert.True(_p.Rig.StepUntil(() => !GameManager.Instance.HasKey<UIChapterRewardPopup>(), 30),
            "the advertisement claim never answered: " + string.Join(",", _p.PaidFailures));
        Assert.Equal(hints + 2, DataManager.Instance.GetItemQty(201));
        Assert.Equal(hints + 2, (int)_p.ServerDocument()["ITEM"]!["201"]!["QTY"]!);
        Assert.Equal(2, RewardCount());
        Assert.Empty(_p.PaidFailures);
    }

    private int RewardCount() => (int)_p.ServerDocument()["CHAPTER_REWARD"]!["1"]!["COUNT"]!;

    private void CloseItemPopups()
    {
        while (GameManager.Instance.HasKey<UIItemPopup>())
        {
            GameManager.Instance.Pop<UIItemPopup>();
            _p.Rig.Host.StepFrames(2);
        }
    }

    [Fact]
    public void A_date_spot_opens_the_picker_which_offers_a_missing_costume_and_sends_nothing()
    {
        _p.ReachLobby();
        _p.Rig.StopGame();
        // A player who has reached Torvik's date without the lighthouse keeper's jacket.
        _p.EditServerDocument(doc =>
        {
            doc["TUTORIAL"] = 1;
            var story = (JsonObject)doc["STORY"]!;
            story["SCENE_NUMBER"] = 502;
            story["CLEAR"]!["501"] = new JsonObject { ["INDEX"] = 501, ["ROUND"] = 1, ["DT"] = 1, ["SELECT"] = new JsonObject(), ["CHECK"] = new JsonObject(), ["REWARD"] = new JsonObject() };
            story["UNLOCK"]!["5"] = new JsonObject { ["CHAPTER"] = 5, ["INDEX"] = new JsonObject { ["5001"] = 1, ["5002"] = 1 } };
            story["FAVOR"]!["2"] = new JsonObject { ["INDEX"] = 2, ["QTY"] = 30 };
        });
        _p.ReachLobby();
        var map = _p.OpenMap();
        Assert.Equal((int)kCHAPTER.Torvik, map.m_ChapterIndex);
        Assert.True(_p.Spot(5002).IsSelected);
        Assert.Equal("0/1", Star(_p.Spot(5002)));

        var sent = new List<string>();
        _p.Screen.Tap(_p.Spot(5002).CacheGameObject);
        var picker = GameManager.Instance.GetObject<UISpecialSelector>();
        Assert.True(picker != null, "no picker; top: " + GameManager.Instance.GetTopLayer()?.GetType().Name + " toasts: " + string.Join("|", ChapterMapPlayer.ShownToasts()));
        Assert.True(picker!.m_RootOfAloneButton!.ActiveSelf);
        Assert.False(picker.m_RootOfTip!.ActiveSelf);
        var torvik = picker.m_ListOfSpecialSelectorButton.Single(b => b.CacheGameObject.ActiveSelf);
        Assert.Equal(kCHARACTER.Char2, torvik.Character);
        Assert.True(torvik.m_RootOfLock!.ActiveSelf, "the date shows no lock without its costume");
        Assert.True(torvik.m_RootOfOne!.ActiveSelf);
        Assert.Equal("0/1", torvik.m_LabelOfStar!.Text);

        NetworkManager.SendOverride = (function, envelope, handler) => sent.Add(function);
        _p.Screen.Tap(_p.Screen.Find(torvik.CacheGameObject, "Frame"));
        NetworkManager.SendOverride = null;
        Assert.Empty(sent);
        // The wardrobe's purchase popup offers the missing jacket over the picker.
        var popup = GameManager.Instance.GetObject<UIWardrobePopup>();
        Assert.True(popup != null, "no purchase popup for the missing costume");
        Assert.Equal(4202, Assert.Single(popup!.m_ListOfNeedCostume).NEED_INDEX);
        Assert.StartsWith("[" + _p.Text(4202) + "]", popup.m_LabelOfDesc!.Text);
        Assert.True(GameManager.Instance.HasKey<UISpecialSelector>());
    }
}
