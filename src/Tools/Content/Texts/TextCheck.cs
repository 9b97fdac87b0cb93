using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Quillmere.Tools.Content.Texts;

/// <summary>
/// Checks the game's texts as a player would meet them: every text code a table row or the game's code
/// names has a text in Korean and in English, both languages carry the same placeholders, every Korean
/// particle marker is one the particle helper knows, and no screen shows a string written in code
/// (the exceptions are listed in <c>content/texts-allowed.txt</c>). Each problem names its file and row.
/// </summary>
public static partial class TextCheck
{
    /// <summary>The text table a reference is looked up in.</summary>
    public enum Table { Server, Local, Either }

    /// <summary>Table fields whose numbers are text codes of the server table.</summary>
    private static readonly (string Table, string Path)[] s_CodeFields =
    [
        ("ITEM", "INDEX"), ("ITEM", "ITEM_DESC"),
        ("SHOP", "ITEM_DESC"),
        ("CLOSET_SEQ", "DESC_STRING_INDEX"), ("CLOSET_SEQ", "TITLE_STRING_INDEX"),
        ("DIRECTION_SEQ", "STRING_INDEX"),
        ("GALLERY", "REPLAY.TITLE_INDEX"), ("GALLERY", "REPLAY.EXPLANATION_INDEX"),
        ("MISSION", "MISSION_STRING"),
        ("RANDOMITEM", "DESC_STRING"), ("SELECTITEM", "DESC_STRING"),
        ("TUTORIAL", "STRING_INDEX"),
        ("CHARACTER", "INDEX"),
    ];

    /// <summary>The content folder, the source folders of the game's screens (src/Game, src/Sdk), the local text table and the particle helper's source.</summary>
    public sealed record Options(string ContentDir, IReadOnlyList<string> SourceDirs, string? LocalTextFile, string? JosaFile)
    {
        /// <summary>The repository's own layout around a content folder.</summary>
        public static Options ForRepository(string contentDir)
        {
            var root = Path.GetDirectoryName(Path.GetFullPath(contentDir))!;
            return new Options(contentDir,
                [Path.Combine(root, "src", "Game"), Path.Combine(root, "src", "Sdk")],
                Path.Combine(root, "src", "Game", "Resources", "Scripts", "STRING_LOCAL.json"),
                Path.Combine(root, "src", "Game", "frame", "Josa.cs"));
        }
    }

    /// <summary>The problems found, each "file: row: what"; empty when the texts are sound.</summary>
    public static List<string> Run(Options o)
    {
        var problems = new List<string>();
        var server = LoadTable(Path.Combine(o.ContentDir, "scripts", "STRING_SERVER.json"), problems);
        var local = o.LocalTextFile != null && File.Exists(o.LocalTextFile) ? LoadTable(o.LocalTextFile, problems) : new();
        var markers = o.JosaFile != null && File.Exists(o.JosaFile) ? JosaMarkers(File.ReadAllText(o.JosaFile)) : DefaultMarkers;

        foreach (var (file, rows) in new[] { ("scripts/STRING_SERVER.json", server), (Rel(o, o.LocalTextFile), local) })
            foreach (var (code, t) in rows)
                CheckText(file, $"code {code}", t.Korean, t.English, markers, problems);

        var lobby = Path.Combine(o.ContentDir, "tables", "Scripts", "LOBBY_SCRIPT.json");
        foreach (var (i, row) in Rows(lobby, problems))
        {
            var s = row["SCRIPT"] as JsonObject;
            CheckText("tables/Scripts/LOBBY_SCRIPT.json", $"row {i + 1}", (string?)s?["KOREAN"], (string?)s?["ENGLISH"], markers, problems);
        }

        foreach (var (table, path) in s_CodeFields)
        {
            var file = $"tables/Scripts/{table}.json";
            foreach (var (i, row) in Rows(Path.Combine(o.ContentDir, file), problems))
            {
                var code = Number(At(row, path));
                if (code <= 0) continue;
                Need(server, code, $"{file}: row {i + 1} ({path} {code})", problems);
            }
        }

        var root = Path.GetDirectoryName(Path.GetFullPath(o.ContentDir))!;
        var allowed = LoadAllowed(Path.Combine(o.ContentDir, "texts-allowed.txt"));
        foreach (var dir in o.SourceDirs.Where(Directory.Exists))
        {
            foreach (var (file, line, code, table) in CodeReferences(dir))
            {
                var where = $"{Path.GetRelativePath(root, file).Replace('\\', '/')}:{line} (text {code})";
                switch (table)
                {
                    case Table.Server: Need(server, code, where, problems); break;
                    case Table.Local: Need(local, code, where, problems); break;
                    default:
                        // A constant with no text of its own may be the base of a run (a chapter's title is base + chapter).
                        var isBase = Enumerable.Range(code + 1, 20).Any(c => server.ContainsKey(c) || local.ContainsKey(c));
                        if (!server.ContainsKey(code) && !local.ContainsKey(code) && !isBase) problems.Add($"{where}: no text in either table");
                        break;
                }
            }
            foreach (var (file, line, literal) in ScreenLiterals(dir))
            {
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (allowed.Contains(rel) || allowed.Contains($"{rel}: {literal}")) continue;
                problems.Add($"{rel}:{line}: a player would see \"{literal}\" written in code: give it a text code");
            }
        }
        return problems;
    }

