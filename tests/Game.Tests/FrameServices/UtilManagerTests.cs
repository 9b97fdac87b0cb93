/*
 * Checks the helper singleton in two groups. The time tests need only the fixture: they pass epoch
 * milliseconds and set TimeExtension.TimeZone where the calendar matters. The device tests add a
 * headless host that supplies focus changes, touches and the scene, with GameManager passing focus
 * on to the helper. Links are recorded instead of opened, so a test opens one, turns focus off and
 * on, and looks at which callbacks ran.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Game;

namespace Quillmere.Game.Tests.FrameServices;

public class UtilManagerTimeTests : FrameServicesFixture
{
    private static UtilManager Util => UtilManager.Instance;

    /// <summary>
    /// Both ends count: 100 and 200 lie inside 100 to 200, 99 and 201 do not. Start and end both 0
    /// means no limit, so 5 passes. A lone end of 0 is taken literally and nothing fits.
    /// </summary>
    [Theory]
    [InlineData(0L, 5L, 0L, true)]
    [InlineData(0L, 0L, 0L, true)]
    [InlineData(100L, 100L, 200L, true)]
    [InlineData(100L, 200L, 200L, true)]
    [InlineData(100L, 99L, 200L, false)]
    [InlineData(100L, 201L, 200L, false)]
    [InlineData(0L, 1L, 200L, true)]
    [InlineData(100L, 150L, 0L, false)] // only eddt 0: nothing is after stdt and before 0
    [InlineData(0L, 0L, 200L, true)]
    public void IsValidTime(long stdt, long cur, long eddt, bool expected) => Assert.Equal(expected, Util.IsValidTime(stdt, cur, eddt));

    // Local midnight of 2026-12-26 at UTC+9 is 2026-12-25 15:00 UTC.
    private const long kMIDNIGHT_KST = 1798210800000L;

    /// <summary>
    /// 150,000 ms is two and a half minutes on either side of midnight, and 86,340,000 ms is 23
    /// hours 59 minutes. A single millisecond before midnight is already another day, and the order
    /// of the arguments does not matter. Comparing with 0 means comparing with 1970.
    /// </summary>
    [Theory]
    [InlineData(kMIDNIGHT_KST - 150_000, kMIDNIGHT_KST + 150_000, true)] // five minutes across local midnight
    [InlineData(kMIDNIGHT_KST, kMIDNIGHT_KST + 86_340_000, false)] // 00:00 and 23:59 of one local day
    [InlineData(kMIDNIGHT_KST + 86_340_000, kMIDNIGHT_KST, false)]
    [InlineData(kMIDNIGHT_KST - 1, kMIDNIGHT_KST, true)]
    [InlineData(kMIDNIGHT_KST, 0L, true)]
    public void IsDifferentDayUsesTheLocalCalendar(long cur, long compare, bool expected)
    {
        TimeExtension.TimeZone = FixedZone(9);
        Assert.Equal(expected, Util.IsDifferentDay(cur, compare));
    }

    [Fact]
    public void TheSameInstantsAreOneDayInUtcButTwoInSeoul()
    {
        TimeExtension.TimeZone = FixedZone(0);
        // In UTC these instants are 14:57:30 and 15:02:30 on 25 December, so the zone alone
        // changes the answer.
        Assert.False(Util.IsDifferentDay(kMIDNIGHT_KST - 150_000, kMIDNIGHT_KST + 150_000));
    }

    /// <summary>
    /// The result is compare minus cur, divided by 1000: negative once the compared time has
    /// passed, with fractions kept.
    /// </summary>
    [Theory]
    [InlineData(1_000_000L, 1_060_000L, 60.0)]
    [InlineData(1_060_000L, 1_000_000L, -60.0)]
    [InlineData(0L, 1_500L, 1.5)]
    public void RemainTimeInSeconds(long cur, long compare, double expected) => Assert.Equal(expected, Util.GetRemainTime(cur, compare));

    [Fact]
    public void RemainTimeAcrossADaylightSavingChangeIsRealTime()
    {
        // A zone that springs forward one hour at 02:00 on the last Sunday of March.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        // Week 5 in a floating rule means the last such weekday of the month. Base offset 1 puts
        // the spring change at 01:00 UTC, between the two instants below.
        TimeExtension.TimeZone = TimeZoneInfo.CreateCustomTimeZone("dst", TimeSpan.FromHours(1), "dst", "std", "summer", new[] { rule });
        // 2026-03-29 00:30 UTC to 02:30 UTC: two real hours, three on the wall clock.
        var from = TimeExtension.ParseToEpoch(new DateTime(2026, 3, 29, 0, 30, 0, DateTimeKind.Utc));
        var to = from + 2 * 3600_000L;
        // The wall clock goes from 01:30 to 04:30. This proves that the change falls inside the
        // span; without it the next check would prove nothing.
        Assert.Equal(3, (TimeExtension.ParseToLocalTime(to) - TimeExtension.ParseToLocalTime(from)).TotalHours);
        Assert.Equal(7200.0, Util.GetRemainTime(from, to));
    }

    [Fact]
    public void CheckRandomBounds()
    {
        for (var i = 0; i < 500; i++)
        {
            // CheckRandom draws between the first two values and succeeds when the draw does not
            // exceed the third. An empty range such as 5 to 5 fails even though 5 is below 10.
            Assert.False(Util.CheckRandom(5, 5, 10));
            Assert.True(Util.CheckRandom(1, 100, 100));
            Assert.False(Util.CheckRandom(1, 100, 0));
            Assert.True(Util.CheckRandom(0f, 1f, 2f));
            Assert.False(Util.CheckRandom(3f, 3f, 10f));
        }
        // Both ends of the integer range are drawn.
        var hitLow = false;
        var missHigh = false;
        for (var i = 0; i < 2000 && !(hitLow && missHigh); i++)
        {
            // Only a draw of 1 makes this true, and only a draw of 3 makes the next line true.
            // With even odds of one in three, 2000 tries cannot realistically miss either.
            hitLow |= Util.CheckRandom(1, 3, 1);
            missHigh |= !Util.CheckRandom(1, 3, 2);
        }
        Assert.True(hitLow && missHigh);
    }
}

public class UtilManagerDeviceTests : FrameServicesFixture
{
    private readonly HeadlessHost _host = new();

    public UtilManagerDeviceTests()
    {
        _ = GameManager.Instance; // relays focus changes
    }

    public override void Dispose()
    {
        // The callback is cleared before the focus event, otherwise a callback left pending by the
        // test would run here.
        UtilManager.Instance.m_OpenURLCallback = null;
        UtilManager.Instance.OnApplicationFocusEvent(true); // drop any subscription
        _host.Dispose();
        base.Dispose();
    }

    private static UtilManager Util => UtilManager.Instance;

    /// <summary>
    /// Text is escaped as UTF-8 bytes, three for each Korean syllable here. A space becomes %20
    /// rather than a plus, which a mail program would show literally.
    /// </summary>
    [Theory]
    [InlineData("A B", "A%20B")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("문의", "%EB%AC%B8%EC%9D%98")]
    [InlineData("x&y=z?#", "x%26y%3Dz%3F%23")]
    [InlineData("line\nbreak", "line%0Abreak")]
    [InlineData("", "")]
    public void EscapeURL(string text, string expected) => Assert.Equal(expected, Util.EscapeURL(text));

    [Fact]
    public void SupportMailLinkCarriesTheInformationBlockFirst()
    {
        Util.SendToMail("help@quillmere.example", "A B", "Hello + thanks", "uuid-1", "Guest", 12);
        var link = Assert.Single(Links.Launched);
        Assert.StartsWith("mailto:help@quillmere.example?subject=A%20B&body=", link);
        // The 6 skips the length of "&body=". Searching for it is reliable because an ampersand
        // inside the subject would have been escaped.
        var body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        var expectedStart = "<br>\n" + new string('-', 37) + "<br>\nID : uuid-1<br>\nDEVICE MODEL : ";
        Assert.StartsWith(expectedStart, body);
        Assert.Contains("<br>\nBUNDLE VERSION : 12<br>\nPLATFORM : Linux<br>\nLOGIN : Guest<br>\n" + new string('-', 37) + "<br>\n", body);
        Assert.EndsWith("Hello + thanks", body); // the plus stays a plus for the mail program
        // The plus in the body travels as %2B, so a bare plus here would mean that the escaping
        // was skipped.
        Assert.DoesNotContain("+", link);
        Assert.DoesNotContain(" ", link);
    }

    /// <summary>
    /// A question mark, an ampersand, a space or an empty address each stop the mail before a link
    /// is launched, with one error logged.
    /// </summary>
    [Theory]
    [InlineData("help@quillmere.example?bcc=x@y")]
    [InlineData("a@b&body=x")]
    [InlineData("a b@c")]
    [InlineData("")]
    public void AnAddressThatWouldAddHeadersSendsNothing(string address)
    {
        Util.SendToMail(address, "s", "b", "u", "Guest", 1);
        Assert.Empty(Links.Launched);
        Assert.Equal(1, Count(LogLevel.Error));
    }

    [Fact]
    public void OpenURLRunsItsCallbackOnceOnTheNextFocusGain()
    {
        var resumed = 0;
        Util.OpenURL("https://quillmere.example/store", () => resumed++);
        Assert.Equal(new[] { "https://quillmere.example/store" }, Links.Launched);
        // Losing focus does not run the callback; it waits for the return. The second round of
        // focus changes shows that it ran once and was dropped.
        _host.SetFocus(false);
        Assert.Equal(0, resumed);
        _host.SetFocus(true, 30);
        Assert.Equal(1, resumed);
        _host.SetFocus(false);
        _host.SetFocus(true);
        Assert.Equal(1, resumed);
    }

    [Fact]
    public void AStoreLinkAfterTheLayerStackWasDisposedStillGetsItsResume()
    {
        var calls = new List<string>();
        Util.OpenURL("https://a.example", () => calls.Add("a"));
        GameManager.Instance.DisposeObject(); // a restart drops every focus subscriber
        // The subscription made for the first link went away with the disposed manager, so this
        // call has to subscribe again rather than assume it still is.
        Util.OpenURL("https://b.example", () => calls.Add("b"));
        _host.SetFocus(false);
        _host.SetFocus(true);
        Assert.Equal(new[] { "b" }, calls);
    }

    [Fact]
    public void ANewOpenReplacesThePendingCallback()
    {
        var calls = new List<string>();
        Util.OpenURL("https://a.example", () => calls.Add("a"));
        // There is one pending callback, not a queue, so "a" is dropped without being run.
        Util.OpenURL("https://b.example", () => calls.Add("b"));
        _host.SetFocus(false);
        _host.SetFocus(true);
        Assert.Equal(new[] { "b" }, calls);
    }

    [Fact]
    public void OpenURLWithoutACallbackSubscribesNothing()
    {
        var calls = 0;
        Util.OpenURL("https://a.example", () => calls++);
        // Opening with null still replaces the pending callback, so the first one never runs.
        Util.OpenURL("https://b.example", null);
        _host.SetFocus(false);
        _host.SetFocus(true);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void RefusedSchemesOpenNothing()
    {
        Util.OpenURL("file:///etc/passwd", null);
        Util.OpenURL("intent://scan/#Intent;end", null);
        Assert.Empty(Links.Launched);
    }

    [Fact]
    public void ClipboardScreenshotAndQuit()
    {
        Util.Clipboard = "코드 1234";
        Assert.Equal("코드 1234", Util.Clipboard);

        // A capture source must be set before ScreenShot is called; the fixture clears it again in
        // Dispose.
        DeviceServicesCapture();
        Util.ScreenShot();
        // The picture lands in DataFolder because the fixture points PersistentData.Folder there.
        var shot = Assert.Single(Directory.GetFiles(DataFolder, "*.png"));
        Assert.Matches(@"^\d+(\.\d+)?\.png$", Path.GetFileName(shot));

        // Nothing is asserted about vibration; the call only has to return without throwing.
        Util.Vibrator();
        Util.KillApp();
        Assert.True(_host.World.QuitWasRequested);
    }

    private static void DeviceServicesCapture() =>
        Quillmere.Engine.Device.DeviceServices.ScreenCapture = () => new Texture2D(2, 2);

    [Fact]
    public void PositionsClampAndFit()
    {
        // Each axis is clamped by itself: 500 becomes 360, -900 becomes -780, and z is dropped.
        // The point on the next line is inside and comes back unchanged.
        Assert.Equal(new Vector2(360, -780), Util.ClampPositionWithScreenSize(new Vector3(500, -900, 4)));
        Assert.Equal(new Vector2(-12, 30), Util.ClampPositionWithScreenSize(new Vector3(-12, 30, 0)));
        // The first two arguments are the limits. 200 by 50 is halved to 100 by 25, keeping its
        // proportions; 80 by 60 already fits and is not enlarged.
        Assert.Equal(new Vector2(100, 25), Util.FixedToMaxSize(100, 100, 200, 50));
        Assert.Equal(new Vector2(80, 60), Util.FixedToMaxSize(100, 100, 80, 60));
        Assert.Equal(new Vector2(50, 100), Util.FixedToMaxSize(100, 100, 100, 200));
        // A row of n objects is centred on 0, so the first sits (n - 1) / 2 steps away: 1.5 times
        // 100 for four. X starts on the negative side, Y on the positive.
        Assert.Equal(-150f, Util.GetFirstObjectPositionX(100, 4));
        Assert.Equal(100f, Util.GetFirstObjectPositionY(100, 3));
        Assert.Equal(0f, Util.GetFirstObjectPositionX(100, 1));
    }

    [Fact]
    public void ObjectPositionSumsAncestorsBelowTheRoot()
    {
        var root = new SceneObject("root");
        root.Transform.LocalPosition = new Vector3(1000, 1000, 0);
        var mid = new SceneObject("mid");
        mid.Transform.SetParent(root.Transform, false);
        mid.Transform.LocalPosition = new Vector3(10, 20, 0);
        mid.Transform.LocalScale = new Vector3(2, 2, 1);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(mid.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(1, 2, 3);
        // Only local positions are added: 10 + 1, 20 + 2 and 0 + 3. The root's 1000 is left out,
        // and so is the middle object's scale of 2, which would have given 12 for x.
        Assert.Equal(new Vector3(11, 22, 3), Util.GetObjectPosition(leaf));
        Assert.Equal(Vector3.Zero, Util.GetObjectPosition(root));
    }

    [Fact]
    public void TouchPicksTheTopmostColliderUnderThePointer()
    {
        var root = WidgetRoot.Create();
        // Builds a 100 by 100 collider under the root; the overlapping ones below differ in depth
        // and tag.
        SceneObject Button(string name, float x, float y, int depth, string tag = "Untagged")
        {
            var o = new SceneObject(name) { Tag = tag };
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = new Vector3(x, y, 0);
            var c = o.AddComponent<WidgetCollider>();
            c.Size = new Vector2(100, 100);
            c.Depth = depth;
            return o;
        }
        var low = Button("low", 0, 0, 1);
        var high = Button("high", 0, 0, 2, "MainCamera");
        high.AddComponent<Marker>();

        _host.TouchDown(new Vector2(360, 640)); // the centre of the design screen
        _host.Step();
        Assert.Same(high, Util.GetTouchObject(root));
        // The enum member's name is compared with the object's tag, so MainCamera finds "high" and
        // UIRoot finds nothing.
        Assert.Same(high, Util.GetTouchObject(root, kPICK.MainCamera));
        Assert.Null(Util.GetTouchObject(root, kPICK.UIRoot));
        Assert.NotNull(Util.GetTouchObject<Marker>());

        // Removal has to be immediate, because the next lines ask again without stepping the host.
        SceneObject.DestroyImmediate(high);
        Assert.Same(low, Util.GetTouchObject(root));
        Assert.Null(Util.GetTouchObject<Marker>());

        // Screen point (10, 10) is (-350, 630) in root units, far outside the 50 units that the
        // collider reaches from the centre.
        _host.TouchMove(new Vector2(10, 10));
        _host.Step();
        Assert.Null(Util.GetTouchObject(root));
        Assert.Null(Util.GetTouchObject(null));
    }

    private enum kPICK { UIRoot, MainCamera }

    /// <summary>
    /// Screen points count from the top left with y downwards, root units from the centre with y
    /// upwards. (0, 0) therefore becomes (-360, 640). The last row shows that the root's scale does
    /// not change the result.
    /// </summary>
    [Theory]
    [InlineData(360f, 640f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, -360f, 640f)]
    [InlineData(720f, 1280f, 2f, 360f, -640f)]
    public void ScreenPointsToRootUnits(float sx, float sy, float scale, float x, float y)
    {
        var root = WidgetRoot.Create();
        root.Scale = scale;
        Assert.Equal(new Vector2(x, y), Util.ScreenToWorldPoint(new Vector2(sx, sy)));
    }

    [Fact]
    public void PointerToGameScreenClampsAndStretches()
    {
        WidgetRoot.Create();
        var game = GameManager.Instance;
        game.GameScreenSize = new Vector2(720, 1280);
        game.Ratio = new Vector2(1, 1.2f);
        // The corner is (-360, 640) before stretching, and 640 times the ratio 1.2 is 768. The
        // last check clamps 5000 to the screen edge first, so it gives the opposite corner.
        Assert.Equal(new Vector2(-360, 768), Util.InputPosToUIPos(new Vector2(0, 0)));
        Assert.Equal(new Vector2(0, 0), Util.InputPosToUIPos(new Vector2(360, 640)));
        Assert.Equal(new Vector2(360, -768), Util.InputPosToUIPos(new Vector2(5000, 5000)));
    }

    private sealed class Marker : Behaviour { }
    private enum kTAG { AudioSourceForBGM }

    [Fact]
    public void FindObjectByTag()
    {
        var plain = new SceneObject("plain") { Tag = "AudioSourceForBGM" };
        var obj = new SceneObject("music") { Tag = "AudioSourceForBGM" };
        obj.AddComponent<Marker>();
        // The search stops at the first object with the tag, even if a later one has the
        // component.
        Assert.Null(Util.FindObject<Marker>("AudioSourceForBGM")); // the first tagged object has none
        SceneObject.DestroyImmediate(plain);
        Assert.NotNull(Util.FindObject<Marker>(kTAG.AudioSourceForBGM));
        Assert.Null(Util.FindObject<Marker>("Nothing"));
    }

    /// <summary>
    /// SCRIPT starts at -1 so that a row lacking the member can be told from one that stores 0.
    /// </summary>
    public class Row
    {
        public int INDEX;
        public int SCRIPT = -1;
    }

    /// <summary>
    /// Array elements that are not objects are skipped silently, so "[1, {...}]" gives one row and
    /// no error. Text that is not an array gives an empty list, not null, and one error.
    /// </summary>
    [Theory]
    [InlineData("[{\"INDEX\":1,\"SCRIPT\":11001},{\"INDEX\":2}]", 2, 0)]
    [InlineData("[]", 0, 0)]
    [InlineData("[1, {\"INDEX\":3}]", 1, 0)]
    [InlineData("{\"INDEX\":1}", 0, 1)]
    [InlineData("not json", 0, 1)]
    public void JsonArraysToRecords(string json, int rows, int errors)
    {
        var list = Util.ParseToJsonData<Row>(json);
        Assert.Equal(rows, list.Count);
        Assert.Equal(errors, Count(LogLevel.Error));
        if (rows == 2)
        {
            Assert.Equal(11001, list[0].SCRIPT);
            Assert.Equal(-1, list[1].SCRIPT); // constructor default kept
        }
        // ParseToData adds to the list it is given, so the row already there stays, even when the
        // text is unreadable.
        var into = new List<Row> { new() };
        Util.ParseToData(json, into);
        Assert.Equal(rows + 1, into.Count);
    }
}
