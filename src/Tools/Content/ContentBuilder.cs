/*
 * Runs a whole content build. Constructing a ContentBuilder reads the recipe files; Build then
 * writes the bundles, the manifest and list that describe them, the loose resources, the notices
 * and the server's data, and checks the texts last. BundleAssets calls one maker for each kind of
 * asset, and pictures, clips and sounds go through the shared cache under a key made from what
 * they depend on. The cast, the story references and the packed atlases are loaded on first use
 * and kept on the instance. Foreseen recipe errors stop the build with a ContentBuildException.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillmere.Engine;
using Quillmere.Engine.Assets;
using Quillmere.Tools.Content.Art;
using Quillmere.Tools.Content.Audio;
using Quillmere.Tools.Content.Story;
using SkiaSharp;

namespace Quillmere.Tools.Content;

public sealed class ContentBuildOptions
{
    public required string ContentDir { get; init; }
    public required string OutDir { get; init; }
    /// <summary>
    /// Must be above zero, which the constructor checks. It names the output folder and is written
    /// to the server's record as BUNDLE_VERSION.
    /// </summary>
    public required int Version { get; init; }
    /// <summary>
    /// Null turns the disk cache off: each request is then made afresh and counted as a miss.
    /// </summary>
    public string? CacheDir { get; init; }
    public string FontDir { get; init; } = "/usr/share/fonts/truetype/nanum";
    public TextWriter Log { get; init; } = TextWriter.Null;
}

/// <summary>
/// Bundles keep the order of bundles.json, and each hash is taken over the same bytes that were
/// written to disk.
/// </summary>
public sealed record ContentBuildResult(string VersionFolder, IReadOnlyList<(string Name, UInt128 Hash, long Size)> Bundles, string ManifestName, UInt128 ManifestHash, int CacheHits, int CacheMisses);

/// <summary>
/// Builds the content folder "{out}/AOS/{version}/" (bundle list, manifest, bundles),
/// the generated built-in resources, notice images and the server's input file from
/// the recipes under content/.
/// </summary>
public sealed class ContentBuilder
{
    /// <summary>
    /// Used in the server's document both as the key of the version entry and as its VERSION_CODE,
    /// so the two agree.
    /// </summary>
    public const int AppVersionCode = 30;

    readonly ContentBuildOptions _o;
    readonly BuildCache _cache;
    readonly JsonObject _bundles;
    /// <summary>
    /// Put before each asset path inside a bundle. Loose resources and the paths that stories refer
    /// to go without it.
    /// </summary>
    readonly string _prefix;
    /// <summary>
    /// Recipes by name, compared exactly, so "Harbour" and "harbour" are two recipes.
    /// </summary>
    readonly Dictionary<string, JsonObject> _scenes, _cards, _clips, _music, _effects;

    public ContentBuilder(ContentBuildOptions options)
    {
        _o = options;
        // Set on a static, so it holds for the whole process: the builder constructed last
        // decides.
        Art.ChapterSpriteArt.FontDir = options.FontDir;
        if (options.Version <= 0) throw new ContentBuildException("--version must be a positive whole number");
        _cache = new BuildCache(options.CacheDir);
        _bundles = ReadObject("bundles.json");
        _prefix = (string?)_bundles["assetPrefix"] ?? "";
        _scenes = Recipes("art/scenes.json");
        _cards = Recipes("art/cards.json");
        _clips = Recipes("art/clips.json");
        _music = Recipes("sound/music.json");
        _effects = Recipes("sound/effects.json");
    }

    JsonObject ReadObject(string rel)
    {
        var path = Path.Combine(_o.ContentDir, rel);
        if (!File.Exists(path)) throw new ContentBuildException($"missing recipe file {path}");
        // A file that is missing, is not valid JSON or holds something other than an object is
        // reported with its path in the message.
        try { return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new ContentBuildException($"{path}: not a JSON object"); }
        catch (JsonException ex) { throw new ContentBuildException($"{path}: {ex.Message}"); }
    }

    // A recipe file is an object of named recipes; each recipe gets its name.
    Dictionary<string, JsonObject> Recipes(string rel)
    {
        var d = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        // A missing file means no recipes of that kind, which is no error until something asks for
        // one by name and Get throws.
        if (!File.Exists(Path.Combine(_o.ContentDir, rel))) return d;
        foreach (var (k, v) in ReadObject(rel))
        {
            if (v is not JsonObject o) throw new ContentBuildException($"{rel}: '{k}' is not an object");
            // The name becomes part of the recipe's text and so of the cache keys built from it:
            // renaming a recipe makes its output again. Synth and the error messages read it too.
            o["name"] = k;
            d[k] = o;
        }
        return d;
    }

    static JsonObject Get(Dictionary<string, JsonObject> d, string name, string what) =>
        d.TryGetValue(name, out var r) ? r : throw new ContentBuildException($"no {what} recipe named '{name}'");

    public ContentBuildResult Build()
    {
        var manifestName = (string?)_bundles["manifestName"] ?? "AOS";
        // The name is used as a file name in the version folder, next to the bundles.
        if (!BundleName.IsPlain(manifestName)) throw new ContentBuildException($"manifest name '{manifestName}' is not a plain name");
        var folder = Path.Combine(_o.OutDir, "AOS", _o.Version.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);

        var manifest = new BundleManifest();
        var built = new List<(string, UInt128, long)>();
        foreach (var node in (JsonArray)_bundles["bundles"]!)
        {
            var spec = (JsonObject)node!;
            var name = (string)spec["name"]!;
            if (!BundleName.IsPlain(name) || name != name.ToLowerInvariant())
                throw new ContentBuildException($"bundle name '{name}' must be a plain lower-case name");
            var assets = BundleAssets(spec);
            var bytes = AssetBundleWriter.Write(name, assets);
            // The hash covers the finished bundle, so a change to any byte of it shows in the
            // manifest and, through that, in the manifest's own hash.
            var hash = ContentHash.Compute(bytes);
            manifest.Add(name, hash);
            WriteIfChanged(Path.Combine(folder, name), bytes);
            built.Add((name, hash, bytes.LongLength));
            _o.Log.WriteLine($"bundle {name,-14} {ContentHash.ToHex(hash)} {bytes.Length,10} bytes, {assets.Count} assets");
        }
        // Has to wait until the loop is done, because the manifest holds the hash of each bundle.
        // Its own hash can then go into the list below.
        var manifestBytes = manifest.ToBundleBytes(manifestName);
        var manifestHash = ContentHash.Compute(manifestBytes);
        WriteIfChanged(Path.Combine(folder, manifestName), manifestBytes);

        // Sizes are listed by bundle name; the manifest's own size is counted neither here nor in
        // the total.
        var sizes = new JsonObject();
        foreach (var (n, _, s) in built) sizes[n] = s;
        var list = new JsonObject
        {
            ["MANIFEST_NAME"] = manifestName,
            ["HASH"] = ContentHash.ToHex(manifestHash),
            ["BUNDLE_SIZE"] = sizes,
            ["TOTAL_SIZE"] = built.Sum(b => b.Item3),
        };
        WriteIfChanged(Path.Combine(folder, "BundleData.json"), Json(list));

        WriteResources();
        WriteNotices();
        WriteServerData();
        // The files have been written by now, but a text problem still fails the build: the
        // exception leaves before a result is returned.
        CheckTexts();
        _o.Log.WriteLine($"content version {_o.Version}: {built.Count} bundles, manifest {manifestName} {ContentHash.ToHex(manifestHash)}; cache {_cache.Hits} reused, {_cache.Misses} made");
        return new ContentBuildResult(folder, built, manifestName, manifestHash, _cache.Hits, _cache.Misses);
    }

    /// <summary>The texts as a player meets them (see <see cref="Texts.TextCheck"/>); every problem is listed.</summary>
    void CheckTexts()
    {
        var problems = Texts.TextCheck.Run(Texts.TextCheck.Options.ForRepository(_o.ContentDir));
        // The problems are gathered first and thrown as one message, so one run shows the full
        // list.
        if (problems.Count == 0) return;
        throw new ContentBuildException($"{problems.Count} text problems (a text that must be written in code goes in content/texts-allowed.txt):\n  " + string.Join("\n  ", problems));
    }

    static byte[] Json(JsonNode n) => Encoding.UTF8.GetBytes(n.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n");

    static void WriteIfChanged(string path, byte[] bytes)
    {
        // Compares lengths first because that is cheap, then contents. An unchanged file is not
        // touched, so its timestamp stays and steps that watch it have nothing to redo.
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written in full under another name in the same folder and then moved into place, so a
        // build that is interrupted does not leave half a file under the real name.
        var tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }

    List<KeyValuePair<string, byte[]>> BundleAssets(JsonObject spec)
    {
        // Filled kind by kind in the order below and, within a kind, in the order of the recipe.
        // Being a list, it does not merge two entries that share a path.
        var a = new List<KeyValuePair<string, byte[]>>();
        void Add(string path, byte[] b) => a.Add(new(_prefix + path, b));

        if (spec["atlases"] is JsonArray atlases)
            foreach (var at in atlases)
            {
                var (png, table) = Atlas((string)at!);
                Add($"Atlas/{(string)at!}.png", png);
                Add($"Atlas/{(string)at!}.asset", table);
            }
        // The key is the path in the bundle and the value the recipe's name, so one recipe can
        // appear under several paths. Cards and clips work the same way.
        if (spec["scenes"] is JsonObject scenes)
            foreach (var (path, n) in scenes) Add(path + ".png", Scene(Get(_scenes, (string)n!, "scene")));
        if (spec["cards"] is JsonObject cards)
            foreach (var (path, n) in cards) Add(path + ".png", Card(Get(_cards, (string)n!, "card")));
        if (spec["clips"] is JsonObject clips)
            foreach (var (path, n) in clips)
            {
                // A clip becomes two assets under one path: the film and a still picture of its
                // first frame.
                var (mp4, still) = Clip(Get(_clips, (string)n!, "clip"));
                Add(path + ".mp4", mp4);
                Add(path + ".png", still);
            }
        // The value is the path of a cast file under the content folder, not a list of characters.
        if (spec["characters"] is JsonNode chars)
            foreach (var (path, png) in CharacterPictures((string)chars!)) Add(path + ".png", png);
        if (spec["music"] is JsonArray music)
            foreach (var m in music) Add($"Sounds/BGM/{(string)m!}.ogg", Music(Get(_music, (string)m!, "music")));
        if (spec["effects"] is JsonArray effects)
            foreach (var e in effects) Add($"Sounds/SFX/{(string)e!}.wav", Effect(Get(_effects, (string)e!, "effect")));
        if (spec["stories"] is JsonNode storiesNode)
        {
            var dir = Path.Combine(_o.ContentDir, (string)storiesNode!);
            if (!Directory.Exists(dir)) throw new ContentBuildException($"{dir}: no such folder");
            var compiler = new StoryScriptCompiler(StoryReferences());
            var compiled = new Dictionary<string, JsonArray>(StringComparer.Ordinal);
            // Sorted because the order in which a folder lists its files depends on the file
            // system, and the bundle should not.
            foreach (var f in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                var bytes = compiler.Compile(Path.GetRelativePath(_o.ContentDir, f), File.ReadAllText(f));
                // The compiled form is parsed back and kept by file name without extension, so the
                // check below sees what the game will read and not the source script.
                compiled[Path.GetFileNameWithoutExtension(f)] = (JsonArray)JsonNode.Parse(bytes)!;
                Add("Scripts/Story/" + Path.GetFileName(f), bytes);
            }
            // Stands after the loop because it looks at the compiled scripts together with the
            // tables.
            new StoryContentCheck(StoryTables(), compiled).ThrowIfAny();
        }
        if (spec["files"] is JsonNode filesNode)
        {
            // One folder or several; a later folder's file replaces an earlier one of the same name.
            var folders = filesNode is JsonArray arr ? arr.Select(x => (string)x!).ToList() : [(string)filesNode!];
            var target = (string?)spec["filesTarget"] ?? "Scripts/";
            // Sorted by file name across the folders, so the order in the bundle does not depend
            // on which folder a file came from.
            var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var folder in folders)
            {
                var dir = Path.Combine(_o.ContentDir, folder);
                if (!Directory.Exists(dir)) throw new ContentBuildException($"{dir}: no such folder");
                foreach (var f in Directory.GetFiles(dir, "*.json")) files[Path.GetFileName(f)] = f;
            }
            foreach (var (name, f) in files) Add(target + name, CheckedJson(f));
        }
        return a;
    }

    static byte[] CheckedJson(string file)
    {
        var text = File.ReadAllText(file);
        // Parsed just to prove that the file is valid JSON; the result is dropped and the file's
        // own bytes go into the bundle with their layout unchanged.
        try { JsonNode.Parse(text); }
        catch (JsonException ex) { throw new ContentBuildException($"{file}: {ex.Message}"); }
        return File.ReadAllBytes(file);
    }

    StoryReferences? _storyRefs;

    /// <summary>What scripts may name: the choice table, the episodes, every asset of every bundle and the server text codes.</summary>
    StoryReferences StoryReferences()
    {
        // Built on first use and shared by the compiler and the content check.
        if (_storyRefs != null) return _storyRefs;
        var r = new StoryReferences();
        // Goes through the whole bundle list and not just the bundle being built, since a script
        // may name a picture or sound from another one. Paths are stored without prefix or
        // extension, for example "Sounds/BGM/" plus the name.
        foreach (var node in (JsonArray)_bundles["bundles"]!)
        {
            var spec = (JsonObject)node!;
            foreach (var key in new[] { "scenes", "cards", "clips" })
                if (spec[key] is JsonObject o) foreach (var (path, _) in o) r.Assets.Add(path);
            if (spec["music"] is JsonArray music) foreach (var m in music) r.Assets.Add("Sounds/BGM/" + (string)m!);
            if (spec["effects"] is JsonArray effects) foreach (var e in effects) r.Assets.Add("Sounds/SFX/" + (string)e!);
        }
        foreach (var row in TableRows("tables/Scripts/SELECT.json"))
        {
            // A missing number counts as 0, so rows without a group code gather in group 0.
            var group = (int?)row["GROUP_CODE"] ?? 0;
            if (!r.Choices.TryGetValue(group, out var list)) r.Choices[group] = list = new();
            list.Add(((int?)row["SELECT_INDEX"] ?? 0, (int?)row["BUTTON_INDEX"] ?? 0));
        }
        foreach (var row in TableRows("tables/Scripts/DIRECTION_SEQ.json"))
            if ((string?)row["DIRECTION_FILE"] is { Length: > 0 } file) r.EpisodeFiles.Add(file);
        foreach (var row in TableRows("scripts/STRING_SERVER.json"))
            if (row["INDEX"] is JsonNode code) r.TextCodes.Add((int)code);
        // Stored at the very end, so a table that fails to load does not leave a half-filled set
        // behind.
        return _storyRefs = r;
    }

    StoryContentCheck.Tables StoryTables()
    {
        // ToList forces the lazy reader to run here, so a broken table fails while the tables are
        // gathered and not in the middle of the check.
        List<JsonObject> Rows(string name) => TableRows($"tables/Scripts/{name}.json").ToList();
        return new StoryContentCheck.Tables
        {
            DirectionSeq = Rows("DIRECTION_SEQ"), Select = Rows("SELECT"), Item = Rows("ITEM"), Note = Rows("NOTE"), Gallery = Rows("GALLERY"),
            Shop = Rows("SHOP"), StoryMap = Rows("STORY_MAP"), Character = Rows("CHARACTER"), TextCodes = [.. StoryReferences().TextCodes],
        };
    }

    /// <summary>
    /// An iterator: the file is not opened until a caller starts to loop. A missing file gives no
    /// rows, and entries that are not objects are passed over.
    /// </summary>
    IEnumerable<JsonObject> TableRows(string rel)
    {
        var path = Path.Combine(_o.ContentDir, rel);
        if (!File.Exists(path)) yield break;
        JsonArray rows;
        try { rows = JsonNode.Parse(File.ReadAllText(path)) as JsonArray ?? throw new ContentBuildException($"{path}: not an array"); }
        catch (JsonException ex) { throw new ContentBuildException($"{path}: {ex.Message}"); }
        foreach (var row in rows) if (row is JsonObject o) yield return o;
    }

    (byte[] Png, byte[] Table) Atlas(string name)
    {
        var recipe = ReadObject($"art/atlases/{name}.json");
        var key = recipe.ToJsonString();
        // Sprites drawn from the cast (face chips, emotion marks) change with the cast's recipes too.
        var thumbnails = recipe.ToJsonString().Contains("\"thumbnail\"", StringComparison.Ordinal);
        // Looks for the quoted word anywhere in the recipe's text, so it matches property names as
        // well as kinds. Wearable icons are covered this way, because they carry a "character"
        // property.
        if (thumbnails || recipe.ToJsonString().Contains("\"character\"", StringComparison.Ordinal) || recipe.ToJsonString().Contains("\"emotion\"", StringComparison.Ordinal))
            key += File.ReadAllText(Path.Combine(_o.ContentDir, CharactersFile)) + CharacterArt.Revision;
        // A thumbnail is a scene in small: it changes with the scenes' recipes.
        if (thumbnails) key += File.ReadAllText(Path.Combine(_o.ContentDir, "art/scenes.json"));
        // Picture and table are separate cache entries under the same key. When both are missing,
        // the second call finds the atlas already packed and nothing is drawn twice.
        var png = _cache.GetOrCreate("atlas-png", key, ".png", () => PackAtlas(name, recipe).Png);
        var table = _cache.GetOrCreate("atlas-table", key, ".asset", () => PackAtlas(name, recipe).Table);
        return (png, table);
    }

    /// <summary>
    /// Holds finished atlases by name for the life of this builder, both halves from a single
    /// packing so that the table fits the picture.
    /// </summary>
    readonly Dictionary<string, (byte[] Png, byte[] Table)> _packed = [];

    (byte[] Png, byte[] Table) PackAtlas(string name, JsonObject recipe)
    {
        if (_packed.TryGetValue(name, out var done)) return done;
        var inputs = new List<AtlasPacker.Input>();
        try
        {
            foreach (var s in (JsonArray)recipe["sprites"]!)
            {
                var r = (JsonObject)s!;
                // Four numbers, all zero when the recipe gives no border.
                var border = r["border"] is JsonArray b ? b.Select(x => (int)x!).ToArray() : [0, 0, 0, 0];
                inputs.Add(new((string)r["name"]!, DrawSprite(r), border));
            }
            var (png, table) = AtlasPacker.Pack(name, inputs, recipe["width"] is JsonNode w ? (int)w : 1024);
            return _packed[name] = (png, Encoding.UTF8.GetBytes(table.ToJson()));
        }
        finally
        {
            // The sprites belong to this method once drawn. They are released here whether packing
            // worked or a later sprite failed; the result holds encoded bytes and no longer needs
            // them.
            foreach (var i in inputs) i.Bitmap.Dispose();
        }
    }

    const string CharactersFile = "art/characters.json";

    /// <summary>Draws the cast sheet of content/art/characters.json into a PNG.</summary>
    public static int WriteCastSheet(string? contentDir, string outFile)
    {
        // The results serve as exit codes: 2 when there is no content folder, 1 when a recipe is
        // wrong, 0 when the sheets were written.
        if (contentDir == null) { Console.Error.WriteLine("content/ not found"); return 2; }
        try
        {
            // Build is never called on this instance. The version and output folder are there to
            // satisfy the options, and with no cache folder nothing is stored.
            var b = new ContentBuilder(new ContentBuildOptions { ContentDir = contentDir, OutDir = Path.GetTempPath(), Version = 1 });
            var cast = b.Cast(CharactersFile).OrderBy(c => c.Key).Select(c => c.Value).ToList();
            // For "cast.png" the full sheet goes to that file, and the loop below adds one per
            // character, so code 7 gives "cast_7.png".
            using (var sheet = CharacterSheet.Draw(cast)) File.WriteAllBytes(outFile, Paint.EncodePng(sheet));
            // One sheet per character as well, to look at closely.
            foreach (var s in cast)
                using (var one = CharacterSheet.Draw([s]))
                    File.WriteAllBytes(Path.ChangeExtension(outFile, null) + "_" + s.Code + ".png", Paint.EncodePng(one));
            return 0;
        }
        catch (ContentBuildException ex)
        {
            Console.Error.WriteLine("sheet failed: " + ex.Message);
            return 1;
        }
    }
    Dictionary<int, CharacterSpec>? _cast;

    Dictionary<int, CharacterSpec> Cast(string rel)
    {
        // One cast per builder: the file of the first call is kept, and later calls get it
        // whatever path they pass.
        if (_cast != null) return _cast;
        var d = new Dictionary<int, CharacterSpec>();
        // Keys are character codes written as whole numbers, and the recipe's key is passed on to
        // the parser along with its object.
        foreach (var (k, v) in ReadObject(rel))
            d[int.Parse(k, System.Globalization.CultureInfo.InvariantCulture)] = CharacterSpec.Parse(k, v as JsonObject ?? throw new ContentBuildException($"{rel}: '{k}' is not an object"));
        return _cast = d;
    }

    SKBitmap DrawSprite(JsonObject r)
    {
        // The bitmap returned belongs to the caller, which has to dispose it; PackAtlas does so
        // once the atlas is packed.
        var kind = (string?)r["kind"];
        if (kind == "character")
        {
            var code = (int)r["character"]!;
            if (!Cast(CharactersFile).TryGetValue(code, out var spec)) throw new ContentBuildException($"face chip of unknown character {code}");
            return CharacterArt.FaceChip(spec, r["width"] is JsonNode w ? (int)w : 192);
        }
        if (kind == "wearable")
        {
            var code = (int)r["character"]!;
            if (!Cast(CharactersFile).TryGetValue(code, out var spec)) throw new ContentBuildException($"wearable icon of unknown character {code}");
            return CharacterArt.WearableIcon(spec, (int)r["item"]!, r["width"] is JsonNode w ? (int)w : 128);
        }
        if (kind == "thumbnail")
        {
            // Takes the finished scene through its own cache entry and shrinks that, so the
            // thumbnail shows the same picture as the full scene. The decoded scene is released on
            // return.
            using var scene = SKBitmap.Decode(Scene(Get(_scenes, (string)r["scene"]!, "scene")));
            return SpriteArt.Thumbnail(scene, (int)r["width"]!, (int)r["height"]!, r["focus"] is JsonNode f ? (float)f : 0.45f);
        }
        if (kind == "emotion") return EmotionArt.Draw((int)r["emotion"]!, (int)r["part"]!);
        // Any other kind, or none at all, is left to SpriteArt.
        return SpriteArt.Draw(r);
    }

    /// <summary>Every picture of every character, drawn in parallel, in a fixed order.</summary>
    List<(string Path, byte[] Png)> CharacterPictures(string rel)
    {
        var cast = Cast(rel);
        // The work is listed first, in order of character code, and drawn afterwards, so the order
        // of the result does not depend on which thread finishes first.
        var jobs = new List<(string Path, string Key, Func<SKBitmap> Draw)>();
        var recipes = ReadObject(rel);
        foreach (var (code, spec) in cast.OrderBy(c => c.Key))
        {
            // Looks the recipe up again by its code written as a plain number, so keys in the file
            // have to be of the form "7" and not "07".
            var recipe = recipes[code.ToString(System.Globalization.CultureInfo.InvariantCulture)]!.ToJsonString();
            // The key holds one character's recipe, the picture's path and the revision: editing
            // one character redraws that character alone, while raising the revision redraws the
            // whole cast.
            foreach (var (path, draw) in CharacterArt.Assets(spec)) jobs.Add((path, recipe + "|" + path + "|" + CharacterArt.Revision, draw));
        }
        var result = new byte[jobs.Count][];
        // Each job writes to its own slot, so the array needs no lock. The draw functions run on
        // several threads at once and must not share state that they change.
        Parallel.For(0, jobs.Count, i =>
        {
            var (_, key, draw) = jobs[i];
            result[i] = _cache.GetOrCreate("character", key, ".png", () =>
            {
                using var bmp = draw();
                return Paint.EncodePng(bmp);
            });
        });
        return jobs.Select((j, i) => (j.Path, result[i])).ToList();
    }

    byte[] Scene(JsonObject r)
    {
        // An ordinary scene depends on its own recipe, so the recipe's text is enough as a key.
        if ((string?)r["kind"] != "composite")
            return _cache.GetOrCreate("scene", r.ToJsonString(), ".png", () =>
            {
                using var bmp = SceneArt.Draw(r);
                return Paint.EncodePng(bmp);
            });
        // A picture made of other scenes and of the cast's figures: its key holds their recipes too.
        var layers = (r["layers"] as JsonArray ?? throw new ContentBuildException($"composite '{r["name"]}' has no layers")).OfType<JsonObject>()
            .Select(CompositeLayer).ToList();
        // The layers are resolved before the cache is asked, because their recipes are part of the
        // key. Without them, changing a scene used as a layer would leave the old composite in
        // place.
        var key = r.ToJsonString() + string.Concat(layers.Select(l => l.Key)) + CharacterArt.Revision;
        return _cache.GetOrCreate("scene", key, ".png", () =>
        {
            // The layers carry functions, not bitmaps, so nothing is drawn unless the cache has no
            // picture.
            using var bmp = SceneArt.Composite(r, layers.Select(l => (l.Layer, l.Draw)).ToList());
            return Paint.EncodePng(bmp);
        });
    }

    /// <summary>A layer of a composite: a scene by name, or a lead standing in a costume (body 0 and the costume's layer).</summary>
    (JsonObject Layer, string Key, List<Func<SKBitmap>> Draw) CompositeLayer(JsonObject l)
    {
        // When a layer names both a scene and a character, the scene wins.
        if (l["scene"] is JsonNode sceneName)
        {
            var recipe = Get(_scenes, (string)sceneName!, "scene");
            return (l, recipe.ToJsonString(), [() => SceneArt.Draw(recipe)]);
        }
        var code = l["character"] is JsonNode c ? (int)c : throw new ContentBuildException("a composite layer needs a scene or a character");
        if (!Cast(CharactersFile).TryGetValue(code, out var spec)) throw new ContentBuildException($"composite of unknown character {code}");
        var assets = CharacterArt.Assets(spec).ToDictionary(a => a.Path, a => a.Draw);
        var root = $"Textures/Character/Char_{code}/";
        // Draw order matters: the body comes first and the costume is added after it.
        var draws = new List<Func<SKBitmap>> { assets[root + "Body/0"] };
        // A costume that has no picture of its own is passed over, which leaves the body alone.
        if (l["costume"] is JsonNode costume && assets.TryGetValue(root + $"Costume/{(int)costume}_0", out var dress)) draws.Add(dress);
        return (l, ReadObject(CharactersFile)[code.ToString(System.Globalization.CultureInfo.InvariantCulture)]!.ToJsonString(), draws);
    }

    byte[] Card(JsonObject r)
    {
        // Font files are told apart by name and length, so installing a font file of another size
        // redraws the card. A file that is not there adds just its name.
        var fonts = string.Join(",", new[] { (string?)r["font"] ?? "NanumMyeongjo.ttf", (string?)r["subFont"] ?? "NanumGothicBold.ttf" }
            .Select(f => { var p = Path.Combine(_o.FontDir, f); return File.Exists(p) ? $"{f}:{new FileInfo(p).Length}" : f; }));
        return _cache.GetOrCreate("card", r.ToJsonString() + fonts + LogoArt.kDRAWING, ".png", () =>
        {
            using var bmp = LogoArt.Draw(r, _o.FontDir);
            return Paint.EncodePng(bmp);
        });
    }

    (byte[] Mp4, byte[] Still) Clip(JsonObject r)
    {
        var scene = Get(_scenes, (string)r["scene"]!, "scene");
        var w = (int)r["width"]!; var h = (int)r["height"]!; var fps = (int)r["fps"]!; var frames = (int)r["frames"]!;
        // Holds the scene's recipe as well, so a change to the scene renews both the film and the
        // still.
        var key = r.ToJsonString() + scene.ToJsonString();
        // Drawn at phase 0, just like the film's first frame, so switching from the still to the
        // film shows no jump.
        var still = _cache.GetOrCreate("clip-still", key, ".png", () =>
        {
            using var f = ClipFrame(r, scene, w, h, 0);
            return Paint.EncodePng(f);
        });
        var mp4 = _cache.GetOrCreate("clip", key, ".mp4", () =>
        {
            // The whole film is held in memory uncompressed, four bytes to a pixel: ten frames of
            // 320 by 240 take 3,072,000 bytes.
            var raw = new byte[(long)w * h * 4 * frames];
            for (var i = 0; i < frames; i++)
            {
                // The phase stops short of 1 so that a loop does not show its first frame twice:
                // four frames use 0, 0.25, 0.5 and 0.75.
                using var f = ClipFrame(r, scene, w, h, (float)i / frames);
                // Frames lie back to back with no header or gap; ffmpeg splits them by the width
                // and height it is given.
                f.GetPixelSpan().CopyTo(raw.AsSpan(i * w * h * 4));
            }
            return Ffmpeg.EncodeMp4(raw, w, h, fps);
        });
        return (mp4, still);
    }

    static SKBitmap ClipFrame(JsonObject clip, JsonObject scene, int w, int h, float phase)
    {
        using var full = SceneArt.Draw(scene, phase);
        // The pixel order is set explicitly because EncodeMp4 tells ffmpeg to expect RGBA; another
        // order would swap the colours. The caller disposes the bitmap.
        var small = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(small))
        {
            using var img = SKImage.FromBitmap(full);
            c.DrawImage(img, new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            // Rain is drawn after the scene has been shrunk, so its streaks are laid out at the
            // film's size and are not blurred by the scaling.
            if (clip["rain"] is JsonNode rain && (bool)rain) IllustArt.Rain(c, w, h, phase, (string?)clip["name"] ?? "clip");
        }
        return small;
    }

    byte[] Music(JsonObject r) => _cache.GetOrCreate("music", r.ToJsonString(), ".ogg", () =>
    {
        var samples = Synth.Music(r);
        // The 2 matches the left and right pairs that Synth.Music returns. Since this runs just on
        // a cache miss, a build whose music is already cached needs no ffmpeg for it.
        return Ffmpeg.EncodeOgg(WavEncoder.ToPcm16(samples), Synth.Rate, 2, r["quality"] is JsonNode q ? (double)q : 3);
    });

    /// <summary>
    /// The 1 matches the mono samples of Synth.Effect. No encoder is run for effects, so they do
    /// not depend on ffmpeg.
    /// </summary>
    byte[] Effect(JsonObject r) => _cache.GetOrCreate("effect", r.ToJsonString(), ".wav", () => WavEncoder.Write(Synth.Effect(r), Synth.Rate, 1));

    // Built-in resources the game ships (title music, popup sounds, logos), generated
    // here and copied beside the game by its build; they never live in the repository.
    void WriteResources()
    {
        // The section is optional; without it no resources are written.
        if (_bundles["resources"] is not JsonObject res) return;
        var root = Path.Combine(_o.OutDir, "resources");
        // Takes the same route through the cache as the bundles do, so a piece used in both places
        // is made once when a cache folder is set.
        if (res["music"] is JsonArray music)
            foreach (var m in music) WriteIfChanged(Path.Combine(root, "Sounds/BGM", (string)m! + ".ogg"), Music(Get(_music, (string)m!, "music")));
        if (res["effects"] is JsonArray effects)
            foreach (var e in effects) WriteIfChanged(Path.Combine(root, "Sounds/SFX", (string)e! + ".wav"), Effect(Get(_effects, (string)e!, "effect")));
        if (res["cards"] is JsonObject cards)
            foreach (var (path, n) in cards) WriteIfChanged(Path.Combine(root, path + ".png"), Card(Get(_cards, (string)n!, "card")));
        // Screens shown before the download (popups, the title) draw with these.
        if (res["atlases"] is JsonArray atlases)
            foreach (var at in atlases)
            {
                var (png, table) = Atlas((string)at!);
                WriteIfChanged(Path.Combine(root, "Atlas", (string)at! + ".png"), png);
                WriteIfChanged(Path.Combine(root, "Atlas", (string)at! + ".asset"), table);
            }
        if (res["scenes"] is JsonObject scenes)
            foreach (var (path, n) in scenes) WriteIfChanged(Path.Combine(root, path + ".png"), Scene(Get(_scenes, (string)n!, "scene")));
    }

    void WriteNotices()
    {
        // Notice pictures are card recipes written straight under the output folder, not under
        // resources, and the section may be absent.
        if (_bundles["notices"] is not JsonObject notices) return;
        foreach (var (path, n) in notices) WriteIfChanged(Path.Combine(_o.OutDir, path + ".png"), Card(Get(_cards, (string)n!, "card")));
    }

    /// <summary>The server's platform / version record and notices, in the document form it answers (less the time).</summary>
    void WriteServerData()
    {
        var s = ReadObject("server/server.json");
        var aos = new JsonObject
        {
            ["ESSENTIAL_VERSION"] = (int)s["ESSENTIAL_VERSION"]!,
            ["REVIEW_VERSION"] = (int)s["REVIEW_VERSION"]!,
            ["URL"] = (string)s["URL"]!,
            ["VERSION"] = new JsonObject
            {
                [AppVersionCode.ToString(System.Globalization.CultureInfo.InvariantCulture)] = new JsonObject
                {
                    ["SERVER_VERSION"] = (int)s["SERVER_VERSION"]!,
                    ["BUNDLE_VERSION"] = _o.Version,
                    ["VERSION_CODE"] = AppVersionCode,
                },
            },
        };
        // The clone is needed because a JSON node can have just one parent: attaching the notice
        // while it still belongs to the source document would throw.
        var doc = new JsonObject { ["AOS"] = aos, ["NOTICE"] = s["NOTICE"]?.DeepClone() ?? new JsonObject() };
        WriteIfChanged(Path.Combine(_o.OutDir, "server", "ServerData.json"), Json(doc));

        // The game server checks prices and grants against the same tables the game reads.
        var tables = Path.Combine(_o.ContentDir, "tables", "Scripts");
        // The tables folder may be absent. Files are copied byte for byte from its top level;
        // subfolders are not searched.
        if (Directory.Exists(tables))
            foreach (var file in Directory.GetFiles(tables, "*.json").Order(StringComparer.Ordinal))
                WriteIfChanged(Path.Combine(_o.OutDir, "server", "tables", Path.GetFileName(file)), File.ReadAllBytes(file));
    }
}
