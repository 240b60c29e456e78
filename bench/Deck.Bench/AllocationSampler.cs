using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Deck.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) counted by type: a rough answer to
/// "what does this frame allocate" without a profiler. On when DECK_BENCH_ALLOCATION_TYPES=1.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, int> _samples = new();
    private volatile bool _on;

    public void Start() => _on = true;

    public IEnumerable<(string Type, int Samples)> TakeCounts()
    {
        _on = false;
        var counts = _samples.Select(p => (p.Key, p.Value)).OrderByDescending(p => p.Value).ToList();
        _samples.Clear();
        return counts;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null)
        {
            return;
        }

        var index = e.PayloadNames.IndexOf("TypeName");
        if (index >= 0 && e.Payload?[index] is string type)
        {
            _samples.AddOrUpdate(type, 1, (_, n) => n + 1);
        }
    }
}
