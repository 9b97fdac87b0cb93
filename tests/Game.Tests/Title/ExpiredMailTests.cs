/*
 * Checks how ReqClearInvalidMail asks the server to clear mail: it names the mails whose EDDT is
 * not zero and leaves the box as it is unless the server removes something. Each test signs a
 * guest in through its own TitleScene, waits for the start button, loads mails with UpdateUserData
 * and then counts callbacks. The loopback server is shared by the class, while the scene is
 * disposed at the end of each test.
 */
using System.Text.Json.Nodes;
using Quillmere.Game.Tests.Server;

namespace Quillmere.Game.Tests.Title;

public class ExpiredMailTests : IClassFixture<LoopbackServer>
{
    private readonly LoopbackServer _server;

    public ExpiredMailTests(LoopbackServer server) => _server = server;

    private const long kNow = 1_800_000_000_000;

    /// <summary>
    /// Times are in milliseconds, and 0 stands for no time set. A reward of 0 gives an empty REWARD
    /// array; a reward of 5 gives one entry with QTY 5.
    /// </summary>
    private static JsonObject Mail(long id, long stdt, long eddt, long obtained, int reward) => new()
    {
        ["MAIL_ID"] = id, ["STDT"] = stdt, ["EDDT"] = eddt, ["OBTAIN_DT"] = obtained, ["OPEN_DT"] = 0L,
        ["REWARD"] = reward > 0 ? new JsonArray(new JsonObject { ["ITEM_CODE"] = 200, ["QTY"] = reward }) : new JsonArray(),
    };

    /// <summary>
    /// Builds a new tree on each call, since a JsonNode can have only one parent and a shared one
    /// could carry changes from test to test.
    /// </summary>
    private static JsonObject Box() => new()
    {
        ["MAIL"] = new JsonObject
        {
            ["1"] = Mail(1, kNow - 10_000, kNow - 1, 0, 0),        // ended by the device's reckoning
            ["2"] = Mail(2, kNow - 10_000, 0, 0, 0),               // no end: never named
            ["3"] = Mail(3, 0, 0, 0, 0),                           // no window at all: never named
            ["4"] = Mail(4, kNow - 10_000, kNow - 1, 0, 5),        // a reward still to claim: the server keeps it
            ["6"] = Mail(6, kNow - 10_000, kNow + 60_000, 0, 0),   // still open by the device's reckoning
        },
    };

    [Fact]
    public void Every_mail_with_an_end_is_named_so_the_server_clock_decides_which_have_expired()
    {
        using var s = new TitleScene(_server.Host.BaseUrl);
        NetworkManager.Instance.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        s.StepUntil(() => s.ShowsStart);
        // The device believes it is far past every end; the server's own clock is what counts.
        DataManager.Instance.SetServerData(new JsonObject { ["DT"] = kNow + 86_400_000, ["AOS"] = new JsonObject() });
        DataManager.Instance.UpdateUserData(Box());
        var done = 0;
        NetworkManager.Instance.ReqClearInvalidMail(() => done++);
        s.StepUntil(() => done == 1);
        // Single throws on a second match, so this also proves that neither the sign-in nor the
        // clearing sent an extra update.
        var call = s.FunctionCalls().Single(c => c.Operation == "functions/onUpdateUserData");
        Assert.Equal(0, call.Argument!["API_TYPE"]!.GetValue<int>());
        Assert.Equal(new[] { "1", "4", "6" }, call.Argument["MAIL"]!.AsObject().Select(p => p.Key));
        // The request carries only the mail ids as keys; each value is null, so no mail content is
        // sent.
        Assert.All(call.Argument["MAIL"]!.AsObject(), p => Assert.Null(p.Value));
        // None of these mails is in the server's box, so it removed none and the player keeps all five.
        Assert.Equal(5, DataManager.Instance.UserMailData.Count);
    }

    [Fact]
    public void A_failed_clearing_still_calls_back_so_the_mail_mark_and_box_are_drawn()
    {
        using var s = new TitleScene(_server.Host.BaseUrl);
        NetworkManager.Instance.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        s.StepUntil(() => s.ShowsStart);
        DataManager.Instance.UpdateUserData(Box());
        // Scripted after the sign-in has finished, so the one failure falls on the clearing call.
        s.Client.Script.Once(Quillmere.Sdk.Backend.BackendOperation.Function("onUpdateUserData"), Quillmere.Sdk.Backend.ScriptedOutcome.Fail());
        var done = 0;
        NetworkManager.Instance.ReqClearInvalidMail(() => done++);
        s.StepUntil(() => done == 1);
        // The wait above ends at the first callback; these extra frames give a wrong second one
        // time to show up in the count.
        s.Step(5);
        Assert.Equal(1, done);
        Assert.Equal(5, DataManager.Instance.UserMailData.Count);
    }

    [Fact]
    public void With_no_mail_that_ends_the_callback_runs_at_once_and_nothing_is_sent()
    {
        using var s = new TitleScene(_server.Host.BaseUrl);
        NetworkManager.Instance.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        s.StepUntil(() => s.ShowsStart);
        DataManager.Instance.SetServerData(new JsonObject { ["DT"] = kNow, ["AOS"] = new JsonObject() });
        // Empties the box first, so that mail 2, whose EDDT is 0, is the only mail the request
        // could consider.
        DataManager.Instance.UserMailData.Clear();
        DataManager.Instance.UpdateUserData(new JsonObject { ["MAIL"] = new JsonObject { ["2"] = Mail(2, kNow - 10_000, 0, 0, 0) } });
        var done = 0;
        NetworkManager.Instance.ReqClearInvalidMail(() => done++);
        // No frame is stepped after the request, so the callback must have run inside the call
        // itself.
        Assert.Equal(1, done);
        Assert.DoesNotContain(s.FunctionCalls(), c => c.Operation == "functions/onUpdateUserData");
    }
}
