/*
 * Turns a function name into a callable reference and runs its calls through the shared
 * BackendClient. CallAsync first flattens its data to text, then hands Run two ways to finish: a
 * POST to the server, or a scripted outcome answered without it. Either way the caller gets a
 * CallableResult holding text.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmere.Sdk.Backend;

/// <summary>The callable functions of the backend.</summary>
public sealed class BackendFunctions
{
    private readonly BackendClient _client;

    internal BackendFunctions(BackendClient client) => _client = client;

    public CallableReference GetHttpsCallable(string name)
    {
        // The name goes unescaped into the request path and the script key, so "add_score2" passes
        // while "a/b" throws. Barring '*' also keeps a name from matching the AnyFunction key.
        if (string.IsNullOrEmpty(name) || name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '_')))
            throw new ArgumentException("a function name is letters, digits and underscores", nameof(name));
        return new CallableReference(_client, name);
    }
}

/// <summary>The answer of a callable function: its text.</summary>
public sealed record CallableResult(object? Data);

/// <summary>One callable function: text in (or a key-value map, sent as a JSON object), text out.</summary>
public sealed class CallableReference
{
    private readonly BackendClient _client;

    internal CallableReference(BackendClient client, string name)
    {
        _client = client;
        Name = name;
    }

    public string Name { get; }

    public Task<CallableResult> CallAsync(object? data = null, CancellationToken ct = default)
    {
        // Argument and token are taken before Run, so a map changed or a user switched afterwards
        // does not alter this call. Data that cannot be serialized throws here, not through the
        // task.
        var argument = ArgumentText(data);
        var token = _client.Auth.CurrentUser?.Token;
        return _client.Run(BackendOperation.Function(Name), argument, async t =>
        {
            var (_, text) = await _client.SendAsync(HttpMethod.Post, "functions/" + Name, argument, token, t);
            return new CallableResult(text);
        }, o => new CallableResult(o.Text ?? ""), ct, false, BackendOperation.AnyFunction);
    }

    private static string ArgumentText(object? data) => data switch
    {
        null => "",
        string s => s,
        JsonNode n => n.ToJsonString(),
        IDictionary d => MapText(d),
        _ => JsonSerializer.Serialize(data),
    };

    /// <summary>
    /// Keys become text, so 1 and "1" share an entry and the later one wins. Values outside the
    /// listed types go as strings: decimal 2 becomes "2". Nodes are cloned because a JsonNode can
    /// have only one parent.
    /// </summary>
    private static string MapText(IDictionary map)
    {
        var o = new JsonObject();
        foreach (DictionaryEntry e in map)
            o[e.Key.ToString()!] = e.Value switch
            {
                null => null,
                string s => JsonValue.Create(s),
                bool b => JsonValue.Create(b),
                long l => JsonValue.Create(l),
                int i => JsonValue.Create(i),
                double x => JsonValue.Create(x),
                JsonNode n => n.DeepClone(),
                var v => JsonValue.Create(v.ToString()),
            };
        return o.ToJsonString();
    }
}
