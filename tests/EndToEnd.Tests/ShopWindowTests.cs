using System.Collections;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Raylib_cs;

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
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a window: run it under xvfb-run (./test.sh does)");
        var screen = new LobbyRoadScreen(_rig);
        _rig.StartGame();
        screen.DownloadContent();
        PopupScreen.Cancel(screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION)));
        LocalizationSettings.Instance.SetLanguage(language);
        _rig.StopGame();

        var world = new World();
        var host = new WindowHost(world, new WindowOptions { Frames = 7200, Width = 720, Height = 1280 });
        var player = new Player(tag);
        host.WindowOpened += () =>
        {
            GameApp.Boot(world);
            new SceneObject("player").AddComponent<Player.Runner>().Player = player;
        };
        try
        {
            Assert.Equal(0, host.Run());
        }
        finally
        {
            StartWiring.Reset();
        }
        Assert.True(player.Done, $"the window run stopped at '{player.Stage}'");
        Directory.CreateDirectory(LobbyWindowTests.ShotFolder);
        foreach (var shot in player.Shots) File.Copy(shot, Path.Combine(LobbyWindowTests.ShotFolder, Path.GetFileName(shot).Split('-', 4)[^1]), true);
        Assert.Equal(9, player.Shots.Count);
    }

    private sealed class Player(string tag)
    {
        public string Stage = "title";
        public bool Done;
        public readonly List<string> Shots = new();

        public sealed class Runner : Behaviour
        {
            public Player? Player;
            private bool _started;

            protected override void Update()
            {
                if (_started || Player == null || !GameManager.HasInstance) return;
                _started = true;
                StartCoroutine(Player.Play());
            }
        }



        public IEnumerator Play()
        {
            var gm = GameManager.Instance;
            yield return Until(() => gm.TryGetObject<UITitle>(out var t) && t!.m_RootOfBtnTouchToStart!.ActiveSelf && DataManager.Instance.UserData != null);
            Stage = "start";
            yield return Frames(10);
            gm.Pop<UINotice>();
            var user = DataManager.Instance.UserData!;
            user.STORY.SCENE_NUMBER = 1;
            user.TUTORIAL = 1;
            gm.GetObject<UITitle>()!.OnTouchStart();
            yield return Until(() => gm.HasKey<UILobby>());
            yield return Frames(30);
            while (gm.GetTopLayer() is { } top && top is not UILobby && top is not UILobbyNav && top is not UITopBar)
            {
                gm.Pop(top);
                yield return Frames(5);
            }
            // The owner has gems, a costume already and pieces, as after some play.
            Give(200, 480);
            Give(210, 26);
            Give(4302, 1);
            gm.Notify<UITopBar>(UITopBar.kNOTIFY.UpdateCash);

            Stage = "shop";
            gm.Push<UIShop>(Constants.kPREFAB_UI_SHOP);
            gm.Notify<UIShop>(UIShop.kNOTIFY.ShowShopPackage);
            yield return Frames(30);
            Take("shop-package.png");
            gm.Notify<UIShop>(UIShop.kNOTIFY.ShowShopCostume);
            yield return Frames(20);
            Take("shop-costume.png");
            gm.Notify<UIShop>(UIShop.kNOTIFY.ShowShopItem);
            yield return Frames(20);
            Take("shop-item.png");
            var shop = gm.GetObject<UIShop>()!;
            shop.m_UsingShopSlotList.Find(c => c.m_Data?.INDEX == 1009)!.OnTouchPurchase();
            yield return Frames(20);
            Take("shop-confirm.png");
            OpenPopup()?.OnEscapeEvent();
            yield return Frames(5);

            Stage = "odds";
            shop.OnTouchViewChance();
            yield return Frames(20);
            Take("shop-odds.png");
            gm.Pop<UIViewChance>();

            Stage = "exchange";
            shop.OnTouchExchangeCostume();
            yield return Frames(20);
            Take("shop-exchange.png");
            shop.m_UsingExchangeSlotList.Find(c => c.m_Data?.INDEX == 1205)!.OnTouchPurchase();
            yield return Frames(20);
            Take("shop-payback.png");
            gm.Pop<UIPurchasePopup>();

            Stage = "adshop";
            shop.OnTouchAdShop();
            yield return Frames(30);
            Take("shop-adshop.png");
            gm.Pop<UIShop>();
            yield return Frames(10);

            Stage = "free";
            gm.GetObject<UILobby>()!.OnTouchOfferwall();
            yield return Frames(20);
            Take("shop-free-charging.png");
            gm.Pop<UIFreeChargingPopup>();
            Stage = "done";
            Done = true;
            DeviceServices.Quit();
        }

        private static UIPopUp? OpenPopup() =>
            GameManager.Instance.GetUIRoot()?.SceneObject.GetComponentsInChildren<UIPopUp>().FirstOrDefault(p => p.CacheGameObject.ActiveSelf);

        private static void Give(int code, int qty)
        {
            var items = DataManager.Instance.UserData!.ITEM;
            items.RemoveAll(i => i.ITEM_CODE == code);
            items.Add(new ItemQtyData { ITEM_CODE = code, QTY = qty });
        }

        private void Take(string name)
        {
            var path = Path.Combine(Path.GetTempPath(), "quillmere-window-" + Environment.ProcessId + "-" + name.Replace(".png", "-" + tag + ".png"));
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            Shots.Add(path);
        }
    }
}
