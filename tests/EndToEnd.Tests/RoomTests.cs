/*
 * Checks the rooms page and one lead's room by tapping widgets and comparing the client's data
 * with the server's stored document. Each test calls ReachLobbyWithGifts first, which rewrites the
 * player's document between two game starts, then OpenRooms, which moves the lobby to the page.
 * The first test follows one gift through favour, episode, refusal and memory, so each of its
 * steps rests on the state left by the one before. The second runs the same setup without the
 * cleared episodes and expects the locks to hold.
 */
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The rooms page and a lead's room, headless against the in-process server: gifts, their favour and
/// episodes, and a memory played from the room.</summary>
public class RoomTests : IAsyncLifetime
{
    private readonly ChapterMapPlayer _p = new();

    public Task InitializeAsync() => _p.StartAsync();

    public async Task DisposeAsync() => await _p.DisposeAsync();

    private static JsonObject Item(int code, int qty) => new() { ["INDEX"] = 0, ["ITEM_CODE"] = code, ["QTY"] = qty, ["DT"] = 1L };

    /// <summary>A player past Chapter 1 (rooms open) holding gifts and Torvik's fair waistcoat.</summary>
    private void ReachLobbyWithGifts(int torvikFavor, bool cleared = true)
    {
        _p.ReachLobby();
        _p.Rig.StopGame();
        _p.EditServerDocument(doc =>
        {
            doc["TUTORIAL"] = 1;
            doc["REVIEW"] = 1;
            var story = (JsonObject)doc["STORY"]!;
            story["SCENE_NUMBER"] = 201;
            if (cleared)
                foreach (var e in new[] { 100, 101, 102, 103, 104, 105 })
                    story["CLEAR"]![e.ToString()] = new JsonObject { ["INDEX"] = e, ["ROUND"] = 1, ["DT"] = 1, ["SELECT"] = new JsonObject(), ["CHECK"] = new JsonObject(), ["REWARD"] = new JsonObject() };
            story["FAVOR"]!["2"] = new JsonObject { ["INDEX"] = 2, ["QTY"] = torvikFavor };
            var items = (JsonObject)doc["ITEM"]!;
            items["1031"] = Item(1031, 1);   // Mirande's: shaded in Torvik's room
            items["1022"] = Item(1022, 2);
            items["4203"] = Item(4203, 1);
        });
        _p.ReachLobby();
        _p.Rig.Host.StepFrames(3);
    }

    private UIRoom Page => GameManager.Instance.GetObject<UIRoom>()!;
    /// <summary>
    /// Looked up at each use, so it is null until a room opens and again after it closes. Tests
    /// that keep a room in a local variable hold the one from that moment.
    /// </summary>
    private UIRoomInfo? Room => GameManager.Instance.GetObject<UIRoomInfo>();

