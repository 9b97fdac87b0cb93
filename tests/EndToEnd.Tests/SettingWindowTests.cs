using System.Collections;
using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Raylib_cs;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The settings screen and its popups in a real window under Xvfb: both tabs, the link popup, the
/// language popup, the privacy popup and its age list.</summary>
public class SettingWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Theory]
    [InlineData("Korean", "ko")]
    [InlineData("English", "en")]
    public void TheSettingsScreenAndItsPopupsDrawWholeInAWindow(string language, string tag)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a window: run it under xvfb-run (./test.sh does)");
        // A headless first start caches the content and makes a guest, whose settings offer the link.
        new SettingScreen(_rig).StartAsNewGuest();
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
        foreach (var shot in player.Shots)
            File.Copy(shot, Path.Combine(LobbyWindowTests.ShotFolder, Path.GetFileName(shot).Split('-', 4)[^1]), true);
        Assert.Equal(6, player.Shots.Count);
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
            yield return Frames(10);
            gm.Pop<UINotice>();
            Stage = "default tab";
            gm.GetObject<UITitle>()!.OnTouchSetting();
            yield return Frames(20);
            Take("setting-default.png");
            Stage = "privacy tab";
            var setting = gm.GetObject<UISetting>()!;
            setting.OnTouchPrivacy();
            setting.OnTouchPersonalAdInfo();
            yield return Frames(10);
            Take("setting-privacy.png");
            setting.OnTouchDefault();
            Stage = "link";
            setting.OnTouchAccountLink();
            yield return Frames(20);
            Take("setting-link.png");
            gm.Pop<UIAccountLink>();
            Stage = "language";
            setting.OnTouchLanguage();
            yield return Frames(20);
            Take("setting-language.png");
            gm.Pop<UILanguagePopup>();
            gm.Pop<UISetting>();
            Stage = "privacy popup";
            gm.Push<UIPrivacyPopup>(Constants.kPREFAB_UI_POPUP_PRIVACY);
            yield return Frames(20);
            Take("privacy-popup.png");
            gm.GetObject<UIPrivacyPopup>()!.OnTouchAge();
            yield return Frames(20);
            Take("privacy-age.png");
            Stage = "done";
            Done = true;
            DeviceServices.Quit();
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
