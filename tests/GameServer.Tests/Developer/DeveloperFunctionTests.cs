using System.Text.Json.Nodes;
using Quillmere.GameServer.Functions;

namespace Quillmere.GameServer.Tests.Developer;

public class DeveloperFunctionTests
{
    internal const string AdminKey = "test-admin-key-0123456789";

    private static Task<ServerRig> StartAsync(string db, string? adminKey = AdminKey) =>
        ServerRig.StartAsync(db, o => o.AdminKey = adminKey);

    private static async Task<(int Status, JsonObject Reply)> DevAsync(ServerRig rig, string function, JsonObject argument, string? token = AdminKey)
    {
        var (status, text) = await rig.SendAsync(HttpMethod.Post, "functions/" + function, argument.ToJsonString(), token);
        return (status, (JsonObject)JsonNode.Parse(text)!);
    }

    private static JsonObject ShopRow(int index, int price) => new()
    {
        ["INDEX"] = index, ["TYPE"] = 1, ["ACTIVE"] = true,
        ["PAYMENT"] = new JsonObject { ["ITEM_CODE"] = 200, ["QTY"] = price },
        ["REWARD"] = new JsonArray(new JsonObject { ["ITEM_CODE"] = 201, ["QTY"] = 1 }),
    };

    private static JsonObject Record(int review = 0, string url = "https://store.example/quillmere") => new()
    {
        ["ESSENTIAL_VERSION"] = 30, ["REVIEW_VERSION"] = review, ["URL"] = url,
        ["VERSION"] = new JsonObject
        {
            ["1.0"] = new JsonObject { ["BUNDLE_VERSION"] = 2, ["SERVER_VERSION"] = 1, ["STATE"] = "Release", ["VERSION_CODE"] = 30 },
        },
    };

