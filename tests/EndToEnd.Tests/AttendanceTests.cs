using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.EndToEnd.Tests;

/// <summary>The daily gift headless against the test's own server, whose clock the test turns a day at a time.</summary>
public class AttendanceTests : IAsyncLifetime
{
    private sealed class Clock : TimeProvider
    {
        public TimeSpan Offset;
        public override DateTimeOffset GetUtcNow() => TimeProvider.System.GetUtcNow() + Offset;
    }

    private readonly StartupRig _rig = new();
    private readonly Clock _clock = new();
    private LobbyPlayer _p = null!;

    public async Task InitializeAsync()
    {
        await _rig.StartServerAsync(configure: o =>
        {
            o.Clock = _clock;
            o.TokenLifetime = TimeSpan.FromDays(60);
        });
        _rig.KeepArrivalPopups = true;
        _p = new LobbyPlayer(_rig);
    }

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    private GameManager Layers => GameManager.Instance;
    private UserAttendanceData Attendance => DataManager.Instance.UserData!.ATTENDANCE;

    /// <summary>The next day on both clocks: the server's, and the game's reading of it.</summary>
    private void NextDay()
    {
        _clock.Offset += TimeSpan.FromDays(1);
        DataManager.Instance.ServerData!.DT += 86_400_000L;
    }

    private static List<bool> Stamped(UIAttendance popup) =>
        popup.m_ListOfAttendanceSlot.Select(s => s.m_RootOfDisable!.ActiveSelf).ToList();

    /// <summary>The day's claim runs by itself: the stamp, the item popup, then the popup closes once that is read.</summary>
    private void WatchClaim(int day)
    {
        Assert.True(_rig.StepUntil(() => Layers.HasKey<UIItemPopup>()), $"day {day} showed no gift");
        Assert.Equal(day, Attendance.INDEX);
        var popup = Layers.GetObject<UIAttendance>()!;
        Assert.True(popup.m_ListOfAttendanceSlot[day - 1].m_RootOfDisable!.ActiveSelf);
        for (var i = 0; i < 10 && Layers.HasKey<UIItemPopup>(); i++)
        {
            _p.Screen.Tap(_p.Screen.Find(Layers.GetObject<UIItemPopup>()!.CacheGameObject, "Dim"));
        }
        Assert.True(_rig.StepUntil(() => !Layers.HasKey<UIAttendance>()), $"day {day}'s popup never closed");
    }

    private UIAttendance OpenFromMenu()
    {
        var bar = _p.Bar;
        _p.Screen.Tap(_p.Screen.Find(bar.CacheGameObject, "Anchor/Menu/Button"));
        var menu = bar.m_RootOfDropdownMenu!.Transform;
        Assert.True(_rig.StepUntil(() => menu.LocalPosition.Y < -400), "the menu never came down");
        _rig.Host.StepFrames(30);
        _p.Screen.Tap(_p.Screen.Find(bar.CacheGameObject, "Anchor/MenuClip/Dropdown/Card/Attendance"));
        Assert.True(Layers.HasKey<UIAttendance>(), "the menu opened no attendance");
        return Layers.GetObject<UIAttendance>()!;
    }

    [Fact]
    public void The_first_day_claims_itself_the_same_day_is_refused_the_next_day_goes_on_and_the_cycle_wraps()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.ClearTutorial();
        var gems = _p.Gems;
        _p.EnterLobby();
        // Arrival: nothing claimed yet, so no day is stamped and day 1 claims itself.
        Assert.True(Layers.HasKey<UIAttendance>());
        var first = Layers.GetObject<UIAttendance>()!;
        Assert.Equal("x5", first.m_ListOfAttendanceSlot[0].m_LabelOfQty!.Text);
        Assert.Equal(TextManager.Instance.GetBundleText(UIAttendanceSlot.kSTRING_SPECIAL_REWARD), first.m_ListOfAttendanceSlot[2].m_LabelOfQty!.Text);
        WatchClaim(1);
        Assert.Equal(gems + 5, _p.Gems);
        // The sales that follow the gift in their month are another test's.
        Layers.Pop<UICurrencySalePopUp>();
        Layers.Pop<UIEventPopup>();
        _rig.Host.StepFrames(2);

        // The same day: the menu shows the cycle without a claim, and the server refuses one.
        var again = OpenFromMenu();
        _rig.Host.StepFrames(10);
        Assert.Equal(new[] { true, false, false, false, false, false, false }, Stamped(again));
        Assert.False(Layers.HasKey<UIItemPopup>());
        var refused = false;
        NetworkManager.Instance.ReqAttendance(2, _ => Assert.Fail("a second gift on one day"), () => refused = true);
        Assert.True(_rig.StepUntil(() => refused), "the server never refused the second claim");
        Assert.Equal(1, Attendance.INDEX);
        _rig.Host.PressKey(Key.Escape);
        _rig.Host.StepFrames(2);
        Assert.False(Layers.HasKey<UIAttendance>());

        // Each next day goes on from where the cycle stands, up to the seventh.
        for (var day = 2; day <= 7; day++)
        {
            NextDay();
            var popup = OpenFromMenu();
            // The days before are stamped and those after are not; today's cell stamps itself when the reply comes.
            var stamped = Stamped(popup);
            Assert.All(stamped.Take(day - 1), Assert.True);
            Assert.All(stamped.Skip(day), Assert.False);
            WatchClaim(day);
        }

        // After the seventh the cycle starts again: no day stamped, day 1 claims itself.
        NextDay();
        var wrapped = OpenFromMenu();
        Assert.All(Stamped(wrapped).Skip(1), Assert.False);
        WatchClaim(1);
    }

    [Fact]
    public void A_claim_whose_stamp_never_raises_its_event_still_shows_the_gift()
    {
        _p.ComeToTitle();
        _p.PlayThrough(100);
        _p.ClearTutorial();
        _p.EnterLobby();
        // The stamp's event is taken out of every cell before the reply comes.
        var popup = Layers.GetObject<UIAttendance>()!;
        foreach (var slot in popup.m_ListOfAttendanceSlot) slot.m_Animation!.GetClip(UIAttendanceSlot.kCLIP_CLAIM)!.Events.Clear();
        WatchClaim(1);
    }
}
