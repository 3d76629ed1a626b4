using Valtrix.Engine.Diagnostics;

namespace Valtrix.Platform.Simulation;

/// <summary>Which thread a simulated SDK delivers its callbacks on.</summary>
public enum CallbackThread
{
    /// <summary>Straight from the main-thread pump.</summary>
    Main,
    /// <summary>On a fresh worker thread that the pump waits for: foreign, yet deterministic for tests.</summary>
    Worker,
    /// <summary>On the thread pool without waiting, as a phone SDK would.</summary>
    Background,
}

/// <summary>Hands SDK callbacks to the configured thread; an exception in a callback is logged, never thrown back.</summary>
public sealed class CallbackDispatcher
{
    public CallbackDispatcher(CallbackThread thread) => Thread = thread;

    public CallbackThread Thread { get; set; }

    public void Deliver(Action callback)
    {
        switch (Thread)
        {
            case CallbackThread.Worker:
                var worker = new Thread(() => Run(callback)) { IsBackground = true, Name = "sdk-callback" };
                worker.Start();
                worker.Join();
                break;
            case CallbackThread.Background:
                ThreadPool.QueueUserWorkItem(static c => Run((Action)c!), callback);
                break;
            default:
                Run(callback);
                break;
        }
    }

    public static void Run(Action callback)
    {
        try { callback(); }
        catch (Exception e) { DebugLog.LogError("SDK callback failed: " + e); }
    }
}
