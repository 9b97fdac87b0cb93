/*
 * Plays the shop through taps and checks what the player ends up holding, what the rows show and
 * which toast appears. Each test first brings a player to an empty lobby, then sets exact item
 * quantities through a server function added for these tests, so prices and rewards can be checked
 * as plain sums. Touches wait until no request covers the screen, except where a double tap is the
 * point. Some tests replace the network send or script the ad and offerwall services; these are
 * static or shared, so they are put back afterwards.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game;
using Quillmere.GameServer.Functions;
using Quillmere.Sdk.Ads;
using Quillmere.Sdk.Offerwall;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The shop headless against the test's own server, touched as a player touches it: the tabs, a gem
/// purchase tapped twice, the shortage road, the payback form, the advertisement shop and free gems.</summary>
public class ShopTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();
    /// <summary>
    /// Created once the server is running, and wraps the same rig that the tests step.
    /// </summary>
    private LobbyPlayer _p = null!;

    public async Task InitializeAsync()
    {
        await _rig.StartServerAsync(configure: o =>
        {
            // Shortens a rewarded video to 200 ms, so a test can watch it to the end without a
            // long wait.
            o.RewardedAdLength = TimeSpan.FromMilliseconds(200);
            // Registers the function that Give calls; without it the server would not know that
            // name.
            o.ExtraFunctions.Add(new GiveFunction());
        });
        _p = new LobbyPlayer(_rig);
    }

    public async Task DisposeAsync()
    {
        // Both services are reached through shared instances that outlive the test, so their
        // scripts are put back for whichever test runs next.
        AdsService.Instance.Script.Playback = AdPlayback.WatchToEnd;
        OfferwallService.Instance.Script.AutoComplete = Array.Empty<string>();
        await _rig.DisposeAsync();
    }

    private GameManager Layers => GameManager.Instance;
    /// <summary>
    /// Looked up at each use, because tests close and reopen the shop; the lookup yields null while
    /// it is closed.
    /// </summary>
    private UIShop Shop => Layers.GetObject<UIShop>()!;
    private LobbyRoadScreen Screen => _p.Screen;

    /// <summary>
    /// Leaves the lobby with no popup on top. The story and the tutorial are dealt with before
    /// entering, since either could take over the screen on arrival.
    /// </summary>
    private void ComeToLobby()
    {
        _p.ComeToTitle();
        // The prologue is behind this owner, so the lobby does not lead into it.
        _p.PlayThrough(100);
        _p.ClearTutorial();
        _p.EnterLobby();
        // Whatever greets the owner on arrival (attendance, rewards) is closed first.
        while (Layers.GetTopLayer() is { } top && top is not UILobby && top is not UILobbyNav && top is not UITopBar)
        {
            // Removes one layer at a time and steps two frames, so a greeting that opens after
            // another has closed is caught by the next turn. The loop ends when the lobby, its
            // navigation, the top bar or nothing is on top.
            Layers.Pop(top);
            _rig.Host.StepFrames(2);
        }
    }

    /// <summary>Sets what the player holds on the server and merges it, as a reply would.</summary>
    private void Give(params (int Code, int Qty)[] items)
    {
        // Quantities are set and not added, so a zero takes away what the player had, and codes
        // that are not named keep their amount.
        var set = new JsonObject();
        foreach (var (code, qty) in items) set[code.ToString(CultureInfo.InvariantCulture)] = qty;
        var node = NetworkManager.Instance.GetDefaultNode(0);
        node["ITEMS"] = set;
        _p.Do("give", done => NetworkManager.Instance.Request("testgive", node, (reply, error) =>
        {
            Assert.False(error || reply?["ERROR"] != null, "the gift was refused: " + reply?.ToJsonString());
            // The reply is merged before done is called, so the client already shows the new
            // amounts when the test goes on.
            DataManager.Instance.UpdateUserData(reply);
            done();
        }));
    }

    /// <summary>A touch once no request holds the screen (its progress layer takes touches while it shows).</summary>
    private void Tap(SceneObject root, string path)
    {
        // Without the wait, the touch would meet the progress layer and not the button. Code that
        // needs two taps in quick succession calls the screen's own Tap, which does not wait here.
        Assert.True(_rig.StepUntil(() => !Layers.IsActive<UINetworkProgress>()), "a request never finished");
        Screen.Tap(Screen.Find(root, path));
    }

    /// <summary>Closes what a purchase shows over the shop (the obtained items), as the player would.</summary>
    private void CloseRewards()
    {
        Assert.True(_rig.StepUntil(() => !Layers.IsActive<UINetworkProgress>()), "a request never finished");
        // Escape closes one popup per turn. The limit of five keeps a popup that will not close
        // from looping without end, and the assertion after the loop then reports it.
        for (var i = 0; i < 5 && Layers.HasKey<UIItemPopup>(); i++)
        {
            _rig.Host.PressKey(Key.Escape);
            _rig.Host.StepFrames(3);
        }
        Assert.False(Layers.HasKey<UIItemPopup>(), "the obtained items stay: " + Top);
    }

    /// <summary>
    /// Describes the state for failure messages. Arguments are evaluated from left to right, so
    /// beside a wait this text shows the moment the wait ended.
    /// </summary>
    private string Top => $"top {Layers.GetTopLayer()?.GetType().Name}, popup '{OpenPopup()?.MessageText}', toast '{_p.LastToast()}', gems {_p.Gems}";

    /// <summary>What a touch at the middle of the object's touch area would reach.</summary>
    private static string Under(SceneObject target)
    {
        var collider = target.GetComponent<WidgetCollider>()!;
        var r = collider.LocalRect;
        // The middle of the local rectangle is turned into world and then screen coordinates: with
        // X -50 and width 100 the local x is 0. The raycast then names the object that is really
        // on top there.
        var world = target.Transform.TransformPoint(new System.Numerics.Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        var hit = WidgetRoot.Current!.Raycast(WidgetRoot.Current.WorldToScreen(world));
        return hit?.SceneObject.Name ?? "nothing";
    }

    /// <summary>
    /// Reads the rows from the list of the active page, in the order they are shown, so comparing
    /// them checks order as well as content.
    /// </summary>
    private List<int> ShownRows() => Shop.m_ActiveShop switch
    {
        UIShop.kSHOP_TYPE.Shop => Shop.m_UsingShopSlotList.Select(c => c.m_Data!.INDEX).ToList(),
        UIShop.kSHOP_TYPE.Exchange => Shop.m_UsingExchangeSlotList.Select(c => c.m_Data!.INDEX).ToList(),
        _ => Shop.m_UsingAdShopSlotList.Select(c => c.m_ShopData!.INDEX).ToList(),
    };

    private UIPopUp? OpenPopup() => _rig.OpenPopup();

    /// <summary>
    /// Walks through the pages and tabs first, then buys one item with hurried taps. The amounts
    /// are set just before the purchase, so the final counts show how often it was charged.
    /// </summary>
    [Fact]
    public void EveryShopAndTabShowsItsRowsAndAGemPurchaseIsChargedOnceWhenTappedTwice()
    {
        ComeToLobby();
        Tap(_p.Bar.CacheGameObject, "Anchor/Cash");
        Assert.True(Layers.HasKey<UIShop>(), "the gem shortcut opened no shop; " + Top);
        Assert.Equal((UIShop.kSHOP_TYPE.Shop, UIShop.kSHOP_TAB.Package), (Shop.m_ActiveShop, Shop.m_ShopTab));
        var root = Shop.CacheGameObject;
        // Packages by their order, then the special deals; costumes; items. Inactive rows never show.
        Assert.Equal(new[] { 1001, 1002, 202, 1003 }, ShownRows());
        Tap(root, "ShopPage/ShopTabs/Costume");
        Assert.Equal(new[] { 1004, 1005, 1006, 1007 }, ShownRows());
        Tap(root, "ShopPage/ShopTabs/Item");
        Assert.Equal(new[] { 1008, 1009, 1010, 1011 }, ShownRows());
        Tap(root, "Top/ExchangeButton");
        Assert.Equal(UIShop.kSHOP_TYPE.Exchange, Shop.m_ActiveShop);
        Assert.Equal(new[] { 1201, 1202 }, ShownRows());
        Tap(root, "ExchangePage/ExchangeTabs/Costume");
        Assert.Equal(new[] { 1204, 1205, 1206, 1207 }, ShownRows());
        Tap(root, "ExchangePage/ExchangeTabs/Item");
        // Here 1209 stands before 1208, so rows follow the table's display order and not their
        // index.
        Assert.Equal(new[] { 1209, 1208 }, ShownRows());
        Tap(root, "Top/AdShopButton");
        Assert.Equal(UIShop.kSHOP_TYPE.AdShop, Shop.m_ActiveShop);
        // The offers of the advertisement page come from the player's own data and are not fixed,
        // so they are compared with that data and just their number is spelled out.
        Assert.Equal(DataManager.Instance.UserAdShopData.ACTIVE_SLOT, ShownRows());
        Assert.Equal(3, ShownRows().Count);
        Tap(root, "Top/ShopButton");
        // The first page still has its Item tab, the last one chosen there, and not the Package
        // tab it opened with.
        Assert.Equal((UIShop.kSHOP_TYPE.Shop, UIShop.kSHOP_TAB.Item), (Shop.m_ActiveShop, Shop.m_ShopTab));

        // One hint for 10 gems: the buy button and then the cell are tapped twice in a row.
        Give((200, 100), (201, 0));
        // Item code 200 is the gem balance, so setting it to 100 shows here at once.
        Assert.Equal(100, _p.Gems);
        var cell = Shop.m_UsingShopSlotList.Single(c => c.m_Data!.INDEX == 1008);
        Tap(cell.CacheGameObject, "Price");
        var popup = OpenPopup() ?? throw new InvalidOperationException("no confirmation");
        Assert.Equal(string.Format(TextManager.Instance.GetBundleText(1576), 10, TextManager.Instance.GetBundleText(1008)), popup.MessageText);
        // The second button buys and the first one declines, which the clean-up loop further down
        // uses.
        var buy = popup.m_ButtonList[1].CacheGameObject;
        // Two taps with no wait for the network between them. The second must not send another
        // purchase while the first is under way.
        Screen.Tap(buy);
        Screen.Tap(buy);
        Tap(cell.CacheGameObject, "Price");
        Tap(cell.CacheGameObject, "Price");
        // Waits for both the item and the release of the cell, because the test is not done with
        // the purchase until the cell accepts touches again.
        Assert.True(_rig.StepUntil(() => DataManager.Instance.GetItemQty(201) == 1 && !cell.IsPurchasing), "the hint never arrived; " + Top);
        // A tap that came after the answer may have asked again; it is turned down, which buys nothing.
        while (OpenPopup() is { } again)
        {
            Screen.Tap(again.m_ButtonList[0].CacheGameObject);
            _rig.Host.StepFrames(2);
        }
        // Gives a late second charge half a second of frames to show before the balance is read.
        _rig.Host.StepFrames(30);
        // One charge takes 100 to 90; a second one would have left 80 and two hints.
        Assert.Equal(90, _p.Gems);
        Assert.Equal(1, DataManager.Instance.GetItemQty(201));
        Assert.Equal(TextManager.Instance.GetBundleText(7033), _p.LastToast());
    }

    /// <summary>
    /// Uses one player for two matters: an owned costume that pays gems back in the exchange, and a
    /// purchase the player cannot afford, which must lead to the package tab.
    /// </summary>
    [Fact]
    public void AShortageLeadsToThePackagesAndAnOwnedCostumeInTheExchangeShowsItsPayback()
    {
        ComeToLobby();
        // Sets 20 gems, 40 exchange pieces and one copy of costume 4202, which is the one row 1204
        // offers, so that row counts as owned.
        Give((200, 20), (210, 40), (4202, 1));
        Layers.GetObject<UILobby>()!.OnTouchMissionExchange();
        var root = Shop.CacheGameObject;
        Assert.Equal(UIShop.kSHOP_TYPE.Exchange, Shop.m_ActiveShop);

        Tap(root, "ExchangePage/ExchangeTabs/Costume");
        var owned = Shop.m_UsingExchangeSlotList.Single(c => c.m_Data!.INDEX == 1204);
        Tap(owned.CacheGameObject, "Price");
        var popup = Layers.GetObject<UIPurchasePopup>() ?? throw new InvalidOperationException("no purchase popup");
        Assert.True(popup.IsPaybackForm);
        Assert.Contains("30", popup.m_LabelOfText!.Text);
        // Bought anyway: the pieces go, the gems come back, the costume stays one.
        Tap(popup.CacheGameObject, "Row/Purchase/Button");
        // The payback of 30 named in the popup brings 20 gems to 50. Waiting for the popup to
        // close as well keeps it from covering the next touch.
        Assert.True(_rig.StepUntil(() => !Layers.HasKey<UIPurchasePopup>() && _p.Gems == 50), $"no payback; gems {_p.Gems}");
        // The costume cost 20 of the 40 pieces, and the count checked next stays at one because
        // the second copy was turned into gems.
        Assert.Equal(20, DataManager.Instance.GetItemQty(210));
        Assert.Equal(1, DataManager.Instance.GetItemQty(4202));
        CloseRewards();

        // A costume not owned shows the normal form.
        Tap(Shop.m_UsingExchangeSlotList.Single(c => c.m_Data!.INDEX == 1206).CacheGameObject, "Price");
        popup = Layers.GetObject<UIPurchasePopup>()!;
        Assert.False(popup.IsPaybackForm);
        // Closed without buying, so the pieces and gems stay as the payback left them.
        Layers.Pop<UIPurchasePopup>();

        // 50 gems and a parcel at 50 is fine; at 40 left it is not: the toast and the packages.
        Give((200, 40));
        Tap(root, "Top/ShopButton");
        Tap(root, "ShopPage/ShopTabs/Item");
        Tap(Shop.m_UsingShopSlotList.Single(c => c.m_Data!.INDEX == 1010).CacheGameObject, "Price");
        // The shortage is noticed before the question is asked, so no confirmation may appear.
        Assert.Null(OpenPopup());
        Assert.Equal((UIShop.kSHOP_TYPE.Shop, UIShop.kSHOP_TAB.Package), (Shop.m_ActiveShop, Shop.m_ShopTab));
        Assert.Equal(TextManager.Instance.GetBundleText(5008), _p.LastToast());
        // Still the 40 gems set above, so the refused purchase took nothing.
        Assert.Equal(40, _p.Gems);
    }

    /// <summary>
    /// Covers the life of one period of the advertisement shop: it fills, an offer is bought by
    /// watching a video, and gems renew it early. The last part replaces the server's answers to
    /// check how often the page asks when a renewal does not work.
    /// </summary>
    [Fact]
    public void AnAdvertisementOfferIsBoughtWithAReportedViewThenTheShopIsRenewedEarlyForGems()
    {
        AdsService.Instance.Script.Playback = AdPlayback.WatchToEnd;
        ComeToLobby();
        Give((200, 25));
        Layers.GetObject<UILobby>()!.OnTouchAdShop();
        // The offer can be taken once a video is loaded, which happens in the background after the
        // lobby opens.
        Assert.True(_rig.StepUntil(AdManager.Instance.IsReadyRewardedAd), "no rewarded video loaded");
        // A new owner's first period is asked for as the page opens.
        Assert.True(_rig.StepUntil(() => Shop.m_UsingAdShopSlotList.Count == 3 && DataManager.Instance.UserAdShopData.RENEWAL_EDDT > NetworkManager.GetCurrentTime()),
            "the advertisement shop never filled");
        var shop = DataManager.Instance.UserAdShopData;
        // Which offers appear is not fixed, so the expected reward is looked up in the table from
        // the first active slot.
        var offer = TableManager.Instance.GetShopData(shop.ACTIVE_SLOT[0])!;
        var main = offer.MainReward!;
        var before = DataManager.Instance.GetItemQty(main.ITEM_CODE);
        var cell = Shop.m_UsingAdShopSlotList[0];
        Tap(cell.CacheGameObject, "Free");
        // The pattern asks for a first entry that is true and ignores the others, so it also waits
        // while the list is still empty.
        Assert.True(_rig.StepUntil(() => DataManager.Instance.UserAdShopData.IS_PURCHASED is [true, ..]), "the watched offer was never marked bought");
        Assert.Equal(before + main.QTY, DataManager.Instance.GetItemQty(main.ITEM_CODE));
        // Taken from the list again, since the slots may have been filled anew after the purchase.
        var bought = Shop.m_UsingAdShopSlotList[0];
        Assert.Equal(UIAdShopItemSlot.kSTATE.SoldOut, bought.m_State);
        Assert.True(bought.m_ObjectOfSoldOut!.ActiveSelf);
        CloseRewards();

        // Early renewal: 10 gems, one of three; the bought mark goes with the old period.
        var gems = _p.Gems;
        var renewal = Screen.Find(Shop.CacheGameObject, "AdShopPage/AdShopHead/Renewal");
        // Makes sure that nothing lies over the button, so a failure of the next wait points at
        // the renewal and not at a blocked touch.
        Assert.Equal("Renewal", Under(renewal));
        Tap(Shop.CacheGameObject, "AdShopPage/AdShopHead/Renewal");
        Assert.True(_rig.StepUntil(() => DataManager.Instance.UserAdShopData.RENEWAL_COUNT == 1), "the renewal never came back; " + Top + ", toast " + _p.LastToast());
        Assert.Equal(gems - 10, _p.Gems);
        Assert.DoesNotContain(true, DataManager.Instance.UserAdShopData.IS_PURCHASED);
        // One of three renewals is used, so two are left and the label reads 2 of 3.
        Assert.Equal("(2/3)", Shop.m_LabelOfRenewalLimit!.Text);
        Assert.All(Shop.m_UsingAdShopSlotList, c => Assert.Equal(UIAdShopItemSlot.kSTATE.Valid, c.m_State));

        // A server that keeps answering a past period, then fails: the page asks again after growing waits,
        // not every second (10 s of frames: asks at about 1, 2, 4 and 8 s).
        var asked = 0;
        // Stands in for the server from here on. Requests other than the advertisement shop's get
        // no answer, so just that page's asking is counted.
        NetworkManager.SendOverride = (function, envelope, handler) =>
        {
            if (function != "adshop") return;
            asked++;
            var past = NetworkManager.GetCurrentTime() - 5000;
            // Odd asks get a period that is already over, even ones a failure. Neither gives the
            // page a valid end time, so it has a reason to ask again both times.
            handler(asked % 2 == 1 ? JsonNode.Parse("""{"AD_SHOP": {"RENEWAL_EDDT": """ + past + """, "RENEWAL_COUNT": 1, "ACTIVE_SLOT": [1451, 1453, 1455], "IS_PURCHASED": [false, false, false]}}""") : null, asked % 2 == 0);
        };
        try
        {
            // Makes the current period look finished, which starts the asking.
            Shop.m_RemainRenewalDT = 0;
            _rig.Host.StepFrames(600);
            // Waits of about 1, 2, 4 and 8 seconds give four asks in 600 frames, and the range
            // allows one more or less. Asking once a second would give about ten.
            Assert.InRange(asked, 3, 5);
        }
        finally
        {
            // The override is static and would otherwise answer the requests of later tests.
            NetworkManager.SendOverride = null;
        }
    }

    /// <summary>
    /// Fails the purchase request itself and checks that the cell recovers. A shortage met outside
    /// the shop is then used to open it.
    /// </summary>
    [Fact]
    public void AFailedPurchaseSaysSoAndTheCellCanBeTouchedAgain()
    {
        ComeToLobby();
        Give((200, 100));
        Tap(_p.Bar.CacheGameObject, "Anchor/Cash");
        Tap(Shop.CacheGameObject, "ShopPage/ShopTabs/Item");
        var cell = Shop.m_UsingShopSlotList.Single(c => c.m_Data!.INDEX == 1008);
        // Answers at once with no reply and the error flag set, so the purchase fails without
        // reaching the server.
        NetworkManager.SendOverride = (function, envelope, handler) => handler(null, true);
        try
        {
            Tap(cell.CacheGameObject, "Price");
            Screen.Tap(OpenPopup()!.m_ButtonList[1].CacheGameObject);
            Assert.True(_rig.StepUntil(() => !cell.IsPurchasing), "the failed purchase never came back");
        }
        finally
        {
            NetworkManager.SendOverride = null;
        }
        Assert.Equal(TextManager.Instance.GetBundleText(UIShopBaseSlot.kTEXT_PURCHASE_FAILED), _p.LastToast());
        // The button has to come back to life along with the failure toast, or the player could
        // not try again without reopening the shop.
        Assert.True(cell.m_ButtonOfPurchase!.Interactable);
        Assert.Equal(100, _p.Gems);

        // From outside the shop, a shortage opens it on its packages.
        Layers.Pop<UIShop>();
        _rig.Host.StepFrames(2);
        // The player holds 100 of code 200 and 5000 are asked for, so the answer is false. The
        // notify argument makes the check open the shop as well, although nothing here called for
        // it directly.
        Assert.False(DataManager.Instance.HasItemQty(200, 5000, true, UIShop.kNOTIFY.ShowShopPackage));
        Assert.True(Layers.HasKey<UIShop>());
        Assert.Equal((UIShop.kSHOP_TYPE.Shop, UIShop.kSHOP_TAB.Package), (Shop.m_ActiveShop, Shop.m_ShopTab));
        Assert.Equal(TextManager.Instance.GetBundleText(5008), _p.LastToast());
    }

    /// <summary>
    /// Checks the odds list as the player reads it, from its label texts, and then that free gems
    /// follow the offerwall's report and not the mere closing of the wall.
    /// </summary>
    [Fact]
    public void TheBoxsOddsSumToAHundredAndFreeGemsArriveOnlyAfterTheOfferwallReportsThem()
    {
        ComeToLobby();
        Tap(_p.Bar.CacheGameObject, "Anchor/Cash");
        Tap(Shop.CacheGameObject, "ShopPage/Odds/Button");
        var odds = Layers.GetObject<UIViewChance>() ?? throw new InvalidOperationException("no odds");
        // Two rows sell the box: the parcel of the item tab and the advertisement shop's; each lists its five outcomes.
        var titles = odds.m_List.OfType<UIViewChanceTitle>().Select(t => t.m_Label!.Text);
        Assert.Equal(new[] { TextManager.Instance.GetBundleText(1010), TextManager.Instance.GetBundleText(1456) }, titles);
        // Rows that show a header are left out, because they carry column titles and no
        // probability.
        var rows = odds.m_List.OfType<UIViewChanceElementSlot>().Where(r => !r.m_RootOfHeader!.ActiveSelf).ToList();
        Assert.Equal(10, rows.Count);
        // The rows stand in list order, five for each box, so chunks of five keep the two boxes
        // apart. Each sum is taken from the printed percentages and compared to three decimals.
        foreach (var box in rows.Chunk(5))
            Assert.Equal(100.0, box.Sum(r => double.Parse(r.m_LabelOfProb!.Text.TrimEnd('%'), CultureInfo.InvariantCulture)), 3);
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);
        Layers.Pop<UIShop>();
        _rig.Host.StepFrames(2);

        var wall = OfferwallService.Instance;
        Assert.True(_rig.StepUntil(() => wall.IsConnected), "the offerwall never connected");
        Layers.GetObject<UILobby>()!.OnTouchOfferwall();
        var popup = Layers.GetObject<UIFreeChargingPopup>() ?? throw new InvalidOperationException("no free-charging popup");
        var entry = popup.m_UsedFreeChargingSlot!.CacheGameObject;
        var gems = _p.Gems;
        var balances = 0;
        // Counts the balance answers with an atomic increment, because the service may raise the
        // event on another thread than the test's.
        Action<string, int> answered = (_, _) => Interlocked.Increment(ref balances);
        wall.CurrencyBalanceResponse += answered;
        try
        {
            // Closed with nothing done: nothing is claimed.
            wall.Script.AutoComplete = Array.Empty<string>();
            Tap(entry, "Go");
            Assert.True(_rig.StepUntil(() => Volatile.Read(ref balances) == 1), "the closing asked no balance");
            // The balance has been answered by now; the extra frames give a wrongly granted reward
            // time to show before the gems are compared.
            _rig.Host.StepFrames(20);
            Assert.Equal(gems, _p.Gems);

            // Offer "2" of the sample table pays 50 once the service reports it.
            wall.Script.AutoComplete = new[] { "2" };
            Tap(entry, "Go");
            // Compared with the balance from before the first visit, so exactly one payment of 50
            // is accepted.
            Assert.True(_rig.StepUntil(() => _p.Gems == gems + 50), $"gems {_p.Gems}, expected {gems + 50}");
        }
        finally
        {
            // The service outlives the test, so the handler is removed even when an assertion
            // fails.
            wall.CurrencyBalanceResponse -= answered;
        }
    }

    /// <summary>
    /// Follows a package from the shop to the mail: its contents are not added at once but sent as
    /// a mail tied to the shop row, which the game then opens.
    /// </summary>
    [Fact]
    public void APackageArrivesInTheMailTheReplyNamesAndItsLimitShowsWhatIsLeft()
    {
        ComeToLobby();
        Give((200, 500));
        Tap(_p.Bar.CacheGameObject, "Anchor/Cash");
        var cell = (UIShopPackageSlot)Shop.m_UsingShopSlotList.Single(c => c.m_Data!.INDEX == 1002);
        // The text takes the number left and the limit, so 1 and 1 before the purchase becomes 0
        // and 1 after it.
        var left = string.Format(TextManager.Instance.GetBundleText(UIShopBaseSlot.kMAX_PURCHASE), 1, 1);
        Assert.Equal(left, cell.m_LabelOfMaxCount!.Text);
        var mails = DataManager.Instance.UserData!.MAIL.Count;
        Tap(cell.CacheGameObject, "Price");
        Screen.Tap(OpenPopup()!.m_ButtonList[1].CacheGameObject);
        // The mail and the release of the cell are both waited for, so the label and the sold-out
        // mark are read after the purchase has ended.
        Assert.True(_rig.StepUntil(() => DataManager.Instance.UserData!.MAIL.Count == mails + 1 && !cell.IsPurchasing), "no mail for the package; " + Top);
        var mail = DataManager.Instance.UserData!.MAIL.Single(m => m.SHOP_INDEX == "1002");
        Assert.Equal(new[] { (4202, 1), (201, 3) }, mail.REWARD.Select(r => (r.ITEM_CODE, r.QTY)));
        // The package costs 200, so 500 gems become 300.
        Assert.Equal(300, _p.Gems);
        // The purchase's own mail opens, read, in the mail popup (the welcome mails are newer by nothing: older).
        Assert.True(_rig.StepUntil(() => Layers.GetObject<UIMailPopup>()?.m_Data?.MAIL_ID == mail.MAIL_ID), "the purchase's mail never opened; " + Top);
        // The mail is looked up again by its id, and a time other than zero shows that it was
        // marked as read.
        Assert.NotEqual(0, DataManager.Instance.UserData!.MAIL.Single(m => m.MAIL_ID == mail.MAIL_ID).OPEN_DT);
        Layers.Pop<UIMailPopup>();
        Assert.Equal(string.Format(TextManager.Instance.GetBundleText(UIShopBaseSlot.kMAX_PURCHASE), 0, 1), cell.m_LabelOfMaxCount.Text);
        Assert.True(cell.m_RootOfSoldOut!.ActiveSelf);
    }

    /// <summary>Sets item quantities in the player's document and answers them as a reply's ITEM part.</summary>
    private sealed class GiveFunction : IGameFunction
    {
        /// <summary>
        /// Has to match the name that Give requests.
        /// </summary>
        public string Name => "testgive";
        public int? ApiType => null;
        public PlayerAccess Access => PlayerAccess.Existing;

        public ValueTask<JsonObject> RunAsync(FunctionContext context)
        {
            var doc = context.Player.Document;
            // Creates the item part when the document has none, and the assignment inside keeps
            // the local variable and the document pointing at the same object.
            if (doc["ITEM"] is not JsonObject items) doc["ITEM"] = items = new JsonObject();
            var reply = new JsonObject();
            // A request without items falls back to an empty object, so it changes nothing and is
            // answered with an empty part.
            foreach (var (code, qty) in context.Argument?["ITEMS"] as JsonObject ?? new JsonObject())
            {
                // Replaces the whole row for that code, which is why Give sets amounts and does
                // not add to them.
                var row = new JsonObject { ["INDEX"] = 0, ["ITEM_CODE"] = int.Parse(code, CultureInfo.InvariantCulture), ["QTY"] = qty!.GetValue<int>(), ["DT"] = 0L };
                items[code] = row;
                // A JSON node can have one parent and the row already belongs to the document, so
                // the reply gets a copy; adding the same node twice would throw.
                reply[code] = row.DeepClone();
            }
            // Called after the edits, because the document was changed in place and the player has
            // to be told about it.
            context.Player.MarkChanged();
            return ValueTask.FromResult(new JsonObject { ["ITEM"] = reply });
        }
    }
}
