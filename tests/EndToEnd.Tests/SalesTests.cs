/*
 * Follows the sale popups that meet a player in the lobby, and the same sales opened from the top
 * bar's event button. The server runs on a clock shifted into the sales' period, and the rig is
 * told to leave the arrival popups open, since they are what is tested. Both tests play episode
 * 100, clear the tutorial and enter the lobby, then close the day's gift, because the currency
 * sale waits behind it. A static flag on the sale popup outlives a closed popup, so the second
 * test resets it by hand to act out a new run.
 */
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The sales headless against the test's own server, its clock set inside the sample sales' month.</summary>
public class SalesTests : IAsyncLifetime
{
    private sealed class Clock : TimeProvider
    {
        /// <summary>
        /// Worked out once, when the clock is made, so the server starts at noon on the 15th and
        /// then runs at normal speed: ten real seconds later it reads 12:00:10. The middle of the
        /// month keeps a test well away from either end of the sales.
        /// </summary>
        public TimeSpan Offset = new DateTimeOffset(2026, 12, 15, 12, 0, 0, TimeSpan.Zero) - TimeProvider.System.GetUtcNow();
        public override DateTimeOffset GetUtcNow() => TimeProvider.System.GetUtcNow() + Offset;
    }

    private readonly StartupRig _rig = new();
    private LobbyPlayer _p = null!;

