/*
 * Compiles one authored episode script into the JSON bytes the game reads, or throws a
 * ContentBuildException at the first problem found. Compile parses the text, then takes each row
 * through Expand, which folds shorthands into their records, and Convert, which walks the static
 * member tables and calls Value for each member; Value calls Convert again for nested records.
 * Check runs last, over the converted rows, because it relies on numeric codes and on the final
 * row count. The compiler changes no state of its own and only reads the StoryReferences it was
 * given, so those must be filled before Compile is called.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmere.Tools.Content.Story;

/// <summary>
/// Turns an episode script as an author writes it (content/story/NAME.json: comments allowed, enumerations
/// by name, a few shorthand members) into the script JSON the game reads, and checks it: rows numbered
/// 1, 2, 3, ... without gaps, every member known, every choice group, choice label, jump target, picture,
/// sound and speaker resolving, and each line in both Korean and English. Errors name the file and the row.
/// </summary>
public sealed class StoryScriptCompiler(StoryReferences refs)
{
    /// <summary>
    /// Selects the branch in Value that validates and converts a member. Record takes one object,
    /// while Illusts takes an object or an array of them and always yields an array.
    /// </summary>
    enum Kind { Int, Float, Bool, Text, Record, Illusts }

    /// <summary>
    /// Describes one permitted member. Value reads Names only for Int, Record (a key into kRecords)
    /// only for Record and Illusts, and AssetFolder only for Text. The folder is joined directly to
    /// the authored text, so it must end with a slash.
    /// </summary>
    sealed record Member(Kind Kind, Dictionary<string, int>? Names = null, string? Record = null, string? AssetFolder = null);

    /// <summary>
    /// Builds a name-to-code map from "Name=number" strings, so "Tilt=7" lets an author write
    /// "Tilt" where the output gets 7. Lookup is case-sensitive. An entry without "=" or with a bad
    /// number throws while the static tables are being built, before any script is read.
    /// </summary>
    static Dictionary<string, int> Names(params string[] pairs)
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in pairs)
        {
            var i = p.IndexOf('=');
            d[p[..i]] = int.Parse(p[(i + 1)..], CultureInfo.InvariantCulture);
        }
        return d;
    }

    /// <summary>
    /// Shared by SCRIPT.NAME_CODE and CHARACTER.CODE. It must stay above kRecords: static fields
    /// are initialised in textual order, and kRecords would otherwise capture null and lose the
    /// names.
    /// </summary>
    static readonly Dictionary<string, int> kCast = Names("Player=1", "Torvik=2", "Mirande=3", "Dolvere=4", "Isko=5", "Pim=6", "Hesper=7");

    /// <summary>
    /// The members each nested record accepts, keyed by the name that Member.Record holds. The
    /// order here is also the order in which Convert writes them. A member missing from its table
    /// is rejected as unknown, so a new one has to be added here before a script can use it.
    /// </summary>
    static readonly Dictionary<string, Dictionary<string, Member>> kRecords = new()
    {
        ["SOUND"] = new()
        {
            ["BGM"] = new(Kind.Text, AssetFolder: "Sounds/BGM/"),
            ["SFX"] = new(Kind.Text, AssetFolder: "Sounds/SFX/"),
        },
        ["BG"] = new()
        {
            ["IMAGE_NAME"] = new(Kind.Text, AssetFolder: "Textures/BG/"),
            ["EFFECT"] = new(Kind.Int, Names("None=0", "FadeOut=1", "FadeIn=2", "FadeInOut=3", "FadeOutIn=4", "Flicker=5", "Tilt=7", "ZoomIn=8", "ZoomOut=9",
                "ZoomIn3Step=10", "ZoomOut3Step=11", "ExtremeZoomIn=12", "HorizontalRotate=13", "VerticalRotate=14", "Reset=15", "LookLeft=17", "LookRight=18", "LookAround=19")),
            ["DURATION"] = new(Kind.Float),
            ["VALUE"] = new(Kind.Float),
        },
        ["ILLUST"] = new()
        {
            ["TYPE"] = new(Kind.Int, Names("Illust=0", "CutScene=1", "Video=2")),
            ["IMAGE_NAME"] = new(Kind.Text, AssetFolder: "Textures/Illust/"),
            ["EFFECT"] = new(Kind.Int, Names("None=0", "FadeOut=1", "FadeIn=2", "FadeInOut=3", "FadeOutIn=4", "Tilt=7", "ZoomIn=8", "ZoomOut=9", "ZoomIn3Step=10",
                "ZoomOut3Step=11", "ExtremeZoomIn=12", "TurnOn=13", "TurnOff=14", "RotateBottomToRight=15", "AppearLeft=17", "AppearRight=18")),
            ["DURATION"] = new(Kind.Float),
            ["POS_X"] = new(Kind.Int),
            ["POS_Y"] = new(Kind.Int),
            ["VALUE"] = new(Kind.Float),
        },
        ["SCRIPT"] = new()
        {
            ["SPEED"] = new(Kind.Float),
            ["SELECT_TYPE"] = new(Kind.Int),
            ["NAME_CODE"] = new(Kind.Int, kCast),
            ["FACE_CHIP"] = new(Kind.Int),
            ["KOREAN"] = new(Kind.Text), ["ENGLISH"] = new(Kind.Text), ["SPANISH"] = new(Kind.Text), ["INDONESIAN"] = new(Kind.Text),
            ["PORTUGUESE"] = new(Kind.Text), ["JAPANESE"] = new(Kind.Text), ["VIETNAMESE"] = new(Kind.Text), ["GERMAN"] = new(Kind.Text),
            ["FRENCH"] = new(Kind.Text), ["DUTCH"] = new(Kind.Text),
            ["GOTO"] = new(Kind.Text),
            ["AUTO"] = new(Kind.Bool),
            ["TYPE"] = new(Kind.Int, Names("CenterTalkBox=0", "BottomTalkBox=1", "NoneTalkBox=2")),
        },
        ["SCREEN_EFFECT"] = new()
        {
            ["IMAGE_NAME"] = new(Kind.Text, AssetFolder: "Textures/ScreenEffect/"),
            ["EFFECT"] = new(Kind.Int, Names("None=0", "FadeOut=1", "FadeIn=2", "FadeInOut=3", "FadeOutIn=4", "Flicker=5", "FlashOut=7", "Bounce=13", "Shaking=21")),
            ["DURATION"] = new(Kind.Float),
            ["VALUE"] = new(Kind.Float),
        },
        ["SELECT"] = new() { ["GROUP_CODE"] = new(Kind.Int), ["TIME_LIMIT"] = new(Kind.Float) },
        ["CHARACTER"] = new()
        {
            ["CODE"] = new(Kind.Int, kCast),
            ["BODY"] = new(Kind.Int), ["FACE"] = new(Kind.Int), ["MOUTH"] = new(Kind.Bool), ["EMOTION"] = new(Kind.Int),
            ["COSTUME"] = new(Kind.Int), ["ACC"] = new(Kind.Int),
            ["EFFECT"] = new(Kind.Int, Names("None=0", "FadeOut=1", "FadeIn=2", "DarkIn=3", "DarkOut=4", "ZoomIn=8", "ZoomOut=9")),
            ["POSITION"] = new(Kind.Int, Names("Center=0", "Left=1", "Right=2", "Torso=3")),
            ["DURATION"] = new(Kind.Float),
        },
        ["INFERENCE"] = new() { ["GROUP_CODE"] = new(Kind.Int), ["IMAGE_NAME"] = new(Kind.Text), ["TIME_LIMIT"] = new(Kind.Float) },
        ["REWARD"] = new()
        {
            ["TYPE"] = new(Kind.Int, Names("FAVOR=1", "ILLUST=2", "NOTE=3", "Piece=4")),
            ["ITEM_CODE"] = new(Kind.Int),
            ["QTY"] = new(Kind.Int),
        },
    };

    // Row members in the order the game declares them.
    static readonly Dictionary<string, Member> kRow = new()
    {
        ["INDEX"] = new(Kind.Int),
        ["SOUND"] = new(Kind.Record, Record: "SOUND"),
        ["VIB"] = new(Kind.Int),
        ["BG"] = new(Kind.Record, Record: "BG"),
        ["ILLUST"] = new(Kind.Illusts, Record: "ILLUST"),
        ["SCRIPT"] = new(Kind.Record, Record: "SCRIPT"),
        ["SCREEN_EFFECT"] = new(Kind.Record, Record: "SCREEN_EFFECT"),
        ["SELECT"] = new(Kind.Record, Record: "SELECT"),
        ["CHARACTER"] = new(Kind.Record, Record: "CHARACTER"),
        ["INFERENCE"] = new(Kind.Record, Record: "INFERENCE"),
        ["REWARD"] = new(Kind.Record, Record: "REWARD"),
        ["ESCAPE"] = new(Kind.Int, Names("None=0", "Prologue=1", "Failure=2")),
    };

    // Shorthand members: (record, member) they stand for.
    static readonly Dictionary<string, (string Record, string Member)> kShort = new(StringComparer.Ordinal)
    {
        ["SPEAKER"] = ("SCRIPT", "NAME_CODE"), ["KO"] = ("SCRIPT", "KOREAN"), ["EN"] = ("SCRIPT", "ENGLISH"),
        ["TAG"] = ("SCRIPT", "SELECT_TYPE"), ["GOTO"] = ("SCRIPT", "GOTO"), ["AUTO"] = ("SCRIPT", "AUTO"), ["FACE_CHIP"] = ("SCRIPT", "FACE_CHIP"),
        ["BGM"] = ("SOUND", "BGM"), ["SFX"] = ("SOUND", "SFX"), ["CHOICE"] = ("SELECT", "GROUP_CODE"), ["TIME_LIMIT"] = ("SELECT", "TIME_LIMIT"),
    };

    static readonly JsonDocumentOptions kRead = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The script JSON of one authored file; <paramref name="file"/> names it in errors.</summary>
    public byte[] Compile(string file, string text)
    {
        JsonNode? root;
        // A syntax error is rethrown as a ContentBuildException so that it names the script file.
        try { root = JsonNode.Parse(text, documentOptions: kRead); }
        catch (JsonException ex) { throw new ContentBuildException($"{file}: not JSON: {ex.Message}"); }
        // Accepts either an object whose "rows" is an array or a bare array. Other members beside
        // "rows" are not read.
        var rows = (root as JsonObject)?["rows"] as JsonArray ?? root as JsonArray
            ?? throw new ContentBuildException($"{file}: expected an object with \"rows\" (an array of rows)");
        if (rows.Count == 0) throw new ContentBuildException($"{file}: no rows");

        var output = new JsonArray();
        for (var i = 0; i < rows.Count; i++)
        {
            var where = $"{file} row {i + 1}";
            if (rows[i] is not JsonObject authored) throw new ContentBuildException($"{where}: a row must be an object");
            // Shorthands have to be gone before Convert runs, since kRow does not list them and
            // they would be reported as unknown members.
            var row = Expand(authored, where);
            // An INDEX that is absent, or is not an integer, becomes -1 and is reported as
            // missing, as is a negative one.
            var index = row["INDEX"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : -1;
            // The row at array position i must carry INDEX i + 1: the third row with INDEX 4 stops
            // the build. Check depends on this when it compares choice labels with the row count.
            if (index != i + 1)
                throw new ContentBuildException($"{where}: INDEX {(index < 0 ? "missing" : index.ToString(CultureInfo.InvariantCulture))} where {i + 1} was expected (rows are numbered 1, 2, 3, ... without gaps)");
            output.Add(Convert(row, kRow, $"{file} row {i + 1} (INDEX {index})"));
        }
        Check(file, output);
        return Encoding.UTF8.GetBytes(output.ToJsonString(new JsonSerializerOptions
        {
            WriteIndented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }) + "\n");
    }

    /// <summary>Shorthand members moved into the records they stand for, and a plain background name into a record.</summary>
    static JsonObject Expand(JsonObject authored, string where)
    {
        // Works on a copy, so the parsed input keeps its shorthands.
        var row = (JsonObject)authored.DeepClone();
        foreach (var (shortName, (record, member)) in kShort)
        {
            if (!row.ContainsKey(shortName)) continue;
            // A JsonNode can have only one parent, so a detached copy is what goes into the
            // record.
            var value = row[shortName]?.DeepClone();
            row.Remove(shortName);
            // Several shorthands may share a record: SPEAKER creates SCRIPT, then KO and EN join
            // it. They may also be mixed with a written-out SCRIPT object. A null record counts as
            // absent and is replaced.
            if (row[record] is not JsonObject target)
            {
                if (row.ContainsKey(record) && row[record] != null) throw new ContentBuildException($"{where}: {record} must be an object");
                row[record] = target = new JsonObject();
            }
            // KO beside SCRIPT.KOREAN is an error even when one of them is null, because only the
            // presence of the key is tested.
            if (target.ContainsKey(member)) throw new ContentBuildException($"{where}: {shortName} and {record}.{member} both given");
            target[member] = value;
        }
        // "BG": "Mere_Night" becomes {"IMAGE_NAME": "Mere_Night"}. Any other non-object value is
        // left for Value to reject.
        if (row["BG"] is JsonValue bg && bg.TryGetValue<string>(out var name)) row["BG"] = new JsonObject { ["IMAGE_NAME"] = name };
        return row;
    }

    /// <summary>
    /// Rejects unknown members first, then walks the table instead of the source, so the output
    /// order does not depend on how the author ordered the members. Nested calls extend the
    /// location text, giving errors such as "row 3 (INDEX 3): BG: EFFECT".
    /// </summary>
    JsonObject Convert(JsonObject source, Dictionary<string, Member> members, string where)
    {
        foreach (var (key, _) in source)
            if (!members.ContainsKey(key)) throw new ContentBuildException($"{where}: unknown member {key}");
        var result = new JsonObject();
        foreach (var (key, member) in members)
        {
            // A null member is left out of the output just like an absent one, so Check never
            // meets an explicit null.
            if (!source.TryGetPropertyValue(key, out var node) || node == null) continue;
            result[key] = Value(node, member, $"{where}: {key}");
        }
        return result;
    }

    /// <summary>
    /// Converts one non-null value according to its Kind and returns a new node that has no parent
    /// yet, ready to be attached to the result.
    /// </summary>
    JsonNode Value(JsonNode node, Member m, string where)
    {
        switch (m.Kind)
        {
            case Kind.Record:
                if (node is not JsonObject o) throw new ContentBuildException($"{where} must be one object");
                return Convert(o, kRecords[m.Record!], where);
            case Kind.Illusts:
                // A single illustration may be written without brackets. It is cloned before
                // wrapping because it still belongs to its row.
                var list = node as JsonArray ?? new JsonArray(node.DeepClone());
                var array = new JsonArray();
                foreach (var e in list)
                {
                    if (e is not JsonObject eo) throw new ContentBuildException($"{where}: every entry must be an object");
                    array.Add(Convert(eo, kRecords[m.Record!], where));
                }
                return array;
            case Kind.Int:
                // Names are tried only for members that have them; for other members a string
                // falls through to the whole-number error.
                if (node is JsonValue iv && iv.TryGetValue<string>(out var name) && m.Names != null)
                {
                    if (m.Names.TryGetValue(name, out var code)) return JsonValue.Create(code);
                    throw new ContentBuildException($"{where}: '{name}' is none of {string.Join(", ", m.Names.Keys)}");
                }
                // Read as a double so that 3.0 is accepted as 3, while 3.5 and values outside the
                // int range are refused. A number is not looked up in Names.
                if (node is JsonValue nv && nv.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue)
                    return JsonValue.Create((int)d);
                throw new ContentBuildException($"{where}: expected a whole number{(m.Names != null ? " or a name" : "")}");
            case Kind.Float:
                // The finite test refuses a number so large that it parses as infinity.
                if (node is JsonValue fv && fv.TryGetValue<double>(out var f) && double.IsFinite(f)) return JsonValue.Create(f);
                throw new ContentBuildException($"{where}: expected a number");
            case Kind.Bool:
                if (node is JsonValue bv && bv.TryGetValue<bool>(out var b)) return JsonValue.Create(b);
                throw new ContentBuildException($"{where}: expected true or false");
            default:
                if (node is JsonValue tv && tv.TryGetValue<string>(out var t))
                {
                    // BGM "TITLE" is looked up as "Sounds/BGM/TITLE". An empty text passes without
                    // a lookup, as does "1" in the sound folders. Members without an AssetFolder,
                    // such as INFERENCE.IMAGE_NAME, are not looked up.
                    if (m.AssetFolder != null && t.Length > 0 && !(m.AssetFolder.StartsWith("Sounds/") && t == "1") && !refs.Assets.Contains(m.AssetFolder + t))
                        throw new ContentBuildException($"{where}: no asset {m.AssetFolder}{t} in the bundles");
                    return JsonValue.Create(t);
                }
                throw new ContentBuildException($"{where}: expected a text");
        }
    }

    /// <summary>The checks that look across rows and into the tables.</summary>
    void Check(string file, JsonArray rows)
    {
        // Equals the last INDEX, because Compile has already enforced the numbering.
        var count = rows.Count;
        foreach (var node in rows)
        {
            var row = (JsonObject)node!;
            var index = (int)row["INDEX"]!;
            var where = $"{file} row {index}";
            var script = row["SCRIPT"] as JsonObject;
            var ko = (string?)script?["KOREAN"];
            var en = (string?)script?["ENGLISH"];
            // A row with neither language passes, so rows without dialogue are allowed; only
            // having one without the other fails.
            if (string.IsNullOrEmpty(ko) != string.IsNullOrEmpty(en))
                throw new ContentBuildException($"{where}: the line needs both KOREAN and ENGLISH");
            // Codes 0 and 1 (Player in kCast) need no entry in the text table. Every other speaker
            // does, including those written by name.
            if (script?["NAME_CODE"] is JsonNode nc && (int)nc is var speaker and not 0 and not 1 && !refs.TextCodes.Contains(speaker))
                throw new ContentBuildException($"{where}: speaker {speaker} has no name in the text table");
            // Convert has dropped nulls, so a GOTO present here is a text; an empty one is still
            // an error. The match with an episode file is case-sensitive.
            if (script != null && script.ContainsKey("GOTO"))
            {
                var go = (string?)script["GOTO"];
                if (string.IsNullOrEmpty(go) || !refs.EpisodeFiles.Contains(go))
                    throw new ContentBuildException($"{where}: jump row to '{go}', which is no episode's script file");
            }
            // Group 0 is treated as no choice and skips the table.
            if (row["SELECT"]?["GROUP_CODE"] is JsonNode gc && (int)gc is var group and not 0)
            {
                if (!refs.Choices.TryGetValue(group, out var choices))
                    throw new ContentBuildException($"{where}: choice group {group} is not in the choice table");
                // Each button row must come after the choice and within the script. For a choice
                // at row 4 of 10, labels at rows 5 to 10 pass, while 4 and 11 fail.
                foreach (var (select, button) in choices)
                    if (button <= index || button > count)
                        throw new ContentBuildException($"{where}: choice {select} of group {group} has its label at row {button}, which is not a later row of this script");
            }
        }
    }
}
