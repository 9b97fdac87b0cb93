/*
 * Checks login and event logging in SocialManager against the scripted social service of a
 * ServiceRig. A login runs through the manager to a confirm dialog or an automatic answer, and the
 * token comes back by callback once the rig has settled some frames. The event test steps the host
 * frame by frame and notes when each event reaches the service. The manager is a shared instance,
 * so Dispose takes it down before the rig it runs on.
 */
using Quillmere.Sdk.Social;

namespace Quillmere.Game.Tests.Services;

public class SocialManagerTests : IDisposable
{
    private readonly ServiceRig _rig = new();

    public void Dispose()
    {
        if (SocialManager.HasInstance) SocialManager.Instance.DisposeObject();
        _rig.Dispose();
    }

    /// <summary>
    /// Null means the callback never ran within the four settled frames, while an empty text means
    /// it ran without a token, so the tests can tell silence from refusal.
    /// </summary>
    private string? Authenticate()
    {
        string? token = null;
        SocialManager.Instance.Authenticate(t => token = t);
        _rig.Settle(4);
        return token;
    }

    [Fact]
    public void LoginAsksWithReadPermissionsAndGivesTheToken()
    {
        _rig.Social.Script.FixedToken = "tok-1";
        _rig.Social.Script.AutoConfirm = true;
        Assert.Equal("tok-1", Authenticate());
        Assert.Equal(new[] { "public_profile", "email" }, _rig.Social.LastPermissions);
        Assert.Equal(1, _rig.Social.Logins);

        // With a current token the answer comes at once, without another login.
        string? again = null;
        SocialManager.Instance.Authenticate(t => again = t);
        Assert.Equal("tok-1", again);
        Assert.Equal(1, _rig.Social.Logins);
    }

    [Theory]
    [InlineData("cancelled on the dialog", false, "tok")]
    [InlineData("no identity service", true, null)]
    public void NoTokenGivesAnEmptyText(string why, bool confirm, string? token)
    {
        _rig.Social.Script.FixedToken = token;
        _rig.Social.Script.AutoConfirm = confirm;
        Assert.True(Authenticate() == "", why);
    }

    [Fact]
    public void TheConfirmDialogOnTheOverlayDecidesTheLogin()
    {
        _rig.Social.Script.FixedToken = "tok-2";
        string? token = null;
        SocialManager.Instance.Authenticate(t => token = t);
        _rig.Settle(3);
        // Single also fails if a second screen is open on the overlay, so the tap can only reach
        // this dialog.
        var dialog = Assert.IsType<LoginConfirmScreen>(_rig.Overlay.Screens.Single());
        _rig.TapButton(dialog, LoginConfirmScreen.ContinueButton);
        _rig.Settle(4);
        Assert.Equal("tok-2", token);
    }

    [Fact]
    public void QueuedEventsLeaveOnePerIntervalInOrder()
    {
        var m = SocialManager.Instance;
        m.Initialization("app");
        _rig.Settle();
        m.LogAppEvent("E1", 0, null, false);
        m.LogAppEvent("E2", 0, null, false);
        m.LogAppEvent("E3", 0, null, false);
        var sent = new List<(string, double)>();
        var t = 0.0;
        for (var i = 0; i < 260; i++)
        {
            _rig.Host.Step();
            t += _rig.Host.FrameSeconds;
            // Skipping what is already in sent picks up just the events that arrived in this
            // frame, stamped with the time after the step.
            foreach (var e in _rig.Social.Events.Skip(sent.Count)) sent.Add((e.Name, t));
            // Logged after 31 steps, about 0.5 s in, with the last argument true: it goes past the
            // three waiting events and doesn't shift their times of 1.2, 2.4 and 3.6 s.
            if (i == 30) m.LogAppEvent("NOW", 0, null, true);
        }
        Assert.Equal(new[] { "NOW", "E1", "E2", "E3" }, sent.Select(s => s.Item1));
        Assert.Equal(0.5, sent[0].Item2, 0.05);
        Assert.Equal(1.2, sent[1].Item2, 0.05);
        Assert.Equal(2.4, sent[2].Item2, 0.05);
        Assert.Equal(3.6, sent[3].Item2, 0.05);
    }
}
