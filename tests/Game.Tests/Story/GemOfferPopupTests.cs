/*
 * Opens the branch and offer popups over a story fixture, calls their touch handlers directly and
 * checks the outcome: a request, the shop, a toast or nothing. Gems and favour are patched into
 * the user data before the popup or its purchase reads them. A request stays pending until the
 * test answers it, so a chain such as boost, unlock and start moves on by one Answer at a time.
 * The tests step two frames after opening a popup and again before checking that it has gone.
 */
using Quillmere.Engine;
using static Quillmere.Game.Tests.Story.StoryFixture;

namespace Quillmere.Game.Tests.Story;

/// <summary>
/// The gem offers around the story: going back to a branch choice (gems, a video, or giving the branch up), jumping
/// to an episode and buying the favour an ending lacks. Prices come from the value table (return 20, jump 30, 2 gems a
/// favour point in the sample values); the player starts with 30 gems.
/// </summary>
public sealed class GemOfferPopupTests : IDisposable
{
    private readonly StoryFixture f = new();

    public GemOfferPopupTests()
    {
        UIBranchCheckPopup.RegisterTemplate();
        UICustomPopup.RegisterTemplate();
        // The path goes one level up from the content tables and into the scripts folder. If the
        // file is absent the constructor throws, and each test of the class fails before its own
        // body runs.
        TextManager.Instance.LoadBundleTextFile(File.ReadAllText(Path.Combine(ContentTables.Folder!, "..", "scripts", "STRING_SERVER.json")));
    }

    public void Dispose() => f.Dispose();

    private static DirectionData Episode(int index) => TableManager.Instance.GetDirectionData().Find(d => d.INDEX == index)!;

    /// <summary>
    /// Keeps the order of sending, so the last entry is the newest request and comparing the whole
    /// list also checks the order.
    /// </summary>
    private List<int> ApiTypes() => f.Sent.Select(s => (int)s.Envelope["API_TYPE"]!).ToList();

    /// <summary>
    /// Gems are the item with code 200. The patch sets the owned amount and adds nothing to it:
    /// Gems(29) leaves 29, not 59.
    /// </summary>
    private void Gems(int qty) => f.Requests.Patch($"{{\"ITEM\":{{\"200\":{{\"ITEM_CODE\":200,\"QTY\":{qty}}}}}}}");

    private void Favour(int character, int qty) =>
        f.Requests.Patch($"{{\"STORY\":{{\"FAVOR\":{{\"{character}\":{{\"INDEX\":{character},\"QTY\":{qty}}}}}}}}}");

    /// <summary>
    /// Opens the popup for ending 206, the one the branch led to. UpdateUI runs in the Push
    /// callback, so the labels can be read once this returns.
    /// </summary>
    private UIBranchCheckPopup OpenBranch()
    {
        GameManager.Instance.Push<UIBranchCheckPopup>(p => p.UpdateUI(Episode(206)), Constants.kPREFAB_UI_BRANCH_CHECK);
        f.Host.StepFrames(2);
        return GameManager.Instance.GetObject<UIBranchCheckPopup>()!;
    }

    /// <summary>
    /// The type decides the price, the text and the request of the same popup, so the episode has
    /// to suit it: 203 is used for jumps and 503 for the ending boost.
    /// </summary>
    private UICustomPopup OpenOffer(int episode, UICustomPopup.kPOPUP_TYPE type)
    {
        GameManager.Instance.Push<UICustomPopup>(p => p.UpdateUI(Episode(episode), type), Constants.kPREFAB_UI_CUSTOM_POPUP);
        f.Host.StepFrames(2);
        return GameManager.Instance.GetObject<UICustomPopup>()!;
    }

    /// <summary>
    /// The price is the missing favour times the gems a point: 80 - 72 = 8 points at 10 gems give
    /// 80, and 45 - 40 = 5 points at 2 give 10. With 95 of 80 the product would be -150, which is
    /// held at 0.
    /// </summary>
    [Theory]
    [InlineData(10, 80, 72, 80)]
    [InlineData(2, 45, 40, 10)]
    [InlineData(10, 80, 80, 0)]
    [InlineData(10, 80, 95, 0)]
    public void The_ending_boost_costs_the_missing_favour_and_never_less_than_nothing(int multiple, int need, int favour, int price) =>
        Assert.Equal(price, UICustomPopup.GetEndingBoostPrice(multiple, need, favour));