    private void OpenRooms()
    {
        GameManager.Instance.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowRoom);
        // The move's coroutine and the touch block must both be over, or the next tap could be
        // swallowed.
        Assert.True(_p.Rig.StepUntil(() => GameManager.Instance.GetObject<UILobbyNav>()!.m_RoutineOfLobyMove == null && !GameManager.Instance.HasKey<UITouchIgnore>()), "the page move never ended");
        _p.Rig.Host.StepFrames(2);
    }

    private void Tap(WObject slot) => _p.Screen.Tap(_p.Screen.Find(slot.CacheGameObject, "Frame"));

    /// <summary>
    /// Favour as the server stores it; a character with no entry in the document counts as 0.
    /// </summary>
    private int ServerFavor(int character) => (int?)_p.ServerDocument()["STORY"]!["FAVOR"]![character.ToString()]?["QTY"] ?? 0;

    [Fact]
    public void A_gift_raises_favour_and_opens_its_episode_a_second_is_refused_and_a_memory_plays_from_the_room()
    {
        ReachLobbyWithGifts(torvikFavor: 32);
        OpenRooms();
        Assert.Equal(4, Page.m_List.Count);
        var torvik = Page.m_List[0];
        Assert.Equal(2, torvik.m_Data!.INDEX);
        Assert.False(torvik.m_RootOfLock!.ActiveSelf);
        // The gauge starts at 0.05 and grows by 0.01 for each point of favour here: 32 gives 0.37,
        // and the locked test sees 0.05 for 0.
        Assert.Equal(0.05f + 0.32f, torvik.m_SpriteOfGauge!.FillAmount, 3);

        Tap(torvik);
        Assert.True(_p.Rig.StepUntil(() => Room != null), "the room did not open");
        var room = Room!;
        // Torvik's compass first; Mirande's ink after it, shaded.
        Assert.Equal(new[] { 1022, 1031 }, room.m_ListOfGiftSlot.Select(s => s.m_Data!.ITEM_CODE));
        Assert.False(room.m_ListOfGiftSlot[0].m_RootOfDisable!.ActiveSelf);
        Assert.True(room.m_ListOfGiftSlot[1].m_RootOfDisable!.ActiveSelf);
        Assert.False(room.m_RootOfEmptyLabel!.ActiveSelf);
        var gift = room.m_ListOfMemorySlot.Single(m => m.m_Data!.INDEX == 1102);
        var memory = room.m_ListOfMemorySlot.Single(m => m.m_Data!.INDEX == 1802);
        // At 32 favour both are still closed: episode 1102 waits for the gift itself, memory 1802
        // for 40 favour.
        Assert.True(gift.m_RootOfLock!.ActiveSelf);
        Assert.True(memory.m_RootOfLock!.ActiveSelf, "the memory needs 40 favour");

        Tap(room.m_ListOfGiftSlot[0]);
        // The compass is worth 10, so 32 becomes 42 and passes the 40 that the memory needs. The
        // starting favour was chosen for this crossing; another value could leave the memory shut
        // or open it too early.
        Assert.True(_p.Rig.StepUntil(() => DataManager.Instance.GetFavor(2) == 42), $"favour is {DataManager.Instance.GetFavor(2)}");
        Assert.Equal(42, ServerFavor(2));
        Assert.True(GameManager.Instance.HasKey<UIFavorEffect>());
        Assert.Contains(DataManager.Instance.UserData!.GIFT_STORY, g => g.INDEX == 1102 && !g.IS_CLEAR);
        Assert.True(_p.Rig.StepUntil(() => !GameManager.Instance.HasKey<UIFavorEffect>(), 30), "the favour effect stayed");
        // The slots are picked again from the room now open, so the checks do not rest on slot
        // objects held since before the gift.
        gift = Room!.m_ListOfMemorySlot.Single(m => m.m_Data!.INDEX == 1102);
        memory = Room.m_ListOfMemorySlot.Single(m => m.m_Data!.INDEX == 1802);
        Assert.False(gift.m_RootOfLock!.ActiveSelf);
        Assert.True(gift.m_RootOfRedDot!.ActiveSelf);
        Assert.False(memory.m_RootOfLock!.ActiveSelf);
        // The player started with two compasses, and one has been given.
        Assert.Equal("1", Room.m_ListOfGiftSlot[0].m_Label!.Text);

        // The same gift again: refused with its toast, nothing sent.
        Tap(Room.m_ListOfGiftSlot[0]);
        // Leaves time for a wrongly accepted gift to take effect before the unchanged favour of 42
        // and the single remaining compass are checked on the server.
        _p.Rig.Host.StepFrames(10);
        Assert.Contains(_p.Text(UIGiftSlot.kTEXT_GIVE_DUPLICATE), ChapterMapPlayer.ShownToasts());
        Assert.Equal(42, DataManager.Instance.GetFavor(2));
        Assert.Equal(42, ServerFavor(2));
        Assert.Equal(1, (int)_p.ServerDocument()["ITEM"]!["1022"]!["QTY"]!);
        // A gift for someone else: its own toast.
        Tap(Room.m_ListOfGiftSlot[1]);
        _p.Rig.Host.StepFrames(4);
        Assert.Contains(_p.Text(UIGiftSlot.kTEXT_GIVE_INVALID), ChapterMapPlayer.ShownToasts());

        // The memory, in the waistcoat the player owns, plays at once from the room.
        Tap(Room.m_ListOfMemorySlot.Single(m => m.m_Data!.INDEX == 1802));
        Assert.True(_p.Rig.StepUntil(() => StoryManager.Instance.IsPlay()), "the memory did not start");
        Assert.Equal(1802, StoryManager.Instance.GetCurrentDirectionData()?.INDEX);
        // Starting the memory also closes the room it was tapped in.
        Assert.False(GameManager.Instance.HasKey<UIRoomInfo>());
    }

    [Fact]
    public void Rooms_are_locked_before_the_unlock_episode_and_answer_with_a_toast()
    {
        ReachLobbyWithGifts(torvikFavor: 0, cleared: false);
        OpenRooms();
        var torvik = Page.m_List[0];
        Assert.True(torvik.m_RootOfLock!.ActiveSelf);
        Assert.Equal(0.05f, torvik.m_SpriteOfGauge!.FillAmount, 3);
        Tap(torvik);
        _p.Rig.Host.StepFrames(4);
        // The tap is answered by the toast alone; no room opens behind it.
        Assert.Null(Room);
        Assert.Contains(_p.Text(UIRoomSlot.kSTRING_LOCK_TOAST), ChapterMapPlayer.ShownToasts());
    }
}
