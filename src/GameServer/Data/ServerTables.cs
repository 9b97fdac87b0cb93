using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Quillmere.GameServer.Data;

/// <summary>
/// The static tables the server's rules read (items, characters, attendance days, lobby illustrations),
/// from "{folder}/{NAME}.json" as the content build writes them under "server/Tables". Each file is read on
/// first use and again when it changes; a missing or broken file reads as an empty table, so the rules
/// that need it refuse rather than guess.
/// </summary>
public sealed class ServerTables
{
    public const string RelativeFolder = "server/Tables";

    private readonly string? _folder;
    private readonly ILogger? _log;
    private readonly object _gate = new();
    private readonly Dictionary<string, (DateTime Stamp, JsonArray Rows)> _cache = new(StringComparer.Ordinal);

    internal ServerTables(string? folder, ILogger? log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>The rows of a table; empty when it is not there.</summary>
    public JsonArray Rows(string name)
    {
        if (_folder == null) return new JsonArray();
        var path = Path.Combine(_folder, name + ".json");
        lock (_gate)
        {
            try
            {
                if (!File.Exists(path)) return new JsonArray();
                var stamp = File.GetLastWriteTimeUtc(path);
                if (_cache.TryGetValue(name, out var hit) && hit.Stamp == stamp) return hit.Rows;
                var rows = JsonNode.Parse(File.ReadAllText(path)) as JsonArray ?? new JsonArray();
                _cache[name] = (stamp, rows);
                return rows;
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                _log?.LogError("table {Name} not read: {Message}", name, e.Message);
                return new JsonArray();
            }
        }
    }

    /// <summary>The first row whose integer <paramref name="key"/> equals <paramref name="value"/>.</summary>
    public JsonObject? Find(string table, string key, int value)
    {
        foreach (var row in Rows(table))
            if (row is JsonObject o && Int(o[key]) == value) return o;
        return null;
    }

    public static int Int(JsonNode? node) => node is JsonValue v && v.TryGetValue(out int i) ? i
        : node is JsonValue d && d.TryGetValue(out double x) && x == Math.Floor(x) && Math.Abs(x) <= int.MaxValue ? (int)x : 0;

    // ---- the item kinds the rules ask about ----

    public const int kITEM_TYPE_ILLUST = 4;
    public const int kITEM_TYPE_COSTUME = 5;
    public const int kITEM_TYPE_OBJECT = 3;

    public JsonObject? Item(int code) => code == 0 ? null : Find("ITEM", "ITEM_CODE", code);
}
