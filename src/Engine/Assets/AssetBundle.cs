using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Quillmere.Engine.Assets;

/// <summary>
/// A loaded bundle: named assets read on demand from the archive (its bytes, or its cached file). Objects made
/// from its assets can be tracked so that unloading the bundle releases them too.
/// </summary>
public sealed class AssetBundle
{
    readonly ZipArchive _zip;
    readonly Dictionary<string, ZipArchiveEntry> _entries;
    readonly List<IDisposable> _loadedObjects = [];

    public string Name { get; }
    public UInt128 Hash { get; }
    public IReadOnlyList<string> AssetNames { get; }
    public long SizeInBytes { get; }
    public bool IsUnloaded { get; private set; }

    AssetBundle(string name, UInt128 hash, ZipArchive zip, Dictionary<string, ZipArchiveEntry> entries, List<string> names, long size)
    {
        Name = name; Hash = hash; _zip = zip; _entries = entries; AssetNames = names; SizeInBytes = size;
    }

    /// <summary>Opens bundle bytes; null with an error text when they are not a whole bundle.</summary>
    public static AssetBundle? FromBytes(byte[] bytes, out string error) => FromBytes(bytes, ContentHash.Compute(bytes), out error);

    /// <summary>Opens bundle bytes whose content hash the caller already knows.</summary>
    internal static AssetBundle? FromBytes(byte[] bytes, UInt128 hash, out string error) =>
        Open(new MemoryStream(bytes, writable: false), hash, out error);

    /// <summary>A cached bundle file for reading; it may be removed or replaced while a bundle reads from it.</summary>
    internal static FileStream OpenFile(string path) =>
        new(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, bufferSize: 16 * 1024);

    /// <summary>Opens a cached bundle file whose content hash the caller checked; the bundle owns the stream.</summary>
    internal static AssetBundle? FromFile(FileStream file, UInt128 hash, out string error) => Open(file, hash, out error);

    static AssetBundle? Open(Stream archive, UInt128 hash, out string error)
    {
        error = "";
        try
        {
            var zip = new ZipArchive(archive, ZipArchiveMode.Read);
            var entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
            foreach (var e in zip.Entries) entries[e.FullName] = e;
            string? problem = null;
            BundleIndex? index = null;
            if (!entries.TryGetValue(AssetBundleWriter.IndexEntryName, out var indexEntry)) problem = "bundle has no index";
            else
            {
                using (var s = indexEntry.Open()) index = JsonSerializer.Deserialize<BundleIndex>(s, BundleIndex.JsonOptions);
                if (index == null || !BundleName.IsPlain(index.Bundle)) problem = "bundle index is not valid";
                else
                    foreach (var a in index.Assets)
                        if (!entries.ContainsKey(a)) { problem = $"bundle index names missing asset '{a}'"; break; }
            }
            if (problem != null)
            {
                zip.Dispose();
                error = problem;
                return null;
            }
            entries.Remove(AssetBundleWriter.IndexEntryName);
            return new AssetBundle(index!.Bundle, hash, zip, entries, index.Assets, archive.Length);
        }
        catch (Exception ex) when (ex is InvalidDataException or JsonException or IOException or NotSupportedException)
        {
            archive.Dispose();
            error = "bundle is damaged: " + ex.Message;
            return null;
        }
    }

    public bool Contains(string assetName) => !IsUnloaded && _entries.ContainsKey(assetName);

    /// <summary>The asset's bytes, or null when the bundle holds no such asset or is unloaded.</summary>
    public byte[]? LoadBytes(string assetName)
    {
        if (IsUnloaded || !_entries.TryGetValue(assetName, out var entry)) return null;
        lock (_zip)
        {
            using var s = entry.Open();
            var buf = new byte[entry.Length];
            s.ReadExactly(buf);
            return buf;
        }
    }

    /// <summary>The asset as UTF-8 text (a leading BOM dropped), or null when missing.</summary>
    public string? LoadText(string assetName)
    {
        var b = LoadBytes(assetName);
        if (b == null) return null;
        var span = b.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    readonly Dictionary<string, object> _typed = new(StringComparer.Ordinal);

    /// <summary>
    /// The asset as a typed object: byte[], string, <see cref="Texture2D"/> (.png),
    /// <see cref="AudioClip"/> (.wav, .ogg), <see cref="VideoClip"/> (.mp4 with its still
    /// .png beside it) or <see cref="Atlas"/> (.asset sprite table with its PNG). Null when
    /// missing or not of that kind. Objects are made once and kept until the bundle unloads.
    /// </summary>
    public T? LoadAsset<T>(string assetName) where T : class
    {
        if (IsUnloaded || !_entries.ContainsKey(assetName)) return null;
        if (typeof(T) == typeof(byte[])) return LoadBytes(assetName) as T;
        if (typeof(T) == typeof(string)) return LoadText(assetName) as T;
        if (_typed.TryGetValue(assetName, out var done)) return done as T;
        object? made = null;
        var stem = Path.GetFileNameWithoutExtension(assetName);
        if (typeof(T) == typeof(Texture2D)) made = Texture2D.FromPng(LoadBytes(assetName)!, stem);
        else if (typeof(T) == typeof(AudioClip))
        {
            var format = AudioClip.FormatOf(assetName);
            if (format != null) made = new AudioClip(stem, LoadBytes(assetName)!, format.Value);
        }
        else if (typeof(T) == typeof(VideoClip)) made = LoadVideo(assetName, stem);
        else if (typeof(T) == typeof(Atlas)) made = LoadAtlas(assetName, stem);
        if (made == null) return null;
        _typed[assetName] = made;
        if (made is IDisposable d) Track(d);
        return made as T;
    }

    VideoClip? LoadVideo(string assetName, string stem)
    {
        var data = LoadBytes(assetName)!;
        var stillName = assetName[..^Path.GetExtension(assetName).Length] + ".png";
        var still = Contains(stillName) ? Texture2D.FromPng(LoadBytes(stillName)!, stem) : null;
        return VideoClip.FromMp4(stem, data, still);
    }

    Atlas? LoadAtlas(string assetName, string stem)
    {
        var table = SpriteTable.Parse(LoadText(assetName) ?? "");
        if (table == null) return null;
        // The table names its texture relative to the bundle's asset root; it sits beside the table.
        var dir = assetName.Contains('/') ? assetName[..(assetName.LastIndexOf('/') + 1)] : "";
        var pngName = dir + Path.GetFileName(table.Texture);
        var png = LoadBytes(pngName);
        if (png == null) return null;
        var tex = Texture2D.FromPng(png, stem);
        return tex == null ? null : new Atlas(stem, tex, table.Sprites);
    }

    /// <summary>Registers an object made from this bundle's assets, released by <see cref="Unload"/>(true).</summary>
    public void Track(IDisposable loadedObject)
    {
        if (!IsUnloaded) _loadedObjects.Add(loadedObject);
    }

    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadAllLoadedObjects)
            foreach (var o in _loadedObjects) o.Dispose();
        _loadedObjects.Clear();
        _typed.Clear();
        _zip.Dispose();
    }
}
