using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace VoskarGame.Bench;

/// <summary>
/// Samples the runtime's allocation ticks (one event per ~100 KB allocated) and counts them by the type that
/// tipped each tick: a cheap in-process view of where steady-state garbage comes from.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private bool _on;

    public ConcurrentDictionary<string, long> Bytes { get; } = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    public void Start() => _on = true;

    public void Stop() => _on = false;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)
            || e.Payload is null) return;
        int typeAt = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int amountAt = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        string type = typeAt >= 0 ? e.Payload[typeAt]?.ToString() ?? "?" : "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 100_000;
        Bytes.AddOrUpdate(type, amount, (_, v) => v + amount);
    }
}
