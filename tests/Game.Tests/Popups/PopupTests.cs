/*
 * Checks popups from opening to their return to the pool: texts, button faces, sounds, callbacks
 * and the back key. Tests open a popup through PopupManager or UtilManager, close it with
 * PopupScene.Tap or PressEscape, and then look at the callbacks, GameManager's popup state and the
 * pool. Because closed popups go back to a pool and are handed out again, several tests check that
 * nothing from an earlier use stays behind. xUnit makes a new instance of the class for each test,
 * so each one gets its own scene.
 */
using Quillmere.Engine;

namespace Quillmere.Game.Tests.Popups;

public class PopupTests : IDisposable
{
    private readonly PopupScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// A popup counts as open when it is active and hangs directly under UIRoot. One without a
    /// parent gives null for the name and so counts as closed.
    /// </summary>
    private static bool IsOpen(UIPopUp p) => p.CacheGameObject.ActiveSelf && p.CacheTransform.Parent?.SceneObject.Name == "UIRoot";

    [Fact]
    public void OneButtonPopupShowsLocalTextsAndClosesAfterItsCallback()
    {
        var log = new List<string>();
        // Declared before the call because the callback captures the variable: it is still null
        // while the popup is being made, but set by the time the button is tapped.
        UIPopUp? popup = null;
        popup = PopupManager.Instance.ShowLocalPopup(10000, false, () => log.Add($"confirm open={IsOpen(popup!)} sounds={_s.Effects.OneShotsPlayed}"));
        Assert.NotNull(popup);
        popup.DisposeEventSetting(() => log.Add("dispose"));
        Assert.Equal("The game cannot start.", popup.MessageText);
        Assert.Equal("OK", popup.m_ButtonList.Single().m_ButtonLabelText!.Text);
        Assert.True(GameManager.Instance.IsActivePopup());

        PopupScene.Tap(popup, 0);

        // the show sound and the confirm sound came before the callback; the popup was still open then
        Assert.Equal(new[] { "confirm open=True sounds=2", "dispose" }, log);
        Assert.False(popup.CacheGameObject.ActiveSelf);
        Assert.Empty(popup.m_ButtonList);
        Assert.False(GameManager.Instance.IsActivePopup());
        // The pool hands out the same object again, which shows that closing gave the popup back
        // instead of destroying it.
        Assert.Same(popup, PoolManager.Instance.Pop<UIPopUp>());
    }

