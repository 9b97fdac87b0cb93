/*
 * Tests what the content build writes: the version folder with its bundle list, manifest and
 * bundles, the loose resources and the server document. Most tests read the shared build through
 * ContentFixture, going from file names or asset paths to parsed tables and engine objects. The
 * last two copy the content folder to a temporary place, edit the copy and run ContentBuilder on
 * it, so the shared build and the sources stay as they were. Hashes turns a version folder into a
 * name-to-hash map, which is how two builds are compared.
 */
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Engine.Assets;
using Quillmere.Tools.Content;

namespace Quillmere.Tools.Tests;

/// <summary>
/// xUnit makes a new instance of this class for each test, but the collection hands them the same
/// ContentFixture, so the content is not rebuilt every time.
/// </summary>
[Collection("content")]
public class ContentBuildTests(ContentFixture content)
{
    const string Prefix = "Assets/Editor Default Resources/BundleResources/";
    /// <summary>
    /// The order counts: the manifest's bundle list is compared with this array item by item, so a
    /// new bundle has to be put in at the place where the manifest lists it.
    /// </summary>
    static readonly string[] AllBundles = ["atlas", "bg", "character", "scripts", "bgm", "sfx", "illust", "lobby", "shop", "story", "spine", "screeneffect", "ads"];

    static Dictionary<string, UInt128> Hashes(string folder) =>
        new BundleManifestReader(folder).Hashes;

