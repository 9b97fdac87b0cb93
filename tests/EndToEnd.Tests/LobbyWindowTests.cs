using System.Collections;
using Quillmere.Engine;
using Quillmere.Game;
using Raylib_cs;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The lobby in a real window under Xvfb: a new owner's tutorial, the home screen with its bubble, the
/// open menu, a page slide caught mid-way, the view mode, and wide and tall windows.</summary>
public class LobbyWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Theory]
    [InlineData("English", "en", 720, 1280)]
    [InlineData("Korean", "ko", 720, 1280)]
    [InlineData("English", "en-tall", 600, 1300)]   // a tall phone: the screen grows to 720 × 1560
    public void TheLobbyDrawsWholeInAWindowThroughTheTutorialMenuSlideAndViewMode(string language, string tag, int width, int height)
    {
        WindowRun.RequireDisplay();
        // A headless first start caches the content and signs the games account in.
        new LobbyRoadScreen(_rig).FirstStartThenStop(language);

        var player = new Player(tag);
        WindowRun.Run(player, new WindowOptions { Frames = 7200, Width = width, Height = height });
        Assert.Equal(12, player.Shots.Count);
    }

    /// <summary>The player's hands in the window, as a routine over real frames.</summary>
    private sealed class Player(string tag) : WindowScript(tag)
    {
        protected override IEnumerator Play()
        {
            var gm = GameManager.Instance;
            yield return TitleReady();
            // The first episode is behind this owner; the tutorial is not.
            DataManager.Instance.UserData!.STORY.SCENE_NUMBER = 1;
            gm.GetObject<UITitle>()!.OnTouchStart();
            yield return Until(() => gm.HasKey<UITutorial>());
            Stage = "tutorial";
            var tutorial = gm.GetObject<UITutorial>()!;
            yield return Frames(30);
            TakeWindow("lobby-tutorial-welcome.png");
            tutorial.OnTouchTutorial();
            tutorial.OnTouchTutorial();
            yield return Frames(30);
            TakeWindow("lobby-tutorial-lifted.png");
            tutorial.OnTouchSkip();
            yield return Until(() => !gm.HasKey<UITutorial>());
            Stage = "lobby";
            yield return Frames(40);
            TakeWindow("lobby-home.png");

            Stage = "menu";
            var bar = gm.GetObject<UITopBar>()!;
            bar.OnTouchMenu();
            yield return new WaitForSeconds(1.2f);
            TakeWindow("lobby-menu-open.png");
            bar.OnTouchMenu();
            yield return new WaitForSeconds(2.1f);

            Stage = "slide";
            gm.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowMission);
            yield return new WaitForSeconds(0.12f);
            TakeWindow("lobby-slide-midway.png");
            yield return Until(() => gm.GetObject<UILobbyNav>()!.State == UILobbyNav.kSTATE.Mission && !gm.HasKey<UITouchIgnore>());
            yield return Frames(5);
            TakeWindow("lobby-mission-page.png");
            gm.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowLobby);
            yield return Until(() => gm.GetObject<UILobbyNav>()!.State == UILobbyNav.kSTATE.Lobby && !gm.HasKey<UITouchIgnore>());

            Stage = "view";
            var lobby = gm.GetObject<UILobby>()!;
            lobby.OnTouchViewMode();
            yield return new WaitForSeconds(1.7f);
            TakeWindow("lobby-view-mode.png");
            lobby.OnTouchViewMode();
            yield return new WaitForSeconds(1.7f);

            Stage = "costume";
            var user = DataManager.Instance.UserData!;
            // Isko in the festival apron: its own background and its own lines.
            user.COSTUME.Add(new CostumeCharacterData { INDEX = 5, COSTUME = 4502 });
            lobby.UpdateLobbyCharacterInfo();
            yield return Frames(20);
            TakeWindow("lobby-costume.png");
            user.COSTUME.Clear();
            lobby.UpdateLobbyCharacterInfo();

            Stage = "picker";
            // The player owns two pictures (as if from the story), for the picker and the lobby to show.
            user.ITEM.Add(new ItemQtyData { ITEM_CODE = 3501, QTY = 1 });
            user.ITEM.Add(new ItemQtyData { ITEM_CODE = 3301, QTY = 1 });
            lobby.OnTouchLobbyIllust();
            yield return Frames(20);
            var picker = gm.GetObject<UILobbyIllust>()!;
            picker.m_ListOfIllustSlot.Find(c => c.m_Data?.ITEM_CODE == 3501)!.OnTouchSlot();
            yield return Frames(20);
            TakeWindow("lobby-picker.png");
            gm.Pop<UILobbyIllust>();
            user.LOBBY_ILLUST = 3501;
            lobby.UpdateLobbyBG();
            yield return Frames(20);
            TakeWindow("lobby-illustration.png");
            user.LOBBY_ILLUST = 0;
            lobby.UpdateLobbyBG();

            Stage = "resize";
            Raylib.SetWindowSize(1200, 700);
            yield return Frames(20);
            TakeWindow("lobby-window-wide.png");
            Raylib.SetWindowSize(560, 1220);
            yield return Frames(20);
            TakeWindow("lobby-window-tall.png");
            Finish();
        }

    }
}
