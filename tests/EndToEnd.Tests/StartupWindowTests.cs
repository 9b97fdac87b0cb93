using Quillmere.Engine;
using Quillmere.Engine.Device;
using Quillmere.Game;
using Raylib_cs;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The real window, under Xvfb, from the start until the download screen has finished.</summary>
public class StartupWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>Plays the player's part in the window: accepts the download and takes the two pictures.</summary>
    private sealed class Player : Behaviour
    {
        public string? DownloadShot, TitleShot, QuestionShot;
        public int DownloadPercentAtShot = -1;
        private int _titleFrames;

        protected override void Update()
        {
            if (!GameManager.HasInstance) return;
            var popup = GameManager.Instance.GetUIRoot()?.SceneObject.GetComponentsInChildren<UIPopUp>().FirstOrDefault(p => p.CacheGameObject.ActiveSelf);
            if (popup != null && popup.MessageText.Contains("MB"))
            {
                // a frame of the question first, for the record
                if (QuestionShot == null) { QuestionShot = DeviceServices.SaveScreenshot("startup-question.png"); return; }
                PopupScreen.Confirm(popup);
            }
            if (DownloadShot == null && GameManager.Instance.TryGetObject<UIBundle>(out var bundle) && bundle!.State == UIBundle.kSTATE.Download
                && bundle.m_CurrentProceedIndex * 2 >= bundle.m_MaxProceedIndex && bundle.m_CurrentProceedIndex < bundle.m_MaxProceedIndex)
            {
                DownloadShot = DeviceServices.SaveScreenshot("startup-download.png");
                DownloadPercentAtShot = (int)(bundle.m_SpriteOfProceed!.FillAmount * 100);
            }
            if (GameManager.Instance.TryGetObject<UITitle>(out var title) && title!.IsBundleComplete && ++_titleFrames == 10)
            {
                TitleShot = DeviceServices.SaveScreenshot("startup-title.png");
                SceneObject.World?.RequestQuit();
            }
        }
    }

    [Fact]
    public void TheWindowRunsTheStartUntilTheDownloadScreenHasFinished()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "this test opens a window: run it under xvfb-run (./test.sh does)");
        var world = new World();
        var host = new WindowHost(world, new WindowOptions { Frames = 3600, Width = 540, Height = 960 });
        Player? player = null;
        host.WindowOpened += () =>
        {
            GameApp.Boot(world);
            player = new SceneObject("player").AddComponent<Player>();
        };
        int code;
        try
        {
            code = host.Run();
        }
        finally
        {
            // The managers of this run live on its scene: end them, or the next test would find them.
            World.Current = world;
            world.LoadScene();
            foreach (var r in world.Roots.ToArray()) SceneObject.DestroyImmediate(r);
            World.Current = null;
        }
        Assert.Equal(0, code);

        Assert.NotNull(player!.DownloadShot);
        Assert.NotNull(player.TitleShot);
        Assert.InRange(player.DownloadPercentAtShot, 1, 99);
        Assert.True(Colours(player.DownloadShot!) > 8, "the download screen shot is nearly flat");
        Assert.True(Colours(player.TitleShot!) > 8, "the title shot is nearly flat");
        var keep = Environment.GetEnvironmentVariable("QUILLMERE_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(player.DownloadShot!, Path.Combine(keep, "startup-download.png"), true);
            File.Copy(player.TitleShot!, Path.Combine(keep, "startup-title.png"), true);
            if (player.QuestionShot != null) File.Copy(player.QuestionShot, Path.Combine(keep, "startup-question.png"), true);
        }
    }

    private static int Colours(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < img.Height; y += 8)
                for (var x = 0; x < img.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            return colours.Count;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
