/*
 * Checks how the server document becomes the version, notice and clock state that the rest of the
 * game reads, and how settings survive storage. Fetch pushes one JSON document through the data
 * manager the fixture holds, and the tests then read the result from that manager or from
 * NetworkManager. The clock is the document's DT plus the time stepped on the fixture's host, so
 * the tests move it with frames and focus changes instead of waiting. The second class checks that
 * the static server hooks see the same state and that the built-in load fills the loading tips.
 * xUnit builds a new instance for each case, so each starts from its own fixture and disposes it.
 */
namespace Quillmere.Game.Tests.Data;

public class ServerDataTests : IDisposable
{
    private readonly DataFixture _f = new();
    public void Dispose() => _f.Dispose();

    private const long kDT = 1797000000000;

    /// <summary>
    /// The three dollar signs make triple braces the interpolation marks, which leaves the JSON's
    /// own single and double braces as plain text. The versions and notice arguments are pasted in
    /// as raw JSON, so they must be valid JSON values themselves.
    /// </summary>
    private static string Document(string versions, string notice = "{}", int essential = 30, int review = 29) => $$$"""
    {"DT": {{{kDT}}}, "AOS": {"ESSENTIAL_VERSION": {{{essential}}}, "REVIEW_VERSION": {{{review}}}, "URL": "https://store.example/quillmere", "VERSION": {{{versions}}}, "OTHER": 1},
     "NOTICE": {{{notice}}}}
    """;

    /// <summary>
    /// Clears the tick first, so frames counted earlier do not add to the new DT, then gives the
    /// same parsed document to both readers.
    /// </summary>
    private void Fetch(string document)
    {
        var doc = DataFixture.Json(document);
        GameManager.Instance.ClearTick();
        _f.Data.SetServerData(doc);
        _f.Data.ParseToNoticeData(doc);
    }

    /// <summary>
    /// The running build is 30. Two entries carry that code in the first case and the earlier one
    /// wins, giving bundle 4 and not 5. With no matching entry, or an array where an object is
    /// expected, both versions read 0 while DT, the essential version and the URL are still taken.
    /// </summary>
    [Theory]
    [InlineData("""{"1.0.29": {"VERSION_CODE": 29, "BUNDLE_VERSION": 3}, "1.0.30": {"VERSION_CODE": 30, "BUNDLE_VERSION": 4, "SERVER_VERSION": 7}, "again": {"VERSION_CODE": 30, "BUNDLE_VERSION": 5}}""", 4, 7)]
    [InlineData("""{"1.0.29": {"VERSION_CODE": 29, "BUNDLE_VERSION": 3}}""", 0, 0)]
    [InlineData("[]", 0, 0)]
    public void VersionEntryIsTheFirstForThisBuild(string versions, int bundle, int server)
    {
        Fetch(Document(versions));
        var data = _f.Data.ServerData!;
        Assert.Equal((bundle, server), (data.VERSION.BUNDLE_VERSION, data.VERSION.SERVER_VERSION));
        Assert.Equal((kDT, 30, "https://store.example/quillmere"), (data.DT, data.ESSENTIAL_VERSION, data.URL));
    }

    /// <summary>
    /// Against build 30, an essential version of 30 lets the player in and 31 forces the update.
    /// Review mode is on when the review version is 30, the build's own, and off at 29.
    /// </summary>
    [Theory]
    [InlineData(30, 29, false, false)]
    [InlineData(31, 29, true, false)]
    [InlineData(29, 30, false, true)]
    public void VersionGateAndStoreReviewMode(int essential, int review, bool forced, bool reviewMode)
    {
        Fetch(Document("{}", essential: essential, review: review));
        Assert.Equal((forced, reviewMode), (_f.Data.IsForceUpdate, _f.Data.IsReviewMode));
    }

    /// <summary>
    /// Notices keep the document's order here: a comes before b although a alone carries
    /// ORDER_BY_ASC. A language without a list gives an empty result and does not fall back to
    /// English.
    /// </summary>
    [Theory]
    [InlineData("English", new[] { "a", "b" })]
    [InlineData("Korean", new string[0])]
    public void NoticesOfTheCurrentLanguage(string language, string[] expected)
    {
        DataHooks.GetCurrentLanguage = () => language;
        Fetch(Document("{}", """{"English": [{"AOS_URL": "a", "ORDER_BY_ASC": 2}, {"AOS_URL": "b"}], "Japanese": [{"AOS_URL": "c"}]}"""));
        Assert.Equal(expected, _f.Data.ServerData!.NOTICE.Select(n => n.AOS_URL));
    }

    /// <summary>
    /// 5400 frames at 60 a second are 90 seconds, and 30 more pass without focus, which makes
    /// 120000 ms.
    /// </summary>
    [Fact]
    public void ClockCountsPlayAndTimeAwayFromTheServerTime()
    {
        Fetch(Document("{}"));
        _f.Host.StepFrames(60 * 90);
        _f.Host.SetFocus(false);
        _f.Host.SetFocus(true, 30);
        Assert.Equal(kDT + 120000, NetworkManager.GetCurrentTime());
    }

    [Fact]
    public void ClockStaysExactAfterHoursOfFrames()
    {
        Fetch(Document("{}"));
        // 432000 frames, two hours of play. The single-precision step is slightly above 1/60,
        // which adds about 0.4 ms over the whole run and stays within the 1 ms tolerance below.
        const int frames = 60 * 60 * 60 * 2;
        _f.Host.StepFrames(frames);
        // The frame step itself is a single-precision value; the sum of it must not drift further.
        var expected = kDT + (long)Math.Round(frames * (double)(1f / 60f) * 1000);
        Assert.InRange(NetworkManager.GetCurrentTime(), expected - 1, expected + 1);
    }

