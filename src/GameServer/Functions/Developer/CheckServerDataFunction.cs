/*
 * Reports what the developer store holds for one server version, reading the store itself rather
 * than the tables loaded in memory.
 */
using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Functions.Developer;

/// <summary>"checkServerData": the tables stored for one server version, each with its row count and content hash.</summary>
internal sealed class CheckServerDataFunction : IDeveloperFunction
{
    public string Name => "checkServerData";

    public async Task<JsonObject> RunAsync(JsonObject argument, DeveloperCall call)
    {
        var version = DeveloperFunctions.Version(argument, "SERVER_VERSION");
        var tables = new JsonObject();
        // The store returns the tables of all versions, so the filter is applied here; a version
        // without tables gives an empty TABLE object, not an error.
        foreach (var t in (await call.Data.Store.LoadTablesAsync(call.Aborted)).Where(t => t.ServerVersion == version))
        {
            var rows = JsonNode.Parse(t.Body) is JsonArray a ? a.Count : 0;
            tables[t.Name] = new JsonObject { ["ROWS"] = rows, ["HASH"] = t.Hash, ["UPDATED"] = t.Updated };
        }
        return new JsonObject { ["SERVER_VERSION"] = version, ["TABLE"] = tables };
    }
}
