/*
 * Looks for a direct-network ad whose floor beats the mediation network's price by a margin, for
 * one ad format. The owning level supplies the ladder and MaxEcpm; SetupWindow then picks the
 * candidate floors, and Request loads them one at a time from the top, stepping down after each
 * failure until an ad loads or the window runs out. Wins and CanShow report on the ad that was
 * found. When that ad closes or fails to show, its handlers rebuild the window and start the walk
 * again, so Order, Ad and IsLoading carry the state between callbacks.
 */
using System.Globalization;
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Ads.Sdk;
using Valtrix.Engine.Diagnostics;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Analytics;

namespace Valtrix.Ads.Mediation;

/// <summary>What differs between the interstitial and the rewarded waterfall: names, counters, texts.</summary>
internal sealed record FloorFormat(
    string EventPrefix,
    string ImpressionFormat,
    string Source,
    Func<string> LastPos,
    Action CountImpression,
    Func<int> Count,
    DebugSection Section,
    string LoadingLog,
    string LoadedLog,
    string FailedLog,
    string ClosedLog,
    string ShowFailedLog);

/// <summary>
/// One format's direct-network competitor: the floor ladder, the window of floors just above the
/// mediation network's price, the walk down that window one request at a time, and the ad it found.
/// </summary>
internal sealed class AdmobFloorWaterfall
{
    private readonly Level2AdMediation _level;
    private readonly FloorFormat _format;
    private readonly Action<string, Action<IAdmobFullScreenAd?, AdError?>> _load;

    public AdmobFloorWaterfall(Level2AdMediation level, FloorFormat format, Action<string, Action<IAdmobFullScreenAd?, AdError?>> load)
    {
        _level = level;
        _format = format;
        _load = load;
    }

    /// <summary>The full ladder, ascending by floor.</summary>
    public readonly List<AdsManager.AdmobStructID> Ladder = new();
    public List<AdsManager.AdmobStructID> Window = new();
    public bool Enabled;
    /// <summary>
    /// The mediation network's price, in the same unit as the ladder's floors because the two are
    /// compared directly.
    /// </summary>
    public double MaxEcpm;
    public IAdmobFullScreenAd? Ad;
    /// <summary>
    /// Index into Window of the floor to request next; -1 means the window is empty or used up.
    /// </summary>
    public int Order;
    /// <summary>
    /// Floor at which the held ad was loaded, used as its price; the revenue actually paid is only
    /// known later, in OnAdPaid.
    /// </summary>
    public double AdEcpm;
    public bool IsLoading;

    /// <summary>
    /// Copies the ladder before sorting, so the caller's array keeps its order. Window is not
    /// rebuilt here; a new ladder takes effect at the next SetupWindow.
    /// </summary>
    public void SetLadder(AdsManager.AdmobStructID[] ladder)
    {
        Ladder.Clear();
        Ladder.AddRange(ladder);
        Ladder.Sort(static (a, b) => a.value.CompareTo(b.value));
    }

    /// <summary>The direct network's ad beats the mediation network's by the margin.</summary>
    public bool Wins => Ad != null && Ad.CanShowAd() && AdEcpm >= MaxEcpm + _level.deltaEcpm;

    /// <summary>
    /// Ignores price, unlike Wins: any loaded ad that can still be shown counts.
    /// </summary>
    public bool CanShow => Ad != null && Ad.CanShowAd();

    /// <summary>The window for the current target, walked from its highest floor.</summary>
    public void SetupWindow()
    {
        Window = Level2AdMediation.EcpmSearch(Ladder, (float)(MaxEcpm + _level.deltaEcpm), _level.maxJump);
        // An empty window gives -1, which makes Request return without loading.
        Order = Window.Count - 1;
    }

    /// <summary>
    /// Does nothing until AdMob is initialised, while a load is in flight, once the window is used
    /// up, or while the held ad already wins. It does not reschedule itself in those cases, so the
    /// caller must ask again.
    /// </summary>
    public void Request()
    {
        if (OpenAppAdAdmob.Ins?.isInitAdmobComplete != true) return;
        if (Wins || Order < 0 || Order >= Window.Count || IsLoading) return;
        IsLoading = true;
        // The held ad did not win, so it is destroyed before its replacement is requested and at
        // most one is held.
        Ad?.Destroy();
        Ad = null;
        var step = Window[Order];
        // Floor and order are kept in locals for the callback, because SetupWindow can change
        // Window and Order while the load is running.
        double floor = step.value;
        int order = Order;
        if (_level.debuggable) DebugLog.Log(string.Format(CultureInfo.InvariantCulture, _format.LoadingLog, floor, order));
        _format.Section.Load(AdsDebugBoard.ADMOB, string.Format(CultureInfo.InvariantCulture, "Floor eCPM: {0}, Order: {1}", floor, order));
        _load(step.id, LibraryServices.Post<IAdmobFullScreenAd?, AdError?>((ad, error) => Completed(ad, error, floor, order)));
    }

