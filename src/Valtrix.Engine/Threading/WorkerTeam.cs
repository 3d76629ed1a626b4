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
    private static readonly Lazy<WorkerTeam> _shared = new(() => new WorkerTeam(Math.Clamp(Environment.ProcessorCount - 1, 0, 4)));

    /// <summary>The process's team: one helper per spare processor, at most four.</summary>
    public static WorkerTeam Shared => _shared.Value;

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly object _gate = new();
    private IParallelWork? _work;
    private int _count, _next, _done, _inside, _sleeping, _generation, _toWake;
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
            Interlocked.Increment(ref _generation);
            // Helpers still lingering after the last run join without a wake.
            // Waking a thread is a system call that costs the waker: wake one, and each woken helper wakes the next.
            int wake = Math.Min(Volatile.Read(ref _sleeping), count - 1);
            if (wake > 0)
            {
                Volatile.Write(ref _toWake, wake - 1);
                _wake.Release();
            }
            TakeItems();
            WaitUntil(ref _done, count);
            _open = false;
            // No helper may still be reading this run's fields when the next run writes them.
            WaitUntilNone(ref _inside);
            _work = null;
            if (_failure is { } failure) ExceptionDispatchInfo.Throw(failure);
        }
        finally
        {
            _open = false;
            Monitor.Exit(_gate);
        }
    }

    // The items left are in other threads' hands and take microseconds: spin rather than give the
    // processor away, which on a busy machine can cost a whole time slice.
    private static void WaitUntil(ref int counter, int target)
    {
        for (int i = 0; Volatile.Read(ref counter) < target; i++)
            if (i < SpinsBeforeYield) Thread.SpinWait(20);
            else Thread.Yield();
    }

    private static void WaitUntilNone(ref int counter)
    {
        for (int i = 0; Volatile.Read(ref counter) > 0; i++)
            if (i < SpinsBeforeYield) Thread.SpinWait(20);
            else Thread.Yield();
    }

    private const int SpinsBeforeYield = 2000, LingerSpins = 100;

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
            Interlocked.Increment(ref _sleeping);
            _wake.Wait();
            Interlocked.Decrement(ref _sleeping);
            if (Interlocked.Decrement(ref _toWake) >= 0) _wake.Release();
            while (true)
            {
                if (_stopping) return;
                Interlocked.Increment(ref _inside);
                int generation = Volatile.Read(ref _generation);
                if (_open) TakeItems();
                Interlocked.Decrement(ref _inside);
                // Work often comes in runs a few microseconds apart: stay awake a moment for the next.
                bool next = false;
                for (int i = 0; i < LingerSpins && !next; i++)
                {
                    Thread.SpinWait(20);
                    next = Volatile.Read(ref _generation) != generation;
                }
                if (!next) break;
            }
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        if (_threads.Length > 0) _wake.Release(_threads.Length);
    }
}
