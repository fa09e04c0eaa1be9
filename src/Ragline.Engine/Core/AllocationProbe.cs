using System.Diagnostics;

namespace Ragline.Engine.Core;

/// <summary>
/// Counts the bytes each part of the frame allocates on the main thread, and the time it takes: every behaviour
/// callback, timed sequence step and contact callback by its type, and the engine's own passes. Off unless
/// <see cref="Enabled"/>; the benchmark's "allocs" mode turns it on to find what allocates or costs in a steady frame.
/// Counts are exclusive: what a callback allocates (or the time it takes) is not counted again in the pass that called it.
/// </summary>
public static class AllocationProbe
{
    private const int MaxDepth = 64;
    private static readonly long[] starts = new long[MaxDepth];
    private static readonly long[] inner = new long[MaxDepth];
    private static readonly long[] startTicks = new long[MaxDepth];
    private static readonly long[] innerTicks = new long[MaxDepth];
    private static readonly Dictionary<(Type?, string), Entry> table = new();
    private static int depth;

    /// <summary>One row of the table: where, how many bytes in how many calls.</summary>
    public sealed class Entry
    {
        public required string Where { get; init; }
        public long Bytes { get; internal set; }
        public long Calls { get; internal set; }
        /// <summary>Stopwatch ticks spent, exclusive.</summary>
        public long Ticks { get; internal set; }
    }

    public static bool Enabled { get; set; }

    /// <summary>Opens a region; pair with <see cref="End"/> (cheap and allocation-free while off).</summary>
    public static void Begin()
    {
        if (!Enabled) return;
        if (depth < MaxDepth)
        {
            starts[depth] = GC.GetAllocatedBytesForCurrentThread();
            inner[depth] = 0;
            innerTicks[depth] = 0;
            startTicks[depth] = Stopwatch.GetTimestamp();
        }
        depth++;
    }

    public static void End(Type? type, string what)
    {
        if (!Enabled) return;
        if (depth == 0) return;
        depth--;
        if (depth >= MaxDepth) return;
        long ticks = Stopwatch.GetTimestamp();
        long now = GC.GetAllocatedBytesForCurrentThread();
        long total = now - starts[depth];
        long totalTicks = ticks - startTicks[depth];
        if (!table.TryGetValue((type, what), out var e))
        {
            e = new Entry { Where = type == null ? what : type.Name + "." + what };
            table[(type, what)] = e;
        }
        e.Bytes += total - inner[depth];
        e.Ticks += totalTicks - innerTicks[depth];
        e.Calls++;
        // the bookkeeping above counts for no one
        if (depth > 0)
        {
            inner[depth - 1] += GC.GetAllocatedBytesForCurrentThread() - starts[depth];
            innerTicks[depth - 1] += Stopwatch.GetTimestamp() - startTicks[depth];
        }
    }

    /// <summary>Forgets what was counted so far (after a warm-up).</summary>
    public static void Clear()
    {
        foreach (var e in table.Values)
        {
            e.Bytes = 0;
            e.Calls = 0;
            e.Ticks = 0;
        }
    }

    /// <summary>Every row, most bytes first, then most time.</summary>
    public static List<Entry> Rows()
    {
        var rows = new List<Entry>(table.Values);
        rows.Sort((a, b) => a.Bytes != b.Bytes ? b.Bytes.CompareTo(a.Bytes) : b.Ticks.CompareTo(a.Ticks));
        return rows;
    }
}
