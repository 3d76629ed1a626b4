using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Loop;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Platform;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Ads.Max;

namespace Valtrix.Game.Services.Ads;

/// <summary>
/// The price comparison shared by interstitials and rewarded ads: the mediation network's price
/// sets a floor and the direct network is asked, down a short ladder, for an ad that pays more.
/// Every SDK callback is posted to the main thread before it touches state.
/// </summary>
public abstract class FloorCompare : AdCompare
{
    public const int admobMax = 3;

    public int admobIndex;
    public int admobCount;
    public bool isAdmobLoaded, isMaxLoaded;
    public int retryAttempt;
    public double ecmpMAX;
    public double ecmpAdmob;

    protected IAdmobFullScreenAd? admobAd;
    // Only the latest direct request's answer counts: a new walk can start while an older load is still out.
    private int _admobRequest;
    private readonly Behaviour _host;

    protected FloorCompare(PlatformServices platform, MainThreadQueue main, IAdReports reports, Behaviour host)
        : base(platform, main, reports) => _host = host;

    /// <summary>The held direct-network ad, if any (debug views and tests).</summary>
    public IAdmobFullScreenAd? AdmobAd => admobAd;

    protected abstract MaxFormatEvents MaxEvents { get; }
    protected abstract string LadderKey { get; }
    protected abstract string Kind { get; }
    /// <summary>Start of the error line for a failed direct load; its capitalisation differs per format.</summary>
    protected abstract string LoadFailedLine { get; }
    protected abstract void LoadMax();
    protected abstract bool IsMaxReady();
    /// <summary>Starts a direct load; its answer goes to <see cref="OnAdmobLoaded"/> with the same <paramref name="request"/>.</summary>
    protected abstract void LoadAdmob(string unit, int request);
    protected abstract void OnMaxDisplayed();
    protected abstract void OnMaxDisplayFailed();
    protected abstract void OnMaxClicked();
    protected abstract void OnMaxHidden();

    public override void Init(string maxID)
    {
        base.Init(maxID);
        var e = MaxEvents;
        e.Loaded += (unit, info) => { if (unit == this.maxID) Main.Post(() => OnMaxLoaded(info)); };
        e.LoadFailed += (unit, error) => { if (unit == this.maxID) Main.Post(OnMaxLoadFailed); };
        e.Displayed += (unit, info) => { if (unit == this.maxID) Main.Post(OnMaxDisplayed); };
        e.DisplayFailed += (unit, error, info) => { if (unit == this.maxID) Main.Post(() => { OnMaxDisplayFailed(); LoadMax(); }); };
        e.Clicked += (unit, info) => { if (unit == this.maxID) Main.Post(OnMaxClicked); };
        e.Hidden += (unit, info) => { if (unit == this.maxID) Main.Post(OnMaxHidden); };
        e.RevenuePaid += (unit, info) => { if (unit == this.maxID) Main.Post(() => OnMaxRevenue(info)); };
        LoadMax();
        var ladder = RemoteConfigControl.instance != null ? (LadderKey == "ga_in" ? RemoteConfigControl.instance.ga_in : RemoteConfigControl.instance.ga_rw) : "";
        listAdmobIds = GetAdmobIds(ladder);
    }

    private void OnMaxLoaded(MaxAdInfo info)
    {
        retryAttempt = 0;
        isMaxLoaded = true;
        ecmpMAX = info.Revenue * 1000.0;
        FloorStep(ecmpMAX);
    }

    private void OnMaxLoadFailed()
    {
        retryAttempt++;
        _host.StartRoutine(RetryMax(RetryDelay(retryAttempt)));
    }

    /// <summary>2, 4, 8 ... seconds, capped at 64.</summary>
    public static float RetryDelay(int attempt) => (float)Math.Pow(2, Math.Min(6, attempt));

    private IEnumerator RetryMax(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        LoadMax();
    }

    private void OnMaxRevenue(MaxAdInfo info) => Reports.MaxRevenuePaid(info);

    /// <summary>Keeps a direct ad that beats the price, or looks down the ladder for one that does.</summary>
    public void FloorStep(double e)
    {
        if (admobAd != null && admobAd.CanShowAd())
        {
            if (ecmpAdmob > e) return;
            ecmpAdmob = 0;
            DestroyAdmob();
        }
        // A load still out was priced against the old floor; its answer no longer counts.
        _admobRequest++;
        admobIndex = -1;
        for (int i = listAdmobIds.Count - 1; i >= 0; i--)
        {
            if (listAdmobIds[i].value <= e) break;
            admobIndex = i;
            admobCount = 0;
        }
        if (admobIndex >= 0) RequestAdmob();
    }

    private void RequestAdmob()
    {
        if (admobCount > admobMax) return;
        int candidate = admobIndex - admobCount + admobMax;
        while (candidate >= listAdmobIds.Count)
        {
            admobCount++;
            candidate--;
            if (admobCount > admobMax) return;
        }
        ecmpAdmob = listAdmobIds[candidate].value;
        DestroyAdmob();
        LoadAdmob(listAdmobIds[candidate].id, ++_admobRequest);
    }

    /// <summary>Load answers come through here, already on the main thread.</summary>
    protected void OnAdmobLoaded(IAdmobFullScreenAd? ad, AdError? error, int request)
    {
        if (request != _admobRequest)
        {
            // An overtaken answer: its ad would sit beside the current one, its failure would step the wrong walk.
            ad?.Destroy();
            return;
        }
        if (ad == null)
        {
            DebugHelper.LogError(LoadFailedLine + (error?.ToString() ?? "no ad"));
            admobCount++;
            RequestAdmob();
            return;
        }
        DebugHelper.Log(Kind + " ad loaded with response : " + ad.GetResponseInfo());
        admobAd = ad;
        isAdmobLoaded = true;
        RegisterAdmob(ad);
    }

    private void RegisterAdmob(IAdmobFullScreenAd ad)
    {
        ad.OnAdPaid += value => Main.Post(() => OnAdmobPaid(value));
        ad.OnAdImpressionRecorded += () => Main.Post(() => DebugHelper.Log(Kind + " ad recorded an impression."));
        ad.OnAdClicked += () => Main.Post(() => DebugHelper.Log(Kind + " ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => Main.Post(() => DebugHelper.Log(Kind + " ad full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => Main.Post(() =>
        {
            DebugHelper.Log(Kind + " ad full screen content closed.");
            Reports.MarkAdTime();
            DestroyAdmob(ad);
            FloorStep(ecmpMAX);
        });
        ad.OnAdFullScreenContentFailed += error => Main.Post(() =>
        {
            DebugHelper.LogError(Kind + " ad failed to open full screen content with error : " + error);
            DestroyAdmob(ad);
            FloorStep(ecmpMAX);
        });
    }

    protected abstract void OnAdmobPaid(AdValue value);

    private void DestroyAdmob(IAdmobFullScreenAd? only = null)
    {
        if (admobAd == null || (only != null && admobAd != only)) return;
        admobAd.Destroy();
        admobAd = null;
        isAdmobLoaded = false;
    }

    protected bool AdmobShowable => admobAd != null && admobAd.CanShowAd();

    public override bool CanShowAds() => IsMaxReady() || AdmobShowable;
}
