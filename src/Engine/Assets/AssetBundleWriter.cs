using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Quillmere.Engine.Assets;

/// <summary>
/// Writes a bundle: a zip archive of named assets plus an index entry. Entries go in
/// ordinal name order with one fixed timestamp, so equal input gives equal bytes.
/// </summary>
public static class AssetBundleWriter
{
    public const string IndexEntryName = "__index__.json";
    // Zip cannot store times before 1980; any fixed value keeps the output stable.
    static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] Write(string bundleName, IEnumerable<KeyValuePair<string, byte[]>> assets)
    {
        if (!BundleName.IsPlain(bundleName)) throw new ArgumentException($"not a plain bundle name: '{bundleName}'", nameof(bundleName));
        var sorted = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, bytes) in assets)
        {
            if (string.IsNullOrEmpty(name) || name == IndexEntryName) throw new ArgumentException($"bad asset name '{name}'");
            if (!sorted.TryAdd(name, bytes)) throw new ArgumentException($"asset '{name}' given twice");
        }

        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var index = new BundleIndex { Bundle = bundleName, Assets = [.. sorted.Keys] };
            Add(zip, IndexEntryName, JsonSerializer.SerializeToUtf8Bytes(index, BundleIndex.JsonOptions));
            foreach (var (name, bytes) in sorted) Add(zip, name, bytes);
        }
        return ms.ToArray();
    }

    static void Add(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, IsPacked(name) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        entry.LastWriteTime = FixedTime;
        entry.ExternalAttributes = 0;
        using var s = entry.Open();
        s.Write(bytes);
    }

    // Already-compressed media gains nothing from deflate and loads faster stored.
    static bool IsPacked(string name)
    {
        var ext = Path.GetExtension(name).ToLowerInvariant();
        return ext is ".png" or ".ogg" or ".mp4" or ".jpg";
    }
}

/// <summary>The index entry of a bundle: its own name and every asset name, in order.</summary>
public sealed class BundleIndex
{
    public string Bundle { get; set; } = "";
    public List<string> Assets { get; set; } = [];

    internal static readonly JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
}

internal static class Utf8
{
    public static readonly UTF8Encoding NoBom = new(false);
}
