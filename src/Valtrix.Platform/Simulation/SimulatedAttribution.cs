/*
 * Simulates an attribution service that answers two queries and records ad revenue. The queries
 * schedule their answers on the SimulationScheduler and return them through the
 * CallbackDispatcher, while TrackAdRevenue acts at once, adding to a list guarded by a lock and
 * then appending to the log.
 */
using Valtrix.Platform.Attribution;

namespace Valtrix.Platform.Simulation;

/// <summary>Answers the enabled query and the attribution after a delay; revenue reports go to memory and the platform log.</summary>
public sealed class SimulatedAttribution : IAttribution
{
    private readonly SimulationScheduler _scheduler;
    private readonly CallbackDispatcher _dispatcher;
    private readonly JsonLinesFile _log;
    private readonly List<AdRevenueRecord> _tracked = new();
    private readonly object _gate = new();

    public SimulatedAttribution(SimulationScheduler scheduler, CallbackDispatcher dispatcher, JsonLinesFile log, Settings.AttributionSettings settings)
    {
        _scheduler = scheduler;
        _dispatcher = dispatcher;
        _log = log;
        Enabled = settings.Enabled;
        Delay = settings.Delay;
        AppToken = settings.AppToken;
        Environment = settings.Environment;
        Record = settings.Record;
    }

    public bool Enabled { get; set; }
    public double Delay { get; set; }
    public AttributionRecord Record { get; set; }
    public string AppToken { get; }
    public string Environment { get; }
    public bool IsManualStart => false;

    /// <summary>
    /// Returns a copy made under the lock, so callers can enumerate it while other threads track
    /// more revenue.
    /// </summary>
    public IReadOnlyList<AdRevenueRecord> TrackedRevenue { get { lock (_gate) return _tracked.ToArray(); } }

    public void IsEnabled(Action<bool> answer)
    {
        var enabled = Enabled;
        _scheduler.After(0, () => _dispatcher.Deliver(() => answer(enabled)));
    }

    public void GetAttribution(Action<AttributionRecord> answer)
    {
        _scheduler.After(Delay, () =>
        {
            // Read when the delay ends, so a Record set during the wait is the one answered;
            // IsEnabled instead fixes its value at the call.
            var record = Record;
            _dispatcher.Deliver(() => answer(record));
        });
    }

    public void TrackAdRevenue(AdRevenueRecord record)
    {
        lock (_gate) _tracked.Add(record);
        _log.Append(w =>
        {
            w.WriteString("type", "ad_revenue");
            w.WriteString("source", record.Source);
            // A null revenue leaves the member out, so a logged 0 means that zero was reported.
            if (record.Revenue is double r) w.WriteNumber("revenue", r);
            w.WriteString("currency", record.Currency);
            w.WriteString("network", record.AdRevenueNetwork ?? "");
            w.WriteString("unit", record.AdRevenueUnit ?? "");
            w.WriteString("placement", record.AdRevenuePlacement ?? "");
        });
    }
}
