using System.Diagnostics.Tracing;

namespace Skirmish.Bench.Career;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB) by the type allocated: a rough picture of where
/// the garbage comes from, with no profiler attached.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    private bool _on;

    public void Start()
    {
        lock (_bytes)
        {
            _bytes.Clear();
            _on = true;
        }
    }

    public IReadOnlyList<(string Type, long Bytes)> Stop(int most)
    {
        lock (_bytes)
        {
            _on = false;
            return _bytes.OrderByDescending(kv => kv.Value).Take(most).Select(kv => (kv.Key, kv.Value)).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The GC keyword at verbose level carries the allocation ticks.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null)
        {
            return;
        }

        var type = e.PayloadNames.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        lock (_bytes)
        {
            if (_on)
            {
                _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
            }
        }
    }
}
