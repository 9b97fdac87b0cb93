using System.Numerics;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>
/// The deed given to Mr Crane in "What the Ledgers Say", against the in-process server: the bad ending follows, a
/// replay still starts at row 1, and the chapter map's branch return puts the player back at the deed choice with the
/// road they took to it, whose next clear sends the earlier answer and the new one.
/// </summary>
public class BranchReturnTests : IAsyncLifetime
{
    private readonly ChapterMapPlayer _p = new();

    public Task InitializeAsync() => _p.StartAsync();

    public async Task DisposeAsync() => await _p.DisposeAsync();

    private static StoryManager Story => StoryManager.Instance;

    // Rows of Chapter2_04: the answer to Dolvere (14, labels 15 and 17), the deed (28, labels 29, 32 and 35).
    private const int kAnswerRow = 14, kDeedRow = 28;

    /// <summary>A tap on the middle of the story, held for two frames as a finger would.</summary>
    private void TapStory()
    {
        _p.Rig.Host.TouchDown(new Vector2(360, 520));
        _p.Rig.Host.StepFrames(2);
        _p.Rig.Host.TouchUp();
        _p.Rig.Host.StepFrames(2);
    }

    private static bool ChoicesShown(out UISelect? layer) =>
        GameManager.Instance.TryGetObject(out layer) && GameManager.Instance.IsActive<UISelect>() && layer!.m_ListOfSelectData.Count > 0;

    /// <summary>Taps through the story until the condition holds; a choice on the way is a failure.</summary>
    private void TapUntil(Func<bool> done, string what)
    {
        for (var taps = 0; taps < 300; taps++)
        {
            if (done()) return;
            Assert.False(ChoicesShown(out var layer), $"{what}: choices {string.Join(",", layer?.m_ListOfSelectData.Select(s => s.SELECT_INDEX) ?? [])} on the way at row {Story.GetCurrentIndex()}");
            GameManager.Instance.Pop<UIItemPopup>();
            TapStory();
        }
        Assert.Fail($"{what} never happened (episode {Story.m_CurrentDirection?.INDEX}, row {Story.GetCurrentIndex()}, top {GameManager.Instance.GetTopLayer()?.GetType().Name})");
    }

    private void Choose(int pick)
    {
        Assert.True(_p.Rig.StepUntil(() => ChoicesShown(out _)), $"no choices for {pick}");
        GameManager.Instance.TryGetObject<UISelect>(out var layer);
        var slot = layer!.Slots.FirstOrDefault(s => s.m_Data?.SELECT_INDEX == pick);
        Assert.True(slot != null, $"choice {pick} not offered: {string.Join(", ", layer.m_ListOfSelectData.Select(c => c.SELECT_INDEX))}");
        var row = Story.GetCurrentIndex();
        _p.Screen.Tap(slot!.m_DefaultSlotWidget!.SceneObject);
        Assert.True(_p.Rig.StepUntil(() => !GameManager.Instance.IsActive<UISelect>() && Story.GetCurrentIndex() != row), $"choice {pick} was not taken");
    }

    private JsonObject ServerStory() => (JsonObject)_p.ServerDocument()["STORY"]!;

    private static int[] Keys(JsonNode? node) => ((JsonObject)node!).Select(p => int.Parse(p.Key)).ToArray();

    /// <summary>A named player whose story stands at "What the Ledgers Say", in the lobby.</summary>
    private void ReachTheLedgers()
    {
        _p.ReachLobby();
        foreach (var episode in new[] { 100, 101, 102, 103, 104, 105, 211, 212, 203 }) _p.Play(episode);
        _p.Rig.StopGame();
        _p.EditServerDocument(doc => doc["TUTORIAL"] = 1);
        _p.ReachLobby();
        while (GameManager.Instance.HasKey<UIItemPopup>() || GameManager.Instance.IsTop<UICharacterPopup>())
        {
            GameManager.Instance.Pop<UIItemPopup>();
            GameManager.Instance.Pop<UICharacterPopup>();
            _p.Rig.Host.StepFrames(2);
        }
        Assert.Equal(204, StoryManager.Instance.GetNextDirectionData()?.INDEX);
    }

    private void EnterFromTheMap()
    {
        var map = _p.OpenMap();
        Assert.Equal(2, map.m_ChapterIndex);
        _p.Screen.Tap(_p.Spot(2005).CacheGameObject);
        Assert.True(_p.Rig.StepUntil(() => Story.IsPlay() && Story.m_CurrentDirection?.INDEX == 204 && Story.GetCurrentIndex() >= 1), "episode 204 never started");
    }

