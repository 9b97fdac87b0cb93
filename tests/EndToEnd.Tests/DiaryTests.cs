using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The diary, its viewer, the notes and the endings of the whole headless game against the in-process server:
/// an ending chosen, played and left on its picture, the picture's red dot and its one reward, a note read and claimed
/// with a video, and endings refused while their conditions do not hold.</summary>
public class DiaryTests : IAsyncLifetime
{
    private readonly ChapterMapPlayer _p = new();

    public Task InitializeAsync() => _p.StartAsync();

    public async Task DisposeAsync() => await _p.DisposeAsync();

    private GameManager Layers => GameManager.Instance;

    private UIDiary Diary => Layers.GetObject<UIDiary>()!;

    private int Gems => DataManager.Instance.GetItemQty(Constants.kITEM_CASH);

    /// <summary>A player past the tutorial with favour for the leads, reached the lobby.</summary>
    private void ReachLobbyWith(int torvikFavor, int mirandeFavor, params int[] items)
    {
        _p.ReachLobby();
        _p.Rig.StopGame();
        _p.EditServerDocument(doc =>
        {
            doc["TUTORIAL"] = 1;
            var favor = (JsonObject)doc["STORY"]!["FAVOR"]!;
            favor["2"] = new JsonObject { ["INDEX"] = 2, ["QTY"] = torvikFavor };
            favor["3"] = new JsonObject { ["INDEX"] = 3, ["QTY"] = mirandeFavor };
            // Chapter 1 read to its end: the diary page is open.
            var clear = (JsonObject)doc["STORY"]!["CLEAR"]!;
            foreach (var episode in new[] { 100, 101, 102, 103, 104, 105 })
                clear[episode.ToString()] = new JsonObject { ["INDEX"] = episode, ["ROUND"] = 1, ["DT"] = 1, ["SELECT"] = new JsonObject(), ["CHECK"] = new JsonObject(), ["REWARD"] = new JsonObject() };
            var owned = (JsonObject)doc["ITEM"]!;
            foreach (var code in items) owned[code.ToString()] = new JsonObject { ["ITEM_CODE"] = code, ["QTY"] = 1 };
        });
        _p.ReachLobby();
        while (Layers.HasKey<UIItemPopup>()) Layers.Pop<UIItemPopup>();
        _p.Rig.Host.StepFrames(2);
    }

    private void CloseItemPopups()
    {
        while (Layers.HasKey<UIItemPopup>())
        {
            Layers.Pop<UIItemPopup>();
            _p.Rig.Host.StepFrames(2);
        }
    }

    private List<string> Record(Action touches)
    {
        var sent = new List<string>();
        NetworkManager.SendOverride = (function, envelope, handler) => sent.Add(function + " " + envelope["API_TYPE"]);
        try { touches(); }
        finally { NetworkManager.SendOverride = null; }
        return sent;
    }

    private void OpenDiaryPage()
    {
        Layers.Notify<UILobbyNav>(UILobbyNav.kNOTIFY.ShowGallery);
        Assert.True(_p.Rig.StepUntil(() => Layers.GetObject<UILobbyNav>()!.State == UILobbyNav.kSTATE.Gallery && !Layers.HasKey<UITouchIgnore>()),
            "the diary page never came");
    }

    private UIEnding OpenEndings()
    {
        Layers.Push<UIEnding>(Constants.kPREFAB_UI_ENDING);
        _p.Rig.Host.StepFrames(2);
        return Layers.GetObject<UIEnding>()!;
    }

    private UIEndingCharacterSlot Slot(UIEnding endings, kCHARACTER who) => endings.m_EndingSlots.Single(s => s.m_Type == who);

