using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The title and the notice board drawn in a real window, against the test's own server, with the
/// device folder a headless first start prepared (content cached, the games account signed in).</summary>
public class LobbyRoadWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void TheTitleButtonsAndTheNoticeBoardDrawInAWindow()
    {
        WindowRun.RequireDisplay();
        new LobbyRoadScreen(_rig).FirstStart();
        // No saved login type: the next start shows the sign-in buttons.
        DataManager.Instance.m_SettingData.LOGIN_TYPE = SettingData.kLOGIN_TYPE.None;
        DataManager.Instance.SaveSettingData();
        _rig.StopGame();

        var driver = new ShotDriver();
        WindowRun.Run(driver, new WindowOptions { Frames = 1800 });
        Assert.Equal(2, driver.Shots.Count);
        // The warm light of the notice cards somewhere on the board.
        var board = driver.Shots.Single(s => Path.GetFileName(s).Contains("notice"));
        Assert.True(WindowShots.Count(board, c => c.R > 200 && c.G > 120 && c.B < 130) > 10, "no notice card colours on the board");
    }

    /// <summary>Plays the title road in the window and takes a picture at each stop.</summary>
    private sealed class ShotDriver : WindowScript
    {
        protected override void Step()
        {
            var title = GameManager.Instance.TryGetObject<UITitle>(out var t) ? t : null;
            switch (Stage)
            {
                case "title" when title != null && title.m_RootOfSignInButtons!.ActiveInHierarchy:
                    if (!Settled(30)) return;   // a few frames for the atlas and the text to settle
                    Take("title-buttons.png");
                    Next("sign-in");
                    title.OnTouchGoogle();
                    break;
                case "sign-in" when GameManager.Instance.TryGetObject<UINotice>(out var board)
                                    && board!.m_ListSlot.Count > 0 && board.m_ListSlot.All(s => s.GetTextureHeight() > 0):
                    if (!Settled(30)) return;
                    Take("notice-board.png");
                    Finish();
                    break;
            }
        }
    }
}
