using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// The message-thread episode of the sample story (Torvik's evening alone) played in a real window with the built
/// content, in Korean and then in English: the thread as its first messages come in, at the choice, and after the
/// chosen message went out; with the row inspector switched on for the English run.
/// </summary>
public class ChatWindowTests : IAsyncLifetime
{
    private const int kEPISODE = 512;
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void The_message_thread_episode_plays_in_a_window_in_both_languages()
    {
        WindowRun.RequireDisplay();
        new LobbyRoadScreen(_rig).FirstStart();
        NetworkManager.Instance.ReqInputName("Robin", null);
        Assert.True(_rig.StepUntil(() => DataManager.Instance.UserData?.NAME == "Robin"), "the name never reached the player's record");
        // Past the lobby's first lesson, so it never comes up over the episode.
        NetworkManager.Instance.ReqTutorialClear(null);
        Assert.True(_rig.StepUntil(() => DataManager.Instance.UserData?.TUTORIAL is > 0), "the lesson was never marked done");
        LocalizationSettings.Instance.SetLanguage("Korean");
        _rig.StopGame();

        var driver = new ShotDriver();
        WindowRun.Run(driver, new WindowOptions { Frames = 8000 });
        Assert.Equal(8, driver.Shots.Count);
        Assert.Equal(new[] { "ko", "en" }, driver.Threads.Select(t => t.Language));
        Assert.True(driver.DebugRegistered, "the row inspector was not registered");
        foreach (var (language, lines, dialogueBoxShown) in driver.Threads)
        {
            // Every message of the played road is in the thread, in the language played, and the dialogue box never showed.
            Assert.False(dialogueBoxShown, $"{language}: the dialogue box came up in a message episode");
            Assert.Contains(lines, l => l.Contains(language == "ko" ? "켰어." : "Lit it."));
            Assert.Contains(lines, l => l.Contains(language == "ko" ? "지금 이쪽 봐." : "Look this way."));
        }
    }

    private sealed class ShotDriver : WindowScript
    {
        public bool DebugRegistered;
        private string _info = "";
        public override string Info => _info;
        public readonly List<(string Language, List<string> Lines, bool DialogueBoxShown)> Threads = new();
        private string _language = "ko";
        private bool _boxShown;

        protected override void Step()
        {
            var gm = GameManager.Instance;
            var vn = StoryManager.HasInstance ? StoryManager.Instance : null;
            if (vn != null) _info = $"row {vn.GetCurrentIndex()}, type {vn.m_ScriptType}, state {vn.State}, running {vn.IsEnableDirection()}, top {gm.GetTopLayer()?.GetType().Name}, choices {gm.GetObject<UISelect>()?.CacheGameObject.ActiveSelf}, busy {UISelect.IsBusy}";
            if (vn?.m_Script != null && vn.m_ScriptType == StoryManager.kSCRIPT_TYPE.Chatting && vn.m_Script.CacheGameObject.ActiveSelf) _boxShown = true;
            var chat = vn?.m_Chatting as UIChatting;
            switch (Stage)
            {
                case "title" when gm.TryGetObject<UITitle>(out var title) && title!.m_RootOfButtons!.ActiveInHierarchy && title.m_RootOfBtnTouchToStart!.ActiveSelf:
                    if (gm.HasKey<UINotice>()) { gm.Pop<UINotice>(); return; }
                    if (!Settled(30)) return;
                    title.OnTouchStart();
                    Next("lobby");
                    break;
                case "lobby" when gm.HasKey<UILobby>() && vn?.m_Chatting != null:
                    if (!Settled(30)) return;
                    if (gm.HasKey<UIInputName>()) gm.Pop<UIInputName>();
                    // A new player's start enters the prologue: it is set aside for the episode under test.
                    if (gm.HasKey<UIStoryLogo>()) gm.Pop<UIStoryLogo>();
                    vn.DisposeState();
                    vn.Hide();
                    gm.GetObject<UILobby>()!.Hide();
                    if (gm.TryGetObject<UITopBar>(out var bar)) bar!.Hide();
                    Enter(vn);
                    break;
                case "first" when Reading(vn, gm):
                    // Tapped on line by line, as a player reads.
                    if (!Settled(20)) return;
                    Waited = 0;
                    if (vn!.GetCurrentIndex() < 4) { vn.MoveToNext(false); return; }
                    Take($"chat-{_language}-thread.png");
                    Next("typing");
                    vn.MoveToNext(false);
                    break;
                case "typing" when vn!.GetCurrentIndex() == 5 && !vn.IsEnableDirection():
                    // The next line from Torvik, held at its "typing" dots however slowly the frames come.
                    chat!.m_TypingSeconds = 600;
                    vn.MoveToNext(false);
                    Next("dots");
                    break;
                case "dots" when chat!.CacheGameObject.ActiveSelf && vn!.IsEnableDirection():
                    if (!Settled(12)) return;
                    Take($"chat-{_language}-typing.png");
                    chat.m_TypingSeconds = 0.55f;
                    chat.FinishDirection();
                    Next("choice");
                    break;
                case "choice" when gm.GetObject<UISelect>() is { } select && select.CacheGameObject.ActiveSelf && FirstAnswer(select) != null:
                    if (!Settled(40)) return;
                    Take($"chat-{_language}-choice.png");
                    FirstAnswer(select)!.OnTouch();
                    Next("sent");
                    break;
                case "sent" when Reading(vn, gm) && vn!.GetCurrentIndex() >= 7:
                    // The choice's favour effect flies off first.
                    if (!Settled(120)) return;
                    Waited = 0;
                    if (vn.GetCurrentIndex() < 8) { vn.MoveToNext(false); return; }
                    Take($"chat-{_language}-sent.png");
                    Threads.Add((_language, chat!.m_Entries.Select(e => e.Text).ToList(), _boxShown));
                    if (_language == "en")
                    {
                        Finish();
                        return;
                    }
                    // Again in English (both text tables read again, the option bar made anew), with the
                    // developer's row inspector over it.
                    _language = "en";
                    _boxShown = false;
                    LocalizationSettings.Instance.SetLanguage("English");
                    TextManager.Instance.LoadBundleTextFile(kBUNDLE.Scripts, "Scripts/STRING_SERVER", ".json", true);
                    TableManager.LoadLocalTextTable();
                    vn.DisposeState();
                    vn.Hide();
                    gm.Pop<UIStoryOption>();
                    vn.OnDebug<UIDebug>(Constants.kPREFAB_UI_STORY_DEBUG);
                    DebugRegistered = vn.m_Debug is UIDebug;
                    Enter(vn);
                    break;
            }
        }

        /// <summary>The first answer of the choice ("Look this way."), not the hint button beside the choices.</summary>
        private static UISelectSlot? FirstAnswer(UISelect select) =>
            select.Slots.FirstOrDefault(s => s.CacheGameObject.ActiveSelf && s.m_Data?.SELECT_INDEX == 51211);

        /// <summary>A line of the episode is in place and waits for the next tap.</summary>
        private static bool Reading(StoryManager? vn, GameManager gm) =>
            vn != null && vn.IsPlay() && !gm.HasKey<UIStoryLogo>() && !vn.IsEnableDirection() && vn.State != StoryManager.kSTATE.Select;

        private void Enter(StoryManager vn)
        {
            vn.EnterStory(kEPISODE, null);
            Next("first");
        }
    }
}
