/*
 * Tests the consent, offerwall and engine services, and the overlay their pages open on, over a
 * headless host. Service calls post work to SdkWorker, so a test settles after each call before it
 * relies on the result. Scripted answers replace the user where no page is wanted; otherwise the
 * test finds the page on the OverlaySystem and taps it. Two further classes check how the overlay
 * takes touches and how it lays out pages on a tall screen.
 */
using Quillmere.Engine;
using Quillmere.Engine.Overlay;
using Quillmere.Sdk.Consent;
using Quillmere.Sdk.EngineServices;
using Quillmere.Sdk.Offerwall;
using Quillmere.Sdk.Platform;

namespace Quillmere.Sdk.Tests.Platform;

public class ServiceStandInTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        SdkWorker.WaitIdle(TimeSpan.FromSeconds(5));
        _host.Dispose();
    }

    // The bound only stops a hung run: a loaded machine may take seconds to run the posted work.
    private static void Settle() => Assert.True(SdkWorker.WaitIdle(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(60)), "the posted service work never ran");

    /// <summary>
    /// The two flags are whether the form was shown and whether ads may be requested. Where no form
    /// is required, ads are allowed without any choice having been made.
    /// </summary>
    public static TheoryData<string, Action<ConsentScript>, bool, bool> ConsentCases() => new()
    {
        { "accepted", s => s.AutoChoice = true, true, true },
        { "declined", s => s.AutoChoice = false, true, false },
        { "not needed in this region", s => s.FormRequired = false, false, true },
    };

    [Theory]
    [MemberData(nameof(ConsentCases))]
    public void ConsentDecidesWhetherAdsMayBeRequested(string why, Action<ConsentScript> script, bool formShown, bool canRequest)
    {
        var consent = new ConsentService();
        script(consent.Script);
        // Both start as non-null errors, so finding null later proves that each callback ran and
        // reported no error.
        FormError? updateError = new(0, "unset"), formError = new(0, "unset");
        consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), e => updateError = e);
        Settle();
        consent.LoadAndShowConsentFormIfRequired(e => formError = e);
        Settle();
        Assert.True(updateError == null && formError == null, why);
        Assert.True(formShown == consent.FormShown, why);
        Assert.True(canRequest == consent.CanRequestAds(), why);

        consent.Reset();
        Assert.False(consent.CanRequestAds());
        Assert.Equal(Quillmere.Sdk.Consent.ConsentStatus.Unknown, consent.Status);
    }

    [Fact]
    public void TheChoiceIsKeptForTheNextLaunchUntilReset()
    {
        // The folder does not exist yet, so the service has to create it to keep the choice.
        var path = Path.Combine(Path.GetTempPath(), "qm-consent-" + Guid.NewGuid().ToString("N"), "consent.txt");
        var first = new ConsentService { StatePath = path, Script = { AutoChoice = false } };
        first.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
        Settle();
        first.LoadAndShowConsentFormIfRequired(_ => { });
        Settle();

        // This instance has no AutoChoice, so only the loaded choice can keep the form away.
        // FormShown false together with no ad requests means the earlier refusal was read back.
        var next = new ConsentService { StatePath = path };
        next.LoadChoice();
        next.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
        Settle();
        next.LoadAndShowConsentFormIfRequired(_ => { });
        Settle();
        Assert.False(next.FormShown);
        Assert.False(next.CanRequestAds());

        next.Reset();
        // A third instance on the same path shows that Reset cleared the kept choice too, and not
        // just the state in memory.
        var after = new ConsentService { StatePath = path };
        after.LoadChoice();
        Assert.Equal(Quillmere.Sdk.Consent.ConsentStatus.Unknown, after.Status);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    [Fact]
    public void ConsentFailuresComeBackAsErrors()
    {
        var consent = new ConsentService();
        // The queued failure reaches the callback as a FormError whose message is the failure's
        // text, and ads stay disallowed.
        consent.Script.Updates.Then(Answer.Fail("offline"));
        FormError? error = null;
        consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), e => error = e);
        Settle();
        Assert.Equal("offline", error!.Message);
        Assert.False(consent.CanRequestAds());
    }

    [Fact]
    public void TheConsentFormIsATwoChoiceDialogTheBackKeyCannotSkip()
    {
        var consent = new ConsentService();
        consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
        Settle();
        var dismissed = false;
        consent.LoadAndShowConsentFormIfRequired(_ => dismissed = true);
        // No AutoChoice is set, so a real page opens. It is looked up without settling, because it
        // is on the overlay as soon as the call returns.
        var form = Assert.IsType<ConsentFormScreen>(OverlaySystem.For(_host.World).Screens.Single());
        Assert.Equal(new[] { ConsentFormScreen.AcceptButton, ConsentFormScreen.DeclineButton }, form.Buttons.Select(b => b.Name));
        // Escape must leave the form open, as only its two buttons count as an answer.
        _host.PressKey(Key.Escape);
        _host.Step();
        Assert.True(form.IsOpen);
        _host.Tap(form.ButtonRect(ConsentFormScreen.AcceptButton)!.Value.Center);
        Settle();
        Assert.True(dismissed);
        Assert.True(consent.CanRequestAds());
    }

    [Fact]
    public void OfferwallContentNeedsAConnectionAndTheBalanceIsSpentFromTheLedger()
    {
        var ledger = new MemoryOfferwallLedger(30);
        var wall = new OfferwallService { Ledger = ledger, Script = { AutoComplete = Array.Empty<string>() } };
        var events = new List<string>();
        // The handlers may run on worker threads, so they add to the plain list under a lock. The
        // final comparison needs none, as it follows a Settle.
        wall.RequestFailure += (_, e) => { lock (events) events.Add("fail:" + e); };
        wall.ContentReady += _ => { lock (events) events.Add("ready"); };
        wall.SpendCurrencyResponse += (_, left) => { lock (events) events.Add("left:" + left); };
        wall.SpendCurrencyFailure += _ => { lock (events) events.Add("spend-failed"); };
        var p = wall.CreatePlacement("free");
        // Asked before Connect, so it ends in "not connected"; the same request after connecting
        // brings the content.
        p.RequestContent();
        Settle();
        wall.Connect();
        Settle();
        p.RequestContent();
        Settle();
        // The ledger starts with 30: the first spend leaves 5, and the second asks for 25 of those
        // 5 and fails.
        wall.SpendCurrency(25);
        Settle();
        wall.SpendCurrency(25);
        Settle();
        Assert.Equal(new[] { "fail:not connected", "ready", "left:5", "spend-failed" }, events);
        Assert.True(p.IsContentReady);
    }

    [Theory]
    [InlineData(Outcome.Success, true, false, false)]
    [InlineData(Outcome.Failure, false, true, false)]
    [InlineData(Outcome.Cancel, false, false, true)]
    public async Task EngineServicesEndAsTheirScriptSays(Outcome outcome, bool completed, bool faulted, bool cancelled)
    {
        var core = new EngineServicesCore { Script = new Answer(outcome) };
        var task = core.InitializeAsync(new InitializationOptions().SetEnvironmentName("production"));
        // Awaiting throws in the failure and cancel cases, so the exception is dropped and the
        // task's own flags are checked. A timeout would be dropped too, but then all three flags
        // are false and no row matches.
        try { await task.WaitAsync(TimeSpan.FromSeconds(5)); } catch (Exception) { }
        Assert.Equal((completed, faulted, cancelled), (task.IsCompletedSuccessfully, task.IsFaulted, task.IsCanceled));
        Assert.Equal(completed, core.State == ServicesInitializationState.Initialized);
    }

    private sealed class Marker : IDrawSystem
    {
        public void Layout() { }
        public void Draw(DrawList list) => list.Add(new FillRectCommand(new RectF(0, 0, 1, 1), Color.White));
    }

    private sealed class Page : OverlayScreen
    {
        public override void Draw(OverlayCanvas c) => c.Rect(0, 0, 10, 10, Color.Black);
    }

    [Fact]
    public void TheOverlayDrawsAboveSystemsAddedAfterIt()
    {
        // The overlay is fetched before Marker is added, so plain order of adding would draw the
        // white rectangle last. The frame must still start with white and end with the page's
        // black.
        var overlay = OverlaySystem.For(_host.World);
        _host.World.AddDrawSystem(new Marker());
        overlay.Open(new Page());
        _host.Step();
        var frame = _host.Renderer.LastFrame.OfType<FillRectCommand>().ToList();
        Assert.Equal(Color.White, frame[0].Color);
        Assert.Equal(Color.Black, frame[^1].Color);
    }
}