    [Fact]
    public void An_ending_whose_conditions_hold_plays_and_leaves_its_picture_in_the_diary_whose_reward_is_claimed_once()
    {
        ReachLobbyWith(torvikFavor: 60, mirandeFavor: 2);
        var endings = OpenEndings();
        var torvik = Slot(endings, kCHARACTER.Char2);
        var mirande = Slot(endings, kCHARACTER.Char3);
        var hidden = Slot(endings, kCHARACTER.Char7);
        Assert.False(torvik.m_RootOfLock!.ActiveSelf);
        Assert.True(mirande.m_RootOfLock!.ActiveSelf);
        Assert.Equal(_p.Text(UIEndingCharacterSlot.kSTRING_DISABLE_SELECT), mirande.m_LabelOfAbleUnlock!.Text);
        Assert.True(hidden.m_RootOfLock!.ActiveSelf, "the hidden ending is open before any ending was reached");

        // Endings whose conditions do not hold only say why; nothing is sent.
        var sent = Record(() =>
        {
            _p.Screen.Tap(_p.Screen.Find(mirande.CacheGameObject, "Button"));
            _p.Screen.Tap(_p.Screen.Find(hidden.CacheGameObject, "Button"));
        });
        Assert.Empty(sent);
        var toasts = ChapterMapPlayer.ShownToasts();
        Assert.Contains(_p.Text(UIEndingCharacterSlot.kSTRING_NEED_FAVOR), toasts);
        Assert.Contains(_p.Text(UIEndingCharacterSlot.kSTRING_NEED_ANY_ENDING), toasts);
        Assert.True(Layers.HasKey<UIEnding>());

        // Torvik's ending is opened on the server, entered and played.
        _p.Screen.Tap(_p.Screen.Find(torvik.CacheGameObject, "Button"));
        var story = StoryManager.Instance;
        Assert.True(_p.Rig.StepUntil(() => !Layers.HasKey<UIEnding>() && story.GetCurrentDirectionData()?.INDEX == 503),
            "Torvik's ending was not entered; toasts: " + string.Join("|", ChapterMapPlayer.ShownToasts()));
        Assert.False(Layers.IsActive<UILobby>());
        story.FinishEpisode(VNStoryData.kESCAPE.None, false);
        Assert.True(_p.Rig.StepUntil(() => Layers.HasKey<UIItemPopup>() || Layers.HasKey<UIEndingIllust>()), "the ending's clear never came back");
        CloseItemPopups();
        Assert.True(_p.Rig.StepUntil(() => Layers.HasKey<UIEndingIllust>(), 600), "no ending illustration after the ending");
        var illust = Layers.GetObject<UIEndingIllust>()!;
        Assert.Equal(_p.Text(UIEndingIllust.kSTRING_RETURN_TITLE), illust.m_LabelOfButton!.Text);
        Assert.NotNull(illust.m_Texture!.Texture);
        Assert.True(DataManager.Instance.IsOwnIllust(3209));

        // The confirm leads through the fade to a fresh title screen.
        _p.Screen.Tap(_p.Screen.Find(illust.CacheGameObject, "Confirm"));
        Assert.True(_p.Rig.StepUntil(() => !Layers.HasKey<UIEndingIllust>() && Layers.HasKey<UITitle>(), 600), "the ending never led to the title");
        // The title says what was reached and what is left.
        Assert.True(_p.Rig.StepUntil(() => _p.Rig.OpenPopup() != null), "no popup on the title after the ending");
        Assert.Equal(_p.Text(UITitle.kTEXT_ENDING_POPUP), _p.Rig.OpenPopup()!.MessageText);
        Assert.False(string.IsNullOrWhiteSpace(_p.Rig.OpenPopup()!.MessageText));

        // The next time the game starts, the lobby's diary holds the picture.
        _p.Rig.StopGame();
        _p.ReachLobby();
        CloseItemPopups();

        // The diary now shows Torvik's ending picture unlocked with a red dot, and the red dot on his tab.
        OpenDiaryPage();
        var diary = Diary;
        _p.Screen.Tap(_p.Screen.Find(diary.CacheGameObject, "Body/Tabs/Tab_2/Button"));
        Assert.Equal(2, diary.m_CharacterIndex);
        var cell = diary.m_ListOfDiarySlot.Single(c => c.m_Data!.ITEM_CODE == 3209);
        Assert.False(cell.m_CurrentSlotFormat!.m_RootOfLock!.ActiveSelf);
        Assert.True(cell.m_CurrentSlotFormat.m_RootOfRedDot!.ActiveSelf, "the new picture has no red dot");
        Assert.True(diary.m_ListOfTab.Single(t => t.GetCharacterIndex() == 2).m_RootOfRedDot!.ActiveSelf);
        var locked = diary.m_ListOfDiarySlot.Single(c => c.m_Data!.ITEM_CODE == 3202);
        Assert.True(locked.m_CurrentSlotFormat!.m_RootOfLock!.ActiveSelf);

        // The viewer claims the picture's reward once; the second claim is refused by the server.
        cell.OnTouch();
        var viewer = Layers.GetObject<UIDiaryIllust>()!;
        Assert.True(viewer.m_RootOfReplay!.ActiveSelf);
        Assert.True(viewer.m_RootOfRewardUI!.ActiveSelf);
        var before = Gems;
        var claim = _p.Screen.Find(viewer.CacheGameObject, "GUI/Reward/Claim");
        _p.Screen.TapUntilLetGo(claim);
        Assert.True(viewer.IsWaiting);
        // A second touch in the same frame finds the claim in flight (a later frame may already bring its answer).
        var second = Record(viewer.OnTouchReward);
        Assert.Empty(second);   // one claim in flight
        Assert.True(_p.Rig.StepUntil(() => !viewer.IsWaiting), "the claim was never answered");
        CloseItemPopups();
        Assert.Equal(before + 10, Gems);
        Assert.True(viewer.m_RootOfDisable!.ActiveSelf);
        Assert.False(viewer.m_RootOfReward!.ActiveSelf);
        Assert.False(cell.m_CurrentSlotFormat.m_RootOfRedDot.ActiveSelf, "the red dot stayed after the claim");

        // Asked again (as a double tap from another device would), the server refuses and the player is told.
        var failed = false;
        NetworkManager.Instance.ReqRewardIllust(3209, false, () => { }, () => failed = true);
        Assert.True(_p.Rig.StepUntil(() => failed), "the second claim was not refused");
        Assert.Equal(before + 10, Gems);
    }

