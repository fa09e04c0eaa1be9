using System.Diagnostics.Tracing;

namespace Ragline.Bench;

/// <summary>
/// The runtime's own allocation samples (one about every 100 KB allocated, with the type that crossed the mark):
/// which types a long run keeps allocating, where the probe's table says only which behaviour did.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> samples = new();
    private readonly object gate = new();

    public bool Enabled { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Enabled || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (i < 0) return;
        string type = e.Payload[i]?.ToString() ?? "?";
        lock (gate) samples[type] = samples.GetValueOrDefault(type) + 1;
    }

    public IEnumerable<(string type, int samples)> Rows()
    {
        lock (gate) return samples.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
