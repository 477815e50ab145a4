using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Strata.Bench;

/// <summary>
/// Where the bytes of a run go, by type: the runtime reports a sampled allocation about every
/// 100 KB a thread allocates, with the type of the object that crossed the mark, so each type's
/// share of the samples is its share of the bytes. Listens from construction to disposal.
/// </summary>
sealed class AllocationProfile : EventListener
{
    const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    const int AllocationTickEvent = 10;

    readonly ConcurrentDictionary<string, long> bytesByType = new();
    volatile bool listening = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventId != AllocationTickEvent || e.Payload is not { } payload || e.PayloadNames is not { } names) return;
        int type = names.IndexOf("TypeName"), amount = names.IndexOf("AllocationAmount64");
        if (type < 0 || amount < 0) return;
        string name = payload[type] as string ?? "?";
        long bytes = Convert.ToInt64(payload[amount]);
        bytesByType.AddOrUpdate(name, bytes, (_, sum) => sum + bytes);
    }

    /// <summary>The types that took the most sampled bytes, largest first, with their share of all samples.</summary>
    public IReadOnlyList<(string type, double megabytes, double share)> Top(int count)
    {
        listening = false;
        var all = bytesByType.ToArray();
        double total = Math.Max(1, all.Sum(p => (double)p.Value));
        return [.. all.OrderByDescending(p => p.Value).Take(count)
                      .Select(p => (p.Key, p.Value / (1024.0 * 1024.0), p.Value / total))];
    }

    /// <summary>Prints <see cref="Top"/> as indented lines.</summary>
    public void Print(int count)
    {
        Console.WriteLine("  sampled allocation by type (about every 100 KB):");
        foreach (var (type, mb, share) in Top(count))
            Console.WriteLine($"    {mb,7:0.0} MB {share,6:P0}  {type}");
    }
}