/// <summary>
/// Checks that an open overlay page takes taps that would otherwise reach a widget at the same
/// spot.
/// </summary>
public class OverlayInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Clicks : Behaviour, IPointerHandler
    {
        public int Count;
        public void OnClick() => Count++;
    }

    private sealed class Page : OverlayScreen
    {
        public override void Draw(OverlayCanvas c) => c.Rect(0, 0, 720, 1280, Color.Black);
    }

    [Fact]
    public void AnOpenServicePageKeepsTouchesFromTheGameBeneath()
    {
        // Builds a 200 by 200 button that is hit at (360, 640), the middle of the 720 by 1280
        // design area, which the page covers completely.
        var root = WidgetRoot.Create();
        var o = new SceneObject("button");
        o.Transform.SetParent(root.Transform, false);
        o.AddComponent<Panel>();
        var s = o.AddComponent<Sprite>();
        s.Width = 200; s.Height = 200;
        o.AddComponent<WidgetCollider>();
        var clicks = o.AddComponent<Clicks>();
        var centre = new System.Numerics.Vector2(360, 640);

        var page = new Page();
        OverlaySystem.For(_host.World).Open(page);
        _host.Tap(centre);
        Assert.Equal(0, clicks.Count);

        page.Close();
        // The same tap now counts, which proves the button could be reached and that the page was
        // what held back the first one.
        _host.Tap(centre);
        Assert.Equal(1, clicks.Count);
    }
}

