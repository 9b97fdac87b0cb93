/*
 * Tests story choices at two levels. ChoiceRuleTests calls the static rules for a choice's kind,
 * price and time-out pick on hand-made data. ChoiceLayerTests uses ChoiceFixture to play a script
 * up to a choice group, taps slots, answers the recorded requests and checks requests, rows and
 * popups. A priced choice goes through a buy request, its answer, a reward request and that answer
 * before play moves on. The managers are shared singletons, so both fixtures undo what they put
 * into them.
 */
using Quillmere.Engine;
using Quillmere.Game.Tests.Requests;

namespace Quillmere.Game.Tests.Story;

/// <summary>The story manager with the real choice layer over recording layers, the option bar open and requests recorded.</summary>
public sealed class ChoiceFixture : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, which the Host property relies on.
    /// </summary>
    public readonly RequestFixture Requests = new();
    public readonly SceneObject UIRoot;

    public ChoiceFixture()
    {
        StoryTrace.Clear();
        // The managers find their root by this tag, so the object must exist before the two
        // Initialization calls.
        UIRoot = new SceneObject("UIRoot") { Tag = kTAG.UIRoot.ToString() };
        UIRoot.AddComponent<WidgetRoot>();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        PoolManager.Instance.Initialization(kTAG.UIRoot);
        FrameTemplates.Register();
        StoryWiring.Wire();
        UISetting.RegisterTemplate();
        UICharacterPopup.RegisterTemplate();
        UIFavorEffect.RegisterTemplate();
        PoolManager.Instance.Create<UIPopUp>(Constants.kPREFAB_UI_POPUP, 1);
        // The choice list starts empty; PlayGroup supplies the table for each test. The layers
        // after this one only record what they are told.
        VN.OnSelectEvent<UISelect>(Constants.kPREFAB_UI_STORY_SELECT, new List<VNSelectData>());
        VN.OnBackgroundEvent<RecBackground>(StoryFixture.Template<RecBackground>(200));
        VN.OnScreenEffectEvent<RecScreenEffect>(StoryFixture.Template<RecScreenEffect>(240));
        VN.OnScriptEvent<RecScript>(StoryFixture.Template<RecScript>(300));
        VN.OnCharacterEvent<RecCharacter>(StoryFixture.Template<RecCharacter>(210));
        VN.OnIllustEvent<RecIllust>(StoryFixture.Template<RecIllust>(220));
        VN.OnRewardEvent<RecReward>(StoryFixture.Template<RecReward>(330));
        // The option bar on top is the normal state during a story. The countdown counts as held
        // when something covers it.
        GameManager.Instance.Push<UIStoryOption>(Constants.kPREFAB_UI_STORY_OPTION);
        Host.Step();
    }

    public HeadlessHost Host => Requests.Host;
    public StoryManager VN => StoryManager.Instance;
    public UISelect Layer => (UISelect)VN.m_Select!;
    /// <summary>
    /// A new list on each read, so slots are seen as they are at that moment.
    /// </summary>
    public List<UISelectSlot> Slots => Layer.m_List.Cast<UISelectSlot>().ToList();

    /// <summary>Row 1 a line, row 2 offers the group, then each choice's label row and one line of its branch, then a joining line.</summary>
    public void PlayGroup(float timeLimit, params string[] choiceBodies)
    {
        // The invariant culture keeps a decimal point in the JSON; a culture with decimal commas
        // would turn 0.5 into 0,5 and break it.
        var rows = new List<string> { StoryFixture.Line("before"), $"\"SELECT\":{{\"GROUP_CODE\":77,\"TIME_LIMIT\":{timeLimit.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}" };
        var choices = new List<string>();
        for (var i = 0; i < choiceBodies.Length; i++)
        {
            // The row about to be added, counted from 1. With two choices, A gets label row 3 and
            // branch row 4, B gets 5 and 6, and the joining line is row 7.
            var label = rows.Count + 1;
            rows.Add(StoryFixture.Line("label " + (char)('A' + i), i + 1));
            rows.Add(StoryFixture.Line("branch " + (char)('A' + i), i + 1));
            // Choices are numbered from 7701 in order. An empty body adds no comma, since a
            // trailing one would spoil the JSON.
            choices.Add($"{{\"GROUP_CODE\":77,\"SELECT_INDEX\":{7701 + i},\"BUTTON_INDEX\":{label}{(choiceBodies[i].Length > 0 ? "," + choiceBodies[i] : "")}}}");
        }
        rows.Add(StoryFixture.Line("joined"));
        var fixture = VNScriptReader.ReadStory(StoryFixture.Rows(rows.ToArray()), "fixture", out var error) ?? throw new InvalidOperationException(error);
        VN.m_CurrentDirection = new DirectionData { INDEX = 9001, DIRECTION_FILE = "Fixture", TYPE = DirectionData.kTYPE.Main };
        VN.m_ListOfCurrentStoryData = fixture;
        // The rows and the choice table must be set before Play, which starts from row 1 using
        // them.
        VN.SetEpisodeData(fixture);
        VN.SetSelectData(VNScriptReader.ReadSelectTable("[" + string.Join(",", choices) + "]", "choices", out _));
        VN.Play(StoryManager.kSCRIPT_TYPE.Script);
        Host.StepFrames(2);
        // Past the first line onto the choice row.
        VN.MoveToNext(false);
        Host.StepFrames(2);
    }

    public void Dispose()
    {
        StoryTrace.Clear();
        // HasInstance is asked first because reading Instance could create a manager just to
        // dispose of it. The request fixture goes last, as it owns the host the others ran on.
        if (StoryManager.HasInstance) StoryManager.Instance.DisposeObject();
        StoryWiring.Reset();
        if (BundleManager.HasInstance) BundleManager.Instance.DisposeObject();
        GameManager.Instance.DisposeObject();
        TableManager.Instance.m_ListOfEventSaleData.Clear();
        Requests.Dispose();
    }
}

