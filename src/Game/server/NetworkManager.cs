using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmere.Sdk.Backend;

namespace Quillmere.Game;

/// <summary>The one road from the game to its server: request envelopes, callable-function calls stepped once
/// per frame, and the hand-off of each reply to the main thread.</summary>
public partial class NetworkManager : SingletonGameObject<NetworkManager>
{
    private BackendFunctions? m_BackendFunctions;

    /// <summary>The backend's callable-functions instance, taken on first use and kept.</summary>
    public BackendFunctions FunctionsInstance => m_BackendFunctions ??= BackendClient.DefaultInstance.Functions;

    /// <summary>Carries one call from start to callback; started on the manager's scene object.</summary>
    public IEnumerator RequestFunction(string function, JsonNode? node, Action<JsonNode?, bool> callback)
    {
        var outcome = new CallOutcome();
        ServerHooks.ShowNetworkProgress();
        var argument = node == null ? "" : RequestJson.ToText(node);
        try
        {
            FunctionsInstance.GetHttpsCallable(function).CallAsync(argument).ContinueWith(t =>
            {
                if (t.IsFaulted || t.IsCanceled) { outcome.Publish(true, null); return; }
                outcome.Publish(!ParseReply(t.Result.Data, out var reply), reply);
            }, TaskScheduler.Default);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // No backend client, or a name it refuses: a transport failure like any other.
            ServerHooks.Warn($"call {function} not sent: {e.Message}");
            outcome.Publish(true, null);
        }

        while (!outcome.IsComplete) yield return null;
        ServerHooks.HideNetworkProgress();
        callback(outcome.json, outcome.isError);
    }

    /// <summary>A reply that is not the text of a JSON value does not fit the protocol: it counts as a failed call.</summary>
    private static bool ParseReply(object? data, out JsonNode? reply)
    {
        reply = null;
        if (data is not string text || string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            reply = JsonNode.Parse(text);
            return reply != null;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public void Request(string function, JsonNode? node, Action<JsonNode?, bool> callback) => Send(function, node, callback);

    public void RequestUpdate(JsonNode? node, Action<JsonNode?, bool, Action?> callback, Action? endCallback) =>
        Send("onUpdateUserData", node, (reply, isError) => callback(reply, isError, endCallback));

    /// <summary>A new envelope: UUID, LOCAL_DT, API_TYPE, SERVER_VERSION, and DT when a user record is held.</summary>
    public JsonObject GetDefaultNode(int apiType)
    {
        var node = new JsonObject
        {
            ["UUID"] = BackendManager.Instance.GetUUID(),
            ["LOCAL_DT"] = ServerHooks.GetLocalCurrentTime().ToString(CultureInfo.InvariantCulture),
            ["API_TYPE"] = apiType,
            ["SERVER_VERSION"] = ServerHooks.GetServerVersion() is { } version ? JsonValue.Create(version) : null,
        };
        if (ServerHooks.GetUserDT() is { } dt) node["DT"] = dt.ToString(CultureInfo.InvariantCulture);
        return node;
    }

    /// <summary>Adds <paramref name="value"/> under the text of <paramref name="key"/>; a key already present keeps its place.</summary>
    public JsonNode AddChildNode(JsonNode node, JsonNode key, JsonNode? value)
    {
        var name = KeyText(key);
        if (value?.Parent != null) value = value.DeepClone();
        node.AsObject()[name] = value;
        return node;
    }

    public JsonObject MakeChildNode(JsonNode key, JsonNode? value)
    {
        var node = new JsonObject();
        AddChildNode(node, key, value);
        return node;
    }

    private static string KeyText(JsonNode key) =>
        key is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : key.ToJsonString();

    public override void DisposeObject() => base.DisposeObject();
}