/// <summary>
/// Checks the overlay's layout on a screen taller than the 1280 units a page is designed for, where
/// page, backdrop and banner are placed differently.
/// </summary>
public class OverlayOnATallScreenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_page_sits_in_the_middle_its_backdrop_covers_the_screen_and_a_banner_keeps_to_the_bottom()
    {
        var root = WidgetRoot.Create();
        // The width sets the scale: 1080 / 720 = 1.5 pixels to a unit, and 2340 / 1.5 = 1560.
        root.SetDeviceScreen(1080, 2340); // 720 × 1560 units
        var consent = new ConsentService();
        consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
        Assert.True(SdkWorker.WaitIdle(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(60)), "the posted service work never ran");
        var dismissed = false;
        consent.LoadAndShowConsentFormIfRequired(_ => dismissed = true);
        var overlay = OverlaySystem.For(_host.World);
        var form = Assert.IsType<ConsentFormScreen>(overlay.Screens.Single());
        var banner = new Quillmere.Sdk.Ads.BannerScreen(() => true, () => Color.Black, () => { });
        overlay.Open(banner);
        _host.Step();

        var rects = _host.Renderer.LastFrame.OfType<FillRectCommand>().Select(c => c.Rect).ToList();
        // One rectangle must span the full 1560 units, not just the page's 1280. The next check
        // wants another that ends at 1560 and has the banner's height, within half a unit.
        Assert.Contains(rects, r => r.Y <= 0 && r.Bottom >= 1560 && r.Width >= 720);
        Assert.Contains(rects, r => Math.Abs(r.Bottom - 1560) < 0.5f && Math.Abs(r.Height - Quillmere.Sdk.Ads.BannerScreen.Area.Height) < 0.5f);

        // The page's own button, where the page now sits on the screen.
        var accept = form.ButtonRect(ConsentFormScreen.AcceptButton)!.Value.Center;
        // ButtonRect answers in the page's own coordinates. The page is centred, so it sits (1560
        // - 1280) / 2 = 140 units lower on the screen, and the tap has to be moved by that much.
        _host.Tap(accept + new System.Numerics.Vector2(0, 140));
        Assert.True(SdkWorker.WaitIdle(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(60)), "the posted service work never ran");
        _host.Step();
        Assert.True(dismissed);
        Assert.True(consent.CanRequestAds());
    }
}