    public async Task InitializeAsync()
    {
        await _rig.StartServerAsync(configure: o => o.Clock = new Clock());
        // Set before the player is made and enters the lobby; without it the popups under test
        // would not stay to be checked.
        _rig.KeepArrivalPopups = true;
        _p = new LobbyPlayer(_rig);
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    private GameManager Layers => GameManager.Instance;
    private static string Text(int code) => TextManager.Instance.GetBundleText(code);

    private void Tap(WLayer layer, string path) => _p.Screen.Tap(_p.Screen.Find(layer.CacheGameObject, path));

    /// <summary>
    /// Which page dots are lit, in page order; the paging checks expect just the current page's dot
    /// to be true.
    /// </summary>
    private static List<bool> Dots(UIEventPopup popup) => popup.m_ListOfPageSlot.Select(d => d.m_RootOfEnable!.ActiveSelf).ToList();

    [Fact]
    public void After_the_days_gift_the_currency_sale_then_the_event_sales_greet_the_player_once_and_a_sale_leads_to_its_target()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.ClearTutorial();
        _p.EnterLobby();
        // The day's gift first; the sale waits for it to close.
        Assert.True(Layers.HasKey<UIAttendance>());
        Assert.False(Layers.HasKey<UICurrencySalePopUp>());
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIItemPopup>()), "the day's gift never came");
        // Taps the gift popups away one at a time. The limit of five keeps a popup that refuses to
        // close from hanging the test; the wait below then fails instead.
        for (var i = 0; i < 5 && Layers.HasKey<UIItemPopup>(); i++) Tap(Layers.GetObject<UIItemPopup>()!, "Dim");
        Assert.True(_rig.StepUntil(() => !Layers.HasKey<UIAttendance>()));

        var sale = Layers.GetObject<UICurrencySalePopUp>();
        Assert.True(sale != null, "no currency sale after the gift");
        Assert.Equal("2026. 12. 01 ~ 2026. 12. 31", sale!.m_LabelOfDate!.Text);
        Assert.Equal(Text(500101), sale.m_LabelOfTitle!.Text);
        // Closing it after its only sale: the event sales follow, the running ones by their order.
        Tap(sale, "Close");
        // Closing the sale sets this static flag, which the second test has to clear again to
        // imitate a fresh start.
        Assert.True(UICurrencySalePopUp.kIS_SHOW_OFFERWALL);
        var events = Layers.GetObject<UIEventPopup>()!;
        // Two sales run at the test's date. The list index counts from 0, so the first page is 0
        // and the last is 1, and an arrow pressed at either end leaves it unchanged.
        Assert.Equal(new[] { 1, 2 }, events.m_ListOfEventData.Select(e => e.m_EventSaleData!.INDEX));
        Assert.Equal(new[] { true, false }, Dots(events));
        Assert.True(events.m_RootOfArrowButtons!.ActiveSelf);
        Assert.Equal("2026.12.01 ~ 2026.12.31", events.m_PopupOfEventSale!.m_LabelOfEventDate!.Text);
        Assert.Equal(Text(500001), events.m_PopupOfEventSale.m_LabelOfConfirmButton!.Text);
        // The shop's sale leads nowhere from here; the left arrow on the first page does nothing.
        Tap(events, "EventSale/Confirm");
        Tap(events, "Arrows/Left");
        Assert.Equal(0, events.m_IndexOfEventList);
        Tap(events, "Arrows/Right");
        Assert.Equal(new[] { false, true }, Dots(events));
        Tap(events, "Arrows/Right");
        Assert.Equal(1, events.m_IndexOfEventList);
        // The paid-choice sale leads to the story.
        Assert.Equal(Text(500002), events.m_PopupOfEventSale.m_LabelOfConfirmButton!.Text);
        Tap(events, "EventSale/Confirm");
        Assert.False(Layers.HasKey<UIEventPopup>());
        // Either the chapter page or a story already playing counts as reaching the story.
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIChapter>() || StoryManager.Instance.IsPlay()), "the sale led nowhere");
    }

    [Fact]
    public void The_event_button_pages_through_event_sales_then_the_currency_sale_and_the_sale_greets_once_a_day()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.ClearTutorial();
        _p.EnterLobby();
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIItemPopup>()), "the day's gift never came");
        for (var i = 0; i < 5 && Layers.HasKey<UIItemPopup>(); i++) Tap(Layers.GetObject<UIItemPopup>()!, "Dim");
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UICurrencySalePopUp>()));
        // The greeting is put away by hand, the currency sale and then the event sales, so the
        // popup found after the button is touched is the one the button opened.
        Layers.Pop<UICurrencySalePopUp>();
        Layers.Pop<UIEventPopup>();
        _rig.Host.StepFrames(2);

        Layers.GetObject<UITopBar>()!.OnTouchEvent();
        var events = Layers.GetObject<UIEventPopup>()!;
        // The button's list holds the two event sales and then the currency sale, which is
        // therefore at index 2. On arrival the currency sale had its own popup, and the list had
        // only two pages.
        Assert.Equal(3, events.m_ListOfPageSlot.Count);
        Assert.True(events.m_ListOfEventData[2].IsCurrencySale);
        Tap(events, "Arrows/Right");
        Tap(events, "Arrows/Right");
        // On the last page the one popup swaps its contents: the currency sale's root is shown and
        // the event sale's hidden.
        Assert.True(events.IsCurrencySalePopup);
        Assert.True(events.m_PopupOfCurrencySale!.m_Root!.ActiveSelf);
        Assert.False(events.m_PopupOfEventSale!.m_Root!.ActiveSelf);
        Assert.Equal(Text(UIEventPopup.kTEXT_CURRENCY_SALE_BUTTON), events.m_PopupOfCurrencySale.m_LabelOfConfirmButton!.Text);
        // A third press on the last page stays at index 2 and does not wrap round to the first.
        Tap(events, "Arrows/Right");
        Assert.Equal(2, events.m_IndexOfEventList);
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);
        Assert.False(Layers.HasKey<UIEventPopup>());

        // The same day, a new run: the lobby does not greet with the sale again.
        UICurrencySalePopUp.kIS_SHOW_OFFERWALL = false;
        _p.Lobby.Hide();
        _p.Lobby.Show();
        _rig.Host.StepFrames(3);
        Assert.False(Layers.HasKey<UICurrencySalePopUp>());
    }
}
