using Quillmere.Engine;
using Quillmere.Game;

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
        WindowRun.RequireDisplay();
        new LobbyRoadScreen(_rig).FirstStartAsGuest();
        NetworkManager.Instance.ReqInputName("Robin", null);
        Assert.True(_rig.StepUntil(() => DataManager.Instance.UserData?.NAME == "Robin"), "no name");
        _rig.StopGame();

        var driver = new ShotDriver();
        WindowRun.Run(driver, new WindowOptions { Frames = 2400 });
        Assert.Equal(2, driver.Shots.Count);
        Assert.Equal(new[] { 1, 2 }, driver.Rows);
    }

    /// <summary>Starts the game from the title, waits for each of the first two lines to be on screen and takes its picture.</summary>
    private sealed class ShotDriver : WindowScript
    {
        public readonly List<int> Rows = new();

        protected override void Step()
        {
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
                    if (!Settled(20)) return;   // the last effects settle before the picture
                    Take($"story-prologue-row{row}.png");
                    Rows.Add(row);
                    if (row == 2)
                    {
                        Finish();
                        return;
                    }
                    story.MoveToNext(false);
                    Next("line 2");
                    break;
            }
        }
    }
}