/// <summary>
/// Runs without a story screen: the rules read only the choice row, the signed-in player's data and
/// the sale table.
/// </summary>
public class ChoiceRuleTests : IDisposable
{
    private readonly RequestFixture _f = new();

    public void Dispose()
    {
        TableManager.Instance.m_ListOfEventSaleData.Clear();
        _f.Dispose();
    }

    /// <summary>
    /// A costume of 0 means no condition, and each number in rewards becomes one reward entry of
    /// that quantity. The default index 10111 matches the purchase record that the kind test signs
    /// in with.
    /// </summary>
    private static VNSelectData Choice(int payItem = 0, int payQty = 0, bool ad = false, int costume = 0, int selectIndex = 10111, params int[] rewards) => new()
    {
        SELECT_INDEX = selectIndex,
        AD = ad,
        PAY = new VNSelectPayData { NEED_INDEX = payItem, NEED_QTY = payQty },
        // The costume condition is not always the second entry: the kind and the dressing look for NEED_TYPE 2.
        IF = costume == 0 ? new() : new() { new VNIfData { NEED_TYPE = 2, NEED_INDEX = costume, NEED_QTY = 1 } },
        REWARD = rewards.Select(q => new VNRewardData { TYPE = 1, ITEM_CODE = 5, QTY = q }).ToList(),
    };

