using System.Text.RegularExpressions;

namespace Quillmere.Tools.Content.Texts;

public static partial class TextCheck
{
    // The developer gallery is not part of the game a player sees.
    private static readonly string[] s_NotPlayerFacing = ["/gallery/", "/bin/", "/obj/"];

    private static IEnumerable<string> SourceFiles(string dir) =>
        Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !s_NotPlayerFacing.Any(x => f.Replace('\\', '/').Contains(x, StringComparison.Ordinal)))
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// The text codes the game's code asks for: numbers (or integer constants) handed to the local or
    /// bundle text lookups, and every text-code constant (<c>kTEXT_…</c>, <c>kSTRING_…</c>).
    /// </summary>
    public static IEnumerable<(string File, int Line, int Code, Table Table)> CodeReferences(string dir)
    {
        var files = SourceFiles(dir).Select(f => (File: f, Text: File.ReadAllText(f))).ToList();
        var constants = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        foreach (var (_, text) in files)
            foreach (Match m in ConstPattern().Matches(text))
            {
                if (!constants.TryGetValue(m.Groups[1].Value, out var set)) constants[m.Groups[1].Value] = set = new();
                set.Add(int.Parse(m.Groups[2].Value));
            }
        foreach (var (file, text) in files)
        {
            // A file's own constants first (two types in one file may each have one of the same name).
            var own = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (Match m in ConstPattern().Matches(text)) own.TryAdd(m.Groups[1].Value, int.Parse(m.Groups[2].Value));
            foreach (Match m in LookupPattern().Matches(text))
            {
                var arg = m.Groups[2].Value.Trim();
                var table = m.Groups[1].Value == "Local" ? Table.Local : Table.Server;
                var name = arg.Split('.').Last();
                if (int.TryParse(arg, out var literal)) yield return (file, LineOf(text, m.Index), literal, table);
                else if (own.TryGetValue(name, out var mine)) yield return (file, LineOf(text, m.Index), mine, table);
                else if (constants.TryGetValue(name, out var values) && values.Count == 1) yield return (file, LineOf(text, m.Index), values.First(), table);
            }
            foreach (Match m in ConstPattern().Matches(text))
                if (m.Groups[1].Value.StartsWith("kTEXT_", StringComparison.Ordinal) || m.Groups[1].Value.StartsWith("kSTRING_", StringComparison.Ordinal))
                    yield return (file, LineOf(text, m.Index), int.Parse(m.Groups[2].Value), Table.Either);
        }
    }

    /// <summary>
    /// String literals a screen puts in front of the player: on the right of an assignment to a label's
    /// text, or in the first argument of a text-drawing call (both branches of a choice included).
    /// </summary>
    public static IEnumerable<(string File, int Line, string Literal)> ScreenLiterals(string dir)
    {
        foreach (var file in SourceFiles(dir))
        {
            var text = File.ReadAllText(file);
            foreach (var (pattern, stopAtComma) in new[] { (TextAssignPattern(), false), (TextCallPattern(), true) })
                foreach (Match m in pattern.Matches(text))
                    foreach (var literal in LiteralsOf(text, m.Index + m.Length, stopAtComma))
                        if (Wordy(literal)) yield return (file, LineOf(text, m.Index), literal);
        }
    }

    /// <summary>The string literals of one expression: up to the end of the statement, or to the first comma or closing bracket outside brackets.</summary>
    private static IEnumerable<string> LiteralsOf(string text, int from, bool stopAtComma)
    {
        var depth = 0;
        for (var i = from; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == ';' || ch == '\n') yield break;
            if (ch is '(' or '[' or '{') depth++;
            else if (ch is ')' or ']' or '}') { if (depth == 0) yield break; depth--; }
            else if (ch == ',' && depth == 0 && stopAtComma) yield break;
            else if (ch == '"')
            {
                var sb = new System.Text.StringBuilder();
                for (i++; i < text.Length && text[i] != '"'; i++)
                {
                    if (text[i] == '\\' && i + 1 < text.Length) { sb.Append(text[i]).Append(text[i + 1]); i++; }
                    else sb.Append(text[i]);
                }
                yield return sb.ToString();
            }
        }
    }

    /// <summary>Whether a literal holds words (two letters in a row) once placeholders and markup are taken out.</summary>
    private static bool Wordy(string literal)
    {
        var bare = NotWords().Replace(literal, " ");
        return Letters().IsMatch(bare);
    }

    private static int LineOf(string text, int index)
    {
        var line = 1;
        for (var i = 0; i < index && i < text.Length; i++) if (text[i] == '\n') line++;
        return line;
    }

    [GeneratedRegex(@"(?:const|static)\s+int\s+(k\w+)\s*=\s*(\d+)\s*;")]
    private static partial Regex ConstPattern();

    [GeneratedRegex(@"Get(Local|Bundle)Text\(\s*([\w.]+)\s*\)")]
    private static partial Regex LookupPattern();

    [GeneratedRegex(@"\.(?:Text|DefaultText)\s*=(?!=)")]
    private static partial Regex TextAssignPattern();

    [GeneratedRegex(@"\bText\(")]
    private static partial Regex TextCallPattern();

    [GeneratedRegex(@"\{[^}]*\}|\[[^\]]*\]|\\[nt]")]
    private static partial Regex NotWords();

    [GeneratedRegex(@"[A-Za-z가-힣]{2,}")]
    private static partial Regex Letters();
}