    public readonly record struct Text(string? Korean, string? English);

    private static void Need(Dictionary<int, Text> table, int code, string where, List<string> problems)
    {
        if (!table.TryGetValue(code, out var t)) { problems.Add($"{where}: no such text"); return; }
        if (string.IsNullOrWhiteSpace(t.Korean)) problems.Add($"{where}: no Korean text");
        if (string.IsNullOrWhiteSpace(t.English)) problems.Add($"{where}: no English text");
    }

    private static void CheckText(string file, string row, string? ko, string? en, HashSet<string> markers, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(ko)) problems.Add($"{file}: {row}: no Korean text");
        if (string.IsNullOrWhiteSpace(en)) problems.Add($"{file}: {row}: no English text");
        if (ko == null || en == null) return;
        var pk = Placeholders(ko); var pe = Placeholders(en);
        if (!pk.SetEquals(pe))
            problems.Add($"{file}: {row}: placeholders differ: Korean {{{string.Join("}{", pk.Order())}}}, English {{{string.Join("}{", pe.Order())}}}");
        foreach (Match m in MarkerPattern().Matches(ko))
            if (!markers.Contains(m.Value)) problems.Add($"{file}: {row}: the particle marker \"{m.Value}\" is not one the particle helper knows");
        foreach (Match m in BackwardMarkerPattern().Matches(ko))
            problems.Add($"{file}: {row}: the particle marker \"{m.Value}\" is not one the particle helper knows (it reads \"(을)를\", not \"을(를)\")");
    }

    private static HashSet<string> Placeholders(string s) =>
        PlaceholderPattern().Matches(s).Select(m => m.Groups[1].Value).ToHashSet();

    [GeneratedRegex(@"\{(\d+)(?:[:,][^}]*)?\}")]
    private static partial Regex PlaceholderPattern();

    // A Korean particle marker: a parenthesised syllable group followed by a syllable group, as "(을)를".
    [GeneratedRegex(@"\([가-힣]{1,2}\)[가-힣]{1,2}")]
    private static partial Regex MarkerPattern();

    // The other way round, "을(를)": the helper never reads it, so the raw marker would show.
    [GeneratedRegex(@"(?:을|를|이|가|은|는|와|과|아|야|으로|로)\((?:을|를|이|가|은|는|와|과|아|야|으로|로)\)")]
    private static partial Regex BackwardMarkerPattern();

    private static readonly HashSet<string> DefaultMarkers =
        ["(이)가", "(와)과", "(을)를", "(은)는", "(아)야", "(이)여", "(으)로", "(이)라", "(이)에", "(이)랑", "(이가)가", "(이와)와"];

    /// <summary>The markers the particle helper's source declares.</summary>
    public static HashSet<string> JosaMarkers(string josaSource)
    {
        var found = JosaDeclaration().Matches(josaSource).Select(m => m.Groups[1].Value).ToHashSet();
        return found.Count > 0 ? found : DefaultMarkers;
    }

    [GeneratedRegex(@"""(\([가-힣]{1,2}\)[가-힣]{1,2})""")]
    private static partial Regex JosaDeclaration();

    public static Dictionary<int, Text> LoadTable(string file, List<string> problems)
    {
        var table = new Dictionary<int, Text>();
        foreach (var (i, row) in Rows(file, problems))
        {
            var code = Number(row["INDEX"]);
            if (code == 0 && row["INDEX"] == null) { problems.Add($"{Path.GetFileName(file)}: row {i + 1}: no INDEX"); continue; }
            if (table.ContainsKey(code)) problems.Add($"{Path.GetFileName(file)}: row {i + 1}: code {code} appears twice");
            var s = row["SCRIPT"] as JsonObject;
            table[code] = new Text((string?)s?["KOREAN"], (string?)s?["ENGLISH"]);
        }
        return table;
    }

    private static IEnumerable<(int Index, JsonObject Row)> Rows(string file, List<string> problems)
    {
        if (!File.Exists(file)) yield break;
        JsonArray? rows = null;
        try { rows = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonArray; }
        catch (JsonException ex) { problems.Add($"{file}: {ex.Message}"); }
        if (rows == null) yield break;
        for (var i = 0; i < rows.Count; i++) if (rows[i] is JsonObject o) yield return (i, o);
    }

    private static JsonNode? At(JsonObject row, string path)
    {
        JsonNode? at = row;
        foreach (var part in path.Split('.')) at = (at as JsonObject)?[part];
        return at;
    }

    private static int Number(JsonNode? n) =>
        n is JsonValue v && (v.TryGetValue<int>(out var i) || (v.TryGetValue<double>(out var d) && (i = (int)d) == d)) ? i : 0;

    private static string Rel(Options o, string? file) =>
        file == null ? "" : Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(o.ContentDir))!, file).Replace('\\', '/');

    private static HashSet<string> LoadAllowed(string file) =>
        File.Exists(file)
            ? File.ReadAllLines(file).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToHashSet(StringComparer.Ordinal)
            : new HashSet<string>(StringComparer.Ordinal);
}