    /// <summary>
    /// Each spec gives a choice and the player's state together. Several cases set more than one
    /// property at once, which fixes the order of the checks: an owned object wins over bought, a
    /// costume condition wins over bought, and bought wins over an advertisement.
    /// </summary>
    public static TheoryData<string, string, UISelectSlot.kSLOT_TYPE> Kinds => new()
    {
        { "free", "{}", UISelectSlot.kSLOT_TYPE.Normal },
        { "gems", "{\"pay\":[200,15]}", UISelectSlot.kSLOT_TYPE.NeedPurchase },
        { "another item", "{\"pay\":[201,2]}", UISelectSlot.kSLOT_TYPE.NeedPurchase },
        { "advertisement", "{\"ad\":true}", UISelectSlot.kSLOT_TYPE.NeedAd },
        { "bought before, even with an advertisement", "{\"ad\":true,\"bought\":true}", UISelectSlot.kSLOT_TYPE.Purchased },
        { "missing object", "{\"pay\":[2001,1]}", UISelectSlot.kSLOT_TYPE.NeedObject },
        { "owned object before bought and advertisement", "{\"pay\":[2001,1],\"own\":2001,\"ad\":true,\"bought\":true}", UISelectSlot.kSLOT_TYPE.PurcaseObject },
        { "owned costume as price", "{\"pay\":[4201,1],\"own\":4201}", UISelectSlot.kSLOT_TYPE.PurcaseObject },
        { "costume condition before bought", "{\"costume\":4201,\"bought\":true}", UISelectSlot.kSLOT_TYPE.Costume },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_kind_of_a_choice_comes_from_its_row_and_the_players_state(string name, string spec, UISelectSlot.kSLOT_TYPE expected)
    {
        var o = System.Text.Json.Nodes.JsonNode.Parse(spec)!.AsObject();
        var pay = o["pay"]?.AsArray();
        var own = (int?)o["own"] ?? 0;
        var bought = (bool?)o["bought"] ?? false;
        // Signs in with the owned item, if any, and with a purchase of choice 10111 if the spec
        // says bought. An absent "own" becomes 0 and adds no item.
        _f.SignIn("{\"ITEM\":{" + (own != 0 ? $"\"{own}\":{{\"ITEM_CODE\":{own},\"QTY\":1}}" : "") + "}" +
                  (bought ? ",\"STORY\":{\"PURCHASE_SELECT\":{\"10111\":5}}" : "") + "}");
        var choice = Choice(pay == null ? 0 : (int)pay[0]!, pay == null ? 0 : (int)pay[1]!, (bool?)o["ad"] ?? false, (int?)o["costume"] ?? 0);
        Assert.True(expected == UISelectSlot.GetSlotType(choice), name);
    }

    [Theory]
    [InlineData(200, 100, 0, 100)]
    [InlineData(200, 100, 30, 70)]
    [InlineData(201, 10, 30, 7)]
    [InlineData(200, 15, 30, 11)]
    public void The_price_of_a_choice_is_discounted_by_a_running_sale_on_choices_for_every_price_item(int item, int qty, int sale, int expected)
    {
        if (sale != 0)
            TableManager.Instance.m_ListOfEventSaleData.Add(new EventSaleData
            {
                INDEX = 1, SALE_TARGET = EventSaleData.kTARGET.SELECT, SALE_VALUE = sale,
                UNIXTIME = new UnixTimeData { STDT = 0, EDDT = long.MaxValue },
            });
        // A sale on another target never touches a choice.
        TableManager.Instance.m_ListOfEventSaleData.Add(new EventSaleData
        {
            INDEX = 2, SALE_TARGET = EventSaleData.kTARGET.SHOP, SALE_VALUE = 90, UNIXTIME = new UnixTimeData { STDT = 0, EDDT = long.MaxValue },
        });
        // A 30% sale takes 100 to 70 and 10 to 7, while 15 would be 10.5 and must come out as 11.
        // The 90% shop sale is present in each case and must leave these prices alone.
        Assert.Equal(expected, UISelectSlot.GetPrice(Choice(item, qty)));
    }

    /// <summary>
    /// The last number is the position in the list, not a SELECT_INDEX. In the fifth case first
    /// rewards of 2 and 3 are compared, so position 0 wins although its rewards add up to 11.
    /// </summary>
    public static TheoryData<string, int[][], int> TimeOuts => new()
    {
        { "first rewards 3, 1, 1: the first smallest", new[] { new[] { 3 }, new[] { 1 }, new[] { 1 } }, 1 },
        { "2, 2: every rewarded choice ties", new[] { new[] { 2 }, new[] { 2 } }, 0 },
        { "no reward then a reward: the only rewarded one ties with itself", new[] { Array.Empty<int>(), new[] { 4 } }, 0 },
        { "no rewards", new[] { Array.Empty<int>(), Array.Empty<int>() }, 0 },
        { "the first reward decides, not a larger later one", new[] { new[] { 2, 9 }, new[] { 3 } }, 0 },
        { "a smaller first reward later wins", new[] { new[] { 5 }, Array.Empty<int>(), new[] { 2, 1 } }, 2 },
    };

    [Theory]
    [MemberData(nameof(TimeOuts))]
    public void A_time_out_picks_the_choice_the_rule_names(string name, int[][] rewards, int expected)
    {
        var choices = rewards.Select((r, i) => Choice(selectIndex: 100 + i, rewards: r)).ToList();
        Assert.True(expected == UISelect.PickOnTimeOut(choices), name);
    }
}

/// <summary>
/// Drives the choice layer as a player would, by tapping slots. PlayGroup leaves play on row 2, so
/// an index still at 2 means the choice is waiting.
/// </summary>
public class ChoiceLayerTests : IDisposable
{
    private readonly ChoiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The type of the request sent at the given position, counted from 0; fails if fewer were
    /// sent.
    /// </summary>
    private int ApiType(int at) => (int)_f.Requests.Sent[at].Envelope["API_TYPE"]!;