    /// <summary>
    /// 750 frames make 12500 ms. Assigning ServerDT must drop them, or the clock would read kDT +
    /// 12501 afterwards.
    /// </summary>
    [Fact]
    public void RebasingTheClockClearsTheTick()
    {
        Fetch(Document("{}"));
        _f.Host.StepFrames(750);
        Assert.Equal(kDT + 12500, NetworkManager.GetCurrentTime());
        _f.Data.ServerDT = kDT + 1;
        Assert.Equal(kDT + 1, NetworkManager.GetCurrentTime());
        Assert.Equal(kDT + 1, _f.Data.ServerDT);
    }

    /// <summary>
    /// One hour is 3600000 ms, so offset -5 moves local time back by 18000000. No frame is stepped
    /// between the two reads, so they can be compared exactly.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-5)]
    [InlineData(0)]
    public void LocalTimeAddsTheDeviceOffset(int hours)
    {
        NetworkManager.LocalZone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(hours), "test", "test");
        Fetch(Document("{}"));
        Assert.Equal(NetworkManager.GetCurrentTime() + hours * 3600000L, NetworkManager.GetLocalCurrentTime());
    }

    [Fact]
    public void SettingsStartWithDefaultsAndRoundTrip()
    {
        // Nothing stored, empty text, broken text and JSON of the wrong shape must each give the
        // full defaults without throwing.
        foreach (var stored in new string?[] { null, "", "not json", "[1]" })
        {
            DataHooks.LoadPreference = _ => stored;
            _f.Data.LoadSettingData();
            var s = _f.Data.SettingData;
            Assert.Equal((true, true, 1.0f, 1.0f, true, true, SettingData.kLOGIN_TYPE.None),
                (s.VIB, s.PUSH, s.BGM_VOLUMN, s.SFX_VOLUMN, s.IS_FIRST_CONNECTION, s.IS_AGE_RESTRICTED_USER, s.LOGIN_TYPE));
        }

        string? saved = null;
        DataHooks.SavePreference = (key, value) => { Assert.Equal("SettingData", key); saved = value; };
        // Loading returns whatever the save hook captured, so the two hooks together stand for the
        // device's storage.
        DataHooks.LoadPreference = _ => saved;
        _f.Data.SettingData.VIB = false;
        _f.Data.SettingData.BGM_VOLUMN = 0.25f;
        _f.Data.SaveSettingData();
        // Pins the stored form: the field order, and the login type written as a number.
        Assert.StartsWith("{\"LOGIN_TYPE\":0,\"VIB\":false,\"BGM_VOLUMN\":0.25", saved);
        _f.Data.LoadSettingData();
        Assert.Equal((false, 0.25f), (_f.Data.SettingData.VIB, _f.Data.SettingData.BGM_VOLUMN));

        // VIB was false in the settings loaded just before. It reads true here because a field
        // missing from the stored text takes its default, not the previous value.
        DataHooks.LoadPreference = _ => """{"PUSH": false}""";
        _f.Data.LoadSettingData();
        Assert.Equal((false, true), (_f.Data.SettingData.PUSH, _f.Data.SettingData.VIB));
    }
}

public class DataStartupTests : IDisposable
{
    private readonly DataFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheServerRoadReadsTheDataManager()
    {
        // Before any server document or sign-in, the hooks must answer false and null instead of
        // failing.
        Assert.False(ServerHooks.HasServerData());
        Assert.Null(ServerHooks.GetUserDT());

        _f.Data.SetServerData(DataFixture.Json("""{"DT": 5000, "AOS": {"VERSION": {"v": {"VERSION_CODE": 30, "SERVER_VERSION": 12}}}}"""));
        _f.SignIn("""{"DT": 77, "ACTIVE_DT": 60}""");
        _f.Host.StepFrames(60);
        // Comes after the sign-in, which brings an ACTIVE_DT of 60; the hook must replace it with
        // 90.
        ServerHooks.SetActiveDT(90);

        Assert.Equal((true, 12, 77L, 90L), (ServerHooks.HasServerData(), ServerHooks.GetServerVersion(), ServerHooks.GetUserDT(), ServerHooks.GetActiveDT()));
        Assert.Equal(NetworkManager.GetCurrentTime(), ServerHooks.GetCurrentTime());
        // DT 5000 plus 60 frames is about 6000; the margin of 1 ms absorbs the rounding of the
        // frame step.
        Assert.InRange(ServerHooks.GetCurrentTime(), 5999, 6001);
    }

    [Fact]
    public void BuiltInLoadReadsTheLoadingTips()
    {
        var texts = 0;
        var loadTexts = TableManager.LoadLocalTextTable;
        // The text loader is a static delegate, so it is swapped for a counter and put back in the
        // finally block; otherwise later tests would inherit the counter.
        TableManager.LoadLocalTextTable = () => texts++;
        try { TableManager.Instance.LoadLocalResources(); }
        finally { TableManager.LoadLocalTextTable = loadTexts; }
        Assert.Equal(1, texts);
        Assert.NotEmpty(TableManager.Instance.GetLoadingScriptList(false));
        Assert.Equal(1, TableManager.Instance.GetLoadingScriptList(false).First!.Value.INDEX);
    }
}
