/*
 * Simulates a remote configuration service with three sets of values: defaults, active values and
 * a fetched document awaiting activation. Fetch chooses its outcome at once, and after FetchDelay
 * Complete updates Info and, on success, stores the parsed server document. Values become visible
 * only when Activate moves that document into the active set, which GetValue consults before the
 * defaults. One lock guards the three sets.
 */
using System.Globalization;
using System.Text.Json;
using Valtrix.Engine.Diagnostics;
using Valtrix.Platform.Lifecycle;
using Valtrix.Platform.RemoteConfig;

namespace Valtrix.Platform.Simulation;

/// <summary>What one simulated fetch answers.</summary>
public enum FetchScript { Success, Failure, Throttled, Pending, Faulted, Canceled }

/// <summary>
/// Remote configuration served from a JSON file in the data folder, or from the embedded default
/// document when there is none. A served document that does not parse fails the fetch.
/// </summary>
public sealed class SimulatedRemoteConfig : IRemoteConfig
{
    private readonly SimulationScheduler _scheduler;
    private readonly CallbackDispatcher _dispatcher;
    private readonly IWallClock _wallClock;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Replaced as a whole by Activate, not edited in place.
    /// </summary>
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    /// <summary>
    /// Null when no fetched document is waiting to be activated.
    /// </summary>
    private Dictionary<string, string>? _fetched;
    private readonly object _gate = new();

