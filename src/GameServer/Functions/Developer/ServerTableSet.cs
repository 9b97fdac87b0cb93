using System.Text.Json.Nodes;
using Quillmere.GameServer.Rules;
using Quillmere.GameServer.Storage;

namespace Quillmere.GameServer.Functions.Developer;

/// <summary>The rules' tables by server version: the content build's tables, with the uploaded ones of a version in
/// place of those of the same names. A call uses the version its envelope names.</summary>
internal sealed class ServerTableSet(RuleTables files)
{
    private volatile IReadOnlyDictionary<int, RuleTables> _byVersion = new Dictionary<int, RuleTables>();

    public RuleTables Files => files;

    public RuleTables For(JsonObject? argument) =>
        argument?["SERVER_VERSION"] is JsonValue v && v.TryGetValue(out int version) ? For(version) : files;

    public RuleTables For(int serverVersion) => _byVersion.TryGetValue(serverVersion, out var t) ? t : files;

    public void Load(IEnumerable<StoredTable> stored)
    {
        var next = new Dictionary<int, RuleTables>();
        foreach (var version in stored.GroupBy(t => t.ServerVersion))
        {
            var replaced = new Dictionary<string, JsonArray>(StringComparer.Ordinal);
            foreach (var t in version)
                if (JsonNode.Parse(t.Body) is JsonArray rows) replaced[t.Name] = rows;
            next[version.Key] = files.With(replaced);
        }
        _byVersion = next;
    }
}
