/*
 * Drives the shop screens with a scripted player in one window run per language and takes
 * screenshots on the way. The test first carries the game through a first start, then hands a
 * Player to WindowRun, which plays its coroutine. Play fills the owner's items, then opens one
 * screen after another, setting Stage before each part and closing popups before the next. The
 * closing assertion counts the shots and does not look at their content.
 */
using System.Collections;
using Quillmere.Engine;
using Quillmere.Game;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The shop in a real window under Xvfb: the item shop's tabs, the exchange with an owned costume's
/// payback form, the advertisement shop, a purchase confirmation, the odds and the free-charging popup.</summary>
public class ShopWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Theory]
    [InlineData("English", "en")]
    [InlineData("Korean", "ko")]
    public void TheShopsAndTheirPopupsDrawWholeInAWindow(string language, string tag)
    {
        WindowRun.RequireDisplay();
        new LobbyRoadScreen(_rig).FirstStartThenStop(language);

        var player = new Player(tag);
        WindowRun.Run(player, new WindowOptions { Frames = 7200, Width = 720, Height = 1280 });
        // One shot for each TakeWindow call in Play: 4 in the shop stage, 1 for the odds, 2 in the
        // exchange, 1 for the advertisement shop and 1 for free charging. Adding or removing a
        // shot means changing this number.
        Assert.Equal(9, player.Shots.Count);
    }

    private sealed class Player(string tag) : WindowScript(tag)
    {
        protected override IEnumerator Play()
        {
            var gm = GameManager.Instance;
            yield return EnterLobbyPastTheLesson();
            yield return CloseArrivalPopups();
            // The owner has gems, a costume already and pieces, as after some play.
            Give(200, 480);
            Give(210, 26);
            Give(4302, 1);
            // Give writes straight into the user data, so the top bar has to be told to show the
            // new amounts.
            gm.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateCash);

            Stage = "shop";
            gm.Push<UIShop>(Constants.kPREFAB_UI_SHOP);
            gm.Notify<UIShop>(UIShop.kNOTIFY.ShowShopPackage);
            yield return Frames(30);
            TakeWindow("shop-package.png");
            gm.Notify<UIShop>(UIShop.kNOTIFY.ShowShopCostume);
            yield return Frames(20);
            TakeWindow("shop-costume.png");
            gm.Notify<UIShop>(UIShop.kNOTIFY.ShowShopItem);
            yield return Frames(20);
            TakeWindow("shop-item.png");
            var shop = gm.GetObject<UIShop>()!;
            // Searches the slots now in use, so the item tab must be showing. With no slot for
            // 1009, Find gives null and the script fails here.
            shop.m_UsingShopSlotList.Find(c => c.m_Data?.INDEX == 1009)!.OnTouchPurchase();
            yield return Frames(20);
            TakeWindow("shop-confirm.png");
            OpenPopup()?.OnEscapeEvent();
            yield return Frames(5);

            Stage = "odds";
            shop.OnTouchViewChance();
            yield return Frames(20);
            TakeWindow("shop-odds.png");
            gm.Pop<UIViewChance>();

            Stage = "exchange";
            shop.OnTouchExchangeCostume();
            yield return Frames(20);
            TakeWindow("shop-exchange.png");
            shop.m_UsingExchangeSlotList.Find(c => c.m_Data?.INDEX == 1205)!.OnTouchPurchase();
            yield return Frames(20);
            TakeWindow("shop-payback.png");
            gm.Pop<UIPurchasePopup>();

            Stage = "adshop";
            shop.OnTouchAdShop();
            yield return Frames(30);
            TakeWindow("shop-adshop.png");
            gm.Pop<UIShop>();
            yield return Frames(10);

            Stage = "free";
            gm.GetObject<UILobby>()!.OnTouchOfferwall();
            yield return Frames(20);
            TakeWindow("shop-free-charging.png");
            gm.Pop<UIFreeChargingPopup>();
            Finish();
        }


        /// <summary>
        /// Sets the quantity rather than adding to it: every entry with the code is removed first,
        /// so Give(200, 480) leaves one entry of 480 whatever was held before.
        /// </summary>
        private static void Give(int code, int qty)
        {
            var items = DataManager.Instance.UserData!.ITEM;
            items.RemoveAll(i => i.ITEM_CODE == code);
            items.Add(new ItemQtyData { ITEM_CODE = code, QTY = qty });
        }
    }
}
