using System.Text;

namespace Quillmere.Engine;

/// <summary>Style of a run of label text.</summary>
public readonly record struct TextStyle(Color? Color, bool Bold, bool Italic, bool Underline, bool Strike, bool IgnoreTint);

/// <summary>
/// The label markup: [rrggbb] or [rrggbbaa] … [-] for colour, [b] [i] [u] [s] and their closers for
/// bold, italic, underline and strike-through, [c] … [/c] for text that ignores the label's tint.
/// Anything else in brackets is plain text.
/// </summary>
public static class Markup
{
    /// <summary>Length of the tag at <paramref name="i"/>, or 0 when none starts there.</summary>
    public static int TagLength(string s, int i)
    {
        if (s[i] != '[') return 0;
        var end = s.IndexOf(']', i + 1);
        if (end < 0) return 0;
        var inner = s.AsSpan(i + 1, end - i - 1);
        switch (inner)
        {
            case "-": case "b": case "/b": case "i": case "/i": case "u": case "/u": case "s": case "/s": case "c": case "/c":
                return end - i + 1;
        }
        if ((inner.Length == 6 || inner.Length == 8) && IsHex(inner)) return end - i + 1;
        return 0;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var n = TagLength(s, i);
            if (n > 0) { i += n - 1; continue; }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    /// <summary>Number of visible characters (tags not counted).</summary>
    public static int VisibleLength(string s) => Strip(s).Length;

    /// <summary>
    /// The first <paramref name="visible"/> visible characters with every tag before them kept whole:
    /// a cut never leaves half a tag to show as text (typing shows text a piece at a time).
    /// </summary>
    public static string Cut(string s, int visible)
    {
        if (visible <= 0) return "";
        var count = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var n = TagLength(s, i);
            if (n > 0) { i += n - 1; continue; }
            if (++count == visible) return s[..(i + 1)];
        }
        return s;
    }

    /// <summary>Splits text into characters with their style; '\n' stays a character.</summary>
    public static void Parse(string s, bool markup, List<(int cp, TextStyle style)> into)
    {
        into.Clear();
        var colors = new Stack<Color>();
        bool b = false, it = false, u = false, st = false, c = false;
        for (var i = 0; i < s.Length; i++)
        {
            var n = markup ? TagLength(s, i) : 0;
            if (n > 0)
            {
                var tag = s.AsSpan(i + 1, n - 2);
                switch (tag)
                {
                    case "-": if (colors.Count > 0) colors.Pop(); break;
                    case "b": b = true; break;
                    case "/b": b = false; break;
                    case "i": it = true; break;
                    case "/i": it = false; break;
                    case "u": u = true; break;
                    case "/u": u = false; break;
                    case "s": st = true; break;
                    case "/s": st = false; break;
                    case "c": c = true; break;
                    case "/c": c = false; break;
                    default: if (Color.TryParseHex(tag, out var col)) colors.Push(col); break;
                }
                i += n - 1;
                continue;
            }
            int cp = s[i];
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
            into.Add((cp, new TextStyle(colors.Count > 0 ? colors.Peek() : null, b, it, u, st, c)));
        }
    }
}
