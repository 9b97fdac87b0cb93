using System.Text.Json.Nodes;
using Quillmere.Engine.Assets;

namespace Quillmere.EndToEnd.Tests;

/// <summary>A small content folder of our own: named bundles with the sizes the bundle list claims, and the server input.</summary>
public static class StartupContent
{
    public const string kSERVER_DATA = """{"AOS":{"ESSENTIAL_VERSION":30,"REVIEW_VERSION":0,"URL":"https://store.example/quillmere","VERSION":{"30":{"SERVER_VERSION":1,"BUNDLE_VERSION":1,"VERSION_CODE":30}}},"NOTICE":{}}""";

    /// <summary>Writes "AOS/{version}/" under <paramref name="folder"/>; a bundle named in <paramref name="corrupt"/> is listed under a wrong hash,
    /// so it never downloads; the bundles named in <paramref name="changed"/> hold other bytes than in every other version.</summary>
    public static void Write(string folder, IReadOnlyList<(string name, long listedSize)> bundles, string? corrupt = null,
        int version = 1, IReadOnlyCollection<string>? changed = null)
    {
        var dir = Path.Combine(folder, "AOS", version.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        var manifest = new BundleManifest();
        var sizes = new JsonObject();
        foreach (var (name, listedSize) in bundles)
        {
            var bytes = AssetBundleWriter.Write(name, [new("Scripts/NOTE.json", System.Text.Encoding.UTF8.GetBytes(changed?.Contains(name) == true ? $"[\"{name}\",{version}]" : $"[\"{name}\"]"))]);
            File.WriteAllBytes(Path.Combine(dir, name), bytes);
            var hash = ContentHash.Compute(bytes);
            manifest.Add(name, name == corrupt ? hash ^ 1 : hash);
            sizes[name] = listedSize;
        }
        var manifestBytes = manifest.ToBundleBytes("AOS");
        File.WriteAllBytes(Path.Combine(dir, "AOS"), manifestBytes);
        var list = new JsonObject
        {
            ["MANIFEST_NAME"] = "AOS",
            ["HASH"] = ContentHash.ToHex(ContentHash.Compute(manifestBytes)),
            ["BUNDLE_SIZE"] = sizes,
            ["TOTAL_SIZE"] = bundles.Sum(b => b.listedSize),
        };
        File.WriteAllText(Path.Combine(dir, "BundleData.json"), list.ToJsonString());
    }
}
