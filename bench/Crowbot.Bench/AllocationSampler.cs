using System.Diagnostics.Tracing;

namespace Crowbot.Bench;

/// <summary>
/// Names what a run allocates: the runtime reports an allocation tick about every 100 KB with the type of the
/// object that crossed the mark, so over enough frames the types that allocate most show up most often.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, (int ticks, long bytes)> _types = new();
    private bool _on;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
    }

    public void Start() => _on = true;

    public void Stop() => _on = false;

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!_on || eventData.EventName is null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || eventData.Payload is null) return;
        int typeAt = eventData.PayloadNames!.IndexOf("TypeName");
        int amountAt = eventData.PayloadNames.IndexOf("AllocationAmount");
        string type = typeAt >= 0 ? eventData.Payload[typeAt]?.ToString() ?? "?" : "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(eventData.Payload[amountAt]) : 0;
        lock (_types)
        {
            _types.TryGetValue(type, out var v);
            _types[type] = (v.ticks + 1, v.bytes + amount);
        }
    }

    public void Print(int top = 15)
    {
        lock (_types)
        {
            foreach (var kv in _types.OrderByDescending(k => k.Value.ticks).Take(top))
                Console.WriteLine($"  {kv.Value.ticks,6} ticks  {kv.Key}");
        }
    }
}
