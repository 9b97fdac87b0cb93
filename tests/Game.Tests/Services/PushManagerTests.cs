/*
 * Checks which local reminders are scheduled when the app loses focus, that regaining focus
 * cancels them, and how the notification permission is requested. The push manager hears focus
 * changes from the headless host and schedules through the rig's plugin, whose list the tests
 * read. The rig's clock stands still unless a test moves it, so delays can be compared exactly.
 */
using Quillmere.Sdk.Platform;

namespace Quillmere.Game.Tests.Services;

public class PushManagerTests : IDisposable
{
    private readonly ServiceRig _rig = new();

    public void Dispose()
    {
        if (PushManager.HasInstance) PushManager.Instance.DisposeObject();
        _rig.Dispose();
    }

    /// <summary>
    /// Due times are absolute milliseconds; taking away the rig's current time and dividing by 1000
    /// gives whole seconds from now.
    /// </summary>
    private long[] Delays() => _rig.Plugin.Scheduled
        .Select(r => (r.DueUnixMs - _rig.Now.ToUnixTimeMilliseconds()) / 1000).ToArray();

    [Fact]
    public void FocusLossSchedulesTheFourRemindersAndFocusCancelsThem()
    {
        _rig.MissionSeconds = 90;
        PushManager.Instance.Initialization();
        _rig.Host.Step();
        _rig.Host.SetFocus(false);
        Assert.Equal(new[] { 0, 1, 2, 3 }, _rig.Plugin.Scheduled.Select(r => r.Id));
        // The first is the mission's remaining 90 seconds; the others are fixed at 3 hours, 1 day
        // and 3 days.
        Assert.Equal(new long[] { 90, 10800, 86400, 259200 }, Delays());
        Assert.Equal(("text7012", "text7013"), (_rig.Plugin.Scheduled[0].Title, _rig.Plugin.Scheduled[0].Text));
        Assert.Equal(("text7018", "text7019"), (_rig.Plugin.Scheduled[3].Title, _rig.Plugin.Scheduled[3].Text));

        _rig.Host.SetFocus(true, 30);
        Assert.Empty(_rig.Plugin.Scheduled);
    }

    /// <summary>
    /// A mission with zero or negative time left drops just reminder 0. Push switched off, or no
    /// signed-in user, drops all four.
    /// </summary>
    [Theory]
    [InlineData("no running mission", 0, true, true, new[] { 1, 2, 3 })]
    [InlineData("mission already over", -5, true, true, new[] { 1, 2, 3 })]
    [InlineData("push switched off", 90, false, true, new int[0])]
    [InlineData("nobody signed in", 90, true, false, new int[0])]
    public void WhatFocusLossSchedules(string why, int missionSeconds, bool push, bool signedIn, int[] ids)
    {
        _rig.MissionSeconds = missionSeconds;
        _rig.Settings.PUSH = push;
        // Replaces the rig's link, which reports a user as signed in.
        ServiceLinks.HasUserData = () => signedIn;
        PushManager.Instance.Initialization();
        _rig.Host.SetFocus(false);
        Assert.True(ids.SequenceEqual(_rig.Plugin.Scheduled.Select(r => r.Id)), why);
    }

    [Fact]
    public void BeforeThePluginStartsNothingIsScheduled()
    {
        // Fetching the instance is enough for the manager to exist, but before Initialization the
        // plugin is not connected and a focus loss must pass without effect.
        var m = PushManager.Instance;
        _rig.Host.SetFocus(false);
        Assert.Empty(_rig.Plugin.Scheduled);
        Assert.Null(LocalPushManager.Instance.pluginObject);
        m.Initialization();
        _rig.Host.SetFocus(true);
        _rig.Host.SetFocus(false);
        // Three and not four, because MissionSeconds is left at 0 and no mission reminder is due.
        Assert.Equal(3, _rig.Plugin.Scheduled.Count);
    }

    /// <summary>
    /// Below API level 33 Android has no runtime permission for notifications, so the first and
    /// last rows are granted without asking; at 33 the permission is already held.
    /// </summary>
    [Theory]
    [InlineData(32, false, true)]
    [InlineData(33, true, true)]
    [InlineData(0, false, true)]
    public void PermissionIsGrantedAtOnceWhereNothingNeedsAsking(int apiLevel, bool alreadyGranted, bool granted)
    {
        _rig.Permissions.ApiLevel = apiLevel;
        if (alreadyGranted) _rig.Permissions.Grant(PushManager.kPERMISSION_NOTIFICATIONS);
        var answer = false;
        PushManager.Instance.RequestPushPermissionAndroid(() => answer = true, null, null);
        Assert.Equal(granted, answer);
        Assert.Equal(0, _rig.Permissions.Requests);
    }

    [Fact]
    public void OnlyTheLatestPermissionRequestHearsTheAnswer()
    {
        _rig.Permissions.ApiLevel = 33;
        // The delay keeps the first request open while the second is made, so the answer arrives
        // with the second set of callbacks in place.
        _rig.Permissions.Script = Answer.Fail().After(TimeSpan.FromMilliseconds(20));
        var heard = new List<string>();
        var m = PushManager.Instance;
        m.RequestPushPermissionAndroid(() => heard.Add("granted 1"), () => heard.Add("denied 1"), () => heard.Add("never 1"));
        m.RequestPushPermissionAndroid(() => heard.Add("granted 2"), () => heard.Add("denied 2"), () => heard.Add("never 2"));
        _rig.Settle(4);
        Assert.Equal(new[] { "denied 2" }, heard);
    }
}
