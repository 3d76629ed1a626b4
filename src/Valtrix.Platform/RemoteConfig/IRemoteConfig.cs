namespace Valtrix.Platform.RemoteConfig;

/// <summary>Status of the most recent fetch.</summary>
public enum LastFetchStatus { Success, Failure, Pending }

/// <summary>Why the most recent fetch failed.</summary>
public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>How the asynchronous fetch task itself ended (apart from the fetch status).</summary>
public enum FetchTaskOutcome { Completed, Faulted, Canceled }

/// <summary>Where a value came from.</summary>
public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

public sealed record FetchInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);

/// <summary>The remote configuration service: in-app defaults, fetch, activate, typed reads.</summary>
public interface IRemoteConfig
{
    /// <summary>Installs in-app defaults; values may be text, whole numbers, doubles or booleans.</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults, Action? done = null);

    /// <summary>Fetches from the server; a zero expiration always asks the server.</summary>
    void Fetch(TimeSpan cacheExpiration, Action<FetchTaskOutcome> done);

    /// <summary>Makes the last fetched values the active ones; the callback says whether anything changed.</summary>
    void Activate(Action<bool>? done = null);

    FetchInfo Info { get; }

    /// <summary>The active value of a key (remote, else default, else empty).</summary>
    RemoteValue GetValue(string key);

    IReadOnlyCollection<string> Keys { get; }
}