    [Fact]
    public void A_free_choice_is_recorded_and_play_goes_on_in_its_branch()
    {
        _f.PlayGroup(0, "", "");
        Assert.Equal(VNScriptManager<StoryManager>.kSTATE.Select, _f.VN.m_State);
        Assert.Equal(new[] { "label A", "label B" }, _f.Slots.Select(s => s.m_LabelOfText!.Text));
        _f.Slots[1].OnTouch();
        Assert.Equal(new[] { 7702 }, _f.VN.m_ListOfSelectIndex);
        // Choice B has its label on row 5, and play goes past it to the first line of the branch
        // on row 6. With neither price nor reward, no request is needed.
        Assert.Equal(6, _f.VN.GetCurrentIndex());
        Assert.False(_f.Layer.CacheGameObject.ActiveSelf);
        Assert.Empty(_f.Requests.Sent);
    }

    [Fact]
    public void A_gem_choice_is_bought_once_at_the_sale_price_then_its_rewards_are_obtained_with_one_favour_queue()
    {
        TableManager.Instance.m_ListOfEventSaleData.Add(new EventSaleData
        {
            INDEX = 1, SALE_TARGET = EventSaleData.kTARGET.SELECT, SALE_VALUE = 30, UNIXTIME = new UnixTimeData { STDT = 0, EDDT = long.MaxValue },
        });
        // 30 gems held: 40 would be too many, 28 after the sale is enough.
        _f.PlayGroup(0, "\"PAY\":{\"NEED_INDEX\":200,\"NEED_QTY\":40},\"REWARD\":[{\"TYPE\":1,\"ITEM_CODE\":5,\"QTY\":2},{\"TYPE\":1,\"ITEM_CODE\":3,\"QTY\":1}]", "");
        var slot = _f.Slots[0];
        Assert.Equal("[s]40[/s]", slot.m_LabelOfPriceSaleBefore!.Text);
        Assert.Equal("28", slot.m_LabelOfPriceSaleAfter!.Text);
        Assert.True(slot.m_RootOfPriceSale!.ActiveSelf);

        // The second tap comes before any answer has arrived, so the layer itself has to refuse
        // it.
        slot.OnTouch();
        slot.OnTouch();
        _f.Slots[1].OnTouch();
        // One buy request; the second tap and the other choice wait for it.
        Assert.Single(_f.Requests.Sent);
        Assert.Equal(Constants.kAPI_TYPE_STORY_SELECT_BUY, ApiType(0));
        Assert.Equal("{\"INDEX\":7701}", _f.Requests.Keys());
        // The answer leaves 2 gems: 30 held minus the sale price of 28. It also records the
        // purchase, and only then is the reward request sent.
        _f.Requests.Answer("{\"STORY\":{\"PURCHASE_SELECT\":{\"7701\":5}},\"ITEM\":{\"200\":{\"ITEM_CODE\":200,\"QTY\":2}}}");
        Assert.Equal(2, _f.Requests.Sent.Count);
        Assert.Equal(Constants.kAPI_TYPE_STORY_SELECT_REWARD, ApiType(1));
        // Still on the choice row: play waits until the rewards have been answered too.
        Assert.Equal(2, _f.VN.GetCurrentIndex());

        _f.Requests.Answer("{\"STORY\":{\"SELECT_REWARD\":[{\"ITEM_CODE\":5,\"QTY\":2,\"TYPE\":1},{\"ITEM_CODE\":3,\"QTY\":1,\"TYPE\":1}]}}");
        var effect = GameManager.Instance.GetObject<UIFavorEffect>();
        Assert.NotNull(effect);
        // The first change shows, the second waits in the same effect's queue.
        Assert.Equal(5, effect!.m_CharacterIndex);
        // Both rewards share one effect: character 5 is showing, so only the change for 3 is left
        // in the queue.
        Assert.Equal(3, Assert.Single(effect.m_QueueOfFavorEffect).ITEM_CODE);
        Assert.Equal(4, _f.VN.GetCurrentIndex());
        Assert.Equal(new[] { 7701 }, _f.VN.m_ListOfSelectIndex);
    }

