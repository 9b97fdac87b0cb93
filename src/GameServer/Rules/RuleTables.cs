using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmere.GameServer.Rules;

/// <summary>
/// The static tables the rules read: one JSON array per table ("SHOP.json", "DIRECTION_SEQ.json", ...), the same
/// files the game's content is built from. Loaded once per server; a missing file is an empty table.
/// </summary>
public sealed class RuleTables
{
    public static readonly RuleTables Empty = new(new Dictionary<string, JsonArray>());

    private readonly Dictionary<string, JsonArray> _tables;
    private readonly Dictionary<int, JsonObject> _items = new();
    private readonly Dictionary<int, JsonObject> _shop = new();
    private readonly Dictionary<int, JsonObject> _episodes = new();
    private readonly Dictionary<int, JsonObject> _choices = new();
    private readonly Dictionary<int, int> _values = new();

    private RuleTables(Dictionary<string, JsonArray> tables)
    {
        _tables = tables;
        Index("ITEM", "ITEM_CODE", _items);
        Index("SHOP", "INDEX", _shop);
        Index("DIRECTION_SEQ", "INDEX", _episodes);
        Index("SELECT", "SELECT_INDEX", _choices);
        foreach (var row in Rows("VALUE"))
            _values.TryAdd(Int(row, "INDEX"), Int(row, "VALUE"));
    }

    /// <summary>Reads every "*.json" of the folder; null or a missing folder gives the empty tables.</summary>
    public static RuleTables Load(string? folder)
    {
        var tables = new Dictionary<string, JsonArray>(StringComparer.Ordinal);
        if (folder == null || !Directory.Exists(folder)) return new RuleTables(tables);
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            try
            {
                if (JsonNode.Parse(File.ReadAllText(file)) is JsonArray a) tables[Path.GetFileNameWithoutExtension(file)] = a;
            }
            catch (JsonException e)
            {
                throw new InvalidDataException($"table {file} is not valid JSON: {e.Message}");
            }
        }
        return new RuleTables(tables);
    }

    /// <summary>These tables with some replaced by name (the uploaded tables of one server version).</summary>
    public RuleTables With(IReadOnlyDictionary<string, JsonArray> replaced)
    {
        var tables = new Dictionary<string, JsonArray>(_tables, StringComparer.Ordinal);
        foreach (var (name, rows) in replaced) tables[name] = rows;
        return new RuleTables(tables);
    }

    /// <summary>The tables folder of a server: the setting, else "server/tables" of the built content when it exists.</summary>
    public static string? ResolveFolder(string? setting, string? contentFolder)
    {
        if (!string.IsNullOrEmpty(setting)) return setting;
        if (contentFolder == null) return null;
        var built = Path.Combine(contentFolder, "server", "tables");
        return Directory.Exists(built) ? built : null;
    }

    private void Index(string table, string key, Dictionary<int, JsonObject> into)
    {
        foreach (var row in Rows(table)) into.TryAdd(Int(row, key), row);
    }

    public IEnumerable<JsonObject> Rows(string table) =>
        _tables.TryGetValue(table, out var a) ? a.OfType<JsonObject>() : Enumerable.Empty<JsonObject>();

    public JsonObject? Item(int code) => _items.GetValueOrDefault(code);
    public int ItemType(int code) => Item(code) is { } row ? Int(row, "ITEM_TYPE") : 0;
    public JsonObject? Shop(int index) => _shop.GetValueOrDefault(index);
    public JsonObject? Episode(int index) => _episodes.GetValueOrDefault(index);
    public JsonObject? Choice(int selectIndex) => _choices.GetValueOrDefault(selectIndex);
    public IEnumerable<JsonObject> Episodes => Rows("DIRECTION_SEQ");

    /// <summary>A tuning value; <paramref name="fallback"/> when the table has no such row.</summary>
    public int Value(int key, int fallback) => _values.TryGetValue(key, out var v) ? v : fallback;

    public JsonObject? Row(string table, string key, int value) => Rows(table).FirstOrDefault(r => Int(r, key) == value);

    /// <summary>A number field of an object; 0 when the node is not an object (a client may send any shape).</summary>
    public static int Int(JsonNode? node, string key) => node is JsonObject o ? Int(o[key]) : 0;

    public static int Int(JsonNode? value) =>
        value is JsonValue v ? v.TryGetValue<int>(out var i) ? i : v.TryGetValue<double>(out var d) ? (int)d : 0 : 0;

    public static long Long(JsonNode? value) =>
        value is JsonValue v ? v.TryGetValue<long>(out var l) ? l : v.TryGetValue<double>(out var d) ? (long)d
            : v.TryGetValue<string>(out var s) && long.TryParse(s, out l) ? l : 0 : 0;

    public static bool Bool(JsonNode? value) => value is JsonValue v && v.TryGetValue<bool>(out var b) && b;
}
