/*
 * Sends unreadable or wrongly shaped request bodies to a running server and checks how it refuses
 * them. The first test pairs each malformed body with each listed route and expects a specific
 * refusal; the second gives the registered operations keys of the wrong shape and only rules out
 * HTTP 500. Both start a RulesRig with one player and post with that player's token. Mismatches
 * are gathered in a list and asserted at the end, so one run reports all of them instead of
 * stopping at the first.
 */
using System.Text.Json.Nodes;
using Quillmere.GameServer.Functions;
using Quillmere.GameServer.Rules;
using Quillmere.GameServer.Tests.Rules;

namespace Quillmere.GameServer.Tests;

/// <summary>Bodies no route can read answer a clear refusal, never a server failure, on every route that reads one.</summary>
public class BadBodyTests
{
    /// <summary>Malformed objects; "@" is the player's id.</summary>
    private static readonly (string What, string Body)[] Malformed =
    {
        ("a duplicate key", """{"UUID":"@","API_TYPE":1,"API_TYPE":2,"account":"a","offerId":"1","amount":1,"viewId":"v"}"""),
        ("a duplicate key deeper down", """{"UUID":"@","API_TYPE":1,"account":"a","X":{"k":1,"k":2}}"""),
        ("a lone high surrogate", """{"UUID":"@","API_TYPE":1,"account":"Wren\ud800","offerId":"1\ud800","viewId":"\ud800"}"""),
        ("a lone low surrogate in a key", """{"UUID":"@","API_TYPE":1,"\udc00":1}"""),
        ("a pair written the wrong way round", """{"UUID":"@","API_TYPE":1,"account":"\udc00\ud800"}"""),
        ("not JSON", """{"UUID":"@","API_TYPE":1"""),
        ("an array", """[{"UUID":"@","API_TYPE":1}]"""),
    };

    /// <summary>Routes outside the game's functions that read a JSON body.</summary>
    private static readonly string[] Routes =
    {
        "identity/games.desktop/token", "auth/signin", "auth/link", "analytics", "messaging/subscribe",
        "ads/rewarded-start", "ads/rewarded-view", "offerwall/complete", "offerwall/spend",
    };

    /// <summary><c>SELECTED_ITEM</c> shapes that the mail rule cannot read (mail 2 holds a select box).</summary>
    private static readonly string[] BadSelections =
    {
        "[1]", "\"2\"", "7", """{"2":[1]}""", """{"2":{"0":5}}""", """{"2":{"0":{"ITEM_CODE":"3301","QTY":1}}}""",
        """{"2":{"0":{"ITEM_CODE":3301}}}""", """{"2":{"0":{"ITEM_CODE":3301,"QTY":1.5}}}""", """{"2":{"0":null}}""",
    };

