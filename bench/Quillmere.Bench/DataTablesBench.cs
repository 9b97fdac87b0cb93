/*
 * Times TableManager.LoadDefaultBundles with the table texts held in memory, so that file access
 * stays out of the figures. Run reads each table once, replaces TableManager.LoadText with a
 * dictionary look-up, loads 20 times as warm-up and then 200 times measured.
 */
using System.Diagnostics;
using Quillmere.Game;

namespace Quillmere.Bench;

/// <summary>Loading all nineteen tables of the sample content, text already in memory (as from a loaded bundle).</summary>
public sealed class DataTablesBench : IBenchmark
{
    public string Name => "data-tables";

    public void Run(string[] args)
    {
        var texts = TableManager.kTABLE_ORDER.ToDictionary(n => "Scripts/" + n, n => ContentTables.LoadText("Scripts/" + n));
        // One missing table is enough to stop with a message, so a partial set is never timed.
        if (texts.Values.Any(t => t == null)) { Console.WriteLine("sample tables not found (content/tables)"); return; }
        // The delegate is static and stays in place after the run. Paths outside the table order
        // give null.
        TableManager.LoadText = path => texts.TryGetValue(path, out var t) ? t : null;
        var bytes = texts.Values.Sum(t => t!.Length);

        for (var i = 0; i < 20; i++) TableManager.Instance.LoadDefaultBundles();
        const int runs = 200;
        GC.Collect();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < runs; i++) TableManager.Instance.LoadDefaultBundles();
        sw.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // Counts the rows of three of the lists as they stand after the last load.
        var rows = TableManager.Instance.m_ListOfDirectionData.Count + TableManager.Instance.m_ListOfShopData.Count + TableManager.Instance.m_ListOfItemData.Count;
        Console.WriteLine($"tables text: {bytes / 1024.0:F1} KiB; item+shop+episode rows: {rows}");
        Console.WriteLine($"load all tables: {sw.Elapsed.TotalMilliseconds / runs:F3} ms per load ({runs} loads)");
        Console.WriteLine($"allocated: {allocated / runs / 1024.0:F0} KiB per load");
    }
}
