using System.Collections;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Raylib_cs;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The chapter map in a real window under Xvfb: a player three episodes in, the map settled on the next
/// spot and dragged part-way, the open drop-down, the reward popup, another chapter, the date picker and the evening alone.</summary>
public class ChapterWindowTests : IAsyncLifetime
{
    private readonly ChapterMapPlayer _p = new();

    public Task InitializeAsync() => _p.StartAsync();

    public async Task DisposeAsync() => await _p.DisposeAsync();

    [Fact]
    public void TheChapterMapDrawsWholeInAWindowSettledDraggedWithItsDropdownRewardAndPicker()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a window: run it under xvfb-run (./test.sh does)");
        // A headless first start caches the content and plays the first three episodes.
        _p.ReachLobby();
        foreach (var episode in new[] { 100, 101, 102 }) _p.Play(episode);
        _p.Rig.StopGame();

        var world = new World();
        var host = new WindowHost(world, new WindowOptions { Frames = 7200, Width = 720, Height = 1280 });
        var player = new Player();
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
        foreach (var shot in player.Shots)
        {
            AssertDrawn(shot);
            File.Copy(shot, Path.Combine(LobbyWindowTests.ShotFolder, Path.GetFileName(shot).Split('-', 4)[^1]), true);
        }
        Assert.Equal(7, player.Shots.Count);
    }

    private sealed class Player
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
            DataManager.Instance.UserData!.TUTORIAL = 1;
            gm.GetObject<UITitle>()!.OnTouchStart();
            yield return Until(() => gm.HasKey<UILobby>());
            yield return Frames(20);
            while (gm.HasKey<UIItemPopup>()) { gm.Pop<UIItemPopup>(); yield return Frames(2); }

            Stage = "map";
            gm.GetObject<UILobby>()!.OnTouchEnterStory();
            yield return Until(() => gm.GetObject<UIChapter>() is { IsAutoScroll: false });
            var map = gm.GetObject<UIChapter>()!;
            yield return Frames(30);
            Take("chapter-map-settled.png");
            map.Scrolling(0, -260);
            yield return Frames(10);
            Take("chapter-map-dragged.png");

            Stage = "dropdown";
            map.OnTouchChapter();
            yield return new WaitForSeconds(1.2f);
            Take("chapter-dropdown.png");
            map.OnTouchChapter();
            yield return new WaitForSeconds(2.1f);

            Stage = "reward";
            map.OnTouchChapterReward();
            yield return Until(() => gm.HasKey<UIChapterRewardPopup>());
            yield return Frames(20);
            Take("chapter-reward-popup.png");
            gm.Pop<UIChapterRewardPopup>();
            yield return Frames(5);

            Stage = "chapter2";
            map.UpdateChapterSlot((int)kCHAPTER.Chapter2);
            yield return Frames(20);
            Take("chapter-midsummer.png");

            Stage = "picker";
            var date = TableManager.Instance.GetStoryMapData(5002)!;
            gm.Push<UISpecialSelector>(s => s.UpdateUI(date.DIRECTION_INDEX), Constants.kPREFAB_UI_ROOM_SPECIAL_SELECTOR);
            yield return Frames(20);
            Take("chapter-date-picker.png");
            gm.GetObject<UISpecialSelector>()!.OnTouchAlone();
            yield return Until(() => gm.HasKey<UISpecialSelect>());
            yield return Frames(20);
            Take("chapter-date-alone.png");
            Stage = "done";
            Done = true;
            DeviceServices.Quit();
        }

        private void Take(string name)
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