    [Fact]
    public void A_gem_choice_the_player_cannot_afford_stays_on_screen_and_sends_nothing()
    {
        // One gem more than the 30 held, so the shortage is found on the client, before a request
        // is made.
        _f.PlayGroup(0, "\"PAY\":{\"NEED_INDEX\":200,\"NEED_QTY\":31}", "");
        _f.Slots[0].OnTouch();
        Assert.Empty(_f.Requests.Sent);
        Assert.True(_f.Layer.CacheGameObject.ActiveSelf);
        Assert.Equal(2, _f.VN.GetCurrentIndex());
    }

    [Fact]
    public void A_refused_buy_lets_the_player_tap_again()
    {
        _f.PlayGroup(0, "\"PAY\":{\"NEED_INDEX\":200,\"NEED_QTY\":10}", "");
        _f.Slots[0].OnTouch();
        // An error answer must release the busy state; otherwise the choice would stay locked and
        // the story could not go on.
        _f.Requests.Answer("{\"ERROR\":{\"CODE\":2}}");
        Assert.False(UISelect.IsBusy);
        _f.Slots[0].OnTouch();
        Assert.Equal(2, _f.Requests.Sent.Count);
    }

    [Fact]
    public void An_advertisement_choice_is_unlocked_on_the_server_after_the_video_and_then_obtains_its_rewards()
    {
        // With advertisements ignored, the tap leads to the buy request at once, without a video
        // to wait for.
        AdManager.Instance.m_IsAdsIgnore = true;
        _f.PlayGroup(0, "\"AD\":true,\"REWARD\":[{\"TYPE\":1,\"ITEM_CODE\":4,\"QTY\":5}]", "");
        Assert.True(_f.Slots[0].m_RootOfAd!.ActiveSelf);
        _f.Slots[0].OnTouch();
        Assert.Equal(Constants.kAPI_TYPE_STORY_SELECT_BUY, ApiType(0));
        _f.Requests.Answer("{\"STORY\":{\"PURCHASE_SELECT\":{\"7701\":5}}}");
        Assert.Equal(Constants.kAPI_TYPE_STORY_SELECT_REWARD, ApiType(1));
        _f.Requests.Answer("{\"STORY\":{\"SELECT_REWARD\":[{\"ITEM_CODE\":4,\"QTY\":5,\"TYPE\":1}]}}");
        Assert.Equal(4, _f.VN.GetCurrentIndex());
    }

