/*
 * Walks the diary, its viewer, a note and the endings in a real window and takes ten pictures. The
 * test starts the server and runs a first start in English, then hands a scripted player to the
 * window. That script fills the user data in memory at the title, enters the lobby, and opens each
 * screen in turn, closing popups and viewers before the next stop. It checks how many pictures
 * were taken, not what they show.
 */
using System.Collections;
using Quillmere.Engine;
using Quillmere.Game;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The diary in a real window under Xvfb: each tab, the viewer on a still and on a clip, a note, the endings screen and the title after an ending.</summary>
public class DiaryWindowTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();

    public Task InitializeAsync() => _rig.StartServerAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public void TheDiaryItsViewerANoteAndTheEndingsDrawWholeInAWindow()
    {
        WindowRun.RequireDisplay();
        new LobbyRoadScreen(_rig).FirstStartThenStop("English");

        var player = new Player();
        WindowRun.Run(player, new WindowOptions { Frames = 7200, Width = 720, Height = 1280 });
        // One for each TakeWindow call in Play, so adding or removing a stop changes this number.
        Assert.Equal(10, player.Shots.Count);
    }

    private sealed class Player : WindowScript
    {
        /// <summary>
        /// Each yield hands control back to the window until its frames have passed or its
        /// condition holds, so a screen gets drawn before its picture is taken.
        /// </summary>
        protected override IEnumerator Play()
        {
            var gm = GameManager.Instance;
            yield return TitleReady();
            // These edits touch only the client's copy of the user, and come before the start
            // touch so that the lobby and diary open with them in place.
            var user = DataManager.Instance.UserData!;
            user.STORY.SCENE_NUMBER = 1;
            user.TUTORIAL = 1;
            // What a player who has come far would hold: pictures of every kind, two notes, one read and claimed.
            foreach (var code in new[] { 3101, 3102, 3103, 3901, 3201, 3202, 3209, 3301, 6001, 6002 })
                user.ITEM.Add(new ItemQtyData { ITEM_CODE = code, QTY = 1 });
            user.ILLUST_REWARD = [new UserNoteData { ITEM_CODE = 3201, IS_REWARD = true, DT = 1 }];
            // A non-zero DT marks a note as read. 6002 is read and claimed, while 6001 is held but
            // has no record, so the list shows both states.
            user.NOTE = new Dictionary<int, UserNoteData> { [6002] = new() { ITEM_CODE = 6002, IS_REWARD = true, DT = 1 } };
            gm.GetObject<UITitle>()!.OnTouchStart();
            yield return Until(() => gm.HasKey<UILobby>() && gm.HasKey<UIDiary>());
            yield return Frames(20);
            gm.Pop<UITutorial>();

            Stage = "diary";
            gm.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowGallery);
            yield return Until(() => gm.GetObject<UILobbyNav>()!.State == UILobbyNav.kSTATE.Gallery && !gm.HasKey<UITouchIgnore>());
            yield return Frames(20);
            TakeWindow("diary-lead.png");
            var diary = gm.GetObject<UIDiary>()!;
            diary.m_ScrollOfIllust!.MoveRelative(new System.Numerics.Vector2(0, 520));
            yield return Frames(10);
            TakeWindow("diary-lead-scrolled.png");
            diary.OnTouchStoryTab();
            yield return Frames(20);
            TakeWindow("diary-story.png");
            diary.OnTouchNoteTab();
            yield return Frames(20);
            TakeWindow("diary-notes.png");

            Stage = "note";
            // Opens the popup directly. OnTouchEvent would first report an unread note to the
            // server and open it only after the answer.
            diary.m_ListOfNoteSlot[0].OpenNotePopup();
            yield return Frames(20);
            TakeWindow("diary-note-popup.png");
            gm.Pop<UINotePopup>();
            yield return Frames(5);

            Stage = "viewer";
            // The note tab was showing last, and the picture slots looked up below are those of
            // the story tab.
            diary.OnTouchStoryTab();
            yield return Frames(5);
            diary.m_ListOfDiarySlot.Find(c => c.m_Data?.ITEM_CODE == 3101)!.ShowIllust();
            yield return Frames(30);
            TakeWindow("diary-viewer-still.png");
            gm.Pop<UIDiaryIllust>();
            diary.m_ListOfDiarySlot.Find(c => c.m_Data?.ITEM_CODE == 3901)!.ShowIllust();
            var viewer = gm.GetObject<UIDiaryIllust>()!;
            // A clip starts in its own time, so the wait counts frames shown by the player, not
            // frames of the window.
            yield return Until(() => viewer.m_VideoPlayer!.FramesShown > 3);
            yield return Frames(10);
            TakeWindow("diary-viewer-clip.png");
            gm.Pop<UIDiaryIllust>();

            Stage = "endings";
            // Favour must be in place before the endings screen is pushed.
            DataManager.Instance.UserData!.STORY.FAVOR.Add(new IndexQtyData { INDEX = 2, QTY = 60 });
            DataManager.Instance.UserData!.STORY.FAVOR.Add(new IndexQtyData { INDEX = 3, QTY = 30 });
            gm.Push<UIEnding>(Constants.kPREFAB_UI_ENDING);
            yield return Frames(30);
            TakeWindow("endings.png");
            gm.Pop<UIEnding>();
            UIEndingIllust.Open(503);
            yield return Frames(30);
            TakeWindow("ending-illustration.png");

            // The confirm leads back to the title, which says what was reached.
            Stage = "title";
            gm.GetObject<UIEndingIllust>()!.OnTouchConfirm();
            // A missing UI root gives null, which is not true, so the wait goes on until the new
            // title has an active popup.
            yield return Until(() => !gm.HasKey<UIEndingIllust>() && gm.HasKey<UITitle>()
                && gm.GetUIRoot()?.SceneObject.GetComponentsInChildren<UIPopUp>().Any(p => p.CacheGameObject.ActiveSelf) == true);
            yield return Frames(30);
            TakeWindow("ending-title-popup.png");
            Finish();
        }
    }
}
