/*
 * Draws the rooms page, Torvik's room and the wardrobe in a real window and checks that five
 * screenshots were taken. The test first plays headless to the lobby, stops the game and writes
 * favour, gifts and costumes into the server's document, so the window run starts with them
 * loaded. The nested script then walks from the title through each page, using MoveTo for the
 * lobby's page changes and calling slot handlers directly. It closes each popup that would cover
 * the next picture.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The rooms page, a lead's room, the wardrobe previewing a costume and its purchase popup in a real
/// window under Xvfb, for a player past Chapter 1 with gifts in hand.</summary>
public class RoomWindowTests : IAsyncLifetime
{
    private readonly ChapterMapPlayer _p = new();

    public Task InitializeAsync() => _p.StartAsync();

    public async Task DisposeAsync() => await _p.DisposeAsync();

    private static JsonObject Item(int code, int qty) => new() { ["INDEX"] = 0, ["ITEM_CODE"] = code, ["QTY"] = qty, ["DT"] = 1L };

    [Fact]
    public void TheRoomsAndTheWardrobeDrawWholeInAWindow()
    {
        WindowRun.RequireDisplay();
        _p.ReachLobby();
        // The game is stopped before the edit so the running client does not work on with old
        // data; the window run starts it again and reads the new document.
        _p.Rig.StopGame();
        _p.EditServerDocument(doc =>
        {
            doc["TUTORIAL"] = 1;
            doc["REVIEW"] = 1;
            var story = (JsonObject)doc["STORY"]!;
            story["SCENE_NUMBER"] = 201;
            foreach (var e in new[] { 100, 101, 102, 103, 104, 105 })
                story["CLEAR"]![e.ToString()] = new JsonObject { ["INDEX"] = e, ["ROUND"] = 1, ["DT"] = 1, ["SELECT"] = new JsonObject(), ["CHECK"] = new JsonObject(), ["REWARD"] = new JsonObject() };
            // Favour by character number, from 0 to 100, so the gauges on the page differ. Torvik,
            // number 2, gets 42, which is past the 40 his memory needs, and the unplayed episode
            // 1102 set below belongs to his gift.
            foreach (var (c, f) in new[] { (2, 42), (3, 100), (4, 18), (5, 0) })
                story["FAVOR"]![c.ToString()] = new JsonObject { ["INDEX"] = c, ["QTY"] = f };
            doc["GIFT_STORY"]!["1102"] = new JsonObject { ["INDEX"] = 1102, ["IS_CLEAR"] = false };
            var items = (JsonObject)doc["ITEM"]!;
            foreach (var (code, qty) in new[] { (1021, 2), (1022, 1), (1091, 3), (1101, 2), (1031, 1), (4203, 1), (210, 20) })
                items[code.ToString()] = Item(code, qty);
            // Item 200 is the gem balance.
            items["200"] = Item(200, 240);
        });

        var player = new Player();
        WindowRun.Run(player, new WindowOptions { Frames = 7200, Width = 720, Height = 1280 });
        // One for each TakeWindow call: the page, the room, the wardrobe, the preview and the
        // popup.
        Assert.Equal(5, player.Shots.Count);
    }

    private sealed class Player : WindowScript
    {
        /// <summary>
        /// Asks the lobby for a page and waits until the move's coroutine and the touch block are
        /// both gone. The 30 frames after that let the page settle before a picture is taken.
        /// </summary>
        private static IEnumerator MoveTo(UILobbyNav.kNOTIFY page)
        {
            var gm = GameManager.Instance;
            gm.Notify<UILobbyNav>(page);
            yield return Until(() => gm.GetObject<UILobbyNav>()!.m_RoutineOfLobyMove == null && !gm.HasKey<UITouchIgnore>());
            yield return Frames(30);
        }

        protected override IEnumerator Play()
        {
            var gm = GameManager.Instance;
            yield return TitleReady();
            gm.GetObject<UITitle>()!.OnTouchStart();
            yield return Until(() => gm.HasKey<UILobby>());
            yield return Frames(20);
            // Clears the item popups met on arrival one by one. The two frames between give a
            // following popup the chance to open before the loop looks again.
            while (gm.HasKey<UIItemPopup>()) { gm.Pop<UIItemPopup>(); yield return Frames(2); }

            Stage = "rooms";
            yield return MoveTo(UILobbyNav.kNOTIFY.ShowRoom);
            TakeWindow("room-page.png");

            Stage = "room";
            var torvik = gm.GetObject<UIRoom>()!.m_List[0];
            torvik.OnTouch();
            yield return Until(() => gm.HasKey<UIRoomInfo>());
            yield return Frames(30);
            TakeWindow("room-torvik.png");
            // The room is closed first so that it does not lie over the wardrobe.
            gm.Pop<UIRoomInfo>();
            yield return Frames(5);

            Stage = "wardrobe";
            yield return MoveTo(UILobbyNav.kNOTIFY.ShowWardrobe);
            var wardrobe = gm.GetObject<UIWardrobe>()!;
            wardrobe.m_WardrobeTab!.Select(2);
            yield return Frames(5);
            TakeWindow("wardrobe-torvik.png");
            // The player was given costume 4203, not 4202, so this touch shows a preview of one
            // not owned.
            wardrobe.m_ListOfWardrobeSlot.Find(s => s.m_Data!.INDEX == 4202)!.OnTouchSlot();
            yield return Frames(20);
            TakeWindow("wardrobe-preview.png");

            Stage = "popup";
            // Made-up needs handed straight to the hook that opens the popup, so no chapter has to
            // be played to reach it. They mix a character with two costumes, and the callback is
            // empty because the script ends at the picture.
            var needs = new List<IfData>
            {
                new() { NEED_TYPE = IfData.kTYPE.Character, NEED_INDEX = 3 },
                new() { NEED_TYPE = IfData.kTYPE.Clothes, NEED_INDEX = 4302, NEED_QTY = 1 },
                new() { NEED_TYPE = IfData.kTYPE.Clothes, NEED_INDEX = 5301, NEED_QTY = 1 },
            };
            ChapterHooks.ShowCostumesNeeded(needs, () => { });
            yield return Until(() => gm.HasKey<UIWardrobePopup>());
            yield return Frames(20);
            TakeWindow("wardrobe-popup.png");
            Finish();
        }
    }
}