    [Fact]
    public void A_costume_choice_shows_the_costume_named_by_its_costume_condition_and_is_taken_owned_or_not()
    {
        _f.PlayGroup(0, "\"IF\":[{\"NEED_TYPE\":2,\"NEED_INDEX\":4201,\"NEED_QTY\":1}]", "");
        var slot = _f.Slots[0];
        Assert.Equal(UISelectSlot.kSLOT_TYPE.Costume, slot.GetSlotType());
        Assert.True(slot.m_RootOfCostume!.ActiveSelf);
        // The sprite name belongs to the costume and differs from the item number 4201 in the
        // condition. The crossed icon marks a costume the player does not own.
        Assert.Equal("4401", slot.m_SpriteOfCostume!.SpriteName);
        Assert.Equal(SpriteManager.kSPRITE_CHECK_X, slot.m_SpriteOfCostumeStateIcon!.SpriteName);
        slot.OnTouch();
        // Not owned: nothing is put on, and the choice is taken.
        Assert.Empty(_f.Requests.Sent);
        Assert.Equal(4, _f.VN.GetCurrentIndex());
    }

    [Fact]
    public void A_missing_object_opens_the_object_popup_and_the_choice_waits()
    {
        // Item 2001 counts as an object, unlike gems (200), so a missing one opens its own popup
        // and no purchase is tried.
        _f.PlayGroup(0, "\"PAY\":{\"NEED_INDEX\":2001,\"NEED_QTY\":1}", "");
        _f.Slots[0].OnTouch();
        Assert.True(GameManager.Instance.IsActive<UIStoryObjectPopup>());
        Assert.Equal(2, _f.VN.GetCurrentIndex());
    }

    [Fact]
    public void A_timed_group_counts_down_on_the_fixed_step_stands_still_under_a_popup_and_takes_the_rule_s_pick_on_time_out()
    {
        // The first rewards are 3 and 1, so the time-out should take the second choice, 7702.
        _f.PlayGroup(1f, "\"REWARD\":[{\"TYPE\":1,\"ITEM_CODE\":5,\"QTY\":3}]", "\"REWARD\":[{\"TYPE\":1,\"ITEM_CODE\":5,\"QTY\":1}]");
        var timer = GameManager.Instance.GetObject<UISelectTimer>();
        Assert.NotNull(timer);
        _f.Host.StepSeconds(0.3);
        var remain = timer!.m_RemainTime;
        // A range and not 0.7 exactly, because PlayGroup has already run frames with the clock
        // going.
        Assert.InRange(remain, 0.5f, 0.8f);

        // The leave confirmation (a generic popup) holds the clock.
        var popup = PopupManager.Instance.ShowLocalYesNoPopup(1, false, null, null);
        // Longer than the whole limit of one second: if the popup did not hold the clock, the
        // choice would have been taken by now.
        _f.Host.StepSeconds(2);
        Assert.Equal(remain, timer.m_RemainTime);
        Assert.Equal(2, _f.VN.GetCurrentIndex());
        popup!.OnEscapeEvent();
        _f.Host.StepFrames(2);

        // Once the popup is closed the remaining time runs out, and the pick goes the same way as
        // a tap, straight to its reward request.
        Assert.True(_f.Host.StepUntil(() => _f.Requests.Sent.Count > 0, 200), "the time-out never took a choice");
        Assert.Equal(Constants.kAPI_TYPE_STORY_SELECT_REWARD, ApiType(0));
        Assert.Equal("{\"INDEX\":7702}", _f.Requests.Keys());
        Assert.False(GameManager.Instance.HasKey<UISelectTimer>());
    }

