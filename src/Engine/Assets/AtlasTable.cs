using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmere.Engine.Assets;

/// <summary>
/// The sprite table of an atlas (the ".asset" beside its PNG): where each sprite sits in
/// the texture, its nine-slice borders and its transparent padding, all in pixels.
/// </summary>
public sealed class AtlasTable
{
    /// <summary>The atlas's name, which is also its texture's name.</summary>
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    /// <summary>Asset name of the PNG in the same bundle.</summary>
    [JsonPropertyName("texture")] public string Texture { get; set; } = "";
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    [JsonPropertyName("sprites")] public List<AtlasSprite> Sprites { get; set; } = [];

    public AtlasSprite? Find(string spriteName) => Sprites.Find(s => s.Name == spriteName);

    static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public byte[] ToJsonBytes() => JsonSerializer.SerializeToUtf8Bytes(this, Options);

    public static AtlasTable? Parse(string json)
    {
        try { return JsonSerializer.Deserialize<AtlasTable>(json, Options); }
        catch (JsonException) { return null; }
    }
}

public sealed class AtlasSprite
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    /// <summary>Top-left corner in the texture (y grows downwards).</summary>
    [JsonPropertyName("x")] public int X { get; set; }
    [JsonPropertyName("y")] public int Y { get; set; }
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
    /// <summary>Nine-slice borders: left, bottom, right, top; all 0 for a simple sprite.</summary>
    [JsonPropertyName("border")] public int[] Border { get; set; } = [0, 0, 0, 0];
    /// <summary>Trimmed transparent margin: left, bottom, right, top.</summary>
    [JsonPropertyName("padding")] public int[] Padding { get; set; } = [0, 0, 0, 0];
}
