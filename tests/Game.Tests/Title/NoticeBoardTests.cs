/*
 * Checks the notice board at three levels: the platform and time filter in UIBaseNotice.IsValid,
 * the cache path made from an image address, and the list that UINotice builds. The first two need
 * no scene. The third pushes the board onto a TitleScene without signing in, because UpdateUI is
 * handed both the notices and the time. That test replaces the global URL launcher, so it must put
 * the old one back even when an assertion fails.
 */
using Quillmere.Engine;
using Quillmere.Game.Tests.Server;

namespace Quillmere.Game.Tests.Title;

public class NoticeBoardTests : IClassFixture<LoopbackServer>
{
    private readonly LoopbackServer _server;

    public NoticeBoardTests(LoopbackServer server) => _server = server;

    /// <summary>
    /// The platform rows have no window and the window rows name no platform, so a failing row
    /// points to a single rule.
    /// </summary>
    public static TheoryData<string, long, long, long, bool> Windows => new()
    {
        // platform, start, end, server time, shown
        { "", 0, 0, 5, true },
        { "AOS", 0, 0, 5, true },
        { "IOS", 0, 0, 5, false },
        { "", 100, 200, 100, true },     // both bounds are inside
        { "", 100, 200, 200, true },
        { "", 100, 200, 201, false },
        { "", 100, 200, 99, false },
        { "", 0, 200, 150, true },       // no start: until the end
        { "", 100, 0, 150, false },      // a start without an end is never shown
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_notice_shows_on_this_platform_inside_its_window(string platform, long stdt, long eddt, long now, bool shown) =>
        Assert.Equal(shown, UIBaseNotice.IsValid(new NoticeData { PLATFORM = platform, STDT = stdt, EDDT = eddt }, now));

    [Theory]
    [InlineData("https://cdn.example/notice/event_01.png")]
    [InlineData("https://cdn.example/notice/../../../../etc/passwd.png")]
    [InlineData("/etc/passwd.png")]
    [InlineData("")]
    public void The_cache_pair_is_named_by_a_hash_inside_the_data_folder(string imagePath)
    {
        ContentPlatform.PersistentDataPath = Path.Combine(Path.GetTempPath(), "qm-notice-paths");
        var local = UIBaseNotice.GetNoticeLocalPath(imagePath);
        // GetFullPath resolves any ".." first, so a path segment taken over from the address would
        // change the folder and fail here.
        Assert.Equal(Path.GetFullPath(ContentPlatform.PersistentDataPath), Path.GetDirectoryName(Path.GetFullPath(local)));
        // The name is 32 hex digits with no extension, and an empty address gets one too.
        Assert.Matches("^notice_[0-9a-f]{32}$", Path.GetFileName(local));
        // The query is part of what is hashed, so an address with a new "?v=" gets a cache file of
        // its own.
        Assert.NotEqual(local, UIBaseNotice.GetNoticeLocalPath(imagePath + "?v=2"));
    }

    [Fact]
    public void Images_are_fetched_only_over_http_links_open_only_when_set_and_an_empty_board_closes()
    {
        using var s = new TitleScene(_server.Host.BaseUrl);
        var links = new Quillmere.Engine.Device.RecordingUrlLauncher();
        var old = Quillmere.Engine.Device.DeviceServices.UrlLauncher;
        Quillmere.Engine.Device.DeviceServices.UrlLauncher = links;
        try
        {
            GameManager.Instance.Push<UINotice>(Constants.kPREFAB_UI_NOTICE);
            var board = GameManager.Instance.GetObject<UINotice>()!;
            board.UpdateUI(new List<NoticeData>
            {
                new() { ORDER_BY_ASC = 3, IMAGE_PATH = "file:///etc/passwd.png", AOS_URL = "https://quillmere.example/a" },
                new() { ORDER_BY_ASC = 1, IMAGE_PATH = "ftp://cdn.example/b.png", AOS_URL = "" },
                new() { ORDER_BY_ASC = 2, IMAGE_PATH = "https://cdn.example/c.png", PLATFORM = "IOS" },
            }, 10);
            // The IOS notice is dropped and the rest are sorted: orders 3, 1, 2 come out as 1, 3.
            Assert.Equal(new[] { 1, 3 }, board.m_ListSlot.Select(x => x.m_Data!.ORDER_BY_ASC));
            // The two slots left have ftp and file addresses, so neither starts a fetch; the https
            // image belonged to the dropped notice.
            Assert.All(board.m_ListSlot, x => Assert.Null(x.m_Packet));
            Assert.Equal(0, PacketManager.Instance.QueueCount);

            // Slot 0 is order 1 with an empty link and launches nothing; slot 1 is order 3 and
            // gives the one recorded launch.
            board.m_ListSlot[0].OnBtn();
            board.m_ListSlot[1].OnBtn();
            Assert.Equal(new[] { "https://quillmere.example/a" }, links.Launched);
            GameManager.Instance.Pop<UINotice>();

            // The earlier board is popped first, so HasKey can only find this one, which closes
            // because its sole notice is filtered out.
            GameManager.Instance.Push<UINotice>(n => n.UpdateUI(new List<NoticeData> { new() { PLATFORM = "IOS" } }, 10), Constants.kPREFAB_UI_NOTICE);
            Assert.False(GameManager.Instance.HasKey<UINotice>());
        }
        finally
        {
            Quillmere.Engine.Device.DeviceServices.UrlLauncher = old;
        }
    }
}
