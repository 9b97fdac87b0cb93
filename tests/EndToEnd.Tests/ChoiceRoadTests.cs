/*
 * Drives the story's choices without a window, against a server running in the same process, and
 * checks both the game's data and the server's record. Each test brings a player to a known point
 * by requests, and those that play a story then build a small script with Episode or by hand and
 * feed it in through LoadScripts. Advance acts as the player's tap, and WaitForChoice repeats it
 * until a wanted choice is offered. The scripts must be loaded before EnterStory, under the file
 * name of the episode that comes next. The managers are shared singletons, so settings made on
 * them are not local to a test.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Engine.Assets;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// The choice layer against the in-process server: the first Chapter 1 episode played through its choices
/// (a free one, a gem one, an advertisement one and a timed one), then cleared with the choices taken.
/// </summary>
public class ChoiceRoadTests : IAsyncLifetime
{
    private readonly EconomyPlayer _p = new();

    private static StoryManager Story => StoryManager.Instance;

    public async Task InitializeAsync()
    {
        await _p.StartAsync();
        // The object tagged UIRoot has to exist before the managers below are initialised, as both
        // are given that tag for their root.
        var root = new SceneObject("UIRoot") { Tag = kTAG.UIRoot.ToString() };
        root.AddComponent<WidgetRoot>();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        FrameTemplates.Register();
        StoryWiring.Wire();
        UISetting.RegisterTemplate();
        UICharacterPopup.RegisterTemplate();
        UIFavorEffect.RegisterTemplate();
        PoolManager.Instance.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        PoolManager.Instance.Create<UIToast>(Constants.kPREFAB_UI_COMMON_TOAST, 1);
    }

    public async Task DisposeAsync()
    {
        // The choice layer keeps static state, which would otherwise outlast this test and reach
        // the next one in the process.
        UISelect.ResetStatics();
        await _p.DisposeAsync();
    }

    /// <summary>The choice rows of the groups as the tables hold them, each label moved onto the fixture script's rows.</summary>
    private static List<JsonObject> TableChoices(params int[] groups)
    {
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(EconomyPlayer.TablesFolder(), "SELECT.json")))!.AsArray();
        // Rows come back in the order of the table file, not of the arguments. They are cloned
        // because Episode writes BUTTON_INDEX into them and puts them in a new JsonArray, which
        // refuses a node that already has a parent.
        return table.OfType<JsonObject>().Where(r => groups.Contains((int)r["GROUP_CODE"]!)).Select(r => (JsonObject)r.DeepClone()).ToList();
    }

    /// <summary>
    /// An episode script offering the groups in order (the timed one with its limit), each choice's label row
    /// followed by one line of its branch; the choice rows get their labels' INDEX.
    /// </summary>
    private static (string Script, string Choices) Episode(List<JsonObject> choices, int timedGroup, float limit)
    {
        var rows = new List<string>();
        // INDEX is the row's position counted from 1, so each line must be added before the next
        // is built. The text goes into the JSON unescaped and must hold no quotes or backslashes.
        string Line(string text, int tag = 0) => $"{{\"INDEX\":{rows.Count + 1},\"SCRIPT\":{{\"ENGLISH\":\"{text}\",\"KOREAN\":\"{text}\",\"SELECT_TYPE\":{tag}}}}}";
        rows.Add(Line("The bell over the shop door rang."));
        foreach (var group in choices.Select(c => (int)c["GROUP_CODE"]!).Distinct().ToList())
        {
            // The invariant culture keeps the point in 1.5; a culture with a decimal comma would
            // write 1,5 and break the JSON. Groups other than the timed one get 0.
            var time = group == timedGroup ? limit.ToString(CultureInfo.InvariantCulture) : "0";
            rows.Add($"{{\"INDEX\":{rows.Count + 1},\"SCRIPT\":{{\"ENGLISH\":\"What now?\",\"KOREAN\":\"이제 어쩌지?\"}},\"SELECT\":{{\"GROUP_CODE\":{group},\"TIME_LIMIT\":{time}}}}}");
            // Tags start again at 1 for each group. A choice's label and branch rows share its
            // tag, while the lines common to all choices carry 0.
            var tag = 1;
            foreach (var c in choices.Where(c => (int)c["GROUP_CODE"]! == group))
            {
                // Taken just before the label row is added, so it equals that row's INDEX. For a
                // first group of two choices, the bell is row 1 and the question row 2, so the
                // labels are rows 3 and 5, their branches 4 and 6, and the closing line is 7.
                c["BUTTON_INDEX"] = rows.Count + 1;
                rows.Add(Line("Choice " + c["SELECT_INDEX"], tag));
                rows.Add(Line("Branch of " + c["SELECT_INDEX"], tag));
                tag++;
            }
            rows.Add(Line("And the day went on."));
        }
        // The rows now belong to this array, so the same list cannot go through Episode twice.
        // Their values can still be read, as the tests do to pick choices.
        return ("[" + string.Join(",", rows) + "]", new JsonArray(choices.Select(c => (JsonNode)c).ToArray()).ToJsonString());
    }

    /// <summary>
    /// Packs the script and the choice table into a bundle in memory and registers it as "scripts".
    /// The file name has to equal the DIRECTION_FILE of the episode about to be entered.
    /// LoadDefaultResources comes last, once the bundle is there to read from.
    /// </summary>
    private static void LoadScripts(string file, string script, string choices)
    {
        AssetBundleSetting.Instance = new AssetBundleSetting { m_BundleType = AssetBundleSetting.kBUNDLE_TYPE.Server };
        var prefix = AssetBundleSetting.Instance.m_BundleResourcePath;
        var bytes = AssetBundleWriter.Write("scripts",
        [
            new(prefix + StoryManager.kDIRECTION_FILE_PATH_BUNDLE + file + ".json", System.Text.Encoding.UTF8.GetBytes(script)),
            new(prefix + StoryManager.kSELECT_TABLE_PATH + ".json", System.Text.Encoding.UTF8.GetBytes(choices)),
        ]);
        BundleManager.Instance.AddLoadedBundle("scripts", AssetBundle.FromBytes(bytes, out _)!);
        Story.LoadDefaultResources();
    }

    /// <summary>A tap on the story: ends a running direction, else moves on, else finishes the episode.</summary>
    private void Advance()
    {
        // The result is not checked: if the direction is still running when the wait ends, the tap
        // goes ahead anyway.
        _p.StepUntil(() => !Story.IsEnableDirection(), 5);
        // A tap does not get past an open choice. The caller has to answer it, or let its time run
        // out, before Advance can move the story again.
        if (Story.m_State == VNScriptManager<StoryManager>.kSTATE.Select) return;
        if (!Story.MoveToNext(false)) Story.FinishEpisode(Story.m_EscapeType, false);
        _p.Host.StepFrames(2);
    }

    private UISelect Layer => GameManager.Instance.GetObject<UISelect>()!;

    private UISelectSlot WaitForChoice(int selectIndex)
    {
        // Gives up after 40 taps. If a different choice is open and unanswered, the taps do
        // nothing, and First below throws when no slot holds the wanted index.
        for (var i = 0; i < 40 && !(Layer.CacheGameObject.ActiveSelf && Layer.Slots.Any(s => s.m_Data?.SELECT_INDEX == selectIndex)); i++) Advance();
        return Layer.Slots.First(s => s.m_Data!.SELECT_INDEX == selectIndex);
    }

    /// <summary>
    /// The game's own count; the tests read the server's separately through _p.Load().
    /// </summary>
    private int Gems => DataManager.Instance.GetItemQty(Constants.kITEM_CASH);

    /// <summary>A new player named and through the prologue by requests, so that Chapter 1's first episode comes next.</summary>
    private void NamedPastThePrologue()
    {
        var net = NetworkManager.Instance;
        _p.Do("name", done => net.ReqInputName("Robin", done));
        // Clearing takes the whole table row while starting takes only its index, hence the
        // lookup.
        var prologue = TableManager.Instance.GetDirectionData().Find(d => d.INDEX == 100)!;
        _p.Do("start the prologue", done => net.ReqStartStory(100, done));
        _p.Do<Queue<ItemQtyData>?>("clear the prologue", done => net.ReqClearStory(prologue, done));
    }

    [Fact]
    public void A_chapter_one_episode_is_played_through_a_free_a_gem_an_advertisement_and_a_timed_choice_and_cleared_with_them()
    {
        NamedPastThePrologue();

        var choices = TableChoices(1011, 1021, 1031, 1051);
        var (script, table) = Episode(choices, 1051, 1.5f);
        LoadScripts("Chapter1_01", script, table);
        // The choices are picked by what they hold, not by fixed index, so First throws if the
        // tables no longer have a free, a gem or an advertisement choice in these groups.
        var free = choices.First(c => (int)c["GROUP_CODE"]! == 1011 && ((JsonArray)c["REWARD"]!).Count == 0);
        var gem = choices.First(c => (int)c["PAY"]!["NEED_INDEX"]! == Constants.kITEM_CASH);
        var ad = choices.First(c => (bool)c["AD"]!);

        var entered = false;
        Story.EnterStory(() => entered = true);
        Assert.True(_p.StepUntil(() => entered && Story.IsPlay()), "Chapter 1's first episode never started");
        Assert.Equal("Chapter1_01", Story.m_CurrentDirection!.DIRECTION_FILE);

        WaitForChoice((int)free["SELECT_INDEX"]!).OnTouch();
        Assert.Contains((int)free["SELECT_INDEX"]!, Story.m_ListOfSelectIndex);

        var gemSlot = WaitForChoice((int)gem["SELECT_INDEX"]!);
        // Read once the choice is on screen and before any tap, so the difference below is the
        // price of this choice alone.
        var gemsBefore = Gems;
        var price = EconomyPlaythroughTests.ChoicePrice(_p, gemSlot.m_Data!.PAY.NEED_QTY);
        Assert.Equal(UISelectSlot.kSLOT_TYPE.NeedPurchase, gemSlot.GetSlotType());
        gemSlot.OnTouch();
        // The second tap lands before any frame is stepped, while the first is still being
        // handled. The gem checks here and at the end fail if both were charged.
        gemSlot.OnTouch();
        Assert.True(_p.StepUntil(() => !Layer.CacheGameObject.ActiveSelf), "the gem choice was never taken");
        Assert.Equal(gemsBefore - price, Gems);
        Assert.True(DataManager.Instance.IsPurchaseSelect((int)gem["SELECT_INDEX"]!));

        // The advertisement stand-in grants at once here; the server still wants its own finished view.
        _p.WatchRewardedVideo();
        AdManager.Instance.m_IsAdsIgnore = true;
        var adSlot = WaitForChoice((int)ad["SELECT_INDEX"]!);
        Assert.Equal(UISelectSlot.kSLOT_TYPE.NeedAd, adSlot.GetSlotType());
        adSlot.OnTouch();
        Assert.True(_p.StepUntil(() => !Layer.CacheGameObject.ActiveSelf), "the advertisement choice was never taken");
        Assert.True(DataManager.Instance.IsPurchaseSelect((int)ad["SELECT_INDEX"]!));

        // The timed group: both choices raise favour by the same amount, so the time-out takes the first.
        WaitForChoice(10511);
        Assert.True(GameManager.Instance.HasKey<UISelectTimer>());
        Assert.True(_p.StepUntil(() => Story.m_ListOfSelectIndex.Contains(10511), 10), "the time-out never took a choice");
        Assert.False(GameManager.Instance.HasKey<UISelectTimer>());

        // m_CurrentDirection becomes null when the episode is finished, which ends the taps; the
        // closing fade is waited for separately below.
        for (var i = 0; i < 20 && Story.m_CurrentDirection != null; i++) Advance();
        Assert.True(_p.StepUntil(() => !Story.IsPlay(), 10), "the episode never closed after its fade");
        var clear = DataManager.Instance.GetClearData(101);
        Assert.NotNull(clear);
        // Both sides are sorted, so only the set of choices counts. The timed-out choice must be
        // recorded just like the touched ones.
        Assert.Equal(new[] { (int)free["SELECT_INDEX"]!, (int)gem["SELECT_INDEX"]!, (int)ad["SELECT_INDEX"]!, 10511 }.Order(), clear!.SELECT.Order());
        // Charged once: the server's own record agrees with the game's.
        var doc = _p.Load();
        Assert.Equal(gemsBefore - price, (int)doc["ITEM"]!["200"]!["QTY"]!);
        // The cleared episode's index now stands as the one whose reward waits to be collected.
        Assert.Equal(101, DataManager.Instance.UserStoryData!.REWARD_SCENE_NUMBER);
    }

    [Fact]
    public void A_rewarded_choice_taken_again_after_leaving_the_episode_unfinished_moves_the_story_on_without_a_second_reward()
    {
        NamedPastThePrologue();
        var choices = TableChoices(1011);
        // Group 0 matches none of the rows, so the whole script is untimed.
        var (script, table) = Episode(choices, 0, 0);
        LoadScripts("Chapter1_01", script, table);
        var rewarded = choices.First(c => ((JsonArray)c["REWARD"]!).Count > 0);
        var character = (int)rewarded["REWARD"]![0]!["ITEM_CODE"]!;
        var gain = (int)rewarded["REWARD"]![0]!["QTY"]!;
        // Read once, before both plays, and compared after each. With a gain of 3 on a favour of
        // 10, the first play must give 13 and the second must still give 13, not 16.
        var before = DataManager.Instance.GetFavor(character);

        for (var play = 1; play <= 2; play++)
        {
            var entered = false;
            Story.EnterStory(() => entered = true);
            Assert.True(_p.StepUntil(() => entered && Story.IsPlay()), $"play {play}: the episode never started");
            WaitForChoice((int)rewarded["SELECT_INDEX"]!).OnTouch();
            Assert.True(_p.StepUntil(() => !Layer.CacheGameObject.ActiveSelf && Story.m_State != VNScriptManager<StoryManager>.kSTATE.Select),
                $"play {play}: the story stayed at the choice");
            // Checked in the second play as well, where the same choice must let the story go on
            // but add nothing.
            Assert.Equal(before + gain, DataManager.Instance.GetFavor(character));
            // Left before its end: the server keeps the group's payout for the next entry.
            Story.FinishEpisode(VNStoryData.kESCAPE.None, true);
            Assert.True(_p.StepUntil(() => !Story.IsPlay(), 10), $"play {play}: the episode never closed");
        }
        Assert.Equal(before + gain, (int)_p.Load()["STORY"]!["FAVOR"]![character.ToString(CultureInfo.InvariantCulture)]!["QTY"]!);
    }

    /// <summary>A new player who cleared the prologue and the first episode through requests: its gem reward waits.</summary>
    private void ClearFirstEpisode()
    {
        var net = NetworkManager.Instance;
        _p.Do("name", done => net.ReqInputName("Robin", done));
        // The prologue comes before the first episode, the same order in which a player meets
        // them.
        foreach (var index in new[] { 100, 101 })
        {
            var row = TableManager.Instance.GetDirectionData().Find(d => d.INDEX == index)!;
            _p.Do($"start {index}", done => net.ReqStartStory(index, done));
            _p.Do<Queue<ItemQtyData>?>($"clear {index}", done => net.ReqClearStory(row, done));
        }
        Assert.Equal(101, DataManager.Instance.UserStoryData!.REWARD_SCENE_NUMBER);
    }

    private UIEpisodeRewardPopup OpenRewardPopup()
    {
        // Filled by the callback given to Push, so it is null until that has run; the assertion
        // after two frames catches a popup that was never made.
        UIEpisodeRewardPopup? popup = null;
        GameManager.Instance.Push<UIEpisodeRewardPopup>(p => popup = p, Constants.kPREFAB_UI_POPUP_EPISODE_REWARD_POPUP);
        _p.Host.StepFrames(2);
        Assert.NotNull(popup);
        return popup!;
    }

    /// <summary>
    /// The second argument is the key of a row in the value table, not an amount. The amount is
    /// looked up in the test, so a changed table needs no change here.
    /// </summary>
    [Theory]
    [InlineData("plain", Constants.kVALUE_MAIN_EPISODE_REWARD)]
    [InlineData("advertisement", Constants.kVALUE_MAIN_EPISODE_REWARD_AD)]
    public void The_episode_reward_popup_grants_the_waiting_reward_plainly_or_larger_after_an_advertisement(string how, int amountValue)
    {
        ClearFirstEpisode();
        var popup = OpenRewardPopup();
        var amount = TableManager.Instance.GetValue(amountValue).ToString(CultureInfo.InvariantCulture);
        Assert.Equal(101, UIEpisodeRewardPopup.GetRewardEpisode()!.INDEX);
        var before = Gems;
        if (how == "plain")
        {
            popup.OnTouchNext();
            // Tapped again before any frame is stepped; the gem count below allows for one grant
            // only.
            popup.OnTouchNext();
        }
        else
        {
            _p.WatchRewardedVideo();
            AdManager.Instance.m_IsAdsIgnore = true;
            popup.OnTouchAd();
        }
        Assert.True(_p.StepUntil(() => !GameManager.Instance.HasKey<UIEpisodeRewardPopup>()), "the popup never closed");
        Assert.Equal(before + int.Parse(amount, CultureInfo.InvariantCulture), Gems);
        // Zero means that no episode reward is waiting any more.
        Assert.Equal(0, DataManager.Instance.UserStoryData!.REWARD_SCENE_NUMBER);
    }

    [Fact]
    public void Giving_the_episode_reward_up_closes_the_popup_only_after_the_server_agreed()
    {
        ClearFirstEpisode();
        var popup = OpenRewardPopup();
        var before = Gems;
        popup.OnEscapeEvent();
        // No frame has been stepped since the escape, so the popup must still be up; it may close
        // only during the wait that follows.
        Assert.True(GameManager.Instance.HasKey<UIEpisodeRewardPopup>());
        Assert.True(_p.StepUntil(() => !GameManager.Instance.HasKey<UIEpisodeRewardPopup>()), "the popup never closed");
        Assert.Equal(before, Gems);
        Assert.Equal(0, DataManager.Instance.UserStoryData!.REWARD_SCENE_NUMBER);
    }

    /// <summary>
    /// Each row gives the episodes cleared beforehand, the one then played, and the interstitials
    /// expected. Leaving 101 for the first time shows none, although 101 itself is cleared by the
    /// end; with 101 cleared beforehand, leaving 102 or 103 shows one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100 }, 101, 0)]
    [InlineData(new[] { 100, 101 }, 102, 1)]
    [InlineData(new[] { 100, 101, 102 }, 103, 1)]
    public void Leaving_an_episode_shows_an_interstitial_once_the_named_episode_is_cleared(int[] cleared, int played, int shown)
    {
        var net = NetworkManager.Instance;
        _p.Do("name", done => net.ReqInputName("Robin", done));
        foreach (var index in cleared)
        {
            var row = TableManager.Instance.GetDirectionData().Find(d => d.INDEX == index)!;
            _p.Do($"start {index}", done => net.ReqStartStory(index, done));
            _p.Do<Queue<ItemQtyData>?>($"clear {index}", done => net.ReqClearStory(row, done));
        }
        // Taken from the table so that the loaded script carries the name EnterStory will look
        // for.
        var file = TableManager.Instance.GetDirectionData().Find(d => d.INDEX == played)!.DIRECTION_FILE;
        LoadScripts(file, "[{\"INDEX\":1,\"SCRIPT\":{\"ENGLISH\":\"The end.\",\"KOREAN\":\"끝.\"}}]", "[]");
        // Whatever advertisement service an earlier test left in this process, the interstitial closes at once.
        AdManager.Instance.m_IsAdsIgnore = true;
        int interstitials = 0, lobbies = 0;
        StoryManager.OnShowInterstitial += () => interstitials++;
        StoryManager.OnShowLobby += () => lobbies++;
        var entered = false;
        Story.EnterStory(() => entered = true);
        Assert.True(_p.StepUntil(() => entered && Story.IsPlay()), $"episode {played} never started");
        for (var i = 0; i < 10 && Story.m_CurrentDirection != null; i++) Advance();
        // The interstitials are counted only after the lobby is back, when one belonging to this
        // exit has had its chance to show.
        Assert.True(_p.StepUntil(() => lobbies == 1, 10), "the lobby never came back");
        Assert.True(DataManager.Instance.IsClearStoryAll(played));
        Assert.Equal(shown, interstitials);
    }
}
