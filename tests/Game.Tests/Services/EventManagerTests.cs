/*
 * Checks that an app event reaches the backend recorder at once and the social service through a
 * queue that sends one event per interval, while a purchase goes to both immediately. The
 * constructor starts the social manager on a fresh rig and settles it, so the social service is
 * running when a test begins. Dispose stops that manager before the rig goes down.
 */
namespace Quillmere.Game.Tests.Services;

public class EventManagerTests : IDisposable
{
    private readonly ServiceRig _rig = new();

    public EventManagerTests()
    {
        SocialManager.Instance.Initialization("app");
        _rig.Settle();
    }

    public void Dispose()
    {
        SocialManager.Instance.DisposeObject();
        _rig.Dispose();
    }

    private string[] SocialNames() => _rig.Social.Events.Select(e => e.Name).ToArray();

    [Fact]
    public void NamedEventReachesBothPlacesUnderItsExactName()
    {
        EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.LOBBY_MISSION);
        // Just longer than the 1.2-second interval, so the queue has sent its one event.
        _rig.Run(1.3);
        Assert.Equal(new[] { "LOBBY_MISSION" }, _rig.BackendNames());
        Assert.Equal(new[] { "LOBBY_MISSION" }, SocialNames());
        var social = _rig.Social.Events.Single();
        Assert.Equal(0f, social.ValueToSum);
        Assert.Null(social.Parameters);
    }

    [Fact]
    public void QueuedEventsReachTheBackendAtOnceAndTheSocialServiceOnePerIntervalWhileAPurchaseGoesAtOnce()
    {
        var names = new[] { "A1", "A2", "A3", "A4", "A5" };
        foreach (var n in names) EventManager.Instance.AppEvent(n, EventManager.Instance.GetDefaultParams(), false);
        EventManager.Instance.PurchaseAppEvent(new ShopData { LOG_NAME = "SHOP_GEM_100" });
        Assert.Equal(names.Append("SHOP_GEM_100"), _rig.BackendNames());
        Assert.Equal(new[] { "SHOP_GEM_100" }, SocialNames());

        // One interval lets out A1; the 4.8 seconds below cover four more, A2 to A5. The purchase
        // took no turn in the queue.
        _rig.Run(1.25);
        Assert.Equal(new[] { "SHOP_GEM_100", "A1" }, SocialNames());
        _rig.Run(1.2 * 4);
        Assert.Equal(new[] { "SHOP_GEM_100" }.Concat(names), SocialNames());
    }

    [Fact]
    public void AnEpisodeSendsItsFourComposedNamesInPlayOrder()
    {
        var e = EventManager.Instance;
        e.StoryEvent("Chapter1_03", true);
        e.SelectEvent("Chapter1_03", false);
        e.SelectEvent("Chapter1_03", true);
        e.PaySelectEvent();
        e.StoryEvent("Chapter1_03", false);
        // PAY_SELECT carries no episode name, unlike the names built from the story id.
        Assert.Equal(new[] { "Chapter1_03_PLAY", "Chapter1_03_SELECT", "Chapter1_03_SELECT_GEM", "PAY_SELECT", "Chapter1_03_CLEAR" }, _rig.BackendNames());
        Assert.All(_rig.BackendEvents, x => Assert.Empty(x.Params));
    }

    [Fact]
    public void EventsBeforeTheSocialServiceStartsStillReachTheBackend()
    {
        using var rig = new ServiceRig();
        // This second rig replaces the fixture's social service with one whose start is never
        // answered.
        rig.Social.Script.Init = Quillmere.Sdk.Platform.Answer.Never;
        SocialManager.Instance.Initialization("app");
        EventManager.Instance.AppEvent(EventManager.kEVENT_NAME.LOBBY_GALLERY);
        rig.Run(1.5);
        Assert.Equal(new[] { "LOBBY_GALLERY" }, rig.BackendNames());
        Assert.Empty(rig.Social.Events);
        // The queue empties although nothing was sent: events from before the start are dropped,
        // not kept for later.
        Assert.Empty(SocialManager.Instance.m_QueueOfLog);
    }
}
