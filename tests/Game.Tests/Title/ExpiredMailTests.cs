using System.Text.Json.Nodes;
using Quillmere.Game.Tests.Server;

namespace Quillmere.Game.Tests.Title;

public class ExpiredMailTests : IClassFixture<LoopbackServer>
{
    private readonly LoopbackServer _server;

    public ExpiredMailTests(LoopbackServer server) => _server = server;

    private const long kNow = 1_800_000_000_000;

    private static JsonObject Mail(long id, long stdt, long eddt, long obtained, int reward) => new()
    {
        ["MAIL_ID"] = id, ["STDT"] = stdt, ["EDDT"] = eddt, ["OBTAIN_DT"] = obtained, ["OPEN_DT"] = 0L,
        ["REWARD"] = reward > 0 ? new JsonArray(new JsonObject { ["ITEM_CODE"] = 200, ["QTY"] = reward }) : new JsonArray(),
    };

    [Fact]
    public void Only_mail_expired_by_the_server_clock_with_nothing_left_to_claim_is_sent()
    {
        using var s = new TitleScene(_server.Host.BaseUrl);
        NetworkManager.Instance.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        s.StepUntil(() => s.ShowsStart);
        DataManager.Instance.SetServerData(new JsonObject { ["DT"] = kNow, ["AOS"] = new JsonObject() });
        DataManager.Instance.UpdateUserData(new JsonObject
        {
            ["MAIL"] = new JsonObject
            {
                ["1"] = Mail(1, kNow - 10_000, kNow - 1, 0, 0),        // ended a millisecond ago: sent
                ["2"] = Mail(2, kNow - 10_000, 0, 0, 0),               // no end: never sent
                ["3"] = Mail(3, 0, 0, 0, 0),                           // no window at all: never sent
                ["4"] = Mail(4, kNow - 10_000, kNow - 1, 0, 5),        // a reward still to claim: kept
                ["5"] = Mail(5, kNow - 10_000, kNow - 1, kNow - 50, 5),// claimed: sent
                ["6"] = Mail(6, kNow - 10_000, kNow + 60_000, 0, 0),   // still open: kept
            },
        });
        var done = 0;
        NetworkManager.Instance.ReqClearInvalidMail(() => done++);
        s.StepUntil(() => s.FunctionCalls().Any(c => c.Operation == "functions/onUpdateUserData"));
        var call = s.FunctionCalls().Single(c => c.Operation == "functions/onUpdateUserData");
        Assert.Equal(0, call.Argument!["API_TYPE"]!.GetValue<int>());
        Assert.Equal(new[] { "1", "5" }, call.Argument["MAIL"]!.AsObject().Select(p => p.Key));
        Assert.All(call.Argument["MAIL"]!.AsObject(), p => Assert.Null(p.Value));
        s.StepUntil(() => done == 1);
    }

    [Fact]
    public void With_nothing_expired_the_callback_runs_at_once_and_nothing_is_sent()
    {
        using var s = new TitleScene(_server.Host.BaseUrl);
        NetworkManager.Instance.ReqSignIn(SettingData.kLOGIN_TYPE.Guest);
        s.StepUntil(() => s.ShowsStart);
        DataManager.Instance.SetServerData(new JsonObject { ["DT"] = kNow, ["AOS"] = new JsonObject() });
        DataManager.Instance.UpdateUserData(new JsonObject { ["MAIL"] = new JsonObject { ["2"] = Mail(2, kNow - 10_000, 0, 0, 0) } });
        var done = 0;
        NetworkManager.Instance.ReqClearInvalidMail(() => done++);
        Assert.Equal(1, done);
        Assert.DoesNotContain(s.FunctionCalls(), c => c.Operation == "functions/onUpdateUserData");
    }
}
