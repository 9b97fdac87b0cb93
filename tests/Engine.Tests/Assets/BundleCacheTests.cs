/*
 * Exercises the on-disk bundle cache, where an entry is found by its name together with the hash
 * of its bytes. Each test works in its own TempDir, builds small real bundles with Bundle and
 * computes their hashes, then stores, loads or damages them. Several checks look at the folder
 * itself, to show that refused operations leave no files behind.
 */
using System.Text;
using Quillmere.Engine.Assets;

namespace Quillmere.Engine.Tests.Assets;

public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("quillmere-test-").FullName;
    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind, so cleanup does
    /// not fail a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

public class BundleCacheTests
{
    static byte[] Bundle(string name, string content) =>
        AssetBundleWriter.Write(name, [new("a.json", Encoding.UTF8.GetBytes(content))]);

    [Fact]
    public void Cached_by_name_and_hash_and_clearing_a_name_removes_all_its_versions_only()
    {
        using var dir = new TempDir();
        var cache = new BundleCache(dir.Path);
        // v1 and v2 share a name but differ in content, which gives them different hashes and two
        // entries under "atlas".
        var v1 = Bundle("atlas", "1"); var v2 = Bundle("atlas", "2"); var other = Bundle("bg", "1");
        UInt128 h1 = ContentHash.Compute(v1), h2 = ContentHash.Compute(v2), ho = ContentHash.Compute(other);

        Assert.False(cache.IsCached("atlas", h1));
        Assert.True(cache.Store("atlas", h1, v1, out _));
        Assert.True(cache.Store("atlas", h2, v2, out _));
        Assert.True(cache.Store("bg", ho, other, out _));
        Assert.True(cache.IsCached("atlas", h1));
        Assert.True(cache.IsCached("atlas", h2));
        // A hash stored under one name does not count for another.
        Assert.False(cache.IsCached("bg", h1));
        Assert.Equal("2", cache.Load("atlas", h2, out _)!.LoadText("a.json"));

        Assert.True(cache.ClearAllCachedVersions("atlas"));
        Assert.False(cache.IsCached("atlas", h1));
        Assert.False(cache.IsCached("atlas", h2));
        Assert.True(cache.IsCached("bg", ho));
        // The result tells whether anything was removed, so a second clearing returns false.
        Assert.False(cache.ClearAllCachedVersions("atlas"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void Bytes_that_do_not_match_their_hash_never_enter_the_cache()
    {
        using var dir = new TempDir();
        var cache = new BundleCache(dir.Path);
        var good = Bundle("sfx", "x");
        var hash = ContentHash.Compute(good);
        var bad = (byte[])good.Clone();
        // Inverts one byte near the end and keeps the length, so a size check alone could not
        // notice it.
        bad[^5] ^= 0xFF;
        Assert.False(cache.Store("sfx", hash, bad, out var err));
        Assert.Contains("mismatch", err);
        Assert.False(cache.IsCached("sfx", hash));
        Assert.False(cache.Store("sfx", hash, good[..10], out _));
        Assert.False(cache.IsCached("sfx", hash));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../outside")]
    [InlineData("a/b")]
    public void Unsafe_names_touch_nothing_on_disk(string name)
    {
        using var dir = new TempDir();
        // The cache root is one level below the temporary folder, so a name such as "../outside"
        // would still land where the last assertion searches.
        var cache = new BundleCache(System.IO.Path.Combine(dir.Path, "data"));
        var b = Bundle("x", "1");
        Assert.False(cache.Store(name, ContentHash.Compute(b), b, out _));
        Assert.False(cache.IsCached(name, ContentHash.Compute(b)));
        Assert.False(cache.ClearAllCachedVersions(name));
        Assert.Null(cache.Load(name, ContentHash.Compute(b), out _));
        Assert.Empty(Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_cached_copy_damaged_on_disk_fails_to_load_and_is_dropped()
    {
        using var dir = new TempDir();
        var cache = new BundleCache(dir.Path);
        var b = Bundle("lobby", "1");
        var h = ContentHash.Compute(b);
        Assert.True(cache.Store("lobby", h, b, out _));
        // Relies on the layout of one folder per bundle name; Single fails unless exactly one file
        // was stored.
        var file = Directory.GetFiles(System.IO.Path.Combine(cache.Root, "lobby")).Single();
        File.WriteAllBytes(file, b[..(b.Length / 2)]);
        Assert.Null(cache.Load("lobby", h, out var err));
        Assert.NotEqual("", err);
        // The failed load also removes the entry, so the cache stops reporting a copy it cannot
        // read.
        Assert.False(cache.IsCached("lobby", h));
    }
}
