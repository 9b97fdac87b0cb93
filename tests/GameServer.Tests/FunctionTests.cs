using System.Text.Json.Nodes;
using Quillmere.GameServer.Functions;

namespace Quillmere.GameServer.Tests;

public class FunctionTests
{
    /// <summary>Adds one to a counter in the document, pausing between read and write so concurrent calls overlap.</summary>
    private sealed class SlowCounter : IGameFunction
    {
        public int Runs;
        public string Name => "testcounter";
        public int? ApiType => null;
        public PlayerAccess Access => PlayerAccess.Existing;

        public async ValueTask<JsonObject> RunAsync(FunctionContext context)
        {
            Interlocked.Increment(ref Runs);
            var doc = context.Player.Document;
            var n = doc["TEST_COUNT"]?.GetValue<int>() ?? 0;
            await Task.Delay(5);
            doc["TEST_COUNT"] = n + 1;
            context.Player.MarkChanged();
            return new JsonObject { ["TEST_COUNT"] = n + 1 };
        }
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task Concurrent_calls_of_one_player_are_all_applied(string db)
    {
        var counter = new SlowCounter();
        await using var rig = await ServerRig.StartAsync(db, o => o.ExtraFunctions.Add(counter));
        var s = await rig.GuestAsync();
        await rig.SignInLoadAsync(s);

        const int calls = 6;
        var replies = await Task.WhenAll(Enumerable.Range(0, calls).Select(_ =>
            rig.CallAsync("testcounter", s, new JsonObject { ["UUID"] = s.Uid }))); 
        Assert.All(replies, r => Assert.Null(ServerRig.ErrorCode(r)));
        // Every call saw a different count: none overwrote another's change.
        Assert.Equal(Enumerable.Range(1, calls), replies.Select(r => r["TEST_COUNT"]!.GetValue<int>()).Order());

        // A heartbeat racing the counter keeps the count too.
        await Task.WhenAll(
            rig.CallAsync("testcounter", s, new JsonObject { ["UUID"] = s.Uid }),
            rig.CallAsync("onUpdateActiveDT", s, new JsonObject { ["UUID"] = s.Uid, ["PACKET"] = "5" }));
        var doc = await rig.SignInLoadAsync(s);
        Assert.Equal(calls + 1, doc["TEST_COUNT"]!.GetValue<int>());
        Assert.True(doc["ACTIVE_DT"]!.GetValue<long>() > 0);
        if (db == "postgres") Assert.True(counter.Runs > calls + 1, "the version check should have made some calls run again");
    }

