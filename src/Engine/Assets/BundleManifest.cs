/*
 * Keeps an ordered list of bundle names and hashes and carries it inside a bundle as one JSON
 * asset. ToBundleBytes writes the list and FromBundle reads it back, so the two must agree on the
 * asset name and the JSON keys. Add and FromBundle both admit only plain names, each once, so a
 * lookup can stop at its first match.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmere.Engine.Assets;

/// <summary>Every bundle name of one content version with its 128-bit content hash, in build order.</summary>
public sealed class BundleManifest
{
    public const string AssetName = "AssetBundleManifest.json";

    readonly List<(string Name, UInt128 Hash)> _entries = [];

    public IReadOnlyList<(string Name, UInt128 Hash)> Entries => _entries;

    public IEnumerable<string> GetAllAssetBundles() => _entries.Select(e => e.Name);

    public UInt128 GetAssetBundleHash(string name)
    {
        foreach (var e in _entries) if (e.Name == name) return e.Hash;
        // Zero means the name is not listed; an entry stored with a zero hash would look the same.
        return UInt128.Zero;
    }

    public void Add(string name, UInt128 hash)
    {
        if (!BundleName.IsPlain(name)) throw new ArgumentException($"not a plain bundle name: '{name}'");
        if (_entries.Any(e => e.Name == name)) throw new ArgumentException($"bundle '{name}' listed twice");
        _entries.Add((name, hash));
    }

    /// <summary>The manifest as a bundle of its own, named <paramref name="manifestName"/>.</summary>
    public byte[] ToBundleBytes(string manifestName)
    {
        // A JSON array keeps the build order; the bundle writer sorts asset names, not this
        // content.
        var arr = new JsonArray();
        foreach (var (n, h) in _entries) arr.Add(new JsonObject { ["name"] = n, ["hash"] = ContentHash.ToHex(h) });
        var doc = new JsonObject { ["bundles"] = arr };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(doc, new JsonSerializerOptions { WriteIndented = true });
        return AssetBundleWriter.Write(manifestName, [new(AssetName, bytes)]);
    }

    /// <summary>The manifest held by a bundle; null when it holds none or it is malformed (names must be plain).</summary>
    public static BundleManifest? FromBundle(AssetBundle bundle)
    {
        var text = bundle.LoadText(AssetName);
        if (text == null) return null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root || root["bundles"] is not JsonArray arr) return null;
            var m = new BundleManifest();
            foreach (var item in arr)
            {
                if (item is not JsonObject o) return null;
                // A non-string value, such as "name": 5, makes the cast throw
                // InvalidOperationException, which the catch below turns into null.
                var name = (string?)o["name"];
                if (!BundleName.IsPlain(name) || !ContentHash.TryParse((string?)o["hash"], out var h)) return null;
                // Checked here rather than through Add, whose ArgumentException the catch below
                // would let escape.
                if (m._entries.Any(e => e.Name == name)) return null;
                m._entries.Add((name!, h));
            }
            return m;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
