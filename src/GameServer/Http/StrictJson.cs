using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Http;

/// <summary>
/// Reads the JSON a client sends. A duplicate key or a text that is not whole UTF-16 (a lone surrogate escape)
/// makes the body malformed here, at the door, instead of failing later inside an operation or its storage.
/// </summary>
public static class StrictJson
{
    private static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    /// <summary>The body as a JSON object, or null with the reason it is not one.</summary>
    public static JsonObject? ParseObject(string text, out string? error)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, null, Options);
        }
        catch (JsonException e)
        {
            error = e.Message.Contains("Duplicate", StringComparison.OrdinalIgnoreCase) ? "a key appears twice" : "not valid JSON";
            return null;
        }
        catch (InvalidOperationException)
        {
            // The duplicate check reads every key, and a key that is not whole UTF-16 fails that read.
            error = "a key holds a lone surrogate";
            return null;
        }
        if (node is not JsonObject o)
        {
            error = "not a JSON object";
            return null;
        }
        if (!WholeText(o))
        {
            error = "a text holds a lone surrogate";
            return null;
        }
        error = null;
        return o;
    }

    /// <summary>Reads every key and text of the tree once; a lone surrogate escape fails the read.</summary>
    private static bool WholeText(JsonNode? node)
    {
        try
        {
            return Walk(node);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                    if (!IsWhole(key) || !Walk(value)) return false;
                return true;
            case JsonArray a:
                foreach (var item in a)
                    if (!Walk(item)) return false;
                return true;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                return IsWhole(v.GetValue<string>());
            default:
                return true;
        }
    }

    /// <summary>True when every surrogate of the text is half of a pair.</summary>
    public static bool IsWhole(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }
}
