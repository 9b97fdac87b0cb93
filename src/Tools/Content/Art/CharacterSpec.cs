/*
 * Reads one character's JSON recipe into typed values for drawing. CharacterSpec.Parse takes the
 * code from the entry's key and fills the plain settings, using defaults where the recipe is
 * silent. It then hands the worn outfit and each costume to OutfitSpec.Parse, and builds the
 * accessory layers itself. Colours go through Paint.Color as strings, defaults included. The plain
 * settings are init-only, while the two dictionaries are filled after construction and stay open
 * to change by whoever holds the spec.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quillmere.Tools.Content.Art;

/// <summary>One outfit of a character's recipe: its cut and colours.</summary>
internal sealed record OutfitSpec(string Style, SKColor Main, SKColor Second, SKColor Trim, SKColor Accent)
{
    /// <summary>
    /// Only the style is required. The text in `where` serves the error message alone, so the
    /// caller passes something that names the character.
    /// </summary>
    public static OutfitSpec Parse(JsonObject o, string where)
    {
        var style = (string?)o["style"] ?? throw new ContentBuildException($"{where}: outfit without a style");
        // A missing key and a JSON null both read as null here, so both take the default.
        SKColor C(string k, string def) => Paint.Color((string?)o[k] ?? def);
        return new OutfitSpec(style, C("main", "#6a7fa8"), C("second", "#efe6d2"), C("trim", "#3c3a52"), C("accent", "#d9a54a"));
    }
}

/// <summary>One layer of an accessory: what it is and its colours.</summary>
internal sealed record AccessoryLayer(string Kind, SKColor Main, SKColor Second);

/// <summary>
/// A story character's drawing recipe (content/art/characters.json): build, colours, hair, the
/// outfit the body wears, its costumes and accessories.
/// </summary>
internal sealed class CharacterSpec
{
    public required int Code { get; init; }
    public required string Kind { get; init; }
    public int HeadY { get; init; }
    public float Shoulders { get; init; }
    public bool Slender { get; init; }
    public SKColor Skin { get; init; }
    public SKColor Hair { get; init; }
    public SKColor Iris { get; init; }
    public SKColor Legs { get; init; }
    public string HairStyle { get; init; } = "short";
    public bool Lashes { get; init; }
    public bool Aged { get; init; }
    public bool Stubble { get; init; }
    public bool Freckles { get; init; }
    public required OutfitSpec Outfit { get; init; }
    public Dictionary<int, OutfitSpec> Costumes { get; } = new();
    public Dictionary<int, AccessoryLayer[]> Accessories { get; } = new();

    public static CharacterSpec Parse(string key, JsonObject o)
    {
        // The property name doubles as the character's code, so "12" is accepted and "anna" stops
        // the build.
        if (!int.TryParse(key, out var code)) throw new ContentBuildException($"characters.json: '{key}' is not a character code");
        var where = $"characters.json '{key}'";
        SKColor C(string k, string def) => Paint.Color((string?)o[k] ?? def);
        // The `is JsonNode` tests fail for a missing key and for a JSON null, so both give the
        // fallback: 270, 148 or false. An explicit 0 is a node and is kept, so "headY": 0 gives 0.
        var spec = new CharacterSpec
        {
            Code = code,
            Kind = (string?)o["kind"] ?? "human",
            HeadY = o["headY"] is JsonNode h ? (int)h : 270,
            Shoulders = o["shoulders"] is JsonNode s ? (float)s : 148,
            Slender = o["slender"] is JsonNode sl && (bool)sl,
            Skin = C("skin", "#f3cfb3"),
            Hair = C("hair", "#4a3326"),
            Iris = C("iris", "#5a7a52"),
            Legs = C("legs", "#3a3a4c"),
            HairStyle = (string?)o["hairStyle"] ?? "short",
            Lashes = o["lashes"] is JsonNode l && (bool)l,
            Aged = o["aged"] is JsonNode a && (bool)a,
            Stubble = o["stubble"] is JsonNode st && (bool)st,
            Freckles = o["freckles"] is JsonNode f && (bool)f,
            Outfit = OutfitSpec.Parse(o["outfit"] as JsonObject ?? throw new ContentBuildException($"{where}: no outfit"), where),
        };
        // Without this section the dictionary stays empty. Keys must be whole numbers; "1" and
        // "01" both parse to 1, and the later one replaces the earlier.
        if (o["costumes"] is JsonObject costumes)
            foreach (var (k, v) in costumes)
                spec.Costumes[int.Parse(k, System.Globalization.CultureInfo.InvariantCulture)] =
                    OutfitSpec.Parse(v as JsonObject ?? throw new ContentBuildException($"{where}: costume {k} is not an object"), where);
        if (o["accessories"] is JsonObject accs)
            foreach (var (k, v) in accs)
            {
                if (v is not JsonArray layers) throw new ContentBuildException($"{where}: accessory {k} is not a list of layers");
                // Layers keep the order of the JSON list. An empty list still makes an entry,
                // holding an empty array.
                spec.Accessories[int.Parse(k, System.Globalization.CultureInfo.InvariantCulture)] = layers.Select(x =>
                {
                    var lo = (JsonObject)x!;
                    return new AccessoryLayer((string?)lo["kind"] ?? "none", Paint.Color((string?)lo["main"] ?? "#888888"), Paint.Color((string?)lo["second"] ?? "#444444"));
                }).ToArray();
            }
        return spec;
    }
}
