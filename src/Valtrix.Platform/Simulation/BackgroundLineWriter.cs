using Valtrix.Engine.Diagnostics;

namespace Valtrix.Platform.Simulation;

/// <summary>
/// Appends finished lines to one file from a worker, in the order they were handed over, so the
/// caller (the game's frame) never waits on the disk. One writer per file path: every stand-in
/// writing the same file shares it, and a reader flushes it first. Lines still waiting are written
/// when the process exits.
/// </summary>
internal sealed class BackgroundLineWriter
{
    private static readonly Dictionary<string, BackgroundLineWriter> ByPath = new(StringComparer.Ordinal);

    /// <summary>Runs the writer's work off the caller's thread. Tests swap it to hold the work and run it themselves.</summary>
    internal static Action<Action> RunWorker = static work => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);

    private readonly string _path;
    private readonly object _gate = new();
    private readonly Queue<byte[]> _pending = new();
    private readonly Action _drain;
    private bool _running;
    private bool _reportedFailure;

    static BackgroundLineWriter()
    {
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => FlushAll();
    }

    private BackgroundLineWriter(string path)
    {
        _path = path;
        // Created once: a hand-over allocates no delegate.
        _drain = Drain;
    }

    public static BackgroundLineWriter For(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        lock (ByPath)
        {
            if (!ByPath.TryGetValue(full, out var w)) ByPath[full] = w = new BackgroundLineWriter(full);
            return w;
        }
    }

    public void Enqueue(byte[] line)
    {
        bool start;
        lock (_gate)
        {
            _pending.Enqueue(line);
            start = !_running;
            _running = true;
        }
        if (start) RunWorker(_drain);
    }

    /// <summary>Returns once every line handed over before the call is on disk (or given up on).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_running) Monitor.Wait(_gate);
        }
    }

    private static void FlushAll()
    {
        BackgroundLineWriter[] all;
        lock (ByPath) all = ByPath.Values.ToArray();
        foreach (var w in all) w.Flush();
    }

    private void Drain()
    {
        while (true)
        {
            byte[] line;
            lock (_gate)
            {
                if (_pending.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                line = _pending.Dequeue();
            }
            Write(line);
        }
    }

    private void Write(byte[] line)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or blocked disk loses the record but must not stop the game; said once.
            if (_reportedFailure) return;
            _reportedFailure = true;
            DebugLog.LogError("Cannot write " + _path + ": " + e.Message);
        }
    }
}
