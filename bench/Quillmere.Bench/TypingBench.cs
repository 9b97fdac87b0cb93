/*
 * Compares splitting dialogue lines into typing units with splitting them and then rebuilding the
 * text one unit at a time. One splitter and one queue serve all lines, so the figures leave out
 * their creation. The second measurement contains the work of the first again.
 */
using System.Text;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>Cutting 10,000 dialogue lines with markup into typing units, and building the text a label is given unit by unit.</summary>
public sealed class TypingBench : IBenchmark
{
    public string Name => "typing";

    public void Run(string[] args)
    {
        const int count = 10_000;
        string[] shapes =
        {
            "그리고 호숫가 끝에, 불 꺼진 책방이 있었다. [b][F0A83C]‘깃펜과 호수’[-][/b].",
            "CAW! You [i]PULL[/i] that door. You don't [b]shove[/b] it!",
            "[FF000080]The mist[-] settles over the mere, and the lamp on the jetty goes out.",
            "\"The bookshop is yours now. The key is enclosed. Selling it before midsummer would be kindest.\"",
        };
        var lines = Enumerable.Range(0, count).Select(i => shapes[i % shapes.Length]).ToArray();
        var splitter = new TypingUnitSplitter();
        var queue = new Queue<string>();
        var units = 0L;
        var split = TextBenchWorld.Measure(15, () =>
        {
            foreach (var l in lines)
            {
                splitter.SplitText(l, queue);
                // Nothing here drains the queue between lines, so this count relies on SplitText
                // starting from an empty queue.
                units += queue.Count;
            }
        });
        var typed = new StringBuilder();
        var chars = 0L;
        var typing = TextBenchWorld.Measure(15, () =>
        {
            foreach (var l in lines)
            {
                splitter.SplitText(l, queue);
                typed.Clear();
                // The text is rebuilt in full for each unit, so the cost grows faster than the
                // line: three units of one character copy 1 + 2 + 3 characters.
                while (queue.Count > 0)
                {
                    typed.Append(queue.Dequeue());
                    chars += typed.ToString().Length;   // the label is given the whole text at each unit
                }
            }
        });
        // The total covers the warm-up and the 15 timed runs, hence 16; it has to change along
        // with the run count given to Measure for the split.
        var perLine = units / 16.0 / count;
        Console.WriteLine($"split {count} lines ({perLine:F0} units a line): {split.Ms:F2} ms median ({split.Ms * 1e3 / count:F2} us a line), {split.Bytes / 1024} KiB allocated");
        Console.WriteLine($"split and typed unit by unit: {typing.Ms:F2} ms median ({typing.Ms * 1e6 / (count * perLine):F0} ns a unit), {typing.Bytes / 1024} KiB allocated");
        GC.KeepAlive(chars);
    }
}
