/*
 * Exercises the managers that reach phone features through replaceable services: activity calls,
 * reminders, Apple sign-in, sharing, and achievements and scores. An activity call returns nothing
 * useful itself; its answer comes back separately, addressed by type name and method name, and
 * goes to the callback that is waiting. Tests settle the rig where an answer needs frames and skip
 * that where it must come inside the call.
 */
using Quillmere.Sdk.Platform;

namespace Quillmere.Game.Tests.Services;

public class PlatformBridgeTests : IDisposable
{
    private readonly ServiceRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("", false)]
    public void ActivityBooleanAnswersReachTheWaitingCallbackOnce(string text, bool expected)
    {
        var m = AndroidManager.Instance;
        m.Initialization();
        // The answer finds its receiver by the full type name and the method name, so renaming
        // either one breaks the round trip.
        _rig.Activity.Register("AskSomething", _ => { _rig.Activity.Answer(typeof(AndroidManager).FullName!, "ReceiveBooleanCallback", text); return null; });
        var answers = new List<bool>();
        m.CallMethod("AskSomething", answers.Add);
        _rig.Settle();
        // The callback was used up by the first answer, so this one must reach nobody.
        _rig.Activity.Answer(typeof(AndroidManager).FullName!, "ReceiveBooleanCallback", "true");
        _rig.Settle();
        Assert.Equal(new[] { expected }, answers);
    }

    [Fact]
    public void AFailingCallAnswersAtOnce()
    {
        var m = AndroidManager.Instance;
        m.Initialization();
        var b = new List<bool>();
        var s = new List<string>();
        // No activity method has this name. The failure is answered inside the call with false or
        // an empty text, so a caller is not left waiting.
        m.CallMethod("NoSuchMethod", b.Add);
        m.CallMethod("NoSuchMethod", 1, s.Add);
        Assert.Equal(new[] { false }, b);
        Assert.Equal(new[] { "" }, s);
        Assert.False(m.IsInstalled("com.example.none"));
        _rig.Activity.MarkInstalled("com.example.reader");
        Assert.True(m.IsInstalled("com.example.reader"));
    }

    [Fact]
    public void ActivityReminderMethodsReachThePlugin()
    {
        var m = AndroidManager.Instance;
        m.Initialization();
        m.RegistLocalPush(2, "t", "c", 60L);
        Assert.Equal(new[] { 2 }, _rig.Plugin.Scheduled.Select(r => r.Id));
        m.UnregistLocalPush(2);
        Assert.Empty(_rig.Plugin.Scheduled);
    }

    [Fact]
    public void AppleSignInOnTheDesktopGivesAnEmptyToken()
    {
        // Starts as null so that an empty token can be told apart from no answer.
        string? token = null;
        IOSManager.Instance.ReqSignInWithApple(t => token = t);
        _rig.Settle();
        Assert.Equal("", token);
    }

    [Fact]
    public void ShareBuildsAPlainTextChooser()
    {
        ShareContents.Instance.Text("A letterpress find", "Come read with me");
        // Takes the last entry because the rig does not replace the share sheet, which may hold
        // earlier shares.
        Assert.Equal(("Share Via", "text/plain", "A letterpress find", "Come read with me"), ShareSheet.Instance.Shared.Last());
    }

    /// <summary>
    /// The member names must equal the keys in the lists below, since progress is reported by enum
    /// value.
    /// </summary>
    private enum kACHIEVE { FIRST_PAGE, MIDSUMMER }

    [Fact]
    public void AchievementsNeedMatchingListsAndReportOnlyWhatIsNotComplete()
    {
        var m = AchievementManager.Instance;
        // One key without an id to match: the lists are rejected as a whole and no key is kept.
        m.Initialization(new List<string> { "FIRST_PAGE" }, new List<string>());
        Assert.Empty(m.m_ListOfKeys);

        _rig.Games.AchievementIds.AddRange(new[] { "a1", "a2" });
        m.Initialization(new List<string> { "FIRST_PAGE", "MIDSUMMER" }, new List<string> { "a1", "a2" });
        _rig.Settle(3);
        _rig.Run(1.1);
        _rig.Settle(3);
        Assert.Equal(2, m.m_ListOfAchievement.Count);

        var answers = new List<bool>();
        m.ReportProgress(kACHIEVE.FIRST_PAGE, answers.Add);
        _rig.Settle(3);
        Assert.True(m.m_ListOfAchievement[0].COMPLETE);
        // Already complete, so neither the service nor the callback is called again; code that
        // waits for this callback would wait forever.
        m.ReportProgress(kACHIEVE.FIRST_PAGE, answers.Add);
        _rig.Settle(3);
        Assert.Equal(1, _rig.Games.ReportCalls);
        Assert.Single(answers);
    }

    [Fact]
    public void AFailedSignInDropsLaterReports()
    {
        _rig.Games.Authentications.Default = Answer.Fail();
        var m = AchievementManager.Instance;
        var scores = new List<bool>();
        m.ReportScore(10, "board", scores.Add);
        _rig.Settle(3);
        Assert.True(m.m_IsCancelAuthenticate);
        // Sign-in would succeed from here on, but the cancel flag set by the failure still drops
        // the report, without calling back.
        _rig.Games.Authentications.Default = Answer.Ok;
        m.ReportScore(10, "board", scores.Add);
        _rig.Settle(3);
        Assert.Empty(scores);
        Assert.Empty(_rig.Games.Scores);
    }
}
