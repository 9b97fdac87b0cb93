/*
 * Measures TextManager on a generated table: first parsing and storing the JSON, then looking up
 * codes in what was stored. The lookups depend on the load before them, so the order matters. One
 * language array supplies both the world's offered languages and the table's columns, which keeps
 * them in step.
 */
using System.Text;
using System.Text.Json;
using Quillmere.Engine.Device;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>Loading a 5,000-row table in 10 languages, then resolving 100,000 codes.</summary>
public sealed class TextTableBench : IBenchmark
{
    public string Name => "text-table";

    private static readonly SystemLanguage[] kLANGUAGES =
    {
        SystemLanguage.Korean, SystemLanguage.English, SystemLanguage.Japanese, SystemLanguage.French, SystemLanguage.German,
        SystemLanguage.Spanish, SystemLanguage.Italian, SystemLanguage.Portuguese, SystemLanguage.Russian, SystemLanguage.Thai,
    };

    public void Run(string[] args)
    {
        const int rows = 5000;
        const int lookups = 100_000;
        var json = BuildTable(rows);
        using var world = new TextBenchWorld(kLANGUAGES);
        var texts = TextManager.Instance;

        var load = TextBenchWorld.Measure(15, () => texts.LoadJson(json, false, true));
        // After 16 loads into the same manager the count must still be exactly 5,000, so this also
        // catches rows that pile up from load to load.
        if (texts.m_DicBundleText.Count != rows) throw new InvalidOperationException("table did not load");

        var rng = new Random(1);
        // Stored codes are 1000 to 5999 and the draw covers 1000 to 6499. The fixed seed gives the
        // same sequence on each start, and the array is filled before timing so that drawing
        // numbers is not measured.
        var codes = Enumerable.Range(0, lookups).Select(_ => 1000 + rng.Next(rows + rows / 10)).ToArray(); // about 9% missing
        var chars = 0L;
        var resolve = TextBenchWorld.Measure(15, () =>
        {
            foreach (var c in codes) chars += texts.GetBundleText(c).Length;
        });

        Console.WriteLine($"table: {rows} rows x {kLANGUAGES.Length} languages, {Encoding.UTF8.GetByteCount(json) / 1024} KiB of JSON");
        Console.WriteLine($"load: {load.Ms:F2} ms median, {load.Bytes / 1024} KiB allocated per load");
        // Milliseconds times 1e6 are nanoseconds: 5 ms over 100,000 codes is 50 ns a code.
        Console.WriteLine($"resolve {lookups} codes: {resolve.Ms:F2} ms median ({resolve.Ms * 1e6 / lookups:F1} ns a code), {resolve.Bytes} bytes allocated");
        GC.KeepAlive(chars);
    }

    private static string BuildTable(int rows)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartArray();
            for (var i = 0; i < rows; i++)
            {
                w.WriteStartObject();
                w.WriteNumber("INDEX", 1000 + i);
                w.WriteStartObject("SCRIPT");
                // The column keys are the language names in upper case, such as KOREAN; the
                // invariant form keeps them the same under any system culture.
                foreach (var l in kLANGUAGES)
                    w.WriteString(l.ToString().ToUpperInvariant(),
                        l == SystemLanguage.Korean ? $"호숫가 서점의 {i}번째 문장입니다. 안개가 걷히면 종이 냄새가 납니다." : $"{l} line {i}: the mist lifts over the mere and the shop smells of paper.");
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
