/*
 * Puts hand-made choices on the game's choice layer inside a window run and takes five pictures,
 * without playing an episode. After a first start on the rig, WindowRun drives ShotDriver.Step,
 * which moves through title, lobby, kinds, items, timer, hint and reward. LoadLabels gives the
 * story rows that hold the button texts, and Choice builds choices pointing at those rows, so the
 * labels must be loaded before any choice is shown. Each stage takes the picture of what the one
 * before it set up. Sale, purchase and reward states are written straight into the game's data to
 * bring out each look.
 */
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// The choice buttons drawn in a real window with the built content: every kind of choice, a timed group with
/// its running bar, the revealed hint marks, and the episode reward popup.
/// </summary>
public class ChoiceWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync()
    {
        // Static state of the choice layer would otherwise carry over into later tests of the same
        // process.
        UISelect.ResetStatics();
        await _rig.DisposeAsync();
    }

    [Fact]
    public void EveryKindOfChoiceTheTimerTheHintsAndTheEpisodeRewardDrawInAWindow()
    {
        WindowRun.RequireDisplay();
        new LobbyRoadScreen(_rig).FirstStartThenStop();

        var driver = new ShotDriver();
        WindowRun.Run(driver, new WindowOptions { Frames = 2400 }, colours: 50);
        // One each for the kinds, items, timer, hint and reward stages.
        Assert.Equal(5, driver.Shots.Count);
        Assert.True(driver.TimerMoved, "the timer bar did not move");
    }

    private sealed class ShotDriver : WindowScript
    {
        public bool TimerMoved;
        /// <summary>
        /// The bar's fill when the timed group was put up, kept for comparison in the later "timer"
        /// step.
        /// </summary>
        private float _fill;

        /// <summary>
        /// Pairs of English and Korean, so the length must stay even. Label n sits at 2(n - 1) and
        /// the place after it: label 5, the brass key, is at 8 and 9.
        /// </summary>
        private static readonly string[] kLABELS =
        [
            "Say nothing and keep sorting the books.", "말없이 책 정리를 계속한다.",
            "Buy Isko the good coffee.", "이스코에게 좋은 커피를 사 준다.",
            "Trade two hints for the map.", "힌트 두 개로 지도를 바꾼다.",
            "Watch the ferry come in.", "배가 들어오는 걸 지켜본다.",
            "Show her the brass key.", "놋쇠 열쇠를 보여 준다.",
            "Wear the linen apron.", "리넨 앞치마를 두른다.",
            "Ask about the letter again.", "편지에 대해 다시 묻는다.",
            "Follow the lantern into the reeds.", "등불을 따라 갈대밭으로 간다.",
            "Go back to the shop.", "가게로 돌아간다.",
        ];

        /// <summary>An episode whose rows hold the button labels, row i + 1 for label i.</summary>
        private static void LoadLabels()
        {
            var rows = new JsonArray();
            for (var i = 0; i < kLABELS.Length / 2; i++)
                rows.Add(new JsonObject { ["INDEX"] = i + 1, ["SCRIPT"] = new JsonObject { ["ENGLISH"] = kLABELS[2 * i], ["KOREAN"] = kLABELS[2 * i + 1] } });
            var story = StoryManager.Instance;
            var list = VNScriptReader.ReadStory(rows.ToJsonString(), "shots", out _)!;
            // No episode is entered here, so the current direction and its rows are set by hand.
            story.m_CurrentDirection = TableManager.Instance.GetDirectionData().Find(d => d.INDEX == 101);
            story.m_ListOfCurrentStoryData = list;
            story.SetEpisodeData(list);
        }

        /// <summary>
        /// The label number serves as BUTTON_INDEX, pointing at the row made by LoadLabels, and
        /// gives SELECT_INDEX as 9000 + label, so Choice(7) is 9007. The defaults make a free
        /// choice without condition or reward; a costume of 0 leaves the IF list empty.
        /// </summary>
        private static VNSelectData Choice(int label, int group = 90, int pay = 0, int qty = 0, bool ad = false, int costume = 0, int next = 0, params (int Type, int Code, int Qty)[] rewards) => new()
        {
            GROUP_CODE = group, SELECT_INDEX = 9000 + label, BUTTON_INDEX = label, AD = ad, NEXT = next,
            PAY = new VNSelectPayData { NEED_INDEX = pay, NEED_QTY = qty },
            IF = costume == 0 ? new() : new() { new VNIfData { NEED_TYPE = 2, NEED_INDEX = costume, NEED_QTY = 1 } },
            REWARD = rewards.Select(r => new VNRewardData { TYPE = r.Type, ITEM_CODE = r.Code, QTY = r.Qty }).ToList(),
        };

        protected override void Step()
        {
            var gm = GameManager.Instance;
            var vn = StoryManager.HasInstance ? StoryManager.Instance : null;
            // Null until the choice layer has been made, which the lobby guard waits for; later
            // stages rely on that with "!".
            var select = gm.GetObject<UISelect>();
            switch (Stage)
            {
                case "title" when gm.TryGetObject<UITitle>(out var title) && title!.m_RootOfButtons!.ActiveInHierarchy && title.m_RootOfBtnTouchToStart!.ActiveSelf:
                    if (gm.HasKey<UINotice>()) { gm.Pop<UINotice>(); return; }
                    if (!Settled(40)) return;
                    title.OnTouchStart();
                    Next("lobby");
                    break;
                case "lobby" when gm.HasKey<UILobby>() && vn?.m_Select != null && select != null:
                    if (!Settled(40)) return;
                    gm.GetObject<UILobby>()!.Hide();
                    if (gm.TryGetObject<UITopBar>(out var bar)) bar!.Hide();
                    LoadLabels();
                    vn.m_Background!.UpdateUI(new VNBackgroundData { IMAGE_NAME = "Shop_Inside" }, null);
                    vn.m_Script!.UpdateUI(new VNScriptData { NAME_CODE = 5, ENGLISH = "So? What'll it be?", KOREAN = "그래서, 어떻게 할 거야?" }, false, null);
                    // A sale on choices runs, so the gem price shows struck through with the lower one beside it.
                    TableManager.Instance.m_ListOfEventSaleData.Add(new EventSaleData
                    {
                        INDEX = 99, SALE_TARGET = EventSaleData.kTARGET.SELECT, SALE_VALUE = 30,
                        UNIXTIME = new UnixTimeData { STDT = 0, EDDT = long.MaxValue },
                    });
                    select.UpdateUI([
                        Choice(1),
                        Choice(2, pay: Constants.kITEM_CASH, qty: 20, rewards: (1, 5, 3)),
                        Choice(3, pay: Constants.kITEM_HINT, qty: 2),
                        Choice(4, ad: true, rewards: (1, 4, 2)),
                    ], 0);
                    Next("kinds");
                    break;
                case "kinds":
                    if (!Settled(40)) return;
                    Take("choices-kinds.png");
                    // Taken out by its own INDEX once the picture is made, so the gem price in the
                    // next set shows without the sale.
                    TableManager.Instance.m_ListOfEventSaleData.RemoveAll(s => s.INDEX == 99);
                    // 9007 is the SELECT_INDEX of Choice(7) below. Recording it before UpdateUI
                    // has that choice drawn as one already bought, even though it has a price of
                    // 20.
                    DataManager.Instance.UserStoryData!.PURCHASE_SELECT.Add(new IndexTimeData { INDEX = 9007 });
                    select!.UpdateUI([
                        Choice(5, pay: 2001, qty: 1),
                        Choice(6, costume: 4201),
                        Choice(7, pay: Constants.kITEM_CASH, qty: 20),
                    ], 0);
                    Next("items");
                    break;
                case "items":
                    if (!Settled(40)) return;
                    Take("choices-items.png");
                    select!.UpdateUI([
                        Choice(8, group: 91, rewards: (1, 5, 2)),
                        Choice(9, group: 91, rewards: (1, 5, 1)),
                        Choice(1, group: 91),
                    ], 30);
                    // Read right after the group with a limit of 30 is put up. If no timer exists
                    // it becomes 0, and TimerMoved can then never turn true, since no fill is both
                    // below 0 and above it.
                    _fill = gm.GetObject<UISelectTimer>()?.Fill ?? 0;
                    Next("timer");
                    break;
                case "timer":
                    if (++Waited < 90) return;
                    // The fill must have dropped but not reached 0: a bar standing still fails,
                    // and so does one that has run out.
                    TimerMoved = gm.GetObject<UISelectTimer>() is { } t && t.Fill < _fill && t.Fill > 0;
                    Take("choices-timer.png");
                    // Puts the timed group away before the untimed one is shown in its place.
                    select!.Hide();
                    // A branch group with the hint revealed: favour faces and the branch flags.
                    select.UpdateUI([
                        Choice(8, group: 92, next: 206, rewards: (1, 5, 3)),
                        Choice(9, group: 92, rewards: (1, 2, -2)),
                    ], 0);
                    select.ShowHint();
                    Next("hint");
                    break;
                case "hint":
                    if (!Settled(40)) return;
                    Take("choices-hint.png");
                    select!.Hide();
                    vn!.Hide();
                    // Set before the push, because the popup finds its episode through this
                    // number. It is written into the game's data only, with no request to the
                    // server.
                    DataManager.Instance.UserStoryData!.REWARD_SCENE_NUMBER = 101;
                    gm.Push<UIEpisodeRewardPopup>(Constants.kPREFAB_UI_POPUP_EPISODE_REWARD_POPUP);
                    Next("reward");
                    break;
                case "reward":
                    if (!Settled(40)) return;
                    Take("choices-episode-reward.png");
                    Finish();
                    break;
            }
        }
    }
}
