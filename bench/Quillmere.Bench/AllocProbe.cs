using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Quillmere.Bench;

/// <summary>
/// Samples the runtime's allocation events (one about every 100 KB) by type, so a benchmark can say what
/// its frames allocate.
/// </summary>
public sealed class AllocProbe : EventListener
{
    public static readonly ConcurrentDictionary<string, long> Bytes = new();
    public static volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's GC keyword, verbose: the allocation ticks.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        var type = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        var j = e.PayloadNames.IndexOf("AllocationAmount64");
        var amount = j >= 0 ? Convert.ToInt64(e.Payload![j]) : 100_000;
        Bytes.AddOrUpdate(type, amount, (_, v) => v + amount);
    }
}
