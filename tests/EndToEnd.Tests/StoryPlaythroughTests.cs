using System.Numerics;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// Scripted players who play the sample story from the prologue to one ending each against the in-process server:
/// the real interpreter taps through every row of the real scripts, the lobby enters each next episode, and the player
/// taps the buttons of the choices its table of answers names (buying a missing object first); a date whose costume the player lacks is spent alone, through the date
/// picker's other episode. Each arrives at its ending holding the favour, notes and illustrations
/// the tables promise.
/// </summary>
public class StoryPlaythroughTests : IAsyncLifetime
{
    private readonly StartupRig _rig = new();
    private LobbyRoadScreen _screen = null!;
    private readonly List<int> _played = new();
    private readonly List<(int Episode, int Row)> _notes = new();

    public async Task InitializeAsync()
    {
        await _rig.StartServerAsync();
        _screen = new LobbyRoadScreen(_rig);
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    private static StoryManager Story => StoryManager.Instance;

    /// <summary>One road through the story: the choice taken in each episode that offers one (keyed by its group where
    /// an episode offers two), and what the ending holds.</summary>
    public sealed record Road(string Name, int Ending, Dictionary<int, int> Answers, int Lead, int Favour, int[] Notes, int[] Illustrations);

    private static readonly Dictionary<int, int> kChapter1 = new() { [101] = 10111, [102] = 10212, [103] = 10312, [104] = 10412, [105] = 10511 };

    private static Dictionary<int, int> With(Dictionary<int, int> a, params (int Episode, int Choice)[] more)
    {
        var d = new Dictionary<int, int>(a);
        foreach (var (e, c) in more) d[e] = c;
        return d;
    }

    public static TheoryData<Road> Roads => new()
    {
        new("Torvik, \"Harbour\"", 503,
            With(kChapter1, (211, 20111), (212, 20212), (203, 20311), (2042, 20421), (204, 20411), (205, 20511), (208, 20811), (501, 50111), (512, 51211), (503, 50311)),
            Lead: 2, Favour: 3 + 3 + 4 + 5 + 5 + 15 + 12 + 5, Notes: [6006, 6004, 6002, 6005], Illustrations: [3101, 3209]),
        new("Mirande, \"First Edition\"", 603,
            With(kChapter1, (105, 10512), (211, 20114), (212, 20211), (203, 20312), (2042, 20422), (204, 20413), (205, 20512), (208, 20812), (601, 60111), (612, 61211), (603, 60311)),
            Lead: 3, Favour: 2 + 3 + 4 + 5 + 5 + 15 + 12 + 5, Notes: [6006, 6004, 6002, 6005], Illustrations: [3101, 3309]),
        new("Dolvere, \"Errata\"", 703,
            With(kChapter1, (104, 10411), (105, 10513), (211, 20112), (212, 20212), (203, 20312), (2042, 20421), (204, 20411), (205, 20513), (208, 20813), (701, 70111), (712, 71211), (703, 70311)),
            Lead: 4, Favour: 6 + 3 + 4 + 5 + 5 + 15 + 12 + 5, Notes: [6006, 6004, 6002, 6001, 6005], Illustrations: [3101, 3409]),
        new("Isko, \"Warm Bread\"", 803,
            With(kChapter1, (105, 10514), (211, 20113), (212, 20212), (203, 20312), (2042, 20422), (204, 20413), (205, 20514), (208, 20814), (801, 80111), (812, 81211), (803, 80311)),
            Lead: 5, Favour: 2 + 3 + 4 + 3 + 5 + 5 + 15 + 12 + 5, Notes: [6006, 6004, 6002, 6005], Illustrations: [3101, 3509]),
        new("home with Pim, \"Open Doors\"", 207,
            With(kChapter1, (211, 20113), (212, 20212), (203, 20312), (2042, 20422), (204, 20413), (205, 20514), (208, 20815)),
            Lead: 5, Favour: 2 + 4 + 3 + 5 + 5, Notes: [6006, 6004, 6002, 6005], Illustrations: [3101, 3102]),
        new("the deed to Mr Crane, \"Sold\"", 206,
            With(kChapter1, (211, 20113), (212, 20212), (203, 20312), (2042, 20421), (204, 20412)),
            Lead: 5, Favour: 2 + 4 + 3, Notes: [6006, 6004, 6002, 6005], Illustrations: [3101, 3103]),
    };

    /// <summary>A tap on the middle of the story, held for two frames as a finger would.</summary>
    private void TapStory()
    {
        _rig.Host.TouchDown(new Vector2(360, 520));
        _rig.Host.StepFrames(2);
        _rig.Host.TouchUp();
        _rig.Host.StepFrames(2);
    }

    private void Send(string what, Action<Action> send)
    {
        var done = false;
        send(() => done = true);
        Assert.True(_rig.StepUntil(() => done, 10), $"{what}: the server never answered (refused or failed)");
    }

    private void SignInAsNamedGuest(string name)
    {
        _rig.StartGame();
        ServerHooks.AuthenticateGames = done => done(false, "no games account here");
        _screen.DownloadContent();
        Assert.True(_rig.StepUntil(_screen.SignInButtonsShown), "no sign-in buttons");
        _screen.TapGuest();
        _screen.TapPlayAsGuest();
        PopupScreen.Confirm(_screen.WaitPopup(TextManager.Instance.GetLocalText(UITitle.kTEXT_PUSH_QUESTION)));
        NetworkManager.Instance.ReqInputName(name, null);
        Assert.True(_rig.StepUntil(() => DataManager.Instance.UserData?.NAME == name), "the name never reached the player's record");
        // Reward popups are passed through at once; what they hold is checked on the player's record.
        RewardHooks.PushItemPopup = (_, closed) => closed?.Invoke();
        // The interstitial after leaving an episode plays to its end and closes.
        Quillmere.Sdk.Ads.AdsService.Instance.Script.Playback = Quillmere.Sdk.Ads.AdPlayback.WatchToEnd;
    }

    /// <summary>Taps the choice's button; a missing object is bought first, as the purchase popup the button opens would.</summary>
    private void Choose(UISelect layer, int episode, Dictionary<int, int> answers)
    {
        // An episode with two choices names the earlier one's answer by its group.
        var group = layer.m_ListOfSelectData.FirstOrDefault()?.GROUP_CODE ?? 0;
        Assert.True(answers.TryGetValue(group, out var pick) || answers.TryGetValue(episode, out pick),
            $"episode {episode} offers a choice (group {group}) the road has no answer for");
        var slot = layer.Slots.FirstOrDefault(s => s.m_Data?.SELECT_INDEX == pick);
        Assert.True(slot != null, $"episode {episode} does not offer choice {pick}: offered {string.Join(", ", layer.m_ListOfSelectData.Select(c => c.SELECT_INDEX))}");
        var pay = slot!.m_Data!.PAY.NEED_INDEX;
        var type = pay == 0 ? ItemData.kTYPE.None : TableManager.Instance.GetItemType(pay);
        if (type is ItemData.kTYPE.Object or ItemData.kTYPE.Costume && DataManager.Instance.GetItemQty(pay) < 1)
        {
            Send($"buy object {pay}", done => NetworkManager.Instance.ReqPurchase(pay, done));
            slot.UpdateSlotType();
        }
        var row = Story.GetCurrentIndex();
        _screen.Tap(slot.m_DefaultSlotWidget!.SceneObject);
        Assert.True(_rig.StepUntil(() => !GameManager.Instance.IsActive<UISelect>() && Story.GetCurrentIndex() != row, 10),
            $"choice {pick} of episode {episode} was not taken (top layer {GameManager.Instance.GetTopLayer()?.GetType().Name})");
        Assert.Contains(pick, Story.GetSelectIndexs());
    }

    /// <summary>Plays the current episode row by row to its end (or into the episode it leads straight to).</summary>
    private void PlayEpisode(Dictionary<int, int> answers)
    {
        var episode = Story.m_CurrentDirection!.INDEX;
        _played.Add(episode);
        var shownNote = -1;
        for (var taps = 0; taps < 600; taps++)
        {
            if (Story.m_CurrentDirection?.INDEX != episode) return;
            if (GameManager.Instance.TryGetObject<UISelect>(out var layer) && GameManager.Instance.IsActive<UISelect>() && layer!.m_ListOfSelectData.Count > 0)
            {
                Choose(layer!, episode, answers);
                continue;
            }
            if (GameManager.Instance.IsTop<UICharacterPopup>())
            {
                // The review request after the first chapter: not now.
                GameManager.Instance.Pop<UICharacterPopup>();
                _rig.Host.StepFrames(2);
                continue;
            }
            var index = Story.GetCurrentIndex();
            if (index > 0 && Story.TryGetStoryData(index, out var row) && row!.REWARD.TYPE == 3 && !row.REWARD.IsEmpty && shownNote != index)
            {
                // The note the reward toast obtains.
                shownNote = index;
                _notes.Add((episode, index));
                if (DataManager.Instance.GetItemQty(row.REWARD.ITEM_CODE) == 0)
                    Send($"note {row.REWARD.ITEM_CODE}", done => NetworkManager.Instance.ReqObtainSceneReward(row.REWARD.ITEM_CODE, row.REWARD.QTY, done));
            }
            TapStory();
            _rig.StepUntil(() => !GameManager.Instance.IsActive<UINetworkProgress>() || Story.m_CurrentDirection == null, 5);
        }
        _rig.Host.TouchDown(new Vector2(360, 520));
        _rig.Host.StepFrames(1);
        var under = UtilManager.Instance.GetTouchObject(Quillmere.Engine.WidgetRoot.Current);
        _rig.Host.TouchUp();
        Assert.Fail($"episode {episode} never ended (row {Story.GetCurrentIndex()}, top layer {GameManager.Instance.GetTopLayer()?.GetType().Name}, under the finger {under?.Name}, state {Story.State}, lobby active {GameManager.Instance.IsActive<UILobby>()})");
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void A_scripted_player_plays_from_the_prologue_to_the_ending(Road road)
    {
        SignInAsNamedGuest("Robin");
        _screen.TapTouchToStart();
        Assert.True(_rig.StepUntil(() => Story.IsPlay() && Story.GetCurrentIndex() >= 1), "the prologue never started");

        var data = DataManager.Instance;
        for (var episodes = 0; episodes < 30 && !data.IsClearStoryAll(road.Ending); episodes++)
        {
            PlayEpisode(road.Answers);
            // Either the lobby comes back, or a bad ending starts straight after the episode that led to it.
            Assert.True(_rig.StepUntil(() => Story.IsPlay() && Story.m_CurrentDirection != null && Story.GetCurrentIndex() >= 1
                || GameManager.Instance.IsActive<UILobby>() && !Story.IsPlay() || GameManager.Instance.HasKey<UIEndingIllust>(), 20), $"nothing followed episode {_played[^1]}");
            if (data.IsClearStoryAll(road.Ending)) break;
            if (GameManager.Instance.GetObject<UIEndingIllust>() is { } picture)
            {
                // An episode that ends on its picture: its button leads back to the lobby.
                picture.OnTouchConfirm();
                Assert.True(_rig.StepUntil(() => GameManager.Instance.IsActive<UILobby>() && !GameManager.Instance.HasKey<UIEndingIllust>(), 20),
                    $"the picture after episode {_played[^1]} never led back to the lobby");
            }
            if (!Story.IsPlay())
            {
                if (GameManager.Instance.HasKey<UITutorial>())
                {
                    // The lobby's tutorial, passed as its last step does.
                    Send("tutorial", done => NetworkManager.Instance.ReqTutorialClear(() => { GameManager.Instance.Pop<UITutorial>(); done(); }));
                    Assert.True(_rig.StepUntil(() => GameManager.Instance.IsActive<UILobby>() && !GameManager.Instance.HasKey<UITutorial>()), "the tutorial stayed");
                }
                var next = StoryManager.Instance.GetNextDirectionData();
                Assert.NotNull(next);
                var costume = next!.IF.Find(c => (int)c.NEED_TYPE == 2)?.NEED_INDEX ?? 0;
                if (next.TYPE == DirectionData.kTYPE.Special && costume != 0 && data.GetItemQty(costume) == 0)
                {
                    // A date without its costume: the date picker's evening alone, started and entered as the picker does.
                    var alone = TableManager.Instance.GetDirectionData().Find(d => d.SCENE_NUMBER.CURRENT == next.EX_SCENE_NUMBER)!;
                    Send($"start {alone.INDEX}", done => NetworkManager.Instance.ReqStartStory(alone.INDEX, done));
                    GameManager.Instance.GetObject<UILobby>()!.Hide();
                    Story.EnterStory(alone.INDEX, null);
                }
                else GameManager.Instance.GetObject<UILobby>()!.EnterStory();
                Assert.True(_rig.StepUntil(() => Story.IsPlay() && Story.GetCurrentIndex() >= 1, 20), $"the episode after {_played[^1]} never started");
            }
        }

        Assert.True(data.IsClearStoryAll(road.Ending), $"{road.Name}: never reached episode {road.Ending}; played {string.Join(", ", _played)}");
        Assert.Equal(road.Ending, _played[^1]);
        Assert.Equal(road.Favour, data.GetFavor(road.Lead));
        foreach (var note in road.Notes) Assert.True(data.GetItemQty(note) == 1, $"{road.Name}: note {note} missing");
        foreach (var illust in road.Illustrations) Assert.True(data.GetItemQty(illust) == 1, $"{road.Name}: illustration {illust} missing");
        // Every episode on the way gave its gems, as the episode reward the lobby offers.
        Assert.All(_played.Where(e => e is not (100 or 206 or 207 or 208) && e < 500), e => Assert.True(data.IsClearStoryAll(e)));
    }
}