    public SimulatedRemoteConfig(SimulationScheduler scheduler, CallbackDispatcher dispatcher, IWallClock wallClock, Func<string?> serverDocument)
    {
        _scheduler = scheduler;
        _dispatcher = dispatcher;
        _wallClock = wallClock;
        ServerDocument = serverDocument;
        Info = new FetchInfo(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
    }

    /// <summary>Reads the server's document at fetch time (null: the server cannot be reached).</summary>
    public Func<string?> ServerDocument { get; set; }

    public FetchScript DefaultOutcome { get; set; } = FetchScript.Success;

    /// <summary>Outcomes for the next fetches, consumed first.</summary>
    public Queue<FetchScript> Script { get; } = new();

    public double FetchDelay { get; set; } = 0.5;
    public double ThrottleSeconds { get; set; } = 3600;
    public int Fetches { get; private set; }

    public FetchInfo Info { get; private set; }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            // Builds a snapshot without duplicates; keys that are fetched but not yet activated
            // are absent.
            lock (_gate) return _defaults.Keys.Union(_active.Keys).ToArray();
        }
    }

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults, Action? done = null)
    {
        lock (_gate)
        {
            // Merges into the existing defaults: a repeated key is overwritten and other earlier
            // keys stay.
            foreach (var (k, v) in defaults) _defaults[k] = ToText(v);
        }
        if (done != null) _scheduler.After(0, () => _dispatcher.Deliver(done));
    }

    public void Fetch(TimeSpan cacheExpiration, Action<FetchTaskOutcome> done)
    {
        Fetches++;
        // Taken at the call, not after the delay, so overlapping fetches use up the script in call
        // order. With Throttled queued and Success as default, the first fetch is throttled and
        // the second succeeds.
        var outcome = Script.Count > 0 ? Script.Dequeue() : DefaultOutcome;
        _scheduler.After(FetchDelay, () =>
        {
            // Runs before delivery, so Info and the fetched document are ready when the callback
            // runs and it can call Activate directly.
            var task = Complete(outcome);
            _dispatcher.Deliver(() => done(task));
        });
    }

    private FetchTaskOutcome Complete(FetchScript outcome)
    {
        var now = _wallClock.Now;
        switch (outcome)
        {
            case FetchScript.Success:
                var doc = ReadServer();
                // Null covers an unreachable, unreadable or unparsable document; a document
                // fetched earlier and still waiting is kept.
                if (doc == null)
                {
                    Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                    return FetchTaskOutcome.Faulted;
                }
                lock (_gate) _fetched = doc;
                Info = Info with { LastFetchStatus = LastFetchStatus.Success, FetchTime = now };
                return FetchTaskOutcome.Completed;
            case FetchScript.Throttled:
                // With the default 3600 seconds the end time is one hour from now. It is only
                // reported through Info; the next fetch still follows its own scripted outcome.
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = now.AddSeconds(ThrottleSeconds) };
                return FetchTaskOutcome.Faulted;
            case FetchScript.Failure:
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                return FetchTaskOutcome.Faulted;
            // The task completes although no document was stored, so a caller has to look at Info
            // as well as the task outcome.
            case FetchScript.Pending:
                Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
                return FetchTaskOutcome.Completed;
            // Info is left as the previous fetch set it.
            case FetchScript.Canceled:
                return FetchTaskOutcome.Canceled;
            // Faulted arrives here and reports the same as Failure.
            default:
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
                return FetchTaskOutcome.Faulted;
        }
    }

    public void Activate(Action<bool>? done = null)
    {
        bool changed;
        lock (_gate)
        {
            // Tells whether a document was waiting, not whether any value differs; a second
            // Activate without a new fetch reports false.
            changed = _fetched != null;
            if (_fetched != null)
            {
                // The whole set is swapped, so a key missing from the new document falls back to
                // its default.
                _active = _fetched;
                _fetched = null;
            }
        }
        if (done != null) _scheduler.After(0, () => _dispatcher.Deliver(() => done(changed)));
    }

    public RemoteValue GetValue(string key)
    {
        lock (_gate)
        {
            // An active value wins even when it is an empty string.
            if (_active.TryGetValue(key, out var v)) return new RemoteValue(v, ValueSource.RemoteValue);
            if (_defaults.TryGetValue(key, out var d)) return new RemoteValue(d, ValueSource.DefaultValue);
        }
        // An unknown key gives an empty value marked StaticValue, not null or an exception.
        return new RemoteValue("", ValueSource.StaticValue);
    }

    private Dictionary<string, string>? ReadServer()
    {
        string? text;
        // Only I/O and access errors count as a failed read; other exceptions from the delegate
        // pass through.
        try { text = ServerDocument(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogError("Remote configuration document unreadable: " + e.Message);
            return null;
        }
        if (text == null) return null;
        var parsed = ParseDocument(text);
        if (parsed == null) DebugLog.LogError("Remote configuration document is not a JSON object; fetch failed.");
        return parsed;
    }

    /// <summary>
    /// A document is one JSON object; each member's value becomes its text (objects and arrays as
    /// raw JSON). A member whose name or text cannot be read (an escaped lone surrogate) is skipped
    /// with one log line; the others still count.
    /// </summary>
    public static Dictionary<string, string>? ParseDocument(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // A root that is not an object is rejected with null, while an empty object gives an
            // empty map and so a successful fetch.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Counted before the member is read, so the warning can give its position,
                // starting at 1, without touching a name that may be unreadable.
                index++;
                try
                {
                    // A repeated name keeps its last value. Numbers keep their written form:
                    // {"a":1.50,"b":true} gives "1.50" and "true".
                    map[p.Name] = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString() ?? "",
                        JsonValueKind.True => "true",
                        JsonValueKind.False => "false",
                        JsonValueKind.Null => "",
                        _ => p.Value.GetRawText(),
                    };
                }
                catch (InvalidOperationException)
                {
                    DebugLog.LogWarning($"Remote configuration member {index} is not valid text; skipped.");
                }
            }
            return map;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // A raw lone surrogate in the text cannot even be read as JSON.
            return null;
        }
    }

    /// <summary>
    /// Matches the text form of parsed documents: booleans are lower case instead of .NET's "True",
    /// and the invariant culture writes 0.5 as "0.5" whatever the machine's locale.
    /// </summary>
    private static string ToText(object? v) => v switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
