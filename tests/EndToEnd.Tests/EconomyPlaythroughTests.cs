/*
 * Plays one headless player through mail, attendance, episodes, rewards, a purchase and a mission
 * against an in-process server, then compares the game's copy of the player with a fresh load. The
 * steps run in strict sequence: `Do` sends a request and steps frames until its callback runs, so
 * later steps build on the balances and story progress left by earlier ones. Episodes go through
 * `PlayEpisode`, which leaves the pick in `StoryManager`'s list while the clear request runs.
 * Expected amounts are mostly differences from a balance read just before the request.
 */
using System.Text.Json.Nodes;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// The managers are reached through static instances, and starting an `EconomyPlayer` disposes
/// those already there, so a second player started during this test would pull them from under it.
/// </summary>
public class EconomyPlaythroughTests
{
    /// <summary>
    /// Starts an episode, takes its choice and clears it. `beforeChoice` runs once the start is
    /// answered and before the choice is recorded, so a hint or purchase made there falls inside
    /// the open episode. A null `choice` clears with an empty list.
    /// </summary>
    private static void PlayEpisode(EconomyPlayer p, int index, int? choice, Action? beforeChoice = null)
    {
        var net = NetworkManager.Instance;
        var story = StoryManager.Instance;
        p.Do($"start {index}", done => net.ReqStartStory(index, done));
        // The list lives on the shared `StoryManager`, so a pick left from another episode would
        // still be there when this one is cleared.
        story.m_ListOfSelectIndex.Clear();
        beforeChoice?.Invoke();
        if (choice is { } c)
        {
            if (TableChoiceHasRewards(c)) p.Do<JsonNode?>($"reward of {c}", done => net.ReqRewardSelect(c, done));
            story.m_ListOfSelectIndex.Add(c);
        }
        var row = TableManager.Instance.GetDirectionData().Find(r => r.INDEX == index)!;
        p.Do<Queue<ItemQtyData>?>($"clear {index}", done => net.ReqClearStory(row, done));
        story.m_ListOfSelectIndex.Clear();
    }

    /// <summary>A choice's price at the server's time, by the game's own price rule.</summary>
    internal static int ChoicePrice(EconomyPlayer p, int qty)
    {
        DataManager.Instance.m_ServerData ??= new ServerData();
        // Sets `DT` so that `DT` plus the tick in milliseconds gives the movable clock's present
        // time: with a tick of 12.5, `DT` lies 12,500 ms behind it.
        DataManager.Instance.m_ServerData.DT = p.Clock.GetUtcNow().ToUnixTimeMilliseconds() - (long)(GameManager.Instance.GetTick() * 1000);
        return UISelectSlot.GetPrice(new VNSelectData { PAY = new VNSelectPayData { NEED_INDEX = Constants.kITEM_CASH, NEED_QTY = qty } });
    }

    /// <summary>
    /// Kept by hand: a choice missing here is still recorded by `PlayEpisode`, but its reward is
    /// not requested.
    /// </summary>
    private static bool TableChoiceHasRewards(int selectIndex) => selectIndex is 10111 or 10211 or 10311 or 10412 or 10511;