    /// <summary>
    /// Each name must have a case in the switch below; one without a case sets nothing up and fails
    /// the final assertion.
    /// </summary>
    public static TheoryData<string> Holds => new() { "paused", "network progress", "character popup", "settings", "popup", "option bar covered", "advertisement" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void The_countdown_stands_still_while_something_else_holds_the_player(string what)
    {
        // Checks first that nothing holds the clock yet, so that the case alone explains the later
        // result. The message names whatever layer is in the way.
        Assert.False(UISelectTimer.IsHeld(false), "top: " + GameManager.Instance.GetTopLayer()?.GetType().Name + " popup " + GameManager.Instance.IsActivePopup());
        switch (what)
        {
            // The pause is handed in as an argument and needs no layer, so this case ends here.
            case "paused": Assert.True(UISelectTimer.IsHeld(true)); return;
            case "network progress":
                GameManager.Instance.Push<UINetworkProgress>(p => p.Show(), Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS);
                break;
            case "character popup": GameManager.Instance.Push<UICharacterPopup>(Constants.kPREFAB_UI_POPUP_CHARACTER); break;
            case "settings": GameManager.Instance.Push<UISetting>(Constants.kPREFAB_UI_SETTING); break;
            case "popup": PopupManager.Instance.ShowLocalPopup(1, false, null); break;
            case "option bar covered": GameManager.Instance.Push<UIStoryObjectPopup>(Constants.kPREFAB_UI_POPUP_STORY_OBJECT); break;
            // A callback that is set stands for a video in progress. It is cleared at the end
            // because AdManager is shared with other tests.
            case "advertisement": AdManager.Instance.m_RewardedVideoCallback = _ => { }; break;
        }
        _f.Host.StepFrames(2);
        Assert.True(UISelectTimer.IsHeld(false), what);
        AdManager.Instance.m_RewardedVideoCallback = null;
    }

    [Fact]
    public void A_hint_in_a_branch_group_costs_the_tunable_and_when_short_offers_the_character_popup()
    {
        // 3 hint items held; a branch hint costs 10 in the sample values.
        _f.PlayGroup(0, "\"NEXT\":102", "\"REWARD\":[{\"TYPE\":1,\"ITEM_CODE\":5,\"QTY\":1}]");
        Assert.True(_f.Layer.m_RootOfHint!.ActiveSelf);
        _f.Layer.OnTouchHint();
        Assert.Empty(_f.Requests.Sent);
        var popup = GameManager.Instance.GetObject<UICharacterPopup>();
        Assert.Equal(UICharacterPopup.kNOTIFY.Hint, popup!.Mode);
    }

    [Fact]
    public void A_hint_of_a_plain_group_costs_one_and_marks_the_rewarding_choices()
    {
        _f.PlayGroup(0, "", "\"REWARD\":[{\"TYPE\":1,\"ITEM_CODE\":5,\"QTY\":1}]");
        // Touched twice before the answer: the second touch must not pay for the hint again.
        _f.Layer.OnTouchHint();
        _f.Layer.OnTouchHint();
        Assert.Single(_f.Requests.Sent);
        Assert.Equal("{\"IS_BRANCH\":false}", _f.Requests.Keys());
        // The plain hint costs one, so the count of item 201 goes from 3 to 2. The answer then
        // marks the choice with a reward and removes the hint button.
        _f.Requests.Answer("{\"ITEM\":{\"201\":{\"ITEM_CODE\":201,\"QTY\":2}}}");
        Assert.False(_f.Slots[0].m_RootOfHintIncrease!.ActiveSelf);
        Assert.True(_f.Slots[1].m_RootOfHintIncrease!.ActiveSelf);
        Assert.False(_f.Layer.m_RootOfHint!.ActiveSelf);
    }

    [Fact]
    public void A_group_without_rewards_or_branches_has_no_hint_and_no_timer()
    {
        // A time limit of 0 means no countdown, so no timer layer is pushed; with nothing to
        // reveal, the hint stays hidden.
        _f.PlayGroup(0, "", "");
        Assert.False(_f.Layer.m_RootOfHint!.ActiveSelf);
        Assert.False(GameManager.Instance.HasKey<UISelectTimer>());
    }
}