    [SkippableFact]
    public async Task Two_instances_on_one_database_share_sessions_and_never_lose_an_update()
    {
        var counter = new SlowCounter();
        await using var rig = await ServerRig.StartAsync("postgres", o => o.ExtraFunctions.Add(counter));
        var twin = await rig.TwinAsync();
        using var twinHttp = new HttpClient { BaseAddress = new Uri(twin.BaseUrl) };
        var s = await rig.GuestAsync();
        await rig.SignInLoadAsync(s);

        async Task<JsonObject> CallTwin(string function, JsonObject argument)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "functions/" + function)
            {
                Content = new StringContent(argument.ToJsonString()),
            };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", s.Token);
            using var response = await twinHttp.SendAsync(request);
            Assert.True(response.IsSuccessStatusCode);
            return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        }

        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => i % 2 == 0
            ? rig.CallAsync("testcounter", s, new JsonObject { ["UUID"] = s.Uid })
            : CallTwin("testcounter", new JsonObject { ["UUID"] = s.Uid })));
        Assert.All(replies, r => Assert.Null(ServerRig.ErrorCode(r)));
        Assert.Equal(6, (await CallTwin("user", ServerRig.Envelope(s.Uid, 1)))["TEST_COUNT"]!.GetValue<int>());

        // A sign-in on one instance ends the session on the other.
        var account = "lb-" + Guid.NewGuid().ToString("N");
        var first = await rig.ProviderAsync("games.desktop", account);
        await rig.SignInLoadAsync(first);
        await rig.ProviderAsync("games.desktop", account);
        s = first;
        Assert.Equal(ErrorCodes.DuplicateAccess, ServerRig.ErrorCode(await CallTwin("user", ServerRig.Envelope(first.Uid, 1))));
    }

    [SkippableTheory]
    [MemberData(nameof(ServerRig.Databases), MemberType = typeof(ServerRig))]
    public async Task The_player_and_the_session_survive_a_restart(string db)
    {
        await using var rig = await ServerRig.StartAsync(db);
        var s = await rig.GuestAsync();
        var first = await rig.SignInLoadAsync(s, "Keeper");
        await rig.CallAsync("onUpdateActiveDT", s, new JsonObject { ["UUID"] = s.Uid, ["PACKET"] = "1" });

        await rig.RestartAsync();

        // The signing key was kept in the data folder: the old token still holds.
        Assert.Equal(200, (await rig.SendAsync(HttpMethod.Post, "auth/reload", "{}", s.Token)).Status);
        var doc = await rig.SignInLoadAsync(s);
        Assert.Equal(first["CRDT"]!.GetValue<long>(), doc["CRDT"]!.GetValue<long>());
        Assert.Equal("Keeper", doc["NAME"]!.GetValue<string>());
        Assert.True(doc["ACTIVE_DT"]!.GetValue<long>() > 0);

        var key = Path.Combine(rig.DataFolder, "signing.key");
        Assert.True(File.Exists(key));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
    }

    [Fact]
    public async Task A_configured_signing_key_is_used_and_not_written()
    {
        var key = new string('k', 40);
        await using var rig = await ServerRig.StartAsync("sqlite", o => o.SigningKey = key);
        var s = await rig.GuestAsync();
        Assert.Equal(200, (await rig.SendAsync(HttpMethod.Post, "auth/reload", "{}", s.Token)).Status);
        Assert.False(File.Exists(Path.Combine(rig.DataFolder, "signing.key")));
        Assert.DoesNotContain(key, File.ReadAllText(Path.Combine(rig.DataFolder, "quillmere.db")));
        await Assert.ThrowsAsync<InvalidOperationException>(() => ServerRig.StartAsync("sqlite", o => o.SigningKey = "short"));
    }

    public static TheoryData<string, string, int> Refusals => new()
    {
        { "story", """{"UUID":"@","API_TYPE":13}""", ErrorCodes.NotImplemented },
        { "shop", """{"UUID":"@","API_TYPE":99}""", ErrorCodes.NotImplemented },
        { "user", """{"UUID":"@","API_TYPE":99}""", ErrorCodes.NotImplemented },
        { "nosuchfunction", """{"UUID":"@","API_TYPE":1}""", ErrorCodes.UnknownFunction },
        { "user", """{"UUID":"@"}""", ErrorCodes.BadRequest },
        { "user", """{"UUID":"@","API_TYPE":"1"}""", ErrorCodes.BadRequest },
        { "user", "[1,2]", ErrorCodes.BadRequest },
        { "user", "{not json", ErrorCodes.BadRequest },
        { "onUpdateActiveDT", """{"UUID":"@","PACKET":"12a"}""", ErrorCodes.BadRequest },
        { "onUpdateActiveDT", """{"UUID":"@"}""", ErrorCodes.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refused_requests_answer_an_error_code(string function, string argument, int code)
    {
        await using var rig = await ServerRig.StartAsync("sqlite");
        var s = await rig.GuestAsync();
        await rig.SignInLoadAsync(s);
        var (status, text) = await rig.SendAsync(HttpMethod.Post, "functions/" + function, argument.Replace("@", s.Uid), s.Token);
        Assert.Equal(200, status);
        Assert.Equal(code, ServerRig.ErrorCode((JsonObject)JsonNode.Parse(text)!));
    }

    [Fact]
    public async Task The_heartbeat_needs_a_player_and_records_the_server_time()
    {
        await using var rig = await ServerRig.StartAsync("sqlite");
        var s = await rig.GuestAsync();
        var beat = new JsonObject { ["UUID"] = s.Uid, ["PACKET"] = "42" };
        Assert.Equal(ErrorCodes.NoPlayer, ServerRig.ErrorCode(await rig.CallAsync("onUpdateActiveDT", s, beat)));

        await rig.SignInLoadAsync(s);
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var reply = await rig.CallAsync("onUpdateActiveDT", s, beat);
        Assert.NotEmpty(reply);
        var active = (await rig.SignInLoadAsync(s))["ACTIVE_DT"]!.GetValue<long>();
        Assert.InRange(active, before - 1000, before + 60_000); // the server's clock, not the client's 42
    }

    [Fact]
    public async Task Server_data_answers_defaults_without_sign_in()
    {
        await using var rig = await ServerRig.StartAsync("sqlite");
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var doc = await rig.CallAsync("onGetServerData", null, null);
        Assert.InRange(doc["DT"]!.GetValue<long>(), before - 1000, before + 60_000);
        Assert.Equal(30, doc["AOS"]!["ESSENTIAL_VERSION"]!.GetValue<int>());
        var entry = doc["AOS"]!["VERSION"]!.AsObject().Single().Value!;
        Assert.Equal(30, entry["VERSION_CODE"]!.GetValue<int>());
        Assert.Equal(1, entry["SERVER_VERSION"]!.GetValue<int>());
        Assert.Equal(1, entry["BUNDLE_VERSION"]!.GetValue<int>());
        Assert.IsType<JsonObject>(doc["NOTICE"]);
    }

    [Fact]
    public async Task Server_data_comes_from_the_content_folder_with_relative_addresses_resolved()
    {
        var content = Path.Combine(Path.GetTempPath(), "qm-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "server"));
        File.WriteAllText(Path.Combine(content, "server", "ServerData.json"), """
            {"AOS":{"ESSENTIAL_VERSION":31,"REVIEW_VERSION":0,"URL":"https://example.org/store",
                    "VERSION":{"1.0":{"SERVER_VERSION":4,"BUNDLE_VERSION":7,"VERSION_CODE":30}}},
             "NOTICE":{"English":[{"IMAGE_PATH":"notice/event_01.png","AOS_URL":"","PLATFORM":"AOS","STDT":0,"EDDT":0,"ORDER_BY_ASC":1}],
                       "Korean":[]}}
            """);
        try
        {
            await using var rig = await ServerRig.StartAsync("sqlite", o => o.ContentFolder = content);
            var doc = await rig.CallAsync("onGetServerData", null, null);
            Assert.Equal(31, doc["AOS"]!["ESSENTIAL_VERSION"]!.GetValue<int>());
            Assert.Equal("https://example.org/store", doc["AOS"]!["URL"]!.GetValue<string>());
            Assert.Equal(7, doc["AOS"]!["VERSION"]!["1.0"]!["BUNDLE_VERSION"]!.GetValue<int>());
            Assert.Equal(rig.Host.ContentBaseUrl + "notice/event_01.png", doc["NOTICE"]!["English"]![0]!["IMAGE_PATH"]!.GetValue<string>());
            Assert.Equal("", doc["NOTICE"]!["English"]![0]!["AOS_URL"]!.GetValue<string>());
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    /// <summary>Puts a mark in the player's own part and in the server's part of the document.</summary>
    private sealed class MarkServerPart : IGameFunction
    {
        public string Name => "testmark";
        public int? ApiType => null;
        public PlayerAccess Access => PlayerAccess.Existing;

        public ValueTask<JsonObject> RunAsync(FunctionContext context)
        {
            var doc = context.Player.Document;
            doc["TEST_MARK"] = new JsonObject { ["A"] = "가나 \"<b>\"", ["B"] = new JsonArray(1, 2) };
            if (doc["SERVER"] is not JsonObject server) doc["SERVER"] = server = new JsonObject();
            server["TEST_SECRET"] = 7;
            context.Player.MarkChanged();
            return ValueTask.FromResult(new JsonObject());
        }
    }

    [Fact]
    public async Task The_sign_in_answer_is_the_whole_document_but_the_server_part()
    {
        await using var rig = await ServerRig.StartAsync("sqlite", o => o.ExtraFunctions.Add(new MarkServerPart()));
        var s = await rig.GuestAsync();
        var first = await rig.SignInLoadAsync(s);
        await rig.CallAsync("testmark", s, new JsonObject { ["UUID"] = s.Uid });
        var (_, text) = await rig.SendAsync(HttpMethod.Post, "functions/user", ServerRig.Envelope(s.Uid, 1).ToJsonString(), s.Token);
        var again = (JsonObject)JsonNode.Parse(text)!;

        Assert.False(again.ContainsKey("SERVER"));
        Assert.Equal("가나 \"<b>\"", again["TEST_MARK"]!["A"]!.GetValue<string>());
        Assert.Contains("가나", text); // written as the text is, not escaped
        Assert.Equal(first.Select(p => p.Key).Append("TEST_MARK").Order(), again.Select(p => p.Key).Order());
    }

    /// <summary>A body sent in several pieces with no length given, as a slow client sends it.</summary>
    private sealed class PiecesContent(byte[] bytes, int pieces) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            var size = (bytes.Length + pieces - 1) / pieces;
            for (var at = 0; at < bytes.Length; at += size)
            {
                await stream.WriteAsync(bytes.AsMemory(at, Math.Min(size, bytes.Length - at)));
                await stream.FlushAsync();
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    [Fact]
    public async Task An_argument_in_pieces_is_read_whole_and_one_over_the_limit_is_refused()
    {
        await using var rig = await ServerRig.StartAsync("sqlite");
        var s = await rig.GuestAsync();
        await rig.SignInLoadAsync(s);

        async Task<(int Status, string Text)> Send(string body, int pieces)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "functions/user")
            {
                Content = new PiecesContent(System.Text.Encoding.UTF8.GetBytes(body), pieces),
            };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", s.Token);
            using var response = await rig.Http.SendAsync(request);
            return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        // A name of multi-byte letters, cut mid-letter by the pieces.
        var named = ServerRig.Envelope(s.Uid, 1);
        named["NAME"] = "호수지기";
        var (status, text) = await Send(named.ToJsonString(), 7);
        Assert.Equal(200, status);
        Assert.Equal("호수지기", JsonNode.Parse(text)!["NAME"]!.GetValue<string>());

        var padded = ServerRig.Envelope(s.Uid, 1);
        padded["PAD"] = new string('x', Http.HttpHelpers.MaxBodyBytes);
        Assert.Equal(413, (await Send(padded.ToJsonString(), 40)).Status);
    }

    [Fact]
    public void Every_built_in_operation_has_a_distinct_key_and_a_known_name()
    {
        var all = FunctionRegistry.BuiltIn().ToList();
        var registry = new FunctionRegistry(all);
        Assert.Equal(all.Count, registry.All.Count());
        Assert.All(all, f => Assert.Contains(f.Name, FunctionRegistry.KnownNames));
        Assert.NotNull(registry.Find("user", 1));
        Assert.NotNull(registry.Find("onGetServerData", null));
        Assert.NotNull(registry.Find("onUpdateActiveDT", null));
    }
}
