using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Raylib_cs;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The title and the notice board drawn in a real window, against the test's own server, with the
/// device folder a headless first start prepared (content cached, the games account signed in).</summary>
public class LobbyRoadWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public static string ShotFolder => Path.Combine(Path.GetTempPath(), "quillmere-shots");

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void TheTitleButtonsAndTheNoticeBoardDrawInAWindow()
    {
        Assert.True(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a window: run it under xvfb-run (./test.sh does)");
        var screen = new LobbyRoadScreen(_rig);
        _rig.StartGame();
        screen.DownloadContent();
        PopupScreen.Cancel(screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION)));
        // No saved login type: the next start shows the sign-in buttons.
        DataManager.Instance.m_SettingData.LOGIN_TYPE = SettingData.kLOGIN_TYPE.None;
        DataManager.Instance.SaveSettingData();
        _rig.StopGame();

        // One window per process: later windows would find the first one's textures gone.
        var world = new World();
        var host = new WindowHost(world, new WindowOptions { Frames = 1800 });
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
        Directory.CreateDirectory(ShotFolder);
        Assert.Equal(2, driver.Shots.Count);
        foreach (var shot in driver.Shots)
        {
            // Checked in this run's own folder: the kept copy may be overwritten by another suite.
            AssertDrawn(shot, expectWarm: Path.GetFileName(shot).Contains("notice"));
            File.Copy(shot, Path.Combine(ShotFolder, Path.GetFileName(shot)), true);
        }
    }

    /// <summary>Plays the title road in the window and takes a picture at each stop.</summary>
    private sealed class ShotDriver
    {
        public string Stage = "title";
        public bool Done;
        public readonly List<string> Shots = new();
        private int _wait;

        public sealed class Runner : Behaviour
        {
            public ShotDriver? Driver;
            protected override void Update() => Driver?.Step();
        }

        private void Step()
        {
            if (!GameManager.HasInstance) return;
            var title = GameManager.Instance.TryGetObject<UITitle>(out var t) ? t : null;
            switch (Stage)
            {
                case "title" when title != null && title.m_RootOfSignInButtons!.ActiveInHierarchy:
                    if (++_wait < 30) return;   // a few frames for the atlas and the text to settle
                    Take("title-buttons.png");
                    _wait = 0;
                    Stage = "sign-in";
                    title.OnTouchGoogle();
                    break;
                case "sign-in" when GameManager.Instance.TryGetObject<UINotice>(out var board)
                                    && board!.m_ListSlot.Count > 0 && board.m_ListSlot.All(s => s.GetTextureHeight() > 0):
                    if (++_wait < 30) return;
                    Take("notice-board.png");
                    Stage = "done";
                    Done = true;
                    DeviceServices.Quit();
                    break;
            }
        }

        private void Take(string name)
        {
            if (DeviceServices.SaveScreenshot(name) is { } path) Shots.Add(path);
        }
    }

    /// <summary>Not blank, and (for the board) with the warm light of the notice cards somewhere on it.</summary>
    private static void AssertDrawn(string shot, bool expectWarm)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            var colours = new HashSet<uint>();
            var warm = 0;
            for (var y = 0; y < image.Height; y += 8)
            for (var x = 0; x < image.Width; x += 8)
            {
                var c = Raylib.GetImageColor(image, x, y);
                colours.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                if (c.R > 200 && c.G > 120 && c.B < 130) warm++;
            }
            Assert.True(colours.Count > 20, $"{Path.GetFileName(shot)} is nearly flat ({colours.Count} colours)");
            if (expectWarm) Assert.True(warm > 10, "no notice card colours on the board");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
