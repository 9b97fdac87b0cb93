/*
 * Pins down the request envelope, its exact JSON text and the way a function call ends. The first
 * tests build nodes through NetworkManager and compare them as text from RequestJson, so key order
 * and escaping count as part of the contract. The others pass a node to Request and step frames
 * until the callback delivers the parsed reply and an error flag. Progress hooks are replaced with
 * counters after the scene is built, because building it resets them.
 */
using System.Text.Json.Nodes;
using Quillmere.Sdk.Backend;

namespace Quillmere.Game.Tests.Server;

public class NetworkManagerTests : IClassFixture<LoopbackServer>
{
    private readonly LoopbackServer _server;

    public NetworkManagerTests(LoopbackServer server) => _server = server;

    [Fact]
    public void The_envelope_before_sign_in_has_no_DT_and_an_empty_UUID()
    {
        using var s = new ServerScene(_server.Host.BaseUrl);
        ServerHooks.GetLocalCurrentTime = () => 1_700_000_000_123;
        var node = NetworkManager.Instance.GetDefaultNode(1);
        Assert.Equal(new[] { "UUID", "LOCAL_DT", "API_TYPE", "SERVER_VERSION" }, node.Select(p => p.Key));
        Assert.Equal("", node["UUID"]!.GetValue<string>());
        Assert.Equal("1700000000123", node["LOCAL_DT"]!.GetValue<string>());
        // The indexer also gives null for an absent key; the key list above is what proves that
        // SERVER_VERSION is present with a null value.
        Assert.Null(node["SERVER_VERSION"]);
        Assert.Equal("""{"UUID":"","LOCAL_DT":"1700000000123","API_TYPE":1,"SERVER_VERSION":null}""", RequestJson.ToText(node));

        ServerHooks.GetServerVersion = () => 4;
        // A user time adds DT as the last key, and it is sent as text like LOCAL_DT, while the
        // version stays a number.
        ServerHooks.GetUserDT = () => 1_700_000_000_999;
        node = NetworkManager.Instance.GetDefaultNode(3);
        Assert.Equal("""{"UUID":"","LOCAL_DT":"1700000000123","API_TYPE":3,"SERVER_VERSION":4,"DT":"1700000000999"}""", RequestJson.ToText(node));
    }