    [Fact]
    public void The_branch_popup_names_the_ending_and_its_map_number_and_shows_the_price()
    {
        // The text names the choice by its map number, 4, while the popup is opened with the table
        // index 206.
        var popup = OpenBranch();
        Assert.Equal("20", popup.m_LabelOfPrice!.Text);
        // Language as the system names it: English here.
        Assert.Equal("The choice in episode 4 led to the ending “Sold”.\nGo back to that choice and choose again?", popup.m_LabelOfText!.Text);
    }

    [Fact]
    public void Too_few_gems_for_the_return_do_nothing_and_show_nothing_and_an_unwatched_video_sends_nothing()
    {
        // One gem below the price of 20. Unlike the jump and the boost, this popup does not push
        // the shop.
        Gems(19);
        var popup = OpenBranch();
        popup.OnTouchReturnBranchPay();
        // The video cannot play here (no advertisement service): not a reward.
        popup.OnTouchReturnBranchAd();
        Assert.Empty(f.Sent);
        Assert.Empty(f.Requests.Toasts);
        Assert.Empty(f.Requests.Pushed);
        Assert.True(GameManager.Instance.HasKey<UIBranchCheckPopup>());
    }

    [Fact]
    public void A_failed_return_keeps_the_popup_open_for_another_try()
    {
        var popup = OpenBranch();
        popup.OnTouchReturnBranchPay();
        // Touched again while the first request is unanswered; the single request below shows that
        // the second touch is swallowed.
        popup.OnTouchReturnBranchPay();
        Assert.Equal(Constants.kAPI_TYPE_STORY_RETURN_BRANCH, Assert.Single(ApiTypes()));
        // AD tells the two ways of paying apart; false goes with gems.
        Assert.Equal("{\"AD\":false}", f.Requests.Keys());
        f.Requests.Answer("{\"ERROR\":{\"CODE\":3}}");
        Assert.True(GameManager.Instance.HasKey<UIBranchCheckPopup>());
        // The failure must release the block on repeated touches, or the player could not try
        // again; the count of 2 proves it.
        popup.OnTouchReturnBranchPay();
        Assert.Equal(2, f.Sent.Count);
    }

