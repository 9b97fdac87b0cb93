/*
 * Small helpers for path-like strings, character checks and thousands-grouped numbers. The two
 * LastOf methods share AfterLast, and the text overload of ParseToCashFormat goes through the int
 * one; no state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Quillmere.Game;

public static partial class TextExtension
{
    public static string LastOfSlashString(string text) => AfterLast(text, '/');

    public static string LastOfBackSlashString(string text) => AfterLast(text, '\\');

    public static string AppendLastSlash(string text)
    {
        // Empty or null gives "", not "/", so an absent folder does not turn into a root path.
        if (string.IsNullOrEmpty(text)) return "";
        return text.EndsWith('/') ? text : text + "/";
    }

    /// <summary>
    /// Null and "" both give false, since the pattern needs at least one character.
    /// </summary>
    public static bool IsEnglishAndNumber(string text) => text != null && EnglishAndNumber().IsMatch(text);

    /// <summary>Letters, digits and combining marks only (true for "").</summary>
    public static bool IsUnicodeCategory(string text)
    {
        foreach (var c in text)
        {
            // The test sees one UTF-16 unit at a time, so a character stored as a surrogate pair
            // gives false even if it is a letter.
            switch (char.GetUnicodeCategory(c))
            {
                case UnicodeCategory.UppercaseLetter:
                case UnicodeCategory.LowercaseLetter:
                case UnicodeCategory.TitlecaseLetter:
                case UnicodeCategory.ModifierLetter:
                case UnicodeCategory.OtherLetter:
                case UnicodeCategory.DecimalDigitNumber:
                case UnicodeCategory.NonSpacingMark:
                case UnicodeCategory.SpacingCombiningMark:
                    continue;
                default:
                    return false;
            }
        }
        return true;
    }

    public static string ParseToCashFormat(int value) => string.Format(CultureInfo.CurrentCulture, "{0:#,##0}", value);

    /// <summary>
    /// Text that does not parse as an int comes back unchanged, including one already grouped such
    /// as "1,234".
    /// </summary>
    public static string ParseToCashFormat(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? ParseToCashFormat(value) : text;

    public static void Clear(StringBuilder sb) => sb.Clear();

    private static string AfterLast(string text, char sep)
    {
        // "a/b.png" gives "b.png", "a/" gives "", and text without the separator is returned
        // whole.
        var i = text.LastIndexOf(sep);
        return i < 0 ? text : text[(i + 1)..];
    }

    // $ alone would also match before a final line feed.
    [GeneratedRegex(@"^[a-zA-Z0-9]+\z")]
    private static partial Regex EnglishAndNumber();
}
