/*
 * Records analytics events and user properties in two places: a bounded in-memory copy guarded by
 * one lock, and a JSON lines file. LogEvent's overloads funnel into the span version, which stores
 * the event, appends its line and then tells subscribers. Reads of the in-memory copy return
 * snapshots, so callers can enumerate them while logging goes on.
 */
using Valtrix.Platform.Analytics;

namespace Valtrix.Platform.Simulation;

/// <summary>Analytics written as JSON lines in the data folder and kept in memory for debug views.</summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    private readonly JsonLinesFile _file;
    private readonly Func<double> _now;
    private readonly List<AnalyticsEvent> _events = new();
    private readonly Dictionary<string, string> _properties = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public JsonLinesAnalytics(string? path, Func<double> now)
    {
        _file = new JsonLinesFile(path);
        _now = now;
    }

    public string? FilePath => _file.Path;

    /// <summary>Oldest events are dropped beyond this, so a long session cannot grow memory without bound.</summary>
    public int MemoryLimit { get; set; } = 5000;

    public IReadOnlyList<AnalyticsEvent> Events { get { lock (_gate) return _events.ToArray(); } }

    public IReadOnlyDictionary<string, string> UserProperties { get { lock (_gate) return new Dictionary<string, string>(_properties); } }

    public event Action<AnalyticsEvent>? EventLogged;

    public void LogEvent(string name) => LogEvent(name, ReadOnlySpan<AnalyticsParameter>.Empty);

    public void LogEvent(string name, AnalyticsParameter parameter) => LogEvent(name, new ReadOnlySpan<AnalyticsParameter>(in parameter));

    public void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        // The span is copied because the event outlives this call and a lambda cannot capture a
        // span. The time is taken once, so memory and file agree on it.
        var e = new AnalyticsEvent(name ?? "", parameters.ToArray(), _now());
        lock (_gate)
        {
            _events.Add(e);
            // Trims from the front, where the oldest events are. With the limit at 5000, the
            // 5001st event removes one; a lowered limit takes effect at the next event.
            if (_events.Count > MemoryLimit) _events.RemoveRange(0, _events.Count - MemoryLimit);
        }
        _file.Append(w =>
        {
            w.WriteString("type", "event");
            w.WriteNumber("t", e.Time);
            w.WriteString("at", DateTime.UtcNow.ToString("O"));
            w.WriteString("name", e.Name);
            w.WriteStartArray("params");
            foreach (var p in e.Parameters)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                switch (p.Kind)
                {
                    case AnalyticsValueKind.Integer: w.WriteString("type", "int"); w.WriteNumber("value", p.Integer); break;
                    case AnalyticsValueKind.Double: w.WriteString("type", "double"); w.WriteNumber("value", p.Double); break;
                    default: w.WriteString("type", "text"); w.WriteString("value", p.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
        // Raised on the caller's thread after the lock is released, so a handler's work does not
        // hold up other threads that log or read.
        EventLogged?.Invoke(e);
    }

    public void SetUserProperty(string name, string? value)
    {
        // A null value is stored as an empty string, so the property stays in the dictionary
        // instead of being removed.
        lock (_gate) _properties[name ?? ""] = value ?? "";
        _file.Append(w =>
        {
            w.WriteString("type", "user_property");
            w.WriteNumber("t", _now());
            w.WriteString("name", name ?? "");
            w.WriteString("value", value ?? "");
        });
    }

    public void Clear()
    {
        // Only the in-memory copy is emptied; lines already appended to the file stay.
        lock (_gate)
        {
            _events.Clear();
            _properties.Clear();
        }
    }
}
