using System.Globalization;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Raylib_cs;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The story's screens drawn in a real window, in Korean: the name popup with a Hangul name typed, the title
/// card, a line typing out with markup, the option bar, and the backlog (also after switching to English).</summary>
public class DialogueWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "quillmere-shots");

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void TheStoryScreensDrawInAWindow()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a window: run it under xvfb-run (./test.sh does)");
        // A first start headless: the content cached and a guest signed in, in Korean.
        var screen = new LobbyRoadScreen(_rig);
        _rig.StartGame();
        ServerHooks.AuthenticateGames = done => done(false, "no games account here");
        screen.DownloadContent();
        Assert.True(_rig.StepUntil(screen.SignInButtonsShown), "no sign-in buttons");
        screen.TapGuest();
        screen.TapPlayAsGuest();
        PopupScreen.Cancel(screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION)));
        Assert.True(_rig.StepUntil(screen.ReadyToStart), "the title never offered the start touch");
        LocalizationSettings.Instance.SetLanguage("Korean");
        _rig.StopGame();

        var world = new World();
        var host = new WindowHost(world, new WindowOptions { Frames = 6000 });
        var driver = new ShotDriver();
        host.WindowOpened += () =>
        {
            GameApp.Boot(world);
            new SceneObject("ShotDriver").AddComponent<ShotDriver.Runner>().Driver = driver;
        };
        try
        {
            Assert.Equal(0, host.Run());
        }
        finally
        {
            StartWiring.Reset();
        }
        Directory.CreateDirectory(ShotFolder);
        foreach (var shot in driver.Shots) File.Copy(shot, Path.Combine(ShotFolder, Path.GetFileName(shot)), true);
        Assert.True(driver.Done, $"the window run stopped at '{driver.Stage}' ({driver.Info})");
        Assert.Equal(6, driver.Shots.Count);
        foreach (var shot in driver.Shots)
        {
            AssertDrawn(shot);
        }
    }

    /// <summary>Walks the story road in the window and takes a picture at each stop.</summary>
    private sealed class ShotDriver
    {
        public string Stage = "title";
        public bool Done;
        public readonly List<string> Shots = new();
        public string Info = "";
        private int _wait;

        public sealed class Runner : Behaviour
        {
            public ShotDriver? Driver;
            protected override void Update() => Driver?.Step();
        }

        private static StoryManager Story => StoryManager.Instance;

        private bool Settled(int frames)
        {
            if (++_wait < frames) return false;
            _wait = 0;
            return true;
        }

        private void Step()
        {
            if (!GameManager.HasInstance) return;
            var gm = GameManager.Instance;
            if (StoryManager.HasInstance)
                Info = $"row {Story.GetCurrentIndex()}, auto {Story.Auto}, running {Story.IsEnableDirection()}, top {gm.GetTopLayer()?.GetType().Name}, typed {gm.GetObject<UIScript>()?.TypedText.Length}";
            switch (Stage)
            {
                case "title" when gm.TryGetObject<UITitle>(out var title) && title!.m_RootOfBtnTouchToStart!.ActiveInHierarchy:
                    // The notice board of a returning player comes first; the player closes it.
                    if (gm.HasKey<UINotice>()) { gm.Pop<UINotice>(); _wait = 0; return; }
                    if (!Settled(60)) return;
                    // The lobby takes a new player straight into the prologue, which asks for a name first.
                    title.OnTouchStart();
                    Stage = "name";
                    break;
                case "name" when gm.TryGetObject<UIInputName>(out var popup):
                    // What the player typed with a Hangul keyboard.
                    if (_wait == 0) popup!.m_Input!.Value = "민준";
                    if (!Settled(20)) return;
                    Take("story-name-popup.png");
                    popup!.OnTouchSubmit(popup.m_Input!.Value);
                    Stage = "confirm";
                    break;
                case "confirm" when FindPopup() is { } question:
                    if (!Settled(10)) return;
                    question.m_ButtonList[^1].OnTouchButton();
                    Stage = "card";
                    break;
                case "card" when gm.TryGetObject<UIStoryLogo>(out var logo) && logo!.m_Animator!.PlayTime > 1.2f:
                    Take("story-title-card.png");
                    Stage = "reading";
                    break;
                case "reading" when Story.IsPlay() && !gm.HasKey<UIStoryLogo>():
                    Story.Auto = StoryManager.kAUTO.Fast;
                    gm.Notify<UIStoryOption>(UIStoryOption.kNOTIFY.RefreshAuto);
                    Stage = "markup";
                    break;
                case "markup" when Story.GetCurrentIndex() == 7 && gm.GetObject<UIScript>() is { } script
                                   && script.m_IsScriptDirection && script.TypedText.Contains("깃펜과"):
                    Take("story-typing-markup.png");
                    Stage = "typed";
                    break;
                case "typed" when Story.GetCurrentIndex() == 8 && gm.GetObject<UIScript>() is { m_IsScriptDirection: false }:
                    Story.Auto = StoryManager.kAUTO.None;
                    gm.Notify<UIStoryOption>(UIStoryOption.kNOTIFY.RefreshAuto);
                    if (!Settled(10)) return;
                    Take("story-option-bar.png");
                    gm.GetObject<UIStoryOption>()!.OnTouchLog();
                    Stage = "backlog";
                    break;
                case "backlog" when gm.HasKey<UILog>():
                    if (!Settled(15)) return;
                    Take("story-backlog.png");
                    gm.Pop<UILog>();
                    // The language popup saves the choice; the backlog reads each line again in it.
                    LocalizationSettings.Instance.SetLanguage("English");
                    gm.GetObject<UIStoryOption>()!.OnTouchLog();
                    Stage = "backlog-english";
                    break;
                case "backlog-english" when gm.HasKey<UILog>():
                    if (!Settled(15)) return;
                    Take("story-backlog-english.png");
                    Stage = "done";
                    Done = true;
                    DeviceServices.Quit();
                    break;
            }
        }

        private static UIPopUp? FindPopup() =>
            GameManager.Instance.GetUIRoot()?.SceneObject.GetComponentsInChildren<UIPopUp>().FirstOrDefault(p => p.CacheGameObject.ActiveSelf);

        private void Take(string name)
        {
            if (DeviceServices.SaveScreenshot(name) is { } path) Shots.Add(path);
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
