/*
 * Turns a PNG and a JSON sprite table into a texture with sprites that are looked up by name.
 * Atlas.Load is the entry point: it parses the table, decodes the image on the CPU and joins the
 * two in an Atlas. Callers then fetch a SpriteData by name and use its rectangle to cut the
 * texture. The size and texture name in the table are not compared with the decoded image.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmere.Engine;

/// <summary>One sprite of an atlas: its rectangle, nine-slice borders and trimmed padding.</summary>
public sealed class SpriteData
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    [JsonPropertyName("borderLeft")] public int BorderLeft { get; set; }
    [JsonPropertyName("borderRight")] public int BorderRight { get; set; }
    [JsonPropertyName("borderTop")] public int BorderTop { get; set; }
    [JsonPropertyName("borderBottom")] public int BorderBottom { get; set; }
    [JsonPropertyName("paddingLeft")] public int PaddingLeft { get; set; }
    [JsonPropertyName("paddingRight")] public int PaddingRight { get; set; }
    [JsonPropertyName("paddingTop")] public int PaddingTop { get; set; }
    [JsonPropertyName("paddingBottom")] public int PaddingBottom { get; set; }

    /// <summary>
    /// One positive side is enough, so borders of 0, 0, 8, 0 give true. Having no setter, it is
    /// written by ToJson but ignored by Parse.
    /// </summary>
    public bool HasBorder => BorderLeft > 0 || BorderRight > 0 || BorderTop > 0 || BorderBottom > 0;
}

/// <summary>The JSON sprite table of an atlas.</summary>
public sealed class SpriteTable
{
    [JsonPropertyName("texture")] public string Texture { get; set; } = "";
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    [JsonPropertyName("sprites")] public List<SpriteData> Sprites { get; set; } = new();

    public static SpriteTable? Parse(string json)
    {
        // Malformed JSON and the literal null both give null; keys absent from the JSON keep the
        // property defaults, such as 0 or an empty list.
        try { return JsonSerializer.Deserialize<SpriteTable>(json); }
        catch (JsonException) { return null; }
    }

    public string ToJson() => JsonSerializer.Serialize(this, new JsonSerializerOptions { WriteIndented = true });
}

/// <summary>A texture and the named sprites cut from it.</summary>
public sealed class Atlas
{
    private readonly Dictionary<string, SpriteData> _sprites = new(StringComparer.Ordinal);

    public Atlas(string name, Texture2D texture, IEnumerable<SpriteData> sprites)
    {
        Name = name;
        Texture = texture;
        // Names are case-sensitive, and when two sprites share one, the later entry replaces the
        // earlier.
        foreach (var s in sprites) _sprites[s.Name] = s;
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public IReadOnlyDictionary<string, SpriteData> Sprites => _sprites;

    public SpriteData? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;
    public bool HasSprite(string name) => _sprites.ContainsKey(name);

    public static Atlas? Load(string name, byte[] png, string tableJson)
    {
        var table = SpriteTable.Parse(tableJson);
        var tex = Texture2D.FromPng(png, name);
        // Either half failing yields null, so a caller never gets an atlas without its texture.
        return table == null || tex == null ? null : new Atlas(name, tex, table.Sprites);
    }
}
