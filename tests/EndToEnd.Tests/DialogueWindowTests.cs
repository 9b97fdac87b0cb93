using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The story's screens drawn in a real window, in Korean: the name popup with a Hangul name typed, the title
/// card, a line typing out with markup, the option bar, and the backlog (also after switching to English).</summary>
public class DialogueWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void TheStoryScreensDrawInAWindow()
    {
        WindowRun.RequireDisplay();
        // A first start headless: the content cached and a guest signed in, in Korean.
        var screen = new LobbyRoadScreen(_rig);
        screen.FirstStartAsGuest();
        Assert.True(_rig.StepUntil(screen.ReadyToStart), "the title never offered the start touch");
        LocalizationSettings.Instance.SetLanguage("Korean");
        _rig.StopGame();

        var driver = new ShotDriver();
        WindowRun.Run(driver, new WindowOptions { Frames = 6000 });
        Assert.Equal(6, driver.Shots.Count);
    }

    /// <summary>Walks the story road in the window and takes a picture at each stop.</summary>
    private sealed class ShotDriver : WindowScript
    {
        private string _info = "";

        public override string Info => _info;

        private static StoryManager Story => StoryManager.Instance;

        protected override void Step()
        {
            var gm = GameManager.Instance;
            if (StoryManager.HasInstance)
                _info = $"row {Story.GetCurrentIndex()}, auto {Story.Auto}, running {Story.IsEnableDirection()}, top {gm.GetTopLayer()?.GetType().Name}, typed {gm.GetObject<UIScript>()?.TypedText.Length}";
            switch (Stage)
            {
                case "title" when gm.TryGetObject<UITitle>(out var title) && title!.m_RootOfBtnTouchToStart!.ActiveInHierarchy:
                    // The notice board of a returning player comes first; the player closes it.
                    if (gm.HasKey<UINotice>()) { gm.Pop<UINotice>(); Waited = 0; return; }
                    if (!Settled(60)) return;
                    // The lobby takes a new player straight into the prologue, which asks for a name first.
                    title.OnTouchStart();
                    Next("name");
                    break;
                case "name" when gm.TryGetObject<UIInputName>(out var popup):
                    // What the player typed with a Hangul keyboard, the field still selected (its caret shows).
                    if (Waited == 0) { popup!.m_Input!.Value = "민준"; popup.m_Input.Select(true); }
                    if (!Settled(20)) return;
                    Take("story-name-popup.png");
                    popup!.OnTouchSubmit(popup.m_Input!.Value);
                    Next("confirm");
                    break;
                case "confirm" when OpenPopup() is { } question:
                    if (!Settled(10)) return;
                    question.m_ButtonList[^1].OnTouchButton();
                    Next("card");
                    break;
                case "card" when gm.TryGetObject<UIStoryLogo>(out var logo) && logo!.m_Animator!.PlayTime > 1.2f:
                    Take("story-title-card.png");
                    Next("reading");
                    break;
                case "reading" when Story.IsPlay() && !gm.HasKey<UIStoryLogo>():
                    Story.Auto = StoryManager.kAUTO.Fast;
                    gm.Notify<UIStoryOption>(UIStoryOption.kNOTIFY.RefreshAuto);
                    Next("markup");
                    break;
                case "markup" when Story.GetCurrentIndex() == 7 && gm.GetObject<UIScript>() is { } script
                                   && script.m_IsScriptDirection && script.TypedText.Contains("깃펜과"):
                    Take("story-typing-markup.png");
                    Next("typed");
                    break;
                case "typed" when Story.GetCurrentIndex() == 8 && gm.GetObject<UIScript>() is { m_IsScriptDirection: false }:
                    Story.Auto = StoryManager.kAUTO.None;
                    gm.Notify<UIStoryOption>(UIStoryOption.kNOTIFY.RefreshAuto);
                    if (!Settled(10)) return;
                    Take("story-option-bar.png");
                    gm.GetObject<UIStoryOption>()!.OnTouchLog();
                    Next("backlog");
                    break;
                case "backlog" when gm.HasKey<UILog>():
                    if (!Settled(15)) return;
                    Take("story-backlog.png");
                    gm.Pop<UILog>();
                    // The language popup saves the choice; the backlog reads each line again in it.
                    LocalizationSettings.Instance.SetLanguage("English");
                    gm.GetObject<UIStoryOption>()!.OnTouchLog();
                    Next("backlog-english");
                    break;
                case "backlog-english" when gm.HasKey<UILog>():
                    if (!Settled(15)) return;
                    Take("story-backlog-english.png");
                    Finish();
                    break;
            }
        }
    }
}