    [Fact]
    public void A_paid_return_whose_episode_cannot_start_closes_rather_than_offer_giving_the_branch_up()
    {
        Bundle(("Scripts/Story/Chapter2_04", Rows(Line("ten to three"))));
        f.Requests.Patch("{\"NAME\":\"Wren\"}");
        OpenBranch().OnTouchReturnBranchPay();
        // The payment succeeds and moves the scene back to 204, which sends the start request at
        // once.
        f.Requests.Answer("{\"STORY\":{\"SCENE_NUMBER\":204,\"BRANCH\":{\"ENDING_INDEX\":206,\"SELECT_LOCATION\":204,\"IS_ACTIVE\":false}}}");
        Assert.Equal(Constants.kAPI_TYPE_STORY_START, ApiTypes()[^1]);
        // A null answer stands for a failed call, so the return is paid for but its episode does
        // not start.
        f.Requests.Answer(null);
        f.Host.StepFrames(2);
        Assert.False(GameManager.Instance.HasKey<UIBranchCheckPopup>());
        // Closing by the back key sends this reset. Here it would throw away the choice the player
        // has just paid to return to.
        Assert.DoesNotContain(Constants.kAPI_TYPE_STORY_BRANCH_DATA_RESET, ApiTypes());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_gives_the_branch_up_at_once_and_a_failed_reset_says_so(bool fails)
    {
        OpenBranch();
        f.Host.PressKey(Key.Escape);
        f.Host.StepFrames(2);
        Assert.False(GameManager.Instance.HasKey<UIBranchCheckPopup>());
        // Two requests go out in this order without any question first: the branch data, then the
        // story itself. The key check below sees the newer one.
        Assert.Equal(new[] { Constants.kAPI_TYPE_STORY_BRANCH_DATA_RESET, Constants.kAPI_TYPE_STORY_RESET }, ApiTypes());
        Assert.Equal("{\"AUTO\":true}", f.Requests.Keys());
        f.Requests.Answer(fails ? null : "{\"STORY\":{\"SCENE_NUMBER\":0}}");
        Assert.Equal(fails ? new[] { LobbyHooks.kTEXT_REQUEST_FAILED } : [], f.Requests.Toasts);
    }

    [Fact]
    public void A_jump_names_the_chapter_and_episode_and_short_of_gems_opens_the_shop_and_closes()
    {
        // One gem below the jump price of 30, the nearest amount that must be refused.
        Gems(29);
        var popup = OpenOffer(203, UICustomPopup.kPOPUP_TYPE.Jumping);
        Assert.Equal("30", popup.m_LabelOfPrice!.Text);
        Assert.Equal("Go back to episode 03-1 of Midsummer and read on from there?", popup.m_LabelOfPopup!.Text);
        popup.OnTouchPurchase();
        Assert.Empty(f.Sent);
        // The shop is pushed and also notified, which tells it what to show; the two are recorded
        // separately.
        Assert.Equal(new[] { Constants.kPREFAB_UI_SHOP }, f.Requests.Pushed);
        Assert.Contains((typeof(UIShop), (Enum)UIShop.kNOTIFY.ShowShopPackage), f.Requests.Notified);
        f.Host.StepFrames(2);
        Assert.False(GameManager.Instance.HasKey<UICustomPopup>());
    }

    [Fact]
    public void A_paid_jump_moves_the_story_to_the_episode_scene_and_closes()
    {
        // The starting 30 gems equal the price exactly, so this also covers the lowest amount that
        // is enough.
        var popup = OpenOffer(203, UICustomPopup.kPOPUP_TYPE.Jumping);
        popup.OnTouchPurchase();
        Assert.Equal(Constants.kAPI_TYPE_STORY_JUMPING, Assert.Single(ApiTypes()));
        Assert.Equal("{\"SCENE_NUMBER\":203}", f.Requests.Keys());
        f.Requests.Answer("{\"STORY\":{\"SCENE_NUMBER\":203}}");
        f.Host.StepFrames(2);
        Assert.False(GameManager.Instance.HasKey<UICustomPopup>());
    }

    [Fact]
    public void A_boost_sends_the_price_it_showed_then_opens_starts_and_enters_the_ending()
    {
        // Torvik's ending asks 45 favour; at 40 the missing 5 cost 10 gems.
        Favour(2, 40);
        Bundle(("Scripts/Story/Torvik_Ending", Rows(Line("the light again"))));
        GameManager.Instance.Pop<UIStoryOption>();
        var popup = OpenOffer(503, UICustomPopup.kPOPUP_TYPE.EndingBoost);
        Assert.Equal("10", popup.m_LabelOfPrice!.Text);
        popup.OnTouchPurchase();
        // QTY carries the price of 10 gems, not the 5 points of favour they buy.
        Assert.Equal("{\"INDEX\":503,\"CHARACTER\":2,\"QTY\":10}", f.Requests.Keys());
        // Each answer releases the next request: the raised favour leads to the slot unlock, the
        // unlock to the start, and the start to the entry into 503. The favour in the reply, 45,
        // is just what the ending asks.
        f.Requests.Answer("{\"STORY\":{\"FAVOR\":{\"2\":{\"INDEX\":2,\"QTY\":45}}}}");
        Assert.Equal(Constants.kAPI_TYPE_STORY_UNLOCK_SLOT, ApiTypes()[^1]);
        f.Requests.Answer("{}");
        Assert.Equal(Constants.kAPI_TYPE_STORY_START, ApiTypes()[^1]);
        f.Requests.Answer("{}");
        f.Host.StepFrames(2);
        Assert.False(GameManager.Instance.HasKey<UICustomPopup>());
        Assert.Equal(503, f.VN.m_CurrentDirection?.INDEX);
    }

    [Fact]
    public void A_boost_with_nothing_left_to_buy_enters_the_ending_without_paying()
    {
        // Favour equals the need, so the price is 0 and the chain begins at the unlock; no boost
        // request comes before it.
        Favour(2, 45);
        var popup = OpenOffer(503, UICustomPopup.kPOPUP_TYPE.EndingBoost);
        Assert.Equal("0", popup.m_LabelOfPrice!.Text);
        popup.OnTouchPurchase();
        Assert.Equal(new[] { Constants.kAPI_TYPE_STORY_UNLOCK_SLOT }, ApiTypes());
    }

    [Fact]
    public void A_boost_short_of_gems_opens_the_shop_for_the_ending_and_closes()
    {
        // 25 favour missing: 50 gems, with 30 owned.
        Favour(2, 20);
        var popup = OpenOffer(503, UICustomPopup.kPOPUP_TYPE.EndingBoost);
        popup.OnTouchPurchase();
        Assert.Empty(f.Sent);
        Assert.Equal(new[] { Constants.kPREFAB_UI_SHOP }, f.Requests.Pushed);
        // The notification differs from the jump's ShowShopPackage, so the shop learns that the
        // ending was the reason.
        Assert.Contains((typeof(UIShop), (Enum)UIShop.kNOTIFY.ReasonForEndingBooster), f.Requests.Notified);
        f.Host.StepFrames(2);
        Assert.False(GameManager.Instance.HasKey<UICustomPopup>());
    }
}