    [Fact]
    public void Added_keys_keep_their_first_place_and_absent_values_are_null()
    {
        using var s = new ServerScene(_server.Host.BaseUrl);
        var nm = NetworkManager.Instance;
        var node = new JsonObject();
        nm.AddChildNode(node, "INDEX", 1);
        nm.AddChildNode(node, 7, "seven");
        // Setting INDEX again changes its value from 1 to 2 but leaves it ahead of "7" in the
        // text.
        nm.AddChildNode(node, "INDEX", 2);
        nm.AddChildNode(node, "NONE", null);
        var shared = new JsonObject { ["a"] = 1 };
        // This gives shared a parent. A JsonNode can have just one, so adding it again below
        // without a copy would throw.
        nm.AddChildNode(node, "MAIL", new JsonObject { ["x"] = shared });
        nm.AddChildNode(node, "AGAIN", shared); // already held elsewhere: a copy is added
        Assert.Equal("""{"INDEX":2,"7":"seven","NONE":null,"MAIL":{"x":{"a":1}},"AGAIN":{"a":1}}""", RequestJson.ToText(node));
        Assert.Equal("""{"K":true}""", RequestJson.ToText(nm.MakeChildNode("K", true)));
    }

    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("q\"b\\", "\"q\\\"b\\\\\"")]
    [InlineData("\b\t\n\f\r", "\"\\b\\t\\n\\f\\r\"")]
    [InlineData("\u0001\u001f", "\"\\u0001\\u001F\"")]
    [InlineData("한글 é 😀 <&>", "\"한글 é 😀 <&>\"")]
    public void Request_text_escapes_only_what_it_must(string value, string expected) =>
        Assert.Equal(expected, RequestJson.ToText(JsonValue.Create(value)));

    [Fact]
    public void A_call_answers_on_the_main_thread_with_the_parsed_reply()
    {
        using var s = new ServerScene(_server.Host.BaseUrl);
        var shows = 0;
        var hides = 0;
        ServerHooks.ShowNetworkProgress = () => shows++;
        ServerHooks.HideNetworkProgress = () => hides++;
        s.Ready();
        Assert.Equal(BackendManager.kAUTH_STATE.Success, s.SignInGuest());

        JsonNode? reply = null;
        bool? isError = null;
        var thread = 0;
        NetworkManager.Instance.Request("user", NetworkManager.Instance.GetDefaultNode(1), (j, e) =>
        {
            reply = j;
            isError = e;
            thread = Environment.CurrentManagedThreadId;
        });
        // Checked before any frame is stepped: the progress layer is shown inside Request itself.
        // A count of 1 also means that signing in did not show it.
        Assert.Equal(1, shows);
        s.StepUntil(() => isError != null);

        Assert.False(isError);
        Assert.Equal(s.MainThread, thread);
        Assert.Equal(30, reply!["ITEM"]!["200"]!["QTY"]!.GetValue<int>());
        Assert.Equal(1, hides);
        // The sign-in call carried no DT and the signed-in user's id.
        var sent = JsonNode.Parse(s.Client.Script.Calls.Single(c => c.Operation == "functions/user").Argument!)!;
        Assert.Equal(BackendManager.Instance.GetUUID(), sent["UUID"]!.GetValue<string>());
        Assert.Null(sent["DT"]);
    }

    public static TheoryData<string> Failures => new() { "fail", "cancel", "empty", "not json", "time-out" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_call_calls_back_once_with_the_error_flag(string kind)
    {
        // The short timeout lets the unanswered call end well within StepUntil's ten seconds.
        using var s = new ServerScene(_server.Host.BaseUrl, timeout: TimeSpan.FromMilliseconds(200));
        // "empty" and "not json" succeed as calls and fail only when the reply is read, yet the
        // caller sees the same result as for a failed call: a null reply and the error flag.
        s.Client.Script.Once(BackendOperation.Function("story"), kind switch
        {
            "fail" => ScriptedOutcome.Fail(),
            "cancel" => ScriptedOutcome.Cancel(),
            "empty" => ScriptedOutcome.Succeed(""),
            "not json" => ScriptedOutcome.Succeed("{oops"),
            _ => ScriptedOutcome.NoAnswer(),
        });
        var calls = new List<(JsonNode? Json, bool IsError)>();
        NetworkManager.Instance.Request("story", new JsonObject(), (j, e) => calls.Add((j, e)));
        s.StepUntil(() => calls.Count > 0);
        // The extra frames give a wrong second callback time to arrive before the count is
        // checked.
        s.Host.StepFrames(5);
        var only = Assert.Single(calls);
        Assert.True(only.IsError);
        Assert.Null(only.Json);
    }

    [Fact]
    public void Two_calls_started_together_both_answer_and_each_hides_the_progress_layer()
    {
        using var s = new ServerScene(_server.Host.BaseUrl);
        var hides = 0;
        ServerHooks.HideNetworkProgress = () => hides++;
        s.Client.Script.Once(BackendOperation.Function("mail"), ScriptedOutcome.Succeed("{\"A\":1}"));
        // The 200 ms delay keeps this call open while the mail call finishes, so one hide can be
        // seen before the other.
        s.Client.Script.Once(BackendOperation.Function("note"), ScriptedOutcome.Delay(TimeSpan.FromMilliseconds(200)));
        JsonNode? first = null;
        bool? second = null;
        NetworkManager.Instance.Request("mail", new JsonObject(), (j, _) => first = j);
        // Only the arrival of this answer matters, so either value of the error flag ends the wait
        // below.
        NetworkManager.Instance.Request("note", null, (_, e) => second = e);
        s.StepUntil(() => first != null);
        Assert.Null(second);
        Assert.Equal(1, hides);
        s.StepUntil(() => second != null);
        // One hide per call, even when calls overlap; a layer shared by several calls therefore
        // has to match hides with shows.
        Assert.Equal(2, hides);
        // The note call went out with the empty text as its argument.
        Assert.Equal("", s.Client.Script.Calls.Single(c => c.Operation == "functions/note").Argument);
    }
}