    private static JsonObject Push(string platform, JsonObject record, long? baseRevision)
    {
        var o = new JsonObject { ["PLATFORM"] = platform, ["DATA"] = record.ToJsonString() };
        if (baseRevision != null) o["BASE_REVISION"] = baseRevision;
        return o;
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Uploaded_tables_are_kept_per_server_version_and_used_by_a_new_server(string db)
    {
        await using var rig = await StartAsync(db);
        var shop = new JsonArray(ShopRow(9001, 7)).ToJsonString();
        var (status, up) = await DevAsync(rig, "uploadServerData",
            new JsonObject { ["SERVER_VERSION"] = 1, ["TABLE"] = new JsonObject { ["SHOP"] = shop } });
        Assert.Equal(200, status);
        Assert.Null(ServerRig.ErrorCode(up));
        Assert.Equal(1, up["TABLE"]!["SHOP"]!["ROWS"]!.GetValue<int>());

        await rig.RestartAsync();
        var (_, check) = await DevAsync(rig, "checkServerData", new JsonObject { ["SERVER_VERSION"] = 1 });
        Assert.Equal(up["TABLE"]!["SHOP"]!["HASH"]!.GetValue<string>(), check["TABLE"]!["SHOP"]!["HASH"]!.GetValue<string>());
        var (_, other) = await DevAsync(rig, "checkServerData", new JsonObject { ["SERVER_VERSION"] = 2 });
        Assert.Empty(other["TABLE"]!.AsObject());

        // The new server sells the uploaded row to clients of server version 1 only.
        var player = await rig.GuestAsync();
        await rig.SignInLoadAsync(player);
        var buy = ServerRig.Envelope(player.Uid, 1);
        buy["INDEX"] = 9001;
        buy["DT"] = "1";
        var bought = await rig.CallAsync("shop", player, buy);
        Assert.Null(ServerRig.ErrorCode(bought));
        Assert.Equal(23, bought["ITEM"]!["200"]!["QTY"]!.GetValue<int>());
        buy["SERVER_VERSION"] = 2;
        buy["DT"] = "2";
        Assert.NotNull(ServerRig.ErrorCode(await rig.CallAsync("shop", player, buy)));
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task A_pushed_record_reaches_the_server_data_and_a_stale_push_is_refused(string db)
    {
        await using var rig = await StartAsync(db);
        var before = await rig.CallAsync("onGetServerData", null, null);
        Assert.Equal(0, before["AOS"]!["REVISION"]!.GetValue<long>());

        var (_, first) = await DevAsync(rig, "uploadServerPlatformData", Push("AOS", Record(review: 30), 0));
        Assert.Equal(1, first["REVISION"]!.GetValue<long>());
        var after = await rig.CallAsync("onGetServerData", null, null);
        Assert.Equal(30, after["AOS"]!["REVIEW_VERSION"]!.GetValue<int>());
        Assert.Equal(2, after["AOS"]!["VERSION"]!["1.0"]!["BUNDLE_VERSION"]!.GetValue<int>());
        Assert.Equal(1, after["AOS"]!["REVISION"]!.GetValue<long>());

        // A second tool that pulled before the first push must pull again.
        var (_, stale) = await DevAsync(rig, "uploadServerPlatformData", Push("AOS", Record(review: 0), 0));
        Assert.Equal(ErrorCodes.StaleRecord, ServerRig.ErrorCode(stale));
        var (_, unpulled) = await DevAsync(rig, "uploadServerPlatformData", Push("AOS", Record(review: 0), null));
        Assert.Equal(ErrorCodes.StaleRecord, ServerRig.ErrorCode(unpulled));

        // A new server on the same database answers the stored record.
        await rig.RestartAsync();
        Assert.Equal(30, (await rig.CallAsync("onGetServerData", null, null))["AOS"]!["REVIEW_VERSION"]!.GetValue<int>());
    }

    public static readonly TheoryData<string, string> RefusedRecords = new()
    {
        { "empty URL", Record(url: "").ToJsonString() },
        { "no entries", new JsonObject { ["ESSENTIAL_VERSION"] = 30, ["REVIEW_VERSION"] = 0, ["URL"] = "https://s.example", ["VERSION"] = new JsonObject() }.ToJsonString() },
        { "unknown state", Record().ToJsonString().Replace("\"Release\"", "\"Beta\"") },
        { "version as text", Record().ToJsonString().Replace("\"ESSENTIAL_VERSION\":30", "\"ESSENTIAL_VERSION\":\"30\"") },
        { "not an object", "[1,2]" },
    };

    [Theory]
    [MemberData(nameof(RefusedRecords))]
    public async Task A_record_that_breaks_the_rules_is_refused_and_nothing_changes(string why, string data)
    {
        await using var rig = await StartAsync("sqlite");
        var (_, reply) = await DevAsync(rig, "uploadServerPlatformData",
            new JsonObject { ["PLATFORM"] = "AOS", ["DATA"] = data, ["BASE_REVISION"] = 0 });
        Assert.True(ServerRig.ErrorCode(reply) == ErrorCodes.BadRequest, $"{why}: {reply.ToJsonString()}");
        Assert.Equal(0, (await rig.CallAsync("onGetServerData", null, null))["AOS"]!["REVISION"]!.GetValue<long>());
    }

    [Fact]
    public async Task A_table_upload_with_one_bad_table_stores_none()
    {
        await using var rig = await StartAsync("sqlite");
        foreach (var bad in new[] { "{\"INDEX\":1}", "[1]", "not json" })
        {
            var (_, reply) = await DevAsync(rig, "uploadServerData", new JsonObject
            {
                ["SERVER_VERSION"] = 1,
                ["TABLE"] = new JsonObject { ["SHOP"] = new JsonArray(ShopRow(9001, 7)).ToJsonString(), ["ITEM"] = bad },
            });
            Assert.Equal(ErrorCodes.BadRequest, ServerRig.ErrorCode(reply));
        }
        var (_, badName) = await DevAsync(rig, "uploadServerData", new JsonObject
        {
            ["SERVER_VERSION"] = 1, ["TABLE"] = new JsonObject { ["../SHOP"] = "[]" },
        });
        Assert.Equal(ErrorCodes.BadRequest, ServerRig.ErrorCode(badName));
        var (_, noVersion) = await DevAsync(rig, "uploadServerData", new JsonObject { ["TABLE"] = new JsonObject() });
        Assert.Equal(ErrorCodes.BadRequest, ServerRig.ErrorCode(noVersion));
        var (_, check) = await DevAsync(rig, "checkServerData", new JsonObject { ["SERVER_VERSION"] = 1 });
        Assert.Empty(check["TABLE"]!.AsObject());
    }

    [Fact]
    public async Task Only_the_administrator_credential_reaches_the_developer_functions()
    {
        await using var rig = await StartAsync("sqlite");
        var player = await rig.GuestAsync();
        await rig.SignInLoadAsync(player);
        var upload = new JsonObject { ["SERVER_VERSION"] = 1, ["TABLE"] = new JsonObject { ["SHOP"] = "[]" } };
        foreach (var (who, token) in new[] { ("player session", player.Token), ("no credential", null), ("wrong key", AdminKey + "x") })
        {
            foreach (var function in new[] { "checkServerData", "uploadServerData", "uploadServerPlatformData" })
            {
                var (status, reply) = await DevAsync(rig, function, upload, token);
                Assert.True(status == 403 && ServerRig.ErrorCode(reply) == ErrorCodes.AdminOnly, $"{who} reached {function}: {status} {reply.ToJsonString()}");
            }
        }
        var (_, check) = await DevAsync(rig, "checkServerData", new JsonObject { ["SERVER_VERSION"] = 1 });
        Assert.Empty(check["TABLE"]!.AsObject());

        // A server without a key has the developer functions off, whatever is sent.
        await using var keyless = await StartAsync("sqlite", adminKey: null);
        var (offStatus, off) = await DevAsync(keyless, "checkServerData", new JsonObject { ["SERVER_VERSION"] = 1 }, token: "");
        Assert.Equal(403, offStatus);
        Assert.Contains("off", off["ERROR"]!["MESSAGE"]!.GetValue<string>());
        await Assert.ThrowsAsync<InvalidOperationException>(() => StartAsync("sqlite", adminKey: "short"));
    }

    [SkippableFact]
    public async Task A_twin_instance_picks_up_what_another_stored()
    {
        await using var rig = await ServerRig.StartAsync("postgres", o => { o.AdminKey = AdminKey; o.DeveloperDataPoll = TimeSpan.FromMilliseconds(50); });
        var twin = await rig.TwinAsync();
        var (_, pushed) = await DevAsync(rig, "uploadServerPlatformData", Push("AOS", Record(review: 30), 0));
        Assert.Null(ServerRig.ErrorCode(pushed));
        using var http = new HttpClient { BaseAddress = new Uri(twin.BaseUrl) };
        var deadline = DateTime.UtcNow.AddSeconds(20);
        int review;
        do
        {
            var text = await (await http.PostAsync("functions/onGetServerData", new StringContent(""))).Content.ReadAsStringAsync();
            review = JsonNode.Parse(text)!["AOS"]!["REVIEW_VERSION"]!.GetValue<int>();
            if (review == 30) break;
            await Task.Delay(20);
        } while (DateTime.UtcNow < deadline);
        Assert.True(review == 30, "the twin never answered the pushed record");
    }
}