    [Fact]
    public void A_replay_started_from_the_viewer_comes_back_to_the_viewer_over_the_diary()
    {
        ReachLobbyWith(torvikFavor: 0, mirandeFavor: 0, 3101);
        OpenDiaryPage();
        var diary = Diary;
        diary.OnTouchStoryTab();
        diary.m_ListOfDiarySlot.Single(c => c.m_Data!.ITEM_CODE == 3101).ShowIllust();
        var viewer = Layers.GetObject<UIDiaryIllust>()!;
        _p.Screen.Tap(_p.Screen.Find(viewer.CacheGameObject, "GUI/Tools/Replay/Button"));
        var story = StoryManager.Instance;
        Assert.True(_p.Rig.StepUntil(() => story.IsReplay() && story.IsPlay()), "the replay never started");
        Assert.False(Layers.IsActive<UILobby>() || Layers.IsActive<UIDiary>() || Layers.IsActive<UIDiaryIllust>());

        story.FinishEpisode(VNStoryData.kESCAPE.None, true);
        Assert.True(_p.Rig.StepUntil(() => !story.IsPlay() && Layers.IsActive<UIDiaryIllust>(), 600), "the replay did not come back to the viewer");
        Assert.True(Layers.IsActive<UIDiary>() && Layers.IsActive<UILobby>());
        Assert.Equal(UILobbyNav.kSTATE.Gallery, Layers.GetObject<UILobbyNav>()!.State);
    }

    [Fact]
    public void A_note_is_read_once_then_its_reward_claimed_with_a_video_gives_twice_the_quantity()
    {
        ReachLobbyWith(torvikFavor: 0, mirandeFavor: 0, 6001);
        var diary = Diary;
        OpenDiaryPage();
        _p.Screen.Tap(_p.Screen.Find(diary.CacheGameObject, "Body/NoteTab/Button"));
        Assert.True(diary.m_RootOfNote!.ActiveSelf);
        Assert.True(diary.m_RootOfNoteRedDot!.ActiveSelf);
        var note = diary.m_ListOfNoteSlot.Single(n => n.m_NoteData!.ITEM_CODE == 6001);
        var locked = diary.m_ListOfNoteSlot.Single(n => n.m_NoteData!.ITEM_CODE == 6002);
        Assert.Equal("01", note.m_LabelOfNumber!.Text);
        Assert.True(note.m_RootOfTag!.ActiveSelf, "an unread note with a reward shows no tag");
        Assert.True(locked.m_RootOfDisable!.ActiveSelf);
        Assert.Equal("", locked.m_LabelOfTitle!.Text);

        // A note not held sends nothing; the held one is reported read, then opens.
        Assert.Empty(Record(() => locked.OnTouchEvent()));
        note.OnTouchEvent();
        Assert.True(_p.Rig.StepUntil(() => Layers.HasKey<UINotePopup>()), "the note never opened");
        Assert.True(DataManager.Instance.TryGetNoteData(6001, out var record) && record!.DT != 0, "the server did not mark the note read");
        var popup = Layers.GetObject<UINotePopup>()!;
        Assert.Equal(_p.Text(6001), popup.m_LabelOfTitle!.Text);
        Assert.True(popup.m_Texture!.SceneObject.ActiveSelf, "the note's picture is missing");
        Assert.True(popup.m_RootOfButtonAd!.ActiveSelf);

        // Read, a second opening asks nothing of the server.
        Layers.Pop<UINotePopup>();
        Assert.Empty(Record(() => note.OnTouchEvent()));
        popup = Layers.GetObject<UINotePopup>()!;

        var before = Gems;
        _p.Screen.Tap(_p.Screen.Find(popup.CacheGameObject, "Reward/ClaimAd"));
        Assert.True(_p.Rig.StepUntil(() => DataManager.Instance.TryGetNoteData(6001, out var r) && r!.IS_REWARD, 600), "the claim with a video never came back");
        Assert.Equal(before + 2 * 3, Gems);
        Assert.True(popup.m_RootOfButtonDisable!.ActiveSelf);
        Assert.False(popup.m_RootOfButtonAd!.ActiveSelf);
        Assert.False(note.m_RootOfTag.ActiveSelf, "the tag stayed after the claim");
        Assert.Empty(_p.PaidFailures);
    }
}
