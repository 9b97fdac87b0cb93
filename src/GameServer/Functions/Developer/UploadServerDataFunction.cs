/*
 * Checks the uploaded tables one after another and hands them to the store in a single call once
 * the last has passed. Any refusal is thrown before that call, so one bad table keeps the whole
 * upload out. The reload that follows puts the tables in use for calls naming this server version.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Quillmere.GameServer.Functions.Developer;

/// <summary>"uploadServerData": stores tables for one server version, all or none; each must be a JSON array of rows.</summary>
internal sealed partial class UploadServerDataFunction : IDeveloperFunction
{
    public string Name => "uploadServerData";

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex TableName();

    public async Task<JsonObject> RunAsync(JsonObject argument, DeveloperCall call)
    {
        var version = DeveloperFunctions.Version(argument, "SERVER_VERSION");
        if (argument["TABLE"] is not JsonObject given)
            throw new FunctionException(ErrorCodes.BadRequest, "TABLE is missing or not an object of table name to JSON text");

        var tables = new List<(string Name, string Body, string Hash)>();
        var reply = new JsonObject();
        foreach (var (name, node) in given)
        {
            if (!TableName().IsMatch(name))
                throw new FunctionException(ErrorCodes.BadRequest, $"table name \"{name}\" is not letters, digits and _");
            // Each table arrives as a string containing JSON, not as nested JSON, which keeps its
            // exact characters for storing and hashing.
            if (node is not JsonValue v || !v.TryGetValue(out string? text))
                throw new FunctionException(ErrorCodes.BadRequest, $"table {name} is not sent as JSON text");
            var rows = ParseRows(name, text);
            var hash = Hash(text);
            // The text is kept as sent, not written anew from the parsed rows; other spacing would
            // change the hash and break the tools' comparison.
            tables.Add((name, text, hash));
            reply[name] = new JsonObject { ["ROWS"] = rows, ["HASH"] = hash };
        }
        await call.Data.Store.SaveTablesAsync(version, tables, call.Now, call.Aborted);
        // Reloading here makes the upload effective on this instance before the reply, without
        // waiting for the next poll.
        await call.Data.LoadAsync(call.Aborted);
        return new JsonObject { ["SERVER_VERSION"] = version, ["TABLE"] = reply };
    }

    private static int ParseRows(string name, string text)
    {
        try
        {
            if (JsonNode.Parse(text) is JsonArray rows && rows.All(r => r is JsonObject)) return rows.Count;
        }
        catch (JsonException e)
        {
            throw new FunctionException(ErrorCodes.BadRequest, $"table {name} is not valid JSON: {e.Message}");
        }
        // Reached by valid JSON of the wrong shape, such as {} or [1]; an empty array passes above
        // with 0 rows.
        throw new FunctionException(ErrorCodes.BadRequest, $"table {name} is not a JSON array of row objects");
    }

    /// <summary>SHA-256 of the table's text, lower-case hex: the tools compare their files with it.</summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