    /// <summary>
    /// Follows the same chain as a client: BundleData.json names the manifest file, and the
    /// manifest's entries give the hash of each bundle. Bundle hashes are copied from the manifest,
    /// not computed from the files, so a test that cares about the bytes must compare those as
    /// well.
    /// </summary>
    sealed class BundleManifestReader
    {
        public Dictionary<string, UInt128> Hashes { get; } = [];
        public BundleManifestReader(string folder)
        {
            var list = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "BundleData.json")))!;
            var bytes = File.ReadAllBytes(Path.Combine(folder, (string)list["MANIFEST_NAME"]!));
            var manifest = BundleManifest.FromBundle(AssetBundle.FromBytes(bytes, out _)!)!;
            foreach (var (n, h) in manifest.Entries) Hashes[n] = h;
            // The manifest has no entry for itself, so its hash is computed here and stored under
            // a key in brackets that is not one of the bundle names.
            Hashes["(manifest)"] = ContentHash.Compute(bytes);
        }
    }

    [Fact]
    public void Folder_holds_the_list_the_manifest_and_every_bundle_with_matching_hashes_and_sizes()
    {
        var folder = content.VersionFolder;
        var list = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "BundleData.json")))!;
        var manifestName = (string)list["MANIFEST_NAME"]!;
        var manifestBytes = File.ReadAllBytes(Path.Combine(folder, manifestName));
        // HASH covers the manifest's whole file, and the manifest covers the bundles, so a change
        // in a bundle shows all the way up in the list.
        Assert.Equal(ContentHash.ToHex(ContentHash.Compute(manifestBytes)), (string)list["HASH"]!);

        var manifest = BundleManifest.FromBundle(AssetBundle.FromBytes(manifestBytes, out _)!)!;
        Assert.Equal(AllBundles, manifest.GetAllAssetBundles());
        var sizes = (JsonObject)list["BUNDLE_SIZE"]!;
        // The total is the sum of the bundles in the manifest, without the manifest's own size:
        // bundles of 100 and 250 bytes must give a TOTAL_SIZE of 350.
        long total = 0;
        foreach (var (name, hash) in manifest.Entries)
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, name));
            Assert.Equal(hash, ContentHash.Compute(bytes));
            Assert.Equal(bytes.LongLength, (long)sizes[name]!);
            // The name stored inside the bundle must agree with its file name, as the manifest
            // uses one name for both.
            Assert.Equal(name, AssetBundle.FromBytes(bytes, out _)!.Name);
            total += bytes.LongLength;
        }
        Assert.Equal(total, (long)list["TOTAL_SIZE"]!);
    }

    [Fact]
    public void Bundles_hold_the_names_the_game_asks_for()
    {
        var atlas = content.Open("atlas");
        var common = SpriteTable.Parse(atlas.LoadText(Prefix + "Atlas/Common32.asset")!)!;
        Assert.Equal("Atlas/Common32.png", common.Texture);
        foreach (var s in new[] { "bt_white", "bt_red", "bt_blue", "bt_gray", "bt_gold", "bt_purple", "icon_able", "icon_disable", "log_box_1", "log_box_2", "flag_what", "flag_check", "flag_x", "toast_icon_note", "popup_bg" })
        {
            var sp = common.Sprites.Find(x => x.Name == s);
            Assert.True(sp != null, s);
            // Both ends are allowed, so a sprite may touch the right edge of the texture: X 90 and
            // width 10 fit a texture 100 wide, but X 91 does not.
            Assert.InRange(sp!.X + sp.Width, 1, common.Width);
            Assert.InRange(sp.Y + sp.Height, 1, common.Height);
        }
        var bt = common.Sprites.Single(x => x.Name == "bt_white");
        // The values are listed as left, bottom, right, top. Stretched buttons depend on these
        // borders, so a change here alters how they are drawn.
        Assert.Equal([34, 34, 34, 34], new[] { bt.BorderLeft, bt.BorderBottom, bt.BorderRight, bt.BorderTop });
        var check = common.Sprites.Single(x => x.Name == "icon_able");
        // The sprite may be trimmed, but its padding must restore the full 64 x 64 cell. For
        // example, paddings of 4 and 6 around a width of 54 give 64.
        Assert.True(check.PaddingLeft + check.Width + check.PaddingRight == 64 && check.PaddingTop + check.Height + check.PaddingBottom == 64);
        var atlasObj = Atlas.Load("Common32", atlas.LoadBytes(Prefix + "Atlas/Common32.png")!, atlas.LoadText(Prefix + "Atlas/Common32.asset")!);
        Assert.NotNull(atlasObj);
        Assert.Equal(common.Width, atlasObj!.Texture.Width);
        Assert.True(atlas.Contains(Prefix + "Atlas/Common32.png"));
        var item = SpriteTable.Parse(atlas.LoadText(Prefix + "Atlas/Item.asset")!)!;
        Assert.All(new[] { "200", "201", "202" }, n => Assert.Contains(item.Sprites, x => x.Name == n));

        Assert.True(content.Open("lobby").Contains(Prefix + "Textures/Lobby/Lobby_BG.png"));
        var bgm = content.Open("bgm");
        // The first four bytes show the real format whatever the extension says: an Ogg page
        // starts with OggS, a WAV file with RIFF.
        foreach (var m in new[] { "TITLE", "LOBBY" })
            Assert.Equal("OggS"u8.ToArray(), bgm.LoadBytes(Prefix + $"Sounds/BGM/{m}.ogg")![..4]);
        var sfx = content.Open("sfx");
        foreach (var e in new[] { "CONFIRM", "CANCEL", "JOIN", "REWARD", "LOVE", "CHA_FAIL" })
            Assert.Equal("RIFF"u8.ToArray(), sfx.LoadBytes(Prefix + $"Sounds/SFX/{e}.wav")![..4]);
        var illust = content.Open("illust");
        Assert.True(illust.Contains(Prefix + "Textures/Illust/Mere_Ripple.mp4"));
        Assert.True(illust.Contains(Prefix + "Textures/Illust/Mere_Ripple.png"));

        var strings = (JsonArray)JsonNode.Parse(content.Open("scripts").LoadText(Prefix + "Scripts/STRING_SERVER.json")!)!;
        // Single throws if index 999999 is absent or occurs twice, so this line is itself a check.
        var dup = strings.Single(r => (int)r!["INDEX"]! == 999999)!["SCRIPT"]!;
        Assert.False(string.IsNullOrEmpty((string?)dup["KOREAN"]));
        Assert.False(string.IsNullOrEmpty((string?)dup["ENGLISH"]));
        // Equal counts mean that no INDEX is used twice.
        Assert.Equal(strings.Count, strings.Select(r => (int)r!["INDEX"]!).Distinct().Count());

        // These lie as plain files in the resources folder, outside the bundles, so they are
        // looked for on disk.
        foreach (var r in new[] { "Sounds/BGM/TITLE.ogg", "Sounds/SFX/CONFIRM.wav", "Sounds/SFX/CANCEL.wav", "Sounds/SFX/TOAST.wav", "Textures/Logo/Korean.png", "Textures/Logo/English.png" })
            Assert.True(File.Exists(Path.Combine(content.OutDir, "resources", r)), r);
    }

    [Fact]
    public void Built_in_common_atlas_matches_the_bundle_and_holds_the_early_screens_sprites()
    {
        // Popups before and after the download must look the same, so the two copies must not drift.
        var res = Path.Combine(content.OutDir, "resources");
        var png = File.ReadAllBytes(Path.Combine(res, "Atlas/Common32.png"));
        var table = File.ReadAllText(Path.Combine(res, "Atlas/Common32.asset"));
        var bundle = content.Open("atlas");
        // The picture and its table are both compared in full. A sprite moved in only one of the
        // copies would cut the wrong area out of the other's texture.
        Assert.Equal(bundle.LoadBytes(Prefix + "Atlas/Common32.png"), png);
        Assert.Equal(bundle.LoadText(Prefix + "Atlas/Common32.asset"), table);
        var atlas = Atlas.Load("Common32", png, table)!;
        foreach (var name in new[] { "popup_bg", "popup_shadow", "popup_line", "button_cancel", "button_confirm", "toast_bg", "icon_loading", "progress_bg", "progress_fill_wide", "bt_gold", "bt_blue", "icon_close" })
            Assert.True(atlas.HasSprite(name), name);
        var scene = Texture2D.LoadFile(Path.Combine(res, "Textures/Title/Title_BG.png"))!;
        Assert.Equal((720, 1280), (scene.Width, scene.Height));
    }

    [Fact]
    public void Typed_loads_make_engine_objects_from_the_built_bundles()
    {
        var atlas = content.Open("atlas").LoadAsset<Atlas>(Prefix + "Atlas/Common32.asset")!;
        // The atlas takes its name from the asset path, without folder and extension.
        Assert.Equal("Common32", atlas.Name);
        Assert.True(atlas.HasSprite("bt_gold"));
        var lobby = content.Open("lobby").LoadAsset<Texture2D>(Prefix + "Textures/Lobby/Lobby_BG.png")!;
        Assert.Equal((720, 1280), (lobby.Width, lobby.Height));
        var title = content.Open("bgm").LoadAsset<AudioClip>(Prefix + "Sounds/BGM/TITLE.ogg")!;
        Assert.Equal(AudioFormat.Ogg, title.Format);
        Assert.Equal("TITLE", title.Name);
        var clip = content.Open("illust").LoadAsset<VideoClip>(Prefix + "Textures/Illust/Mere_Ripple.mp4")!;
        // The range allows a tenth of a second either way, so the check does not hang on an exact
        // floating-point length.
        Assert.InRange(clip.Length, 1.9f, 2.1f);
        Assert.Equal((360, 640), (clip.Width, clip.Height));
        Assert.NotNull(clip.FirstStill);
        // A name that exists but is asked for as the wrong type must give null, not an exception.
        Assert.Null(content.Open("lobby").LoadAsset<AudioClip>(Prefix + "Textures/Lobby/Lobby_BG.png"));
    }

    [Fact]
    public void Server_input_is_the_server_data_document_without_its_time()
    {
        var doc = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(content.OutDir, "server", "ServerData.json")))!;
        // The indexer gives null for a missing key and for a JSON null alike, so either form
        // passes.
        Assert.Null(doc["DT"]);
        var aos = (JsonObject)doc["AOS"]!;
        Assert.Equal(30, (int)aos["ESSENTIAL_VERSION"]!);
        Assert.NotNull(aos["REVIEW_VERSION"]);
        Assert.StartsWith("https://", (string)aos["URL"]!);
        // VERSION is an object keyed by name, so its values are searched. Exactly one may have
        // code 30, the same number as ESSENTIAL_VERSION above.
        var entry = ((JsonObject)aos["VERSION"]!).Select(kv => kv.Value!).Single(v => (int)v["VERSION_CODE"]! == 30);
        // The expected number is taken from the folder's name, so the test also holds for a build
        // made with another version: a folder AOS/12 requires a BUNDLE_VERSION of 12.
        Assert.Equal(int.Parse(Path.GetFileName(content.VersionFolder)), (int)entry["BUNDLE_VERSION"]!);
        Assert.NotNull(entry["SERVER_VERSION"]);
        var notice = (JsonObject)doc["NOTICE"]!;
        Assert.IsType<JsonArray>(notice["Korean"]);
        Assert.IsType<JsonArray>(notice["English"]);
    }

    [Fact]
    public void A_fresh_build_gives_the_same_bytes_and_changing_one_input_changes_only_its_bundle()
    {
        var work = Directory.CreateTempSubdirectory("quillmere-rebuild-").FullName;
        try
        {
            // Our own copy of content/, so one table can be edited.
            var src = Path.Combine(work, "content");
            CopyDir(content.ContentDir, src);
            var outA = Path.Combine(work, "a");
            new ContentBuilder(new ContentBuildOptions { ContentDir = src, OutDir = outA, Version = 7, CacheDir = null }).Build();
            var a = Hashes(Path.Combine(outA, "AOS", "7"));
            var given = Hashes(content.VersionFolder);
            // The fixture's build may have another version number than 7, so the manifest's hash
            // is left out. The bundles must come out the same under any number.
            Assert.Equal(given.Where(k => k.Key != "(manifest)"), a.Where(k => k.Key != "(manifest)"));
            foreach (var n in AllBundles)
                Assert.Equal(File.ReadAllBytes(Path.Combine(content.VersionFolder, n)), File.ReadAllBytes(Path.Combine(outA, "AOS", "7", n)));

            var value = Path.Combine(src, "tables", "Scripts", "VALUE.json");
            // The replacement needs this exact text, spaces included. If the table is reformatted,
            // nothing is replaced, no bundle changes, and the check for "scripts" below fails.
            File.WriteAllText(value, File.ReadAllText(value).Replace("{\"INDEX\": 30000, \"VALUE\": 5}", "{\"INDEX\": 30000, \"VALUE\": 6}"));
            var cache = Path.Combine(work, "cache");
            var outB = Path.Combine(work, "b");
            var r = new ContentBuilder(new ContentBuildOptions { ContentDir = src, OutDir = outB, Version = 7, CacheDir = cache }).Build();
            var b = Hashes(Path.Combine(outB, "AOS", "7"));
            // Both maps are indexed by the full list of names, so a bundle missing from either
            // build throws here instead of passing as unchanged.
            var changed = AllBundles.Where(n => a[n] != b[n]).ToArray();
            Assert.Equal(["scripts"], changed);
            Assert.NotEqual(a["(manifest)"], b["(manifest)"]);

            // The same build again reuses every generated file and keeps every hash.
            var again = new ContentBuilder(new ContentBuildOptions { ContentDir = src, OutDir = outB, Version = 7, CacheDir = cache }).Build();
            Assert.Equal(0, again.CacheMisses);
            Assert.Equal(b, Hashes(Path.Combine(outB, "AOS", "7")));
            // Shows that the cache started out empty of these files, which gives the zero misses
            // of the second run their meaning.
            Assert.True(r.CacheMisses > 0);
        }
        finally
        {
            // A file still held open must not turn a passed test into a failed one or hide the
            // real failure, so an IOException is dropped.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Recipe_errors_fail_the_build_clearly()
    {
        var work = Directory.CreateTempSubdirectory("quillmere-bad-").FullName;
        try
        {
            var src = Path.Combine(work, "content");
            CopyDir(content.ContentDir, src);
            var bundles = Path.Combine(src, "bundles.json");
            // A bundle's name is also its file name, so "../spine" would point outside the version
            // folder. The message must repeat the name so that the recipe's writer can find it.
            File.WriteAllText(bundles, File.ReadAllText(bundles).Replace("\"name\": \"spine\"", "\"name\": \"../spine\""));
            var ex = Assert.Throws<ContentBuildException>(() => new ContentBuilder(new ContentBuildOptions { ContentDir = src, OutDir = Path.Combine(work, "o"), Version = 1, CacheDir = Path.Combine(work, "c") }).Build());
            Assert.Contains("../spine", ex.Message);
            // Build is not called here, so version 0 has to be refused while the builder is being
            // constructed.
            Assert.Throws<ContentBuildException>(() => new ContentBuilder(new ContentBuildOptions { ContentDir = src, OutDir = work, Version = 0 }));
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Makes the subfolders first, since File.Copy does not create them. The target must not hold
    /// the files yet, because this form of File.Copy throws instead of overwriting.
    /// </summary>
    static void CopyDir(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }
}
