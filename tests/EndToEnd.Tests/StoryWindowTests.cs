using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Raylib_cs;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The prologue's first rows drawn in a real window, for a named guest a headless first start prepared.</summary>
public class StoryWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void The_prologue_opens_on_its_first_lines_in_a_window()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a window: run it under xvfb-run (./test.sh does)");
        var screen = new LobbyRoadScreen(_rig);
        _rig.StartGame();
        ServerHooks.AuthenticateGames = done => done(false, "no games account here");
        screen.DownloadContent();
        Assert.True(_rig.StepUntil(screen.SignInButtonsShown), "no sign-in buttons");
        screen.TapGuest();
        screen.TapPlayAsGuest();
        PopupScreen.Cancel(screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION)));
        NetworkManager.Instance.ReqInputName("Robin", null);
        Assert.True(_rig.StepUntil(() => DataManager.Instance.UserData?.NAME == "Robin"), "no name");
        _rig.StopGame();

        var world = new World();
        var host = new WindowHost(world, new WindowOptions { Frames = 2400 });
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
        Assert.True(driver.Done, $"the window run stopped at '{driver.Stage}'");
        Directory.CreateDirectory(LobbyRoadWindowTests.ShotFolder);
        Assert.Equal(2, driver.Shots.Count);
        foreach (var shot in driver.Shots)
        {
            AssertNotFlat(shot);
            File.Copy(shot, Path.Combine(LobbyRoadWindowTests.ShotFolder, Path.GetFileName(shot)), true);
        }
        Assert.Equal(new[] { 1, 2 }, driver.Rows);
    }

    /// <summary>Starts the game from the title, waits for each of the first two lines to be on screen and takes its picture.</summary>
    private sealed class ShotDriver
    {
        public string Stage = "title";
        public bool Done;
        public readonly List<string> Shots = new();
        public readonly List<int> Rows = new();
        private int _wait;

        public sealed class Runner : Behaviour
        {
            public ShotDriver? Driver;
            protected override void Update() => Driver?.Step();
        }

        private void Step()
        {
            if (!GameManager.HasInstance) return;
            var gm = GameManager.Instance;
            switch (Stage)
            {
                case "title":
                    if (gm.HasKey<UINotice>()) gm.Pop<UINotice>();
                    if (!gm.TryGetObject<UITitle>(out var title) || !title!.m_RootOfBtnTouchToStart!.ActiveInHierarchy || gm.HasKey<UINotice>()) return;
                    title.OnTouchStart();
                    Stage = "line 1";
                    break;
                case "line 1" or "line 2":
                    var row = Stage == "line 1" ? 1 : 2;
                    var story = StoryManager.Instance;
                    var script = gm.GetObject<UIScript>();
                    if (!story.IsPlay() || story.GetCurrentIndex() != row || script == null || story.IsEnableDirection()) return;
                    if (++_wait < 20) return;   // the last effects settle before the picture
                    _wait = 0;
                    if (DeviceServices.SaveScreenshot($"story-prologue-row{row}.png") is { } path) Shots.Add(path);
                    Rows.Add(row);
                    if (row == 2)
                    {
                        Stage = "done";
                        Done = true;
                        DeviceServices.Quit();
                        return;
                    }
                    story.MoveToNext(false);
                    Stage = "line 2";
                    break;
            }
        }
    }

    private static void AssertNotFlat(string shot)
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
