using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// A line from every episode of the sample story drawn in a real window with the built content: for each episode of
/// the episode table its script is read from the scripts bundle as the story player reads it, and one of its spoken
/// lines is put on the stage with the background, illustration and character it stands with.
/// </summary>
public class EpisodeLinesWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void A_line_of_every_episode_draws_in_a_window()
    {
        WindowRun.RequireDisplay();
        new LobbyRoadScreen(_rig).FirstStart();
        // Named already, so the lines say the name and no name popup comes up in the window.
        NetworkManager.Instance.ReqInputName("Robin", null);
        Assert.True(_rig.StepUntil(() => DataManager.Instance.UserData?.NAME == "Robin"), "the name never reached the player's record");
        _rig.StopGame();

        var driver = new ShotDriver();
        WindowRun.Run(driver, new WindowOptions { Frames = 6000 }, colours: 50);
        Assert.Empty(driver.Missing);
        Assert.True(driver.Shots.Count >= 40, $"only {driver.Shots.Count} episodes were drawn");
    }

    private sealed class ShotDriver : WindowScript
    {
        public readonly List<string> Missing = new();
        private Queue<DirectionData>? _episodes;

        protected override void Step()
        {
            var gm = GameManager.Instance;
            var vn = StoryManager.HasInstance ? StoryManager.Instance : null;
            switch (Stage)
            {
                case "title" when gm.TryGetObject<UITitle>(out var title) && title!.m_RootOfButtons!.ActiveInHierarchy && title.m_RootOfBtnTouchToStart!.ActiveSelf:
                    if (gm.HasKey<UINotice>()) { gm.Pop<UINotice>(); return; }
                    if (!Settled(30)) return;
                    title.OnTouchStart();
                    Stage = "lobby";
                    Waited = 0;
                    break;
                case "lobby" when gm.HasKey<UILobby>() && vn?.m_Character != null:
                    if (!Settled(30)) return;
                    if (gm.HasKey<UIInputName>()) gm.Pop<UIInputName>();
                    // A new player's start enters the prologue: its title card and its play are set aside.
                    if (gm.HasKey<UIStoryLogo>()) gm.Pop<UIStoryLogo>();
                    vn.DisposeState();
                    gm.GetObject<UILobby>()!.Hide();
                    if (gm.TryGetObject<UITopBar>(out var bar)) bar!.Hide();
                    _episodes = new Queue<DirectionData>(TableManager.Instance.GetDirectionData());
                    Stage = "episode";
                    break;
                case "episode":
                    if (_episodes!.Count == 0)
                    {
                        Finish();
                        return;
                    }
                    var episode = _episodes.Dequeue();
                    var rows = vn!.GetStoryData(episode.DIRECTION_FILE);
                    if (rows == null || rows.Count == 0) { Missing.Add(episode.DIRECTION_FILE); return; }
                    Show(vn, rows, Pick(rows), episode.SCRIPT_TYPE == (int)StoryManager.kSCRIPT_TYPE.Chatting);
                    _shotName = $"story-{episode.INDEX:0000}-{episode.DIRECTION_FILE}.png";
                    Waited = 0;
                    Stage = "shot";
                    break;
                case "shot":
                    // The line typed out in full, as a tap would complete it.
                    if (Waited == 15) vn!.m_Script!.FinishDirection();
                    if (!Settled(45)) return;
                    Take(_shotName!);
                    Stage = "episode";
                    break;
            }
        }

        private string? _shotName;

        /// <summary>A spoken line with a character on stage, the nearest such to the middle of the episode, never a choice's label.</summary>
        private static VNStoryData Pick(List<VNStoryData> rows)
        {
            bool IsLabel(int i) => i > 0 && rows[i].SCRIPT.SELECT_TYPE != 0 && rows[i - 1].SCRIPT.SELECT_TYPE != rows[i].SCRIPT.SELECT_TYPE;
            var spoken = Enumerable.Range(0, rows.Count)
                .Where(i => !IsLabel(i) && !string.IsNullOrEmpty(rows[i].SCRIPT.ENGLISH) && rows[i].SCRIPT.NAME_CODE > 1 && rows[i].CHARACTER.Count > 0)
                .ToList();
            if (spoken.Count == 0)
                spoken = Enumerable.Range(0, rows.Count).Where(i => !IsLabel(i) && !string.IsNullOrEmpty(rows[i].SCRIPT.ENGLISH)).ToList();
            var middle = rows.Count / 2;
            return rows[spoken.OrderBy(i => Math.Abs(i - middle)).First()];
        }

        /// <summary>The row as it stands once its effects have ended: the picture the rows before it left, its illustrations and its character.</summary>
        private static void Show(StoryManager vn, List<VNStoryData> rows, VNStoryData row, bool chat)
        {
            vn.m_Chatting?.Hide();
            var bg = rows.Take(row.INDEX).LastOrDefault(r => !string.IsNullOrEmpty(r.BG.IMAGE_NAME))?.BG.IMAGE_NAME ?? "Shop_Inside";
            vn.m_Background!.UpdateUI(new VNBackgroundData { IMAGE_NAME = bg }, null);
            vn.m_Illust!.UpdateUI(row.ILLUST.Select(i => new VNIllustData { TYPE = i.TYPE, IMAGE_NAME = i.IMAGE_NAME, POS_X = i.POS_X, POS_Y = i.POS_Y }).ToList(), null);
            vn.m_Character!.UpdateUI(row.CHARACTER.Select(c => new VNCharacterData
            {
                CODE = c.CODE, BODY = c.BODY, FACE = c.FACE, EMOTION = c.EMOTION, COSTUME = c.COSTUME, ACC = c.ACC, MOUTH = c.MOUTH, POSITION = c.POSITION,
            }).ToList(), row.SCRIPT.NAME_CODE, null);
            if (!chat)
            {
                vn.m_Script!.UpdateUI(row.SCRIPT, false, null);
                return;
            }
            // A message episode: its thread up to the line, as the chat layer shows it.
            vn.m_Script!.Hide();
            vn.SetEpisodeData(rows);
            var thread = (UIChatting)vn.m_Chatting!;
            thread.ClearThread();
            foreach (var r in rows.Where(r => r.INDEX <= row.INDEX && r.SCRIPT.SELECT_TYPE == 0))
            {
                vn.m_Index = r.INDEX;
                thread.UpdateUI(r.SCRIPT, null);
                thread.FinishDirection();
            }
        }
    }
}