    private void Completed(IAdmobFullScreenAd? ad, AdError? error, double floor, int order)
    {
        // Must be cleared before the Request below, which returns at once while a load is marked
        // as running.
        IsLoading = false;
        if (_level.IsDestroyed) return;
        if (ad != null && error == null)
        {
            AdEcpm = floor;
            Ad = ad;
            Attach(ad);
            if (_level.debuggable) DebugLog.Log(string.Format(CultureInfo.InvariantCulture, _format.LoadedLog, floor, order, ad.GetResponseInfo()));
            _format.Section.Loaded(AdsDebugBoard.ADMOB, string.Format(CultureInfo.InvariantCulture, "Floor eCPM: {0}", floor), ad.GetResponseInfo().ToString());
            return;
        }
        if (_level.debuggable) DebugLog.LogError(string.Format(CultureInfo.InvariantCulture, _format.FailedLog, floor, order, error));
        _format.Section.LoadFail(AdsDebugBoard.ADMOB, string.Format(CultureInfo.InvariantCulture, "Floor eCPM: {0}", floor),
            string.Format(CultureInfo.InvariantCulture, "Load fail with ERROR:\n {0}", error));
        // For a window of three floors the walk tries index 2, then 1, then 0; after that Order is
        // -1 and Request stops it.
        Order--;
        Request();
    }

    /// <summary>
    /// Built anew for each event, so it carries the placement current at that moment, not the one
    /// at load time.
    /// </summary>
    private AnalyticsParameter Pos => new("zumek_ads_pos", _format.LastPos());

    private void Attach(IAdmobFullScreenAd ad)
    {
        ad.OnAdPaid += LibraryServices.Post<AdValue>(value =>
        {
            // Counted before logging, so the count sent with the event includes this impression.
            _format.CountImpression();
            // AdMob reports the value in millionths of the currency unit: 2500 becomes 0.0025.
            float revenue = value.Value / 1_000_000f;
            FirebaseEvent.LogEventAdImpressionPos("admob_sdk", "", "", _format.ImpressionFormat, revenue, value.CurrencyCode, _format.Source,
                _format.LastPos(), _format.Count());
            _format.Section.UpdateRev(AdsDebugBoard.ADMOB, revenue, value.CurrencyCode);
        });
        ad.OnAdClicked += LibraryServices.Post(() =>
        {
            FirebaseEvent.LogEvent(_format.EventPrefix + "click", Pos);
            if (_level.debuggable && _format.EventPrefix == "zumek_fa_") DebugLog.Log("Interstitial admob was clicked.");
        });
        ad.OnAdFullScreenContentOpened += LibraryServices.Post(() => FirebaseEvent.LogEvent(_format.EventPrefix + "show", Pos));
        ad.OnAdFullScreenContentClosed += LibraryServices.Post(() =>
        {
            if (_level.debuggable) DebugLog.Log(_format.ClosedLog);
            FirebaseEvent.LogEvent(_format.EventPrefix + "finish", Pos);
            var m = AdsManager.Ins;
            if (m != null) m.lastTime = AdsManager.playTime;
            _level.SetTimerBlockActive();
            _format.Section.Dismissed(AdsDebugBoard.ADMOB, "Dismissed, last time: " + AdsManager.playTime.ToString(CultureInfo.InvariantCulture), "");
            // A shown ad must stop winning, or Request would keep it instead of loading the next
            // one.
            AdEcpm = 0;
            SetupWindow();
            Request();
            _level.AfterAdmobFullScreenClosed(_format.EventPrefix == "zumek_fa_" ? "Show AO Max after FA admob" : "Show AO Max after RW admob");
        });
        ad.OnAdFullScreenContentFailed += LibraryServices.Post<AdError>(error =>
        {
            FirebaseEvent.LogEvent(_format.EventPrefix + "failed", Pos);
            _level.SetTimerBlockActive();
            _format.Section.DisplayFail(AdsDebugBoard.ADMOB, "Display fail with error: " + error, "");
            SetupWindow();
            Request();
            if (_level.debuggable) DebugLog.LogError(_format.ShowFailedLog + error);
        });
    }
}
