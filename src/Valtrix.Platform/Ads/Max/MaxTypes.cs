/*
 * Carries the mediation network's news to its listeners: records describe the ad, error or reward,
 * and a hub of events passes them on. IMaxNetwork exposes one hub per format, so a listener picks
 * the format by the hub and the ad by the unit string. Handlers run directly on the raising thread
 * with nothing queued or replayed, so subscribe before the raise.
 */
namespace Valtrix.Platform.Ads.Max;

/// <summary>What the mediation network tells about one ad; revenue is US dollars for this impression.</summary>
public sealed record MaxAdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    double Revenue,
    RevenuePrecision RevenuePrecision = RevenuePrecision.Estimated);

/// <summary>
/// No member is zero, so a default value matches none of these names.
/// </summary>
public enum MaxErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    AdLoadFailed = -5001,
    AdDisplayFailed = -4205,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    NoNetwork = -1009,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    DontKeepActivitiesEnabled = -5602,
}

public sealed record MaxError(MaxErrorCode Code, string Message, string AdLoadFailureInfo = "");

public sealed record MaxReward(string Label, int Amount);

/// <summary>The notifications of one ad format, each carrying the unit identifier.</summary>
public sealed class MaxFormatEvents
{
    public event Action<string, MaxAdInfo>? Loaded;
    /// <summary>
    /// Without a MaxAdInfo, unlike DisplayFailed, a handler can tell which load failed only from
    /// the unit string.
    /// </summary>
    public event Action<string, MaxError>? LoadFailed;
    public event Action<string, MaxAdInfo>? Displayed;
    public event Action<string, MaxError, MaxAdInfo>? DisplayFailed;
    public event Action<string, MaxAdInfo>? Clicked;
    public event Action<string, MaxAdInfo>? Hidden;
    public event Action<string, MaxAdInfo>? RevenuePaid;
    public event Action<string, MaxReward, MaxAdInfo>? RewardReceived;
    public event Action<string, MaxAdInfo>? Expanded;
    public event Action<string, MaxAdInfo>? Collapsed;

    /// <summary>
    /// Only the declaring class can invoke an event, so outside code raises it through these
    /// methods. With no subscribers a raise does nothing; a throwing handler stops the later ones
    /// and its exception reaches the caller.
    /// </summary>
    public void RaiseLoaded(string unit, MaxAdInfo info) => Loaded?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, MaxError error) => LoadFailed?.Invoke(unit, error);
    public void RaiseDisplayed(string unit, MaxAdInfo info) => Displayed?.Invoke(unit, info);
    public void RaiseDisplayFailed(string unit, MaxError error, MaxAdInfo info) => DisplayFailed?.Invoke(unit, error, info);
    public void RaiseClicked(string unit, MaxAdInfo info) => Clicked?.Invoke(unit, info);
    public void RaiseHidden(string unit, MaxAdInfo info) => Hidden?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, MaxAdInfo info) => RevenuePaid?.Invoke(unit, info);
    public void RaiseRewardReceived(string unit, MaxReward reward, MaxAdInfo info) => RewardReceived?.Invoke(unit, reward, info);
    public void RaiseExpanded(string unit, MaxAdInfo info) => Expanded?.Invoke(unit, info);
    public void RaiseCollapsed(string unit, MaxAdInfo info) => Collapsed?.Invoke(unit, info);
}
