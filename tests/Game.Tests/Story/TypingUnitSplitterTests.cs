using Quillmere.Engine;

namespace Quillmere.Game.Tests.Story;

/// <summary>How a line is cut into typing units, and that no typed prefix ever disagrees with the drawn line.</summary>
public class TypingUnitSplitterTests
{
    private static (string[] units, int depth, bool tint) Split(string text)
    {
        var splitter = new TypingUnitSplitter();
        var queue = new Queue<string>();
        splitter.SplitText(text, queue);
        return (queue.ToArray(), splitter.m_EnqueueBBCodeSymbol, splitter.m_IsEnqueueColorTint);
    }

    // Units are written joined by '|'; the depth and the default-colour flag are those left after splitting.
    [Theory]
    // A line that opens with its own colour gets no default; the default comes back after its close.
    [InlineData("[FF0000]Hi[-] there", "[FF0000]|H|i|[-]|[FFFFFF]| |t|h|e|r|e", 1, true)]
    // Any other line starts in the default colour, which closes before an inner colour and reopens after it.
    [InlineData("Hi [00FF00]go[-]", "[FFFFFF]|H|i| |[-]|[00FF00]|g|o|[-]|[FFFFFF]", 1, true)]
    [InlineData("plain", "[FFFFFF]|p|l|a|i|n", 1, true)]
    [InlineData("", "", 0, false)]
    // Style tags are whole units and count in the depth; three- and four-character windows.
    [InlineData("[b]Hi[/b]", "[FFFFFF]|[b]|H|i|[/b]", 1, true)]
    [InlineData("a[i][u]b", "[FFFFFF]|a|[i]|[u]|b", 3, true)]
    [InlineData("[s]x[/s][c]y[/c]", "[FFFFFF]|[s]|x|[/s]|[c]|y|[/c]", 1, true)]
    // The eight-digit colour with alpha is one unit too, and counts as the line's own colour at the start.
    [InlineData("[FF000080]dim[-]", "[FF000080]|d|i|m|[-]|[FFFFFF]", 1, true)]
    [InlineData("a[ff000080]b", "[FFFFFF]|a|[-]|[ff000080]|b", 1, false)]
    // Bracket runs the label does not draw as colours are plain characters here too.
    [InlineData("[A] and [0F]", "[FFFFFF]|[|A|]| |a|n|d| |[|0|F|]", 1, true)]
    [InlineData("[FFFFF]", "[FFFFFF]|[|F|F|F|F|F|]", 1, true)]
    [InlineData("[GG0000]", "[FFFFFF]|[|G|G|0|0|0|0|]", 1, true)]
    [InlineData("[x]", "[FFFFFF]|[|x|]", 1, true)]
    // A tag cut short by the end of the line is text.
    [InlineData("ab[/", "[FFFFFF]|a|b|[|/", 1, true)]
    [InlineData("[FF00", "[FFFFFF]|[|F|F|0|0", 1, true)]
    // Closing the line's own colour at depth 1 brings the default in; closing the default never reopens it.
    [InlineData("[00FF00]a[-]b[-]c", "[00FF00]|a|[-]|[FFFFFF]|b|[-]|c", 0, true)]
    // Hangul and a surrogate pair are one unit each.
    [InlineData("안녕🙂", "[FFFFFF]|안|녕|🙂", 1, true)]
    public void LinesSplitIntoWholeUnits(string text, string expected, int depth, bool tint)
    {
        var (units, d, t) = Split(text);
        Assert.Equal(expected, string.Join("|", units));
        Assert.Equal(depth, d);
        Assert.Equal(tint, t);
    }

    [Theory]
    [InlineData("[FF0000]Hi[-] there")]
    [InlineData("Hi [00FF00]go[-] [b]now[/b]")]
    [InlineData("[A] and [0F] and [FF000080]dim[-]")]
    [InlineData("[[b]x[/b]]")]
    [InlineData("ab[/")]
    [InlineData("The [i]Quill[/i] & [F0A83C]Mere[-]")]
    public void EveryTypedPrefixShowsOnlyTextTheFinishedLineShows(string text)
    {
        var (units, _, _) = Split(text);
        var full = string.Concat(units);
        var shown = Markup.Strip(full);
        // Without the default colour tags the units give back the line exactly.
        Assert.Equal(Markup.Strip(text), shown);
        var typed = "";
        foreach (var unit in units)
        {
            typed += unit;
            Assert.StartsWith(Markup.Strip(typed), shown);
            // A unit is never half a tag: it is either one whole tag the label knows or text of one character.
            Assert.True(Markup.TagLength(unit, 0) == unit.Length || Markup.Strip(unit) == unit,
                $"unit '{unit}' of '{text}' is part tag, part text");
        }
    }
}
