using System.Diagnostics.Tracing;

namespace Kestrin.Benchmarks;

/// <summary>Names the types behind allocations: the runtime reports one sampled allocation about every 100 KB.</summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _types = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i]?.ToString() ?? "?";
        lock (_types) _types[name] = _types.GetValueOrDefault(name) + 1;
    }

    /// <summary>The sampled types, most frequent first.</summary>
    public string Report()
    {
        lock (_types)
            return string.Join(Environment.NewLine, _types.OrderByDescending(p => p.Value).Select(p => $"  {p.Value,5}  {p.Key}"));
    }
}