    [Fact]
    public async Task Every_malformed_body_answers_its_refusal_code_on_every_route()
    {
        await using var rig = await RulesRig.StartAsync();
        var player = rig.Player;
        var failures = new List<string>();

        // Posts one body with the player's id put in for "@" and notes a mismatch in either the
        // status or the answer's text. The expected text is used only in the message; the answered
        // function does the judging.
        async Task Expect(string path, string body, int status, Func<string, bool> answered, string expected)
        {
            var (got, text) = await rig.Server.SendAsync(HttpMethod.Post, path, body.Replace("@", player.Uid), player.Token);
            if (got != status || !answered(text)) failures.Add($"{path} with {body}: expected {status} {expected}, got {got} {text}");
        }

        // True when the text is JSON with the given number at ERROR.CODE. Text that is not JSON
        // counts as a wrong answer instead of ending the test with an exception.
        bool Code(string text, int code)
        {
            try { return JsonNode.Parse(text)?["ERROR"]?["CODE"]?.GetValue<int>() == code; }
            catch (System.Text.Json.JsonException) { return false; }
        }

        // Two refusal styles are expected for the same body: functions answer HTTP 200 with an
        // error code inside, while the other routes answer 400 with "invalid-argument". Seven
        // bodies over five functions and nine routes make 98 requests.
        foreach (var (what, body) in Malformed)
        {
            foreach (var function in new[] { "user", "story", "shop", "mail", "onUpdateActiveDT" })
                await Expect("functions/" + function, body, 200, t => Code(t, ErrorCodes.BadRequest), $"ERROR {ErrorCodes.BadRequest} ({what})");
            foreach (var route in Routes)
                await Expect(route, body, 400, t => t.Contains("\"invalid-argument\""), $"invalid-argument ({what})");
        }
        // These bodies are well-formed JSON and get past the reading step, so the refusal has to
        // come from the mail rule, with BadKeys instead of BadRequest.
        foreach (var selection in BadSelections)
        {
            // The selection is pasted in as raw JSON, not as a quoted string, so that its shape
            // reaches the rule unchanged. Each request gets a DT of its own.
            var body = $$"""{"UUID":"@","API_TYPE":4,"DT":"{{Guid.NewGuid():N}}","MAIL_ID":"2","SELECTED_ITEM":{{selection}}}""";
            await Expect("functions/mail", body, 200, t => Code(t, RuleErrors.BadKeys), $"ERROR {RuleErrors.BadKeys}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // Nothing of it reached the player's document.
        var doc = await rig.DocAsync();
        // Mail 2 is still there, so none of the refused selections used it up.
        Assert.NotNull(doc["MAIL"]!["2"]);
    }

    [Fact]
    public async Task Keys_of_any_shape_never_make_an_operation_fail_inside()
    {
        // Every operation, with each key it reads given each wrong shape: a refusal or a success, never HTTP 500.
        await using var rig = await RulesRig.StartAsync();
        string[] keys =
        {
            "INDEX", "MAIL_ID", "SELECTED_ITEM", "AD", "IS_AD", "NAME", "REWARD", "ITEM_CODE", "CHAPTER", "CHARACTER",
            "CHARACTER_INDEX", "IS_BRANCH", "AUTO", "QTY", "SCENE_NUMBER", "NEXT_SCENE_NUMBER", "RENEWAL_EDDT",
            "REWARD_COUNT", "AD_REWARD", "SELECT", "ACTIVE_SLOT", "IS_PURCHASED", "MAIL", "PACKET",
        };
        // An array, two nested objects, a string, a number beyond any integer type, a negative, a
        // boolean and null. The order matters: the single-key runs below take only the first
        // three, which are the nested array, the nested object and the string.
        JsonNode?[] shapes =
        {
            new JsonArray(1, new JsonArray()), new JsonObject { ["1"] = new JsonObject { ["0"] = 5 } }, "x", 1e300, -1, true, null,
            new JsonObject { ["1"] = new JsonArray(new JsonObject { ["ITEM_CODE"] = "a" }) },
        };
        var failures = new List<string>();
        // The operations come from the registry, so a newly registered one is covered without a
        // change here. Entries without an API type are skipped, and so is UserAccountDropRule.
        var calls = new List<(string Function, int Type)>();
        foreach (var f in FunctionRegistry.BuiltIn())
            if (f.ApiType is { } type && f is not Functions.User.UserAccountDropRule) calls.Add((f.Name, type));
        async Task Try(string function, int type, IEnumerable<string> wrong, JsonNode? shape)
        {
            var e = ServerRig.Envelope(rig.Player.Uid, type);
            e["DT"] = Guid.NewGuid().ToString("N");
            // A JsonNode can have only one parent, so each key needs its own clone; adding the
            // same node twice would throw. A null shape is sent as JSON null.
            foreach (var k in wrong) e[k] = shape?.DeepClone();
            var (status, text) = await rig.Server.SendAsync(HttpMethod.Post, "functions/" + function, e.ToJsonString(), rig.Player.Token);
            // Any other status passes, since a refusal and a success are equally good here.
            if (status == 500) failures.Add($"{function} {type} with {string.Join(",", wrong)} = {shape?.ToJsonString() ?? "null"}: {text}");
        }
        // Every key wrong at once, then each key alone (an earlier key's refusal would hide a later key's fault).
        foreach (var (function, type) in calls)
        {
            // For one operation this makes 8 requests with all the keys wrong and 24 * 3 = 72 with
            // a single wrong key, 80 in all.
            foreach (var shape in shapes) await Try(function, type, keys, shape);
            foreach (var key in keys)
            foreach (var shape in shapes.Take(3))
                await Try(function, type, new[] { key }, shape);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
