using System.Diagnostics.Tracing;

namespace SnakeArena.Bench;

/// <summary>
/// Samples what the runtime allocates: the runtime reports a type name about every 100 KB
/// allocated, so the types that allocate most come up most often.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> counts = new();
    private bool listening;

    public void Begin() { lock (counts) { counts.Clear(); listening = true; } }

    public void End() { lock (counts) listening = false; }

    public IEnumerable<(string Type, int Samples)> Top(int n)
    {
        lock (counts) return counts.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToArray();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not "GCAllocationTick_V4" and not "GCAllocationTick_V3" || e.Payload == null) return;
        int index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (index < 0 || e.Payload[index] is not string type) return;
        lock (counts)
        {
            if (!listening) return;
            counts[type] = counts.GetValueOrDefault(type) + 1;
        }
    }
}
