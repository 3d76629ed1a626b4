namespace Valtrix.Engine.Diagnostics;

/// <summary>
/// Who allocated: while switched on, every behaviour callback and every stage of the frame counts
/// the bytes it allocated itself (not those of callbacks nested inside it) under its name, with the
/// frame of its largest single allocation. Off, it costs one flag test per callback.
/// For the allocation census and hunting a steady cost; never switched on in play.
/// </summary>
public static class AllocationBlame
{
    public sealed class Entry
    {
        public long Bytes;
        public int Calls;
        public long Largest;
        public int LargestFrame;
    }

    private const int MaxDepth = 64;
    private static readonly long[] StartBytes = new long[MaxDepth];
    private static readonly long[] ChildBytes = new long[MaxDepth];
    private static int _depth;

    public static bool Enabled { get; private set; }

    /// <summary>VALTRIX_ALLOC_BLAME=1: the window's benchmark and frame-counted runs book their measured frames and print who allocated.</summary>
    public static bool AskedFor => Environment.GetEnvironmentVariable("VALTRIX_ALLOC_BLAME") == "1";
    /// <summary>Keyed by a behaviour's type or a frame stage's name.</summary>
    public static Dictionary<object, Entry> Entries { get; } = new();

    /// <summary>The frame the largest allocations are stamped with.</summary>
    public static int Frame;

    public static void Start()
    {
        Entries.Clear();
        _depth = 0;
        Enabled = true;
    }

    public static void Stop() => Enabled = false;

    public static void Enter()
    {
        if (!Enabled) return;
        if (_depth < MaxDepth)
        {
            StartBytes[_depth] = GC.GetAllocatedBytesForCurrentThread();
            ChildBytes[_depth] = 0;
        }
        _depth++;
    }

    /// <summary>Closes the stage opened by the matching <see cref="Enter"/> and books its own bytes to <paramref name="who"/> (a type or a name).</summary>
    public static void Exit(object who)
    {
        if (!Enabled) return;
        _depth--;
        if (_depth < 0) { _depth = 0; return; }
        if (_depth >= MaxDepth) return;
        long inclusive = GC.GetAllocatedBytesForCurrentThread() - StartBytes[_depth];
        if (_depth > 0 && _depth - 1 < MaxDepth) ChildBytes[_depth - 1] += inclusive;
        long own = inclusive - ChildBytes[_depth];
        if (own <= 0) return;
        // Booking allocates the first time a name is seen (and when the table grows); that would land
        // in every enclosing stage's figure, measured after this point, so it is taken back out of all.
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (!Entries.TryGetValue(who, out var e)) Entries[who] = e = new Entry();
        e.Bytes += own;
        e.Calls++;
        if (own > e.Largest) { e.Largest = own; e.LargestFrame = Frame; }
        long booking = GC.GetAllocatedBytesForCurrentThread() - before;
        if (booking > 0)
            for (int d = Math.Min(_depth, MaxDepth) - 1; d >= 0; d--) StartBytes[d] += booking;
    }

    public static void Print(TextWriter output, int top = 40)
    {
        output.WriteLine("bytes      calls  largest (frame)  who");
        foreach (var (who, e) in Entries.OrderByDescending(kv => kv.Value.Bytes).Take(top))
            output.WriteLine($"{e.Bytes,-10} {e.Calls,-6} {e.Largest,-8} ({e.LargestFrame,6})  {(who is Type t ? t.Name : who)}");
    }
}
