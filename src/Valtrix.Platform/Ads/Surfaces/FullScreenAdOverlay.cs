namespace Valtrix.Platform.Ads.Surfaces;

/// <summary>What the network does when its full-screen ad is clicked, earns its reward or closes.</summary>
public interface IFullScreenAdSession
{
    void OnClicked();
    void OnRewardEarned();
    void OnClosed(bool rewardEarned);
}

/// <summary>The ad on screen: which network, format and placement, its price, and when it may close.</summary>
public sealed class FullScreenAdView
{
    internal FullScreenAdView(string network, AdFormat format, string unitId, string placement, double ecpm, string currency, double openedAt, double countdown)
    {
        Network = network;
        Format = format;
        UnitId = unitId;
        Placement = placement;
        Ecpm = ecpm;
        Currency = currency;
        OpenedAt = openedAt;
        CloseAllowedAt = openedAt + Math.Max(0, countdown);
    }

    public string Network { get; }
    public AdFormat Format { get; }
    public string UnitId { get; }
    public string Placement { get; }
    public double Ecpm { get; }
    public string Currency { get; }
    public double OpenedAt { get; }
    public double CloseAllowedAt { get; }
    public bool RewardEarned { get; internal set; }

    /// <summary>Seconds until the close button appears (0 once it has).</summary>
    public double Remaining(double now) => Math.Max(0, CloseAllowedAt - now);

    public bool CanClose(double now) => now >= CloseAllowedAt;

    /// <summary>The line the overlay shows ("AdMob · Rewarded · x2 · $12.00 eCPM").</summary>
    public string Caption => $"{Network} · {Format} · {(Placement.Length == 0 ? "-" : Placement)} · {Ecpm:0.00} {Currency} eCPM";
}

/// <summary>
/// The one full-screen ad slot over the game. Only one ad shows at a time; it sends the app to
/// the background while it is up. The game draws <see cref="Current"/>; the player closes it.
/// Both ad stacks (the game's facade and the in-house library) show through this one slot, so
/// the rule that no two full-screen ads overlap, and that an app-open ad keeps clear of the one
/// before it, holds for the whole app whichever stack asks.
/// </summary>
public sealed class FullScreenAdOverlay
{
    /// <summary>How long after any full-screen ad closed an app-open ad stays refused.</summary>
    public const double AppOpenBlockSeconds = 4.0;

    private readonly Func<double> _now;
    private readonly Lifecycle.IAppLifecycle _lifecycle;
    private IFullScreenAdSession? _session;

    public FullScreenAdOverlay(Func<double> now, Lifecycle.IAppLifecycle lifecycle)
    {
        _now = now;
        _lifecycle = lifecycle;
    }

    public FullScreenAdView? Current { get; private set; }
    public bool IsShowing => Current != null;

    /// <summary>Ads shown this run (debug view).</summary>
    public int ShownCount { get; private set; }

    public event Action<FullScreenAdView>? Opened;

    /// <summary>When the last full-screen ad closed (negative infinity before the first).</summary>
    public double LastClosedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>
    /// Whether an ad of this format may open now; otherwise why not. Networks ask before they use
    /// up a loaded ad, so a refused ad stays ready for later.
    /// </summary>
    public bool CanOpen(AdFormat format, out string reason)
    {
        if (Current != null)
        {
            reason = "Another full-screen ad is showing";
            return false;
        }
        if (format == AdFormat.AppOpen && _now() - LastClosedAt < AppOpenBlockSeconds)
        {
            reason = "An app-open ad right after another full-screen ad";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// What the game calls the place asking for the next ad; shown when the network itself has no
    /// placement for it. Display only: it never reaches a network or analytics.
    /// </summary>
    public string? NextLabel { get; set; }
    public event Action<FullScreenAdView>? Closed;

    /// <summary>Opens an ad over the game; false when another one is already up.</summary>
    public bool TryOpen(string network, AdFormat format, string unitId, string placement, double ecpm, string currency, double countdown, IFullScreenAdSession session, out FullScreenAdView view)
    {
        view = null!;
        if (!CanOpen(format, out _)) return false;
        var shownPlacement = string.IsNullOrEmpty(placement) ? NextLabel ?? "" : placement;
        NextLabel = null;
        view = new FullScreenAdView(network, format, unitId, shownPlacement, ecpm, currency, _now(), countdown);
        Current = view;
        _session = session;
        ShownCount++;
        _lifecycle.SendPause(true);
        Opened?.Invoke(view);
        return true;
    }

    /// <summary>Runs each pump: a rewarded ad earns its reward when its countdown ends.</summary>
    public void Tick()
    {
        var view = Current;
        if (view == null || view.RewardEarned || view.Format != AdFormat.Rewarded) return;
        if (!view.CanClose(_now())) return;
        view.RewardEarned = true;
        _session?.OnRewardEarned();
    }

    /// <summary>The close button: only once the countdown has run out.</summary>
    public bool Close()
    {
        var view = Current;
        if (view == null || !view.CanClose(_now())) return false;
        Tick();
        Finish(view);
        return true;
    }

    /// <summary>The back button: leaves at once; a rewarded ad left early earns nothing.</summary>
    public bool Abandon()
    {
        var view = Current;
        if (view == null) return false;
        if (view.CanClose(_now())) Tick();
        Finish(view);
        return true;
    }

    public void Click()
    {
        if (Current != null) _session?.OnClicked();
    }

    private void Finish(FullScreenAdView view)
    {
        var session = _session;
        Current = null;
        _session = null;
        LastClosedAt = _now();
        _lifecycle.SendPause(false);
        session?.OnClosed(view.RewardEarned);
        Closed?.Invoke(view);
    }
}
