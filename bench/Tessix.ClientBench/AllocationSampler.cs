/*
 * Subscribes to the runtime's own event source and adds up sampled allocation sizes per type name
 * until it is disposed. Events fill the dictionary and Top reads it, both under the same lock,
 * because events can arrive on another thread.
 */
using System.Diagnostics.Tracing;

namespace Tessix.ClientBench;

/// <summary>The runtime's allocation ticks (one about every 100 KB allocated), summed by the type that tipped each.</summary>
internal sealed class AllocationSampler : EventListener
{
    private const int AllocationTickEvent = 10;
    private readonly Dictionary<string, long> byType = [];

    public IEnumerable<(string Type, long Bytes)> Top(int count)
    {
        // ToArray runs the lazy query inside the lock; returned unevaluated, it would read the
        // dictionary after release.
        lock (byType)
            return byType.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToArray();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        if (data.EventId != AllocationTickEvent || data.Payload is null || data.PayloadNames is null)
            return;
        var type = data.PayloadNames.IndexOf("TypeName") is >= 0 and var t ? data.Payload[t] as string ?? "?" : "?";
        // A payload without the amount counts as one nominal tick of 100,000 bytes.
        var amount = data.PayloadNames.IndexOf("AllocationAmount64") is >= 0 and var a ? Convert.ToInt64(data.Payload[a]) : 100_000;
        lock (byType)
            byType[type] = byType.GetValueOrDefault(type) + amount;
    }
}
