using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The real window, under Xvfb, from the start until the download screen has finished.</summary>
public class StartupWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    /// <summary>Plays the player's part in the window: accepts the download and takes the pictures.</summary>
    private sealed class Player : WindowScript
    {
        public bool Asked, DownloadShown;
        public int DownloadPercentAtShot = -1;

        protected override void Step()
        {
            var gm = GameManager.Instance;
            if (OpenPopup() is { } popup && popup.MessageText.Contains("MB"))
            {
                // a frame of the question first, for the record
                if (!Asked) { Asked = true; Take("startup-question.png"); return; }
                PopupScreen.Confirm(popup);
            }
            if (!DownloadShown && gm.TryGetObject<UIBundle>(out var bundle) && bundle!.State == UIBundle.kSTATE.Download
                && bundle.m_CurrentProceedIndex * 2 >= bundle.m_MaxProceedIndex && bundle.m_CurrentProceedIndex < bundle.m_MaxProceedIndex)
            {
                DownloadShown = true;
                Take("startup-download.png");
                DownloadPercentAtShot = (int)(bundle.m_SpriteOfProceed!.FillAmount * 100);
            }
            if (!Done && gm.TryGetObject<UITitle>(out var title) && title!.IsBundleComplete && Settled(10))
            {
                Take("startup-title.png");
                Finish();
            }
        }
    }

    [Fact]
    public void TheWindowRunsTheStartUntilTheDownloadScreenHasFinished()
    {
        var player = new Player();
        var world = WindowRun.Run(player, new WindowOptions { Frames = 3600, Width = 540, Height = 960 }, colours: 8);
        // The run takes its scene and the managers on it along when it ends.
        Assert.Empty(world.Roots);
        Assert.Null(World.Current);
        Assert.False(GameManager.HasInstance);

        Assert.True(player.DownloadShown, "no picture of the download screen half way");
        Assert.InRange(player.DownloadPercentAtShot, 1, 99);
        Assert.Contains(player.Shots, s => Path.GetFileName(s) == "startup-title.png");
    }
}
