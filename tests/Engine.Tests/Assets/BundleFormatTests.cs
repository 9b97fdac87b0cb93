/*
 * Pins down the bundle format from writer to reader, together with the manifest, name and hash
 * rules built on it. Most tests write a bundle in memory with AssetBundleWriter and read it back
 * through AssetBundle.FromBytes, with no file involved. A manifest travels as an asset inside such
 * a bundle, so its tests go through the same two steps before BundleManifest.FromBundle reads it.
 * Bad input is reported in two ways: the writer throws, while the readers return null.
 */
using System.Text;
using Quillmere.Engine.Assets;

namespace Quillmere.Engine.Tests.Assets;

public class BundleFormatTests
{
    static KeyValuePair<string, byte[]> A(string name, string text) => new(name, Encoding.UTF8.GetBytes(text));

    [Fact]
    public void Round_trip_keeps_every_asset_and_same_input_gives_same_bytes_in_any_order()
    {
        var a = AssetBundleWriter.Write("scripts", [A("Scripts/B.json", "[2]"), A("Scripts/A.json", "[1]"), A("Atlas/X.png", "png")]);
        var b = AssetBundleWriter.Write("scripts", [A("Atlas/X.png", "png"), A("Scripts/A.json", "[1]"), A("Scripts/B.json", "[2]")]);
        // Equal bytes mean equal hashes, so the order in which assets are gathered does not make a
        // new version of a bundle.
        Assert.Equal(a, b);

        var bundle = AssetBundle.FromBytes(a, out var err);
        Assert.NotNull(bundle);
        Assert.Equal("", err);
        Assert.Equal("scripts", bundle!.Name);
        // Names come back sorted, although the first bundle was written with B before A.
        Assert.Equal(["Atlas/X.png", "Scripts/A.json", "Scripts/B.json"], bundle.AssetNames);
        Assert.Equal("[1]", bundle.LoadText("Scripts/A.json"));
        Assert.Equal("png"u8.ToArray(), bundle.LoadBytes("Atlas/X.png"));
        Assert.Null(bundle.LoadText("Scripts/C.json"));
        // The hash covers the whole bundle as written, so it can be compared with one computed
        // from the raw bytes.
        Assert.Equal(ContentHash.Compute(a), bundle.Hash);

        bundle.Unload(true);
        // After unloading, a read returns null, just as it does for a name that was never there.
        Assert.Null(bundle.LoadText("Scripts/A.json"));
    }

    [Fact]
    public void Unload_with_objects_releases_what_was_made_from_the_bundle()
    {
        var bundle = AssetBundle.FromBytes(AssetBundleWriter.Write("bg", [A("a", "1")]), out _)!;
        var made = new Probe();
        bundle.Track(made);
        // The case that must not dispose comes first: the same probe is used again below, and its
        // flag never goes back to false.
        bundle.Unload(false);
        Assert.False(made.Disposed);

        bundle = AssetBundle.FromBytes(AssetBundleWriter.Write("bg", [A("a", "1")]), out _)!;
        bundle.Track(made);
        bundle.Unload(true);
        Assert.True(made.Disposed);
    }

    sealed class Probe : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void Damaged_bytes_are_not_a_bundle()
    {
        var good = AssetBundleWriter.Write("sfx", [A("Sounds/SFX/A.wav", new string('x', 5000))]);
        // Covers a bundle cut in half, bytes of another kind and no bytes at all. Each must give
        // null with a message and not an exception.
        foreach (var bad in new[] { good[..(good.Length / 2)], "not a zip"u8.ToArray(), Array.Empty<byte>() })
        {
            Assert.Null(AssetBundle.FromBytes(bad, out var err));
            Assert.NotEqual("", err);
        }
    }

    [Fact]
    public void Writer_refuses_bad_names()
    {
        // Three refusals in turn: a bundle name with a path in it, the same asset name twice, and
        // an asset that takes the name of the writer's own index entry.
        Assert.Throws<ArgumentException>(() => AssetBundleWriter.Write("../x", [A("a", "1")]));
        Assert.Throws<ArgumentException>(() => AssetBundleWriter.Write("x", [A("a", "1"), A("a", "2")]));
        Assert.Throws<ArgumentException>(() => AssetBundleWriter.Write("x", [A(AssetBundleWriter.IndexEntryName, "1")]));
    }

