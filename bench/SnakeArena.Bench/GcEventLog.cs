using System.Diagnostics.Tracing;

namespace SnakeArena.Bench;

/// <summary>
/// Listens to the runtime's collection events: for every collection its generation and the
/// reason the runtime gives, and the types of large-object allocations (each of which counts
/// against the large-object budget, whose exhaustion forces a full collection).
/// </summary>
internal sealed class GcEventLog : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    // The runtime's numbering of GCStart's Reason field.
    private static readonly string[] Reasons =
    [
        "small allocation", "induced", "low memory", "empty", "large allocation", "out of space (small heap)",
        "out of space (large heap)", "induced, not forced", "stress", "induced low memory", "induced compacting",
        "low memory host", "PM full", "PM full (blocking)", "no-GC region", "induced (aggressive)",
    ];

    private readonly object gate = new();
    private readonly Dictionary<(int Depth, string Reason), int> collections = new();
    private readonly Dictionary<string, long> largeTypes = new();
    // The span counted, by the events' own time stamps: the runtime hands its events over a
    // little later, so a collection made just before Begin (the soak's full one measuring the
    // warm memory) would otherwise be counted as one after it.
    private DateTime since = DateTime.MaxValue, until = DateTime.MaxValue;

    public void Begin() { lock (gate) since = DateTime.UtcNow; }

    public void End() { lock (gate) until = DateTime.UtcNow; }

    private bool Counts(EventWrittenEventArgs e) => e.TimeStamp >= since && e.TimeStamp < until;

    /// <summary>Collections so far by generation and reason.</summary>
    public IReadOnlyList<(int Depth, string Reason, int Count)> Collections()
    {
        lock (gate) return collections.OrderBy(kv => kv.Key.Depth).ThenByDescending(kv => kv.Value).Select(kv => (kv.Key.Depth, kv.Key.Reason, kv.Value)).ToArray();
    }

    /// <summary>Large-object allocations by type: bytes, as the runtime's allocation ticks (one per 100 KB at most) report them.</summary>
    public IReadOnlyList<(string Type, long Bytes)> LargeAllocations()
    {
        lock (gate) return largeTypes.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value)).ToArray();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.Payload == null || e.PayloadNames == null) return;
        if (e.EventName is "GCStart_V2" or "GCStart_V1" or "GCStart")
        {
            int depth = Convert.ToInt32(Field(e, "Depth") ?? -1, System.Globalization.CultureInfo.InvariantCulture);
            int reasonCode = Convert.ToInt32(Field(e, "Reason") ?? -1, System.Globalization.CultureInfo.InvariantCulture);
            string reason = reasonCode >= 0 && reasonCode < Reasons.Length ? Reasons[reasonCode] : $"reason {reasonCode}";
            lock (gate)
            {
                if (!Counts(e)) return;
                collections[(depth, reason)] = collections.GetValueOrDefault((depth, reason)) + 1;
            }
        }
        else if (e.EventName is "GCAllocationTick_V4" or "GCAllocationTick_V3" or "GCAllocationTick_V2")
        {
            if (Convert.ToInt32(Field(e, "AllocationKind") ?? 0, System.Globalization.CultureInfo.InvariantCulture) != 1) return;
            string type = Field(e, "TypeName") as string ?? "?";
            long bytes = Convert.ToInt64(Field(e, "AllocationAmount64") ?? Field(e, "AllocationAmount") ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
            lock (gate)
            {
                if (!Counts(e)) return;
                largeTypes[type] = largeTypes.GetValueOrDefault(type) + bytes;
            }
        }
    }

    private static object? Field(EventWrittenEventArgs e, string name)
    {
        int index = e.PayloadNames!.IndexOf(name);
        return index < 0 ? null : e.Payload![index];
    }
}
