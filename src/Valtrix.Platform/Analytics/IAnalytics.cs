namespace Valtrix.Platform.Analytics;

/// <summary>One logged event as the analytics service keeps it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsParameter> Parameters, double Time);

/// <summary>The analytics service: events with ordered, typed parameters and user properties.</summary>
public interface IAnalytics
{
    void LogEvent(string name);

    void LogEvent(string name, AnalyticsParameter parameter);

    /// <summary>Parameters are kept in the order given.</summary>
    void LogEvent(string name, ReadOnlySpan<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string? value);

    /// <summary>Events logged this run, oldest first (for debug views and tests).</summary>
    IReadOnlyList<AnalyticsEvent> Events { get; }

    IReadOnlyDictionary<string, string> UserProperties { get; }
}