    [Fact]
    public void The_deed_given_to_the_stranger_can_be_taken_back_from_the_chapter_map_and_chosen_again()
    {
        ReachTheLedgers();
        EnterFromTheMap();

        // ---- the wrong trust: into the bad ending, the branch point recorded ----
        TapUntil(() => ChoicesShown(out _) && Story.GetCurrentIndex() == kAnswerRow, "the answer to Dolvere");
        Choose(20421);
        TapUntil(() => ChoicesShown(out _) && Story.GetCurrentIndex() == kDeedRow, "the deed choice");
        Choose(20412);
        TapUntil(() => Story.m_CurrentDirection?.INDEX == 206 && Story.IsPlay() && Story.GetCurrentIndex() >= 1, "the bad ending");
        var story = ServerStory();
        Assert.Equal("{\"ENDING_INDEX\":206,\"SELECT_LOCATION\":204,\"IS_ACTIVE\":true}", story["BRANCH"]!.ToJsonString());
        Assert.Equal(new[] { 20421, 20412 }, Keys(story["CLEAR"]!["204"]!["SELECT"]));

        // The bad ending to its picture, and back to the lobby.
        TapUntil(() => GameManager.Instance.HasKey<UIEndingIllust>(), "the bad ending's picture");
        GameManager.Instance.GetObject<UIEndingIllust>()!.OnTouchConfirm();
        Assert.True(_p.Rig.StepUntil(() => GameManager.Instance.IsActive<UILobby>() && !Story.IsPlay(), 30), "no lobby after the bad ending");

        // ---- a replay of the branch episode starts at row 1, the branch record notwithstanding ----
        Story.EnterReplay(204, null);
        Assert.True(_p.Rig.StepUntil(() => Story.IsPlay() && UILog.LoggedIndexes.Count > 0), "the replay's first line never showed");
        Assert.Equal(1, Story.GetCurrentIndex());
        Assert.Equal(new[] { 1 }, UILog.LoggedIndexes);
        Story.FinishEpisode(VNStoryData.kESCAPE.None, true);
        Assert.True(_p.Rig.StepUntil(() => !Story.IsPlay() && GameManager.Instance.IsActive<UILobby>()), "the replay never ended");

        // ---- the chapter map offers the return; 20 gems take the player back to the deed ----
        var gems = DataManager.Instance.GetItemQty(Constants.kITEM_CASH);
        var map = _p.OpenMap();
        Assert.True(_p.Rig.StepUntil(() => GameManager.Instance.IsTop<UIBranchCheckPopup>()), "no branch return on the map");
        var popup = GameManager.Instance.GetObject<UIBranchCheckPopup>()!;
        Assert.Equal(206, popup.m_Data!.INDEX);
        _p.Screen.Tap(_p.Screen.Find(popup.CacheGameObject, "Pay"));
        Assert.True(_p.Rig.StepUntil(() => Story.IsPlay() && Story.m_CurrentDirection?.INDEX == 204 && !GameManager.Instance.HasKey<UIBranchCheckPopup>()),
            "the return never entered the episode");
        Assert.Equal(gems - UIBranchCheckPopup.GetReturnBranchPrice(), DataManager.Instance.GetItemQty(Constants.kITEM_CASH));
        Assert.False(map.CacheGameObject.ActiveSelf, "the map stayed over the story");

        Assert.True(_p.Rig.StepUntil(() => ChoicesShown(out _)), "the deed's choices never came back");
        Assert.Equal(kDeedRow, Story.GetCurrentIndex());
        GameManager.Instance.TryGetObject<UISelect>(out var choices);
        Assert.Equal(new[] { 20411, 20412, 20413 }, choices!.m_ListOfSelectData.Select(s => s.SELECT_INDEX));
        // The music named before the choice (not the bad branch's), the shop's inside (not the archive).
        Assert.Equal("TENSE", SoundManager.Instance.BGMSource?.Clip?.Name);
        Assert.Equal("Shop_Inside", Story.m_Background!.m_Data?.IMAGE_NAME);
        // The backlog: the road to the deed with the answer given (15, 16), not the other answer (17, 18) nor Mr Crane's rows.
        Assert.Equal(Enumerable.Range(1, 16).Concat(Enumerable.Range(19, 10)), UILog.LoggedIndexes);
        Assert.Equal(new[] { 20421 }, Story.GetSelectIndexs());

        // ---- trusted to Isko this time: the clear sends the earlier answer and the new one ----
        Choose(20413);
        TapUntil(() => !Story.IsPlay() && Story.m_CurrentDirection == null, "the end of the episode");
        Assert.True(_p.Rig.StepUntil(() => GameManager.Instance.IsActive<UILobby>(), 30), "no lobby after the episode");
        story = ServerStory();
        Assert.Equal(new[] { 20421, 20413 }, Keys(story["CLEAR"]!["204"]!["SELECT"]));
        Assert.Equal(205, (int)story["SCENE_NUMBER"]!);
        Assert.True(_p.Rig.StepUntil(() => ServerStory()["BRANCH"]!["SELECT_LOCATION"]!.GetValue<int>() == 0), "the branch record was never reset");
    }
}
