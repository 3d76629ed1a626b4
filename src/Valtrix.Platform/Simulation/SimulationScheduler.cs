using Valtrix.Engine.Loop;

namespace Valtrix.Platform.Simulation;

/// <summary>
/// Runs the stand-ins' delayed work (loads, fetches, countdowns) on the main thread after each
/// frame, timed by the world's real clock, so a test's manual clock drives every delay.
/// </summary>
public sealed class SimulationScheduler : IFrameService
{
    private readonly struct Pending
    {
        public Pending(double due, long order, Action action) { Due = due; Order = order; Action = action; }
        public double Due { get; }
        public long Order { get; }
        public Action Action { get; }
    }

    private readonly Func<double> _now;
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private readonly List<Action> _tickers = new();
    private readonly object _gate = new();
    private long _order;

    public SimulationScheduler(Func<double> now) => _now = now;

    public double Now => _now();

    /// <summary>Runs the action after the given real seconds (0: at the next pump). Safe from any thread.</summary>
    public void After(double seconds, Action action)
    {
        lock (_gate) _pending.Add(new Pending(_now() + Math.Max(0, seconds), _order++, action));
    }

    /// <summary>Called at every pump (overlay countdowns).</summary>
    public void AddTicker(Action tick) => _tickers.Add(tick);

    public int PendingCount { get { lock (_gate) return _pending.Count; } }

    public void AfterFrame() => Pump();

    /// <summary>Runs everything that is due, in order of due time then of scheduling.</summary>
    public void Pump()
    {
        double now = _now();
        lock (_gate)
        {
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                if (_pending[i].Due > now) continue;
                _due.Add(_pending[i]);
                _pending.RemoveAt(i);
            }
        }
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        for (int i = 0; i < _due.Count; i++) CallbackDispatcher.Run(_due[i].Action);
        _due.Clear();
        for (int i = 0; i < _tickers.Count; i++) CallbackDispatcher.Run(_tickers[i]);
    }
}
