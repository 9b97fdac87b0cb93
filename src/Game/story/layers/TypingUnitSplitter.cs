namespace Quillmere.Game;

/// <summary>
/// Cuts a dialogue line into typing units: one character, or one whole markup tag, so a tag never
/// shows half-typed. Text outside any colour gets the default colour tag around it. The tags it knows
/// are exactly those the label draws ([rrggbb], [rrggbbaa], [-], [b] [i] [u] [s] [c] and their closers),
/// so what is typed and what is drawn never disagree.
/// </summary>
public sealed class TypingUnitSplitter
{
    public const string kDEFAULT_TEXT_COLOR_HEXADECIMAL = "[FFFFFF]";

    private const int kCOLOR_WINDOW = 8;
    private const int kCOLOR_ALPHA_WINDOW = 10;

    /// <summary>The default colour tag is open.</summary>
    public bool m_IsEnqueueColorTint;

    /// <summary>Depth of the open tags.</summary>
    public int m_EnqueueBBCodeSymbol;

    public void SplitText(string text, Queue<string> queue)
    {
        queue.Clear();
        m_IsEnqueueColorTint = false;
        m_EnqueueBBCodeSymbol = 0;
        var i = 0;
        while (i < text.Length)
        {
            // The colour forms first: a line that opens with its own colour needs no default.
            var color = EnqueueText(text, i, kCOLOR_ALPHA_WINDOW, queue) ? kCOLOR_ALPHA_WINDOW
                : EnqueueText(text, i, kCOLOR_WINDOW, queue) ? kCOLOR_WINDOW : 0;
            if (color > 0)
            {
                if (i == 0) m_EnqueueBBCodeSymbol++;
                i += color;
                continue;
            }
            if (i == 0)
            {
                queue.Enqueue(kDEFAULT_TEXT_COLOR_HEXADECIMAL);
                m_IsEnqueueColorTint = true;
                m_EnqueueBBCodeSymbol++;
            }
            if (EnqueueText(text, i, 3, queue)) i += 3;
            else if (EnqueueText(text, i, 4, queue)) i += 4;
            else
            {
                // A surrogate pair is one character: half of one would draw as a broken glyph.
                var n = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
                queue.Enqueue(n == 1 ? CharText(text[i]) : text.Substring(i, n));
                i += n;
            }
        }
    }

    /// <summary>Takes the window of n characters at i when it is a tag; false when it is not or runs past the end.</summary>
    public bool EnqueueText(string text, int i, int n, Queue<string> queue)
    {
        if (i + n - 1 >= text.Length) return false;
        // Looked at in place: most windows are not tags, and only a tag becomes a unit of its own.
        var window = text.AsSpan(i, n);
        if (IsOpenSymbol(window))
        {
            m_EnqueueBBCodeSymbol++;
            queue.Enqueue(text.Substring(i, n));
            return true;
        }
        if (IsCloseSymbol(window))
        {
            queue.Enqueue(text.Substring(i, n));
            m_EnqueueBBCodeSymbol--;
            if (m_EnqueueBBCodeSymbol == 0 && !m_IsEnqueueColorTint)
            {
                queue.Enqueue(kDEFAULT_TEXT_COLOR_HEXADECIMAL);
                m_IsEnqueueColorTint = true;
                m_EnqueueBBCodeSymbol = 1;
            }
            return true;
        }
        if (IsColorTintSymbol(window))
        {
            if (m_IsEnqueueColorTint)
            {
                queue.Enqueue("[-]");
                m_IsEnqueueColorTint = false;
            }
            queue.Enqueue(text.Substring(i, n));
            return true;
        }
        return false;
    }

    // One string per character code below the surrogates, shared by every line.
    private static readonly string?[] s_CharTexts = new string?[0xD800];

    private static string CharText(char c)
    {
        if (c >= s_CharTexts.Length) return c.ToString();
        return s_CharTexts[c] ??= c.ToString();
    }

    public static bool IsOpenSymbol(ReadOnlySpan<char> s) => s is "[b]" or "[i]" or "[u]" or "[s]" or "[c]";

    public static bool IsCloseSymbol(ReadOnlySpan<char> s) => s is "[-]" or "[/b]" or "[/i]" or "[/u]" or "[/s]" or "[/c]";

    /// <summary>[rrggbb] or [rrggbbaa]: the only bracketed hex runs the label draws as colours.</summary>
    public static bool IsColorTintSymbol(ReadOnlySpan<char> s)
    {
        if (s.Length != kCOLOR_WINDOW && s.Length != kCOLOR_ALPHA_WINDOW) return false;
        if (s[0] != '[' || s[^1] != ']') return false;
        for (var k = 1; k < s.Length - 1; k++)
            if (!char.IsAsciiHexDigit(s[k])) return false;
        return true;
    }
}
