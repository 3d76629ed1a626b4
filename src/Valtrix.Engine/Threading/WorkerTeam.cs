using System.Runtime.ExceptionServices;

namespace Valtrix.Engine.Threading;

/// <summary>A piece of work split into numbered items that may run on several threads at once.</summary>
public interface IParallelWork
{
    /// <summary>Does item <paramref name="item"/>; items must not touch each other's data.</summary>
    void Run(int item);
}

/// <summary>
/// A few long-lived threads that help the calling thread through a split piece of work. The caller
/// takes items too and never waits for a helper that has not started one, so on a busy machine a
/// run costs at most what it would alone. Nothing is allocated per run; a second thread arriving
/// while a run is under way does its work alone rather than wait.
/// </summary>
public sealed class WorkerTeam : IDisposable
{
    private static WorkerTeam? _shared;

    /// <summary>The process's team: one helper per spare processor, at most six.</summary>
    public static WorkerTeam Shared => _shared ??= new WorkerTeam(Math.Clamp(Environment.ProcessorCount - 1, 0, 6));

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly object _gate = new();
    private IParallelWork? _work;
    private int _count, _next, _done, _inside;
    // Helpers woken for a run that has ended find the door shut and go back to sleep.
    private volatile bool _open;
    private volatile bool _stopping;
    private Exception? _failure;

    public WorkerTeam(int helpers)
    {
        _threads = new Thread[Math.Max(0, helpers)];
        for (int i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(HelperLoop) { IsBackground = true, Name = "Valtrix worker " + (i + 1) };
            _threads[i].Start();
        }
    }

    /// <summary>Helper threads besides the caller.</summary>
    public int Helpers => _threads.Length;

    /// <summary>Runs items 0 to <paramref name="count"/> - 1 of <paramref name="work"/> and returns once all are done; a failure in any is thrown here.</summary>
    public void Run(IParallelWork work, int count)
    {
        if (count <= 0) return;
        if (count == 1 || _threads.Length == 0 || _stopping || !Monitor.TryEnter(_gate))
        {
            for (int i = 0; i < count; i++) work.Run(i);
            return;
        }
        try
        {
            _work = work;
            _count = count;
            _next = 0;
            _done = 0;
            _failure = null;
            _open = true;
            _wake.Release(Math.Min(_threads.Length, count - 1));
            TakeItems();
            var spin = new SpinWait();
            while (Volatile.Read(ref _done) < count) spin.SpinOnce(sleep1Threshold: -1);
            _open = false;
            // No helper may still be reading this run's fields when the next run writes them.
            while (Volatile.Read(ref _inside) > 0) spin.SpinOnce(sleep1Threshold: -1);
            _work = null;
            if (_failure is { } failure) ExceptionDispatchInfo.Throw(failure);
        }
        finally
        {
            _open = false;
            Monitor.Exit(_gate);
        }
    }

    private void TakeItems()
    {
        var work = _work!;
        int count = _count;
        while (true)
        {
            int i = Interlocked.Increment(ref _next) - 1;
            if (i >= count) return;
            try { work.Run(i); }
            catch (Exception e) { Interlocked.CompareExchange(ref _failure, e, null); }
            finally { Interlocked.Increment(ref _done); }
        }
    }

    private void HelperLoop()
    {
        while (true)
        {
            _wake.Wait();
            if (_stopping) return;
            Interlocked.Increment(ref _inside);
            if (_open) TakeItems();
            Interlocked.Decrement(ref _inside);
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        if (_threads.Length > 0) _wake.Release(_threads.Length);
    }
}
