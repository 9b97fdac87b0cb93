/*
 * Runs in two phases over one saved player. The headless game first plays three episodes through
 * the in-process server and is stopped, then a scripted coroutine drives the windowed game from
 * the title to the chapter map and on through its popups. Each stage waits for its layer or lets
 * some frames pass before capturing, and the test finally checks how many captures were taken.
 */
using System.Collections;
using Quillmere.Engine;
using Quillmere.Game;

using static Quillmere.EndToEnd.Tests.WindowSteps;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The chapter map in a real window under Xvfb: a player three episodes in, the map settled on the next
/// spot and dragged part-way, the open drop-down, the reward popup, another chapter, the date picker and the evening alone.</summary>
public class ChapterWindowTests : IAsyncLifetime
{
    private readonly ChapterMapPlayer _p = new();

    public Task InitializeAsync() => _p.StartAsync();

    public async Task DisposeAsync() => await _p.DisposeAsync();

    [Fact]
    public void TheChapterMapDrawsWholeInAWindowSettledDraggedWithItsDropdownRewardAndPicker()
    {
        WindowRun.RequireDisplay();
        // A headless first start caches the content and plays the first three episodes.
        _p.ReachLobby();
        foreach (var episode in new[] { 100, 101, 102 }) _p.Play(episode);
        _p.Rig.StopGame();

        var player = new Player();
        WindowRun.Run(player, new WindowOptions { Frames = 7200, Width = 720, Height = 1280 });
        // One shot per TakeWindow call in the script, so adding or removing a capture changes this
        // number.
        Assert.Equal(7, player.Shots.Count);
    }

    private sealed class Player : WindowScript
    {
        protected override IEnumerator Play()
        {
            var gm = GameManager.Instance;
            yield return TitleReady();
            // Set on the client's copy before the start touch, since a new player's tutorial would
            // cover the lobby.
            DataManager.Instance.UserData!.TUTORIAL = 1;
            gm.GetObject<UITitle>()!.OnTouchStart();
            yield return Until(() => gm.HasKey<UILobby>());
            yield return Frames(20);
            while (gm.HasKey<UIItemPopup>()) { gm.Pop<UIItemPopup>(); yield return Frames(2); }

            Stage = "map";
            gm.GetObject<UILobby>()!.OnTouchEnterStory();
            // A map that is not open yet is null and fails the pattern too, so this waits for both
            // opening and rest.
            yield return Until(() => gm.GetObject<UIChapter>() is { IsAutoScroll: false });
            var map = gm.GetObject<UIChapter>()!;
            yield return Frames(30);
            TakeWindow("chapter-map-settled.png");
            map.Scrolling(0, -260);
            yield return Frames(10);
            TakeWindow("chapter-map-dragged.png");

            Stage = "dropdown";
            map.OnTouchChapter();
            yield return new WaitForSeconds(1.2f);
            TakeWindow("chapter-dropdown.png");
            map.OnTouchChapter();
            yield return new WaitForSeconds(2.1f);

            Stage = "reward";
            // Three cleared episodes make the first chapter reward due; with none due no popup
            // would open and the next wait would not be met.
            map.OnTouchChapterReward();
            yield return Until(() => gm.HasKey<UIChapterRewardPopup>());
            yield return Frames(20);
            TakeWindow("chapter-reward-popup.png");
            gm.Pop<UIChapterRewardPopup>();
            yield return Frames(5);

            Stage = "chapter2";
            // Called directly because the drop-down answers a locked chapter with a toast and
            // keeps the map where it is.
            map.UpdateChapterSlot((int)kCHAPTER.Chapter2);
            yield return Frames(20);
            TakeWindow("chapter-midsummer.png");

            Stage = "picker";
            var date = TableManager.Instance.GetStoryMapData(5002)!;
            // Pushed with the spot's own direction index, so the player need not have progressed
            // to spot 5002.
            gm.Push<UISpecialSelector>(s => s.UpdateUI(date.DIRECTION_INDEX), Constants.kPREFAB_UI_ROOM_SPECIAL_SELECTOR);
            yield return Frames(20);
            TakeWindow("chapter-date-picker.png");
            gm.GetObject<UISpecialSelector>()!.OnTouchAlone();
            yield return Until(() => gm.HasKey<UISpecialSelect>());
            yield return Frames(20);
            TakeWindow("chapter-date-alone.png");
            Finish();
        }
    }
}