    [Fact]
    public void Manifest_round_trips_names_in_order_with_their_hashes()
    {
        var m = new BundleManifest();
        var h1 = ContentHash.Compute("one"u8);
        var h2 = ContentHash.Compute("two"u8);
        m.Add("atlas", h1);
        m.Add("bg", h2);
        var bundle = AssetBundle.FromBytes(m.ToBundleBytes("AOS"), out _)!;
        var back = BundleManifest.FromBundle(bundle)!;
        Assert.Equal(["atlas", "bg"], back.GetAllAssetBundles());
        Assert.Equal(h1, back.GetAssetBundleHash("atlas"));
        Assert.Equal(h2, back.GetAssetBundleHash("bg"));
        // Zero is the answer for a bundle the manifest does not list, so callers have to treat it
        // as "unknown" and not as a hash.
        Assert.Equal(UInt128.Zero, back.GetAssetBundleHash("illust"));
        // Building the manifest again from the same entries gives the same bytes.
        Assert.Equal(m.ToBundleBytes("AOS"), new BundleManifest().Also(x => { x.Add("atlas", h1); x.Add("bg", h2); }).ToBundleBytes("AOS"));
    }

    /// <summary>
    /// In order: a name with a path, a hash that is not hexadecimal, a name listed twice, no bundle
    /// list, and text that is not JSON. One bad entry refuses the whole manifest.
    /// </summary>
    [Theory]
    [InlineData("""{"bundles":[{"name":"../evil","hash":"00000000000000000000000000000001"}]}""")]
    [InlineData("""{"bundles":[{"name":"atlas","hash":"xyz"}]}""")]
    [InlineData("""{"bundles":[{"name":"atlas","hash":"00000000000000000000000000000001"},{"name":"atlas","hash":"00000000000000000000000000000002"}]}""")]
    [InlineData("""{"other":[]}""")]
    [InlineData("""not json""")]
    public void Manifest_from_the_network_with_unsafe_or_broken_entries_is_refused(string json)
    {
        // The surrounding bundle is valid, so the null below can only come from reading the
        // manifest.
        var bundle = AssetBundle.FromBytes(AssetBundleWriter.Write("AOS", [A(BundleManifest.AssetName, json)]), out _)!;
        Assert.Null(BundleManifest.FromBundle(bundle));
    }

    [Fact]
    public void A_bundle_without_a_manifest_has_none()
    {
        var bundle = AssetBundle.FromBytes(AssetBundleWriter.Write("AOS", [A("x", "y")]), out _)!;
        Assert.Null(BundleManifest.FromBundle(bundle));
    }

    /// <summary>
    /// Letters, digits, hyphen, underscore and dot pass in the accepted examples. Names made of
    /// dots alone, separators, spaces, a colon, a null character and non-ASCII letters do not.
    /// </summary>
    [Theory]
    [InlineData("atlas", true)]
    [InlineData("AOS", true)]
    [InlineData("screen-effect_2.v1", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("../atlas", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/etc", false)]
    [InlineData("a b", false)]
    [InlineData("ätlas", false)]
    [InlineData("a\0", false)]
    [InlineData("C:", false)]
    public void Only_plain_names_pass(string name, bool ok) => Assert.Equal(ok, BundleName.IsPlain(name));

    /// <summary>
    /// The query is cut off before the last segment is taken. A URL ending in a slash gives an
    /// empty name, which IsPlain refuses.
    /// </summary>
    [Theory]
    [InlineData("http://h/AOS/1/atlas", "atlas")]
    [InlineData("http://h/AOS/1/atlas?x=1", "atlas")]
    [InlineData("http://h/AOS/1/", "")]
    public void Name_from_url_is_its_last_segment(string url, string name) => Assert.Equal(name, BundleName.FromUrl(url));

    [Fact]
    public void Hash_text_is_32_hex_digits_both_ways()
    {
        var h = ContentHash.Compute("abc"u8);
        var hex = ContentHash.ToHex(h);
        Assert.Equal(32, hex.Length);
        Assert.True(ContentHash.TryParse(hex, out var back));
        Assert.Equal(h, back);
        // Small values are padded with zeros to the full width: 10 becomes 31 zeros and a
        // lower-case "a".
        Assert.Equal("0000000000000000000000000000000a", ContentHash.ToHex(10));
        // A leading sign is refused, as is text that is too short.
        Assert.False(ContentHash.TryParse("+000000000000000000000000000000a", out _));
        Assert.False(ContentHash.TryParse("abc", out _));
        // Parse turns null into zero, where TryParse reports bad text by returning false.
        Assert.Equal(UInt128.Zero, ContentHash.Parse(null));
    }
}

static class TestExtensions
{
    /// <summary>
    /// Runs an action on a value and hands the value back, so an object can be filled within one
    /// expression.
    /// </summary>
    public static T Also<T>(this T x, Action<T> f) { f(x); return x; }
}
