using Valtrix.Engine.Diagnostics;

namespace Valtrix.Engine.Loop;

/// <summary>
/// Work posted from any thread (SDK callbacks), run later on the main thread in posting order.
/// One lock covers both ends; callbacks run outside it and may post again. Each owner picks
/// its drain: the game's services run everything after the frame's updates
/// (<see cref="For"/>), the ads library one callback per frame (<see cref="RunOne"/>).
/// A failing callback is logged and the rest still run.
/// </summary>
public sealed class MainThreadQueue : IFrameService
{
    private readonly Queue<Action> _queue = new();
    private readonly object _gate = new();
    // Drained into a reused list so a full drain allocates nothing.
    private readonly List<Action> _batch = new();

    /// <summary>The world's shared queue, run in full after every frame's updates (call it on the main thread).</summary>
    public static MainThreadQueue For(World world)
    {
        var q = world.FindFeature<MainThreadQueue>();
        if (q != null) return q;
        q = new MainThreadQueue();
        world.SetFeature(q);
        world.Services.Add(q);
        return q;
    }

    /// <summary>Appends a callback; a null one is ignored.</summary>
    public void Post(Action? action)
    {
        if (action == null) return;
        lock (_gate) _queue.Enqueue(action);
    }

    public int Count
    {
        get { lock (_gate) return _queue.Count; }
    }

    void IFrameService.AfterFrame() => RunAll();

    /// <summary>Runs what was posted before this call (work posted meanwhile waits for the next one).</summary>
    public void RunAll()
    {
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            while (_queue.Count > 0) _batch.Add(_queue.Dequeue());
        }
        for (int i = 0; i < _batch.Count; i++) Run(_batch[i]);
        _batch.Clear();
    }

    /// <summary>Runs the oldest callback, if any; false when the queue was empty.</summary>
    public bool RunOne()
    {
        Action? next;
        lock (_gate)
            if (!_queue.TryDequeue(out next)) return false;
        Run(next);
        return true;
    }

    public void Clear()
    {
        lock (_gate) _queue.Clear();
    }

    private static void Run(Action callback)
    {
        try { callback(); }
        catch (Exception e) { DebugLog.LogError("Main-thread callback failed: " + e); }
    }
}