    [Fact]
    public void ALinkTheDesktopCannotOpenIsShownAndCopiedAndClosingStandsForTheReturn()
    {
        // The scene's own texts lack these two messages, so they are added here as local texts;
        // {0} takes the link or the address.
        TextManager.Instance.LoadJson("""
            [{ "INDEX": 10230, "SCRIPT": { "ENGLISH": "Could not open it. Paste: {0}" } },
             { "INDEX": 10231, "SCRIPT": { "ENGLISH": "No mail program. Write to: {0}" } }]
            """, true, true);
        // DeviceServices is static, so the previous services are kept and put back in the finally
        // block even when an assertion fails.
        var (oldLinks, oldClipboard) = (Quillmere.Engine.Device.DeviceServices.UrlLauncher, Quillmere.Engine.Device.DeviceServices.Clipboard);
        var links = new Quillmere.Engine.Device.RecordingUrlLauncher { Fails = true };
        var clipboard = new Quillmere.Engine.Device.MemoryClipboard();
        Quillmere.Engine.Device.DeviceServices.UrlLauncher = links;
        Quillmere.Engine.Device.DeviceServices.Clipboard = clipboard;
        try
        {
            var resumed = 0;
            UtilManager.Instance.OpenURL("https://quillmere.example/ko/privacy", () => resumed++);
            var popup = Shown();
            Assert.NotNull(popup);
            Assert.Equal("Could not open it. Paste: https://quillmere.example/ko/privacy", popup.MessageText);
            Assert.Equal("https://quillmere.example/ko/privacy", clipboard.Text);
            // Nothing has been opened, so there is no return to the game to wait for. The callback
            // is held until the player closes the popup.
            Assert.Equal(0, resumed);
            PopupScene.Tap(popup, 0);
            Assert.Equal(1, resumed);
            // The stored callback is cleared once it has run, so a later close cannot run it a
            // second time.
            Assert.Null(UtilManager.Instance.m_OpenURLCallback);

            // The support mail: the address alone, not the whole link with its body.
            UtilManager.Instance.SendToMail("help@quillmere.example", "s", "b", "u", "Guest", 1);
            Assert.Equal("No mail program. Write to: help@quillmere.example", Shown()!.MessageText);
            Assert.Equal("help@quillmere.example", clipboard.Text);

            // A refused address is no failure of the desktop: nothing shows.
            PopupScene.Tap(Shown()!, 0);
            // The popup of the mail step was closed just above, so an active popup found after
            // this call could come only from the refused address.
            UtilManager.Instance.OpenURL("file:///etc/passwd", null);
            Assert.Null(Shown());
        }
        finally
        {
            Quillmere.Engine.Device.DeviceServices.UrlLauncher = oldLinks;
            Quillmere.Engine.Device.DeviceServices.Clipboard = oldClipboard;
        }

        // Searches the scene for an active popup, because OpenURL and SendToMail do not hand back
        // the one they show. Gives null when none is open.
        static UIPopUp? Shown() => SceneObject.FindObjectsOfType<UIPopUp>().FirstOrDefault(p => p.CacheGameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("ready", "Sure?")]
    [InlineData("bundle", "From the bundle")]
    public void YesNoPopupsTakeTheirMessageFromReadyOrBundleText(string source, string expected)
    {
        // The argument type picks the overload: a string is shown as it stands, while the number 5
        // is looked up among the bundle texts that PopupScene loaded.
        var popup = source == "ready"
            ? PopupManager.Instance.ShowYesNoPopup("Sure?", null, null)
            : PopupManager.Instance.ShowYesNoPopup(5, null, null);
        Assert.Equal(expected, popup!.MessageText);
        Assert.Equal(new[] { "Cancel", "OK" }, popup.m_ButtonList.Select(b => b.m_ButtonLabelText!.Text));
        Assert.Equal(new[] { "button_cancel", "button_confirm" }, popup.m_ButtonList.Select(b => b.m_ButtonSprite!.SpriteName));
        // Cancel is first in the list and also stands to the left, so list order and screen order
        // agree.
        Assert.True(popup.m_ButtonList[0].CacheTransform.LocalPosition.X < popup.m_ButtonList[1].CacheTransform.LocalPosition.X);
    }

    [Fact]
    public void TheBackKeyGoesToTheOldestPopupAndActsAsCancelOnce()
    {
        var cancels = new List<int>();
        // The third argument is the confirm callback, left null here, and the fourth is the cancel
        // callback. The back key must run the fourth.
        var first = PopupManager.Instance.ShowLocalYesNoPopup("first", false, null, () => cancels.Add(1))!;
        var second = PopupManager.Instance.ShowLocalYesNoPopup("second", false, null, () => cancels.Add(2))!;
        // The pool was made with one popup, so the second call must get a new object while the
        // first is still open.
        Assert.NotSame(first, second);

        _s.PressEscape();
        Assert.Equal(new[] { 1 }, cancels);
        Assert.False(first.CacheGameObject.ActiveSelf);
        Assert.True(second.CacheGameObject.ActiveSelf);

        _s.PressEscape();
        Assert.Equal(new[] { 1, 2 }, cancels);
        // With both popups closed, a third press must not repeat a cancel that has already run.
        _s.PressEscape();
        Assert.Equal(new[] { 1, 2 }, cancels);
    }

    [Fact]
    public void ARefusedBackKeyIsUsedUpAndAYesNoPopupLaterAcceptsItAgain()
    {
        RecordingScreen.Register();
        GameManager.Instance.Push<RecordingScreen>(RecordingScreen.kPath);
        var screen = GameManager.Instance.GetObject<RecordingScreen>()!;

        // The true makes this popup refuse the back key. It stays open, yet the press is used up
        // and does not fall through to the screen below.
        var popup = PopupManager.Instance.ShowPopup("wait", true, null)!;
        _s.PressEscape();
        Assert.True(popup.CacheGameObject.ActiveSelf);
        Assert.Equal(0, screen.Escapes);

        PopupScene.Tap(popup, 0);
        _s.PressEscape();
        Assert.Equal(1, screen.Escapes);

        var cancelled = 0;
        var again = PopupManager.Instance.ShowYesNoPopup("again", null, () => cancelled++)!;
        // The same pooled object comes back, so the refusal set by its first use has to be undone
        // when it is shown as a yes/no popup.
        Assert.Same(popup, again);
        _s.PressEscape();
        Assert.Equal(1, cancelled);
        Assert.Equal(1, screen.Escapes);
    }

    [Fact]
    public void AStepThatCannotBeUndoneHasItsConfirmInTheWarningColourAndNothingElseDoes()
    {
        // Joins the sprite names in button order, so one comparison covers both the faces and
        // their positions.
        string Faces(UIPopUp p) => string.Join(",", p.m_ButtonList.Select(b => b.m_ButtonSprite!.SpriteName));
        var harmless = PopupManager.Instance.ShowLocalYesNoPopup(10000, false, null, null)!;
        Assert.Equal("button_cancel,button_confirm", Faces(harmless));
        // Closes the first popup so that its object is free in the pool before the destructive one
        // is opened.
        PopupScene.Tap(harmless, 0);

        var confirmed = 0;
        var drop = PopupManager.Instance.ShowLocalDestructivePopup(10000, () => confirmed++, null)!;
        Assert.Equal("button_cancel,button_destructive", Faces(drop));
        // Button 1 is still the confirm; only its face differs from that of an ordinary yes/no
        // popup.
        PopupScene.Tap(drop, 1);
        Assert.Equal(1, confirmed);
    }

    [Fact]
    public void APopupShownTwiceAndClosedOnceGivesTheBackKeyBackToTheScreen()
    {
        RecordingScreen.Register();
        GameManager.Instance.Push<RecordingScreen>(RecordingScreen.kPath);
        var screen = GameManager.Instance.GetObject<RecordingScreen>()!;
        var popup = PopupManager.Instance.ShowPopup("twice", false, null)!;
        // A second Show on an open popup must not leave a second entry for the back key that one
        // close would fail to remove.
        popup.Show();

        PopupScene.Tap(popup, 0);
        Assert.False(GameManager.Instance.IsActivePopup());
        _s.PressEscape();
        // Two presses are sent because a leftover entry could swallow the first one. Both have to
        // reach the screen, which gives 2.
        _s.PressEscape();
        Assert.Equal(2, screen.Escapes);
    }

    [Fact]
    public void AConfirmThatOpensAnotherPopupLeavesOnlyTheNewOneQueued()
    {
        UIPopUp? second = null;
        // The confirm callback runs while the first popup is still open, so the new popup cannot
        // be the same object. Closing the first afterwards must not take the second out of the
        // queue.
        var first = PopupManager.Instance.ShowLocalPopup(10000, false, () => second = PopupManager.Instance.ShowPopup("next", false, null))!;
        PopupScene.Tap(first, 0);

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(second!.CacheGameObject.ActiveSelf);
        var escaped = 0;
        // Sets an escape action on the second popup after it was shown, so the next press proves
        // which popup the key reaches.
        second.EscapeEventSetting(() => escaped++);
        _s.PressEscape();
        Assert.Equal(1, escaped);
    }

    [Fact]
    public void ANewerPopupClosedByItsButtonLeavesTheOlderOneFirstInTheQueue()
    {
        var cancels = new List<string>();
        var older = PopupManager.Instance.ShowLocalYesNoPopup("older", false, null, () => cancels.Add("older"))!;
        var newer = PopupManager.Instance.ShowLocalYesNoPopup("newer", false, null, () => cancels.Add("newer"))!;
        // Confirms the newer popup, so its cancel callback does not run. It leaves from behind the
        // older one, which must keep its place at the front.
        PopupScene.Tap(newer, 1);

        _s.PressEscape();
        Assert.Equal(new[] { "older" }, cancels);
        Assert.False(older.CacheGameObject.ActiveSelf);
        Assert.False(GameManager.Instance.IsActivePopup());
    }

    [Fact]
    public void TheExitPopupRunsItsExitAfterThePopupIsBackInItsPool()
    {
        var log = new List<string>();
        UIPopUp? popup = null;
        // The callback records whether the popup is already inactive. An ordinary confirm runs
        // while the popup is open; the exit popup has to close first.
        popup = PopupManager.Instance.ShowExitYesNoPopup(5, () => log.Add($"exit pooled={!popup!.CacheGameObject.ActiveSelf}"), () => log.Add("cancel"))!;
        // Taken after the popup has opened, so the show sound is already counted and only the tap
        // could raise the number.
        var soundsBefore = _s.Effects.OneShotsPlayed;
        PopupScene.Tap(popup, 1);
        Assert.Equal(new[] { "exit pooled=True" }, log);
        Assert.Equal(soundsBefore, _s.Effects.OneShotsPlayed); // confirming the exit plays no sound
    }

    [Fact]
    public void AButtonGivenBackAfterThePoolsWereEmptiedMakesANewButtonPool()
    {
        var popup = PopupManager.Instance.ShowLocalPopup(10000, false, null)!;
        // Clearing drops the pools while the popup and its button are still out, so both are later
        // given back to pools that no longer exist.
        PoolManager.Instance.Clear();
        Assert.False(PoolManager.Instance.HasKey<UIPopUpButton>());

        PopupScene.Tap(popup, 0);

        Assert.True(PoolManager.Instance.HasKey<UIPopUpButton>());
        Assert.Equal(3, PoolManager.Instance.CacheTransform.Children.Count(c => c.SceneObject.GetComponent<UIPopUpButton>() != null)); // two new ones and the one given back
        Assert.False(PoolManager.Instance.HasKey<UIPopUp>()); // the popup stays out: its pool is gone
    }
}
