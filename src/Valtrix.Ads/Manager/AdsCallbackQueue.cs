namespace Valtrix.Ads.Manager;

/// <summary>
/// Callbacks posted from any thread, run later on the main thread in posting order. The lock
/// covers both ends; nothing else is shared across threads.
/// </summary>
public sealed class AdsCallbackQueue
{
    private readonly Queue<Action> _queue = new();
    private readonly object _gate = new();

    public int Count
    {
        get { lock (_gate) return _queue.Count; }
    }

    /// <summary>Appends a callback; a null one is ignored.</summary>
    public void Enqueue(Action? callback)
    {
        if (callback == null) return;
        lock (_gate) _queue.Enqueue(callback);
    }

    public bool TryDequeue(out Action? callback)
    {
        lock (_gate) return _queue.TryDequeue(out callback);
    }

    public void Clear()
    {
        lock (_gate) _queue.Clear();
    }
}
