using System.Diagnostics.Tracing;

namespace Valtrix.Engine.Diagnostics;

/// <summary>
/// Which types are being allocated: the runtime reports one allocation about every 100 KB, so over
/// many frames the counts show where a steady cost goes. For the allocation census and hunting a
/// steady cost; never switched on in play.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _counts = new();

    /// <summary>Samples per type name, most first.</summary>
    public List<KeyValuePair<string, int>> Counts()
    {
        lock (_counts) return _counts.OrderByDescending(kv => kv.Value).ToList();
    }

    public void Print(TextWriter output)
    {
        foreach (var (type, count) in Counts()) output.WriteLine($"{count,6}  {type}");
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload![i] as string ?? "?";
        lock (_counts) _counts[name] = _counts.GetValueOrDefault(name) + 1;
    }
}
