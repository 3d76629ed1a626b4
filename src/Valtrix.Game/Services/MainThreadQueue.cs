using Valtrix.Engine.Loop;

namespace Valtrix.Game.Services;

/// <summary>
/// SDK callbacks may arrive on any thread; the services post their work here and it runs on the
/// main thread after the frame's updates. Enqueue and drain share one lock.
/// </summary>
public sealed class MainThreadQueue : IFrameService
{
    private readonly Queue<Action> _queue = new();
    private readonly object _gate = new();
    // Drained into a reused list so callbacks run outside the lock and may post again.
    private readonly List<Action> _batch = new();

    /// <summary>The queue of a world, hooked into its frame on first use (call it on the main thread).</summary>
    public static MainThreadQueue For(World world)
    {
        var q = world.FindFeature<MainThreadQueue>();
        if (q != null) return q;
        q = new MainThreadQueue();
        world.SetFeature(q);
        world.Services.Add(q);
        return q;
    }

    public void Post(Action action)
    {
        if (action == null) return;
        lock (_gate) _queue.Enqueue(action);
    }

    public int Count { get { lock (_gate) return _queue.Count; } }

    public void AfterFrame() => Drain();

    /// <summary>Runs what was posted before this call; a failing callback is logged and the rest still run.</summary>
    public void Drain()
    {
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            while (_queue.Count > 0) _batch.Add(_queue.Dequeue());
        }
        for (int i = 0; i < _batch.Count; i++)
        {
            try { _batch[i](); }
            catch (Exception e) { DebugHelper.LogError("Service callback failed: " + e.Message); }
        }
        _batch.Clear();
    }
}
