using System.Collections;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Raylib_cs;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The lobby in a real window under Xvfb: a new owner's tutorial, the home screen with its bubble, the
/// open menu, a page slide caught mid-way, the view mode, and wide and tall windows.</summary>
public class LobbyWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "quillmere-shots");

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Theory]
    [InlineData("English", "en", 720, 1280)]
    [InlineData("Korean", "ko", 720, 1280)]
    [InlineData("English", "en-tall", 600, 1300)]   // a tall phone: the screen grows to 720 × 1560
    public void TheLobbyDrawsWholeInAWindowThroughTheTutorialMenuSlideAndViewMode(string language, string tag, int width, int height)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a window: run it under xvfb-run (./test.sh does)");
        // A headless first start caches the content and signs the games account in.
        var screen = new LobbyRoadScreen(_rig);
        _rig.StartGame();
        screen.DownloadContent();
        PopupScreen.Cancel(screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION)));
        LocalizationSettings.Instance.SetLanguage(language);
        _rig.StopGame();

        var world = new World();
        var host = new WindowHost(world, new WindowOptions { Frames = 7200, Width = width, Height = height });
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
        Directory.CreateDirectory(ShotFolder);
        foreach (var shot in player.Shots)
        {
            AssertDrawn(shot);
            File.Copy(shot, Path.Combine(ShotFolder, Path.GetFileName(shot).Split('-', 4)[^1]), true);
        }
        Assert.Equal(12, player.Shots.Count);
    }

    /// <summary>The player's hands in the window, as a routine over real frames.</summary>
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
            // The first episode is behind this owner; the tutorial is not.
            DataManager.Instance.UserData!.STORY.SCENE_NUMBER = 1;
            gm.GetObject<UITitle>()!.OnTouchStart();
            yield return Until(() => gm.HasKey<UITutorial>());
            Stage = "tutorial";
            var tutorial = gm.GetObject<UITutorial>()!;
            yield return Frames(30);
            Take("lobby-tutorial-welcome.png");
            tutorial.OnTouchTutorial();
            tutorial.OnTouchTutorial();
            yield return Frames(30);
            Take("lobby-tutorial-lifted.png");
            tutorial.OnTouchSkip();
            yield return Until(() => !gm.HasKey<UITutorial>());
            Stage = "lobby";
            yield return Frames(40);
            Take("lobby-home.png");

            Stage = "menu";
            var bar = gm.GetObject<UITopBar>()!;
            bar.OnTouchMenu();
            yield return new WaitForSeconds(1.2f);
            Take("lobby-menu-open.png");
            bar.OnTouchMenu();
            yield return new WaitForSeconds(2.1f);

            Stage = "slide";
            gm.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowMission);
            yield return new WaitForSeconds(0.12f);
            Take("lobby-slide-midway.png");
            yield return Until(() => gm.GetObject<UILobbyNav>()!.State == UILobbyNav.kSTATE.Mission && !gm.HasKey<UITouchIgnore>());
            yield return Frames(5);
            Take("lobby-mission-page.png");
            gm.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowLobby);
            yield return Until(() => gm.GetObject<UILobbyNav>()!.State == UILobbyNav.kSTATE.Lobby && !gm.HasKey<UITouchIgnore>());

            Stage = "view";
            var lobby = gm.GetObject<UILobby>()!;
            lobby.OnTouchViewMode();
            yield return new WaitForSeconds(1.7f);
            Take("lobby-view-mode.png");
            lobby.OnTouchViewMode();
            yield return new WaitForSeconds(1.7f);

            Stage = "costume";
            var user = DataManager.Instance.UserData!;
            // Isko in the festival apron: its own background and its own lines.
            user.COSTUME.Add(new CostumeCharacterData { INDEX = 5, COSTUME = 4502 });
            lobby.UpdateLobbyCharacterInfo();
            yield return Frames(20);
            Take("lobby-costume.png");
            user.COSTUME.Clear();
            lobby.UpdateLobbyCharacterInfo();

            Stage = "picker";
            // The player owns two pictures (as if from the story), for the picker and the lobby to show.
            user.ITEM.Add(new ItemQtyData { ITEM_CODE = 3501, QTY = 1 });
            user.ITEM.Add(new ItemQtyData { ITEM_CODE = 3301, QTY = 1 });
            lobby.OnTouchLobbyIllust();
            yield return Frames(20);
            var picker = gm.GetObject<UILobbyIllust>()!;
            picker.m_ListOfIllustSlot.Find(c => c.m_Data?.ITEM_CODE == 3501)!.OnTouchSlot();
            yield return Frames(20);
            Take("lobby-picker.png");
            gm.Pop<UILobbyIllust>();
            user.LOBBY_ILLUST = 3501;
            lobby.UpdateLobbyBG();
            yield return Frames(20);
            Take("lobby-illustration.png");
            user.LOBBY_ILLUST = 0;
            lobby.UpdateLobbyBG();

            Stage = "resize";
            Raylib.SetWindowSize(1200, 700);
            yield return Frames(20);
            Take("lobby-window-wide.png");
            Raylib.SetWindowSize(560, 1220);
            yield return Frames(20);
            Take("lobby-window-tall.png");
            Stage = "done";
            Done = true;
            DeviceServices.Quit();
        }

        private void Take(string name) => TakeWindow(name.Replace(".png", "-" + tag + ".png"));

        // The whole window, letterbox included.
        private void TakeWindow(string name)
        {
            var path = Path.Combine(Path.GetTempPath(), "quillmere-window-" + Environment.ProcessId + "-" + name);
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            Shots.Add(path);
        }
    }

    private static void AssertDrawn(string shot)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            var colours = new HashSet<uint>();
            for (var y = 0; y < image.Height; y += 8)
            for (var x = 0; x < image.Width; x += 8)
            {
                var c = Raylib.GetImageColor(image, x, y);
                colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
            }
            Assert.True(colours.Count > 20, $"{Path.GetFileName(shot)} is nearly flat ({colours.Count} colours)");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
