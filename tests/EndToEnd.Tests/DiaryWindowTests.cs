using System.Collections;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Raylib_cs;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The diary in a real window under Xvfb: each tab, the viewer on a still and on a clip, a note and the endings screen.</summary>
public class DiaryWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void TheDiaryItsViewerANoteAndTheEndingsDrawWholeInAWindow()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a window: run it under xvfb-run (./test.sh does)");
        var screen = new LobbyRoadScreen(_rig);
        _rig.StartGame();
        screen.DownloadContent();
        PopupScreen.Cancel(screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION)));
        LocalizationSettings.Instance.SetLanguage("English");
        _rig.StopGame();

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
        Assert.Equal(9, player.Shots.Count);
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
            var user = DataManager.Instance.UserData!;
            user.STORY.SCENE_NUMBER = 1;
            user.TUTORIAL = 1;
            // What a player who has come far would hold: pictures of every kind, two notes, one read and claimed.
            foreach (var code in new[] { 3101, 3102, 3103, 3901, 3201, 3202, 3209, 3301, 6001, 6002 })
                user.ITEM.Add(new ItemQtyData { ITEM_CODE = code, QTY = 1 });
            user.ILLUST_REWARD = [new UserNoteData { ITEM_CODE = 3201, IS_REWARD = true, DT = 1 }];
            user.NOTE = new Dictionary<int, UserNoteData> { [6002] = new() { ITEM_CODE = 6002, IS_REWARD = true, DT = 1 } };
            gm.GetObject<UITitle>()!.OnTouchStart();
            yield return Until(() => gm.HasKey<UILobby>() && gm.HasKey<UIDiary>());
            yield return Frames(20);
            gm.Pop<UITutorial>();

            Stage = "diary";
            gm.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowGallery);
            yield return Until(() => gm.GetObject<UILobbyNav>()!.State == UILobbyNav.kSTATE.Gallery && !gm.HasKey<UITouchIgnore>());
            yield return Frames(20);
            Take("diary-lead.png");
            var diary = gm.GetObject<UIDiary>()!;
            diary.m_ScrollOfIllust!.MoveRelative(new System.Numerics.Vector2(0, 520));
            yield return Frames(10);
            Take("diary-lead-scrolled.png");
            diary.OnTouchStoryTab();
            yield return Frames(20);
            Take("diary-story.png");
            diary.OnTouchNoteTab();
            yield return Frames(20);
            Take("diary-notes.png");

            Stage = "note";
            diary.m_ListOfNoteSlot[0].OpenNotePopup();
            yield return Frames(20);
            Take("diary-note-popup.png");
            gm.Pop<UINotePopup>();
            yield return Frames(5);

            Stage = "viewer";
            diary.OnTouchStoryTab();
            yield return Frames(5);
            diary.m_ListOfDiarySlot.Find(c => c.m_Data?.ITEM_CODE == 3101)!.ShowIllust();
            yield return Frames(30);
            Take("diary-viewer-still.png");
            gm.Pop<UIDiaryIllust>();
            diary.m_ListOfDiarySlot.Find(c => c.m_Data?.ITEM_CODE == 3901)!.ShowIllust();
            var viewer = gm.GetObject<UIDiaryIllust>()!;
            yield return Until(() => viewer.m_VideoPlayer!.FramesShown > 3);
            yield return Frames(10);
            Take("diary-viewer-clip.png");
            gm.Pop<UIDiaryIllust>();

            Stage = "endings";
            DataManager.Instance.UserData!.STORY.FAVOR.Add(new IndexQtyData { INDEX = 2, QTY = 60 });
            DataManager.Instance.UserData!.STORY.FAVOR.Add(new IndexQtyData { INDEX = 3, QTY = 30 });
            gm.Push<UIEnding>(Constants.kPREFAB_UI_ENDING);
            yield return Frames(30);
            Take("endings.png");
            gm.Pop<UIEnding>();
            UIEndingIllust.Open(503);
            yield return Frames(30);
            Take("ending-illustration.png");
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