    [Fact]
    public async Task A_player_plays_the_first_chapter_and_the_game_holds_what_the_server_holds()
    {
        await using var p = new EconomyPlayer();
        await p.StartAsync();
        var net = NetworkManager.Instance;
        var data = DataManager.Instance;

        // The welcome mail, then the select box with the player's pick.
        var welcome = data.UserData!.MAIL.Find(m => m.MAIL_ID == 1)!;
        p.Do("open welcome mail", done => net.ReqOpenMail(welcome, done));
        var gifts = p.Do<Queue<ItemQtyData>?>("obtain welcome mail", done => net.ReqObtainMailV2(1, done));
        Assert.Contains(gifts!, g => g.ITEM_CODE == 200 && g.QTY == 20);
        // Keyed by mail id and filled before the obtain request, which itself passes only the id.
        UIMailSelectPopup.m_DictionaryOfSelectItems[2] = new() { new ItemQtyData { ITEM_CODE = 3301, QTY = 1 } };
        p.Do("open select mail", done => net.ReqOpenMail(data.UserData.MAIL.Find(m => m.MAIL_ID == 2), done));
        var picked = p.Do<Queue<ItemQtyData>?>("obtain select mail", done => net.ReqObtainMailV2(2, done));
        UIMailSelectPopup.Clear();
        Assert.Equal(new[] { (3301, 1) }, picked!.Select(g => (g.ITEM_CODE, g.QTY)));
        Assert.All(data.UserData.MAIL, m => Assert.NotEqual(0, m.OBTAIN_DT));

        var days = p.Do<Queue<ItemQtyData>?>("attendance", done => net.ReqAttendance(1, done));
        Assert.Contains(days!, g => g.ITEM_CODE == 200 && g.QTY == 5);

        PlayEpisode(p, 100, null);
        PlayEpisode(p, 101, 10111);
        Assert.Equal(2, data.GetFavor(5));   // the bread choice pleases Isko
        // Read after the episode is cleared, so whatever the choice granted stays out of the 5
        // gems checked next.
        var gems = data.GetItemQty(200);
        p.Do("episode reward", done => net.ReqObtainEpisodeReward(false, done));
        Assert.Equal(gems + 5, data.GetItemQty(200));

        // A hint, and a gem choice bought before it is taken.
        PlayEpisode(p, 102, 10211, () =>
        {
            var hints = data.GetItemQty(201);
            p.Do("hint", done => net.ReqUseHint(false, done));
            Assert.Equal(hints - 1, data.GetItemQty(201));
            // Read again after the hint, so the difference below holds the choice's price alone.
            gems = data.GetItemQty(200);
            p.Do("buy gem choice", done => net.ReqBuySelect(10211, done));
            // A running event sale on choices lowers the 15 gems, on the server's clock.
            Assert.Equal(gems - ChoicePrice(p, 15), data.GetItemQty(200));
        });
        // The video has to be finished and accepted before the claim with `true`, which pays 10
        // gems where the plain claim above paid 5.
        p.WatchRewardedVideo();
        gems = data.GetItemQty(200);
        p.Do("episode reward after a video", done => net.ReqObtainEpisodeReward(true, done));
        Assert.Equal(gems + 10, data.GetItemQty(200));

        // An advertisement choice, after a finished video; then the reward is passed over.
        PlayEpisode(p, 103, 10311, () =>
        {
            p.WatchRewardedVideo();
            p.Do("advertisement choice", done => net.ReqBuySelect(10311, done));
        });
        p.Do("skip episode reward", done => net.ReqSkipEpisodeReward(done));
        Assert.False(data.CanEarnEpisodeReward());

        // The same request goes out twice; after the second, the reward with index 2 counts as
        // obtained.
        p.Do("chapter reward", done => net.ReqProgressRewardStory(1, false, done));
        p.Do("chapter reward 2", done => net.ReqProgressRewardStory(1, false, done));
        Assert.True(data.IsObtainChapterReward(1, new ProgressRewardData { INDEX = 2 }));

        PlayEpisode(p, 104, 10412);
        PlayEpisode(p, 105, 10511);
        Assert.Equal(211, data.UserStoryData!.SCENE_NUMBER);

        var hintsBefore = data.GetItemQty(201);
        p.Do("buy a hint", done => net.ReqPurchase(1008, done));
        Assert.Equal(hintsBefore + 1, data.GetItemQty(201));

        p.Do("start mission", done => net.ReqStartMission(done));
        // Moves the server's clock past the half-hour mission without a real wait.
        p.Clock.Advance(TimeSpan.FromMinutes(31));
        var won = p.Do<Queue<ItemQtyData>?>("finish mission", done => net.ReqFinishMission(done));
        Assert.Contains(won!, g => g.ITEM_CODE == 210 && g.QTY >= 2);
        p.Do("mission reward", done => net.ReqMissionReward(false, done));
        Assert.True(data.GetItemQty(210) >= 2);

        AssertSameState(p.Load(), data.UserData);
    }

    /// <summary>
    /// The server keys its records by number in JSON objects while the game holds lists, so both
    /// sides are reduced to numbers and sorted before comparing.
    /// </summary>
    private static void AssertSameState(JsonObject server, UserData game)
    {
        // A missing number reads as 0 and so matches an unset field in the game.
        int I(JsonNode? n) => n?.GetValue<int>() ?? 0;
        var items = server["ITEM"]!.AsObject().ToDictionary(e => int.Parse(e.Key), e => I(e.Value!["QTY"]));
        // Codes are compared as well as quantities: an item the game holds at 0 but the server
        // lacks fails here.
        Assert.Equal(items.OrderBy(e => e.Key), game.ITEM.ToDictionary(i => i.ITEM_CODE, i => i.QTY).OrderBy(e => e.Key));
        var story = server["STORY"]!;
        Assert.Equal(I(story["SCENE_NUMBER"]), game.STORY.SCENE_NUMBER);
        Assert.Equal(I(story["ROUND"]), game.STORY.ROUND);
        Assert.Equal(I(story["REWARD_SCENE_NUMBER"]), game.STORY.REWARD_SCENE_NUMBER);
        Assert.Equal(story["CLEAR"]!.AsObject().Select(c => int.Parse(c.Key)).Order(), game.STORY.CLEAR.Select(c => c.INDEX).Order());
        foreach (var clear in game.STORY.CLEAR)
            Assert.Equal(story["CLEAR"]![clear.INDEX.ToString()]!["SELECT"]!.AsObject().Select(s => int.Parse(s.Key)).Order(), clear.SELECT.Order());
        Assert.Equal(story["FAVOR"]!.AsObject().ToDictionary(f => int.Parse(f.Key), f => I(f.Value!["QTY"])).OrderBy(e => e.Key),
            game.STORY.FAVOR.ToDictionary(f => f.INDEX, f => f.QTY).OrderBy(e => e.Key));
        Assert.Equal(story["PURCHASE_SELECT"]!.AsObject().Select(s => int.Parse(s.Key)).Order(), game.STORY.PURCHASE_SELECT.Select(s => s.INDEX).Order());
        // Compares only how many mails there are, not their contents.
        Assert.Equal(server["MAIL"]!.AsObject().Count, game.MAIL.Count);
        var mission = server["MISSION"]!;
        // `EDDT` is read as a long, outside the zero default, so a missing value throws.
        Assert.Equal((I(mission["INDEX"]), mission["EDDT"]!.GetValue<long>(), I(mission["REWARD_COUNT"])),
            (game.MISSION.INDEX, game.MISSION.EDDT, game.MISSION.REWARD_COUNT));
        Assert.Equal((I(server["ATTENDANCE"]!["INDEX"]), I(server["ATTENDANCE"]!["COUNT"])), (game.ATTENDANCE.INDEX, game.ATTENDANCE.COUNT));
        Assert.Equal(I(server["CHAPTER_REWARD"]!["1"]!["COUNT"]), game.CHAPTER_REWARD.Find(c => c.CHAPTER == 1)!.COUNT);
    }
}
