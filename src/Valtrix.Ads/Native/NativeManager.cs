/*
 * Keeps one native ad loaded and shows it in a slot, trying three unit ids in turn. InitNative
 * stores the ids and starts the first request; OnLoaded or OnFailed ends it, and a failure moves
 * on to the next id until all three have failed. Update drives what depends on time: the wait
 * after a full failure, the countdown to a refresh, and the display of the replacement ad.
 * ShowNative starts a showing; FinishNative ends it and loads the next ad. InitNative must run
 * first, since the slot does nothing until isEnableAd is set.
 */
using System.Globalization;
using Valtrix.Ads.Attribution;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Ads.Sdk;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Timing;
using Valtrix.Platform.Ads.Admob;

namespace Valtrix.Ads.Native;

/// <summary>
/// One native ad at a time from three units (high floor, medium, none), shown in a native UI on
/// request, refreshed after a set time, and asked again 30 s after every unit failed.
/// </summary>
public class NativeManager : NativeAdsManagerBase
{
    public const float ReloadAfterFailSeconds = 30f;

    public string hiId = "", meId = "", allId = "";
    [NonSerialized] public float timeDestroy;
    [NonSerialized] public bool isEnableAd;
    [NonSerialized] public bool isShowing;
    [NonSerialized] public float refreshTimer;
    /// <summary>
    /// Set when an ad arrives and cleared when it is put up or the state is reset. Update acts on
    /// it only while isShowing; NativeBannerManager polls it to know when to call ShowNative.
    /// </summary>
    [NonSerialized] public bool ableAdsButNotShow;
    [NonSerialized] public bool enableRefreshTimer;
    public bool debuggable;
    [NonSerialized] public bool isBanner;
    [NonSerialized] public int _currentRequestOrder;
    [NonSerialized] public string _currentId = "";
    [NonSerialized] public bool _isLoadingNativeAds;
    [NonSerialized] public bool _isLoadingAgainWhenFail;
    [NonSerialized] public float _reloadTimer;
    [NonSerialized] public INativeAd? _nativeAd;
    [NonSerialized] public NativeUIManager? _currentNativeUI;

    protected DebugSection Section => isBanner ? AdsDebugBoard.Ins.banner : AdsDebugBoard.Ins.native;
    protected int SectionRow => isBanner ? AdsDebugBoard.NA_ADMOB : AdsDebugBoard.NATIVE_ADMOB;

    public override void Init(AdsManager.NativeInfor infor) => InitNative(infor);
    public override void Show(NativeUIManager ui) => ShowNative(ui);
    public override void Finish() => FinishNative();

    public virtual void InitNative(AdsManager.NativeInfor infor)
    {
        hiId = infor.hiID;
        meId = infor.meID;
        allId = infor.allID;
        timeDestroy = infor.timeDestroy;
        isEnableAd = infor.isEnable;
        if (!isEnableAd) return;
        ResetState();
        RequestNativeAd();
    }

    /// <summary>
    /// Leaves _nativeAd, _currentNativeUI and _isLoadingAgainWhenFail alone, so callers handle
    /// those themselves. The id set here is replaced by UpdateId before a request uses it.
    /// </summary>
    public void ResetState()
    {
        _currentId = allId;
        isShowing = false;
        refreshTimer = 0f;
        _reloadTimer = 0f;
        _currentRequestOrder = 0;
        _isLoadingNativeAds = false;
        ableAdsButNotShow = false;
        enableRefreshTimer = false;
    }

    public void UpdateId()
    {
        _currentId = _currentRequestOrder switch { 0 => hiId, 1 => meId, 2 => allId, _ => "" };
    }

    public void RequestNativeAd()
    {
        // A held ad or a running request makes this a no-op, so callers may ask repeatedly, but an
        // old ad must be destroyed first to get a new one.
        if (_nativeAd != null || _isLoadingNativeAds) return;
        _isLoadingNativeAds = true;
        UpdateId();
        // The callbacks capture this copy because _currentId can change before they run.
        string unit = _currentId;
        if (debuggable) DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "Native start request {0}", unit));
        string level = string.Format(CultureInfo.InvariantCulture, "Level eCPM: {0}", _currentRequestOrder);
        Section.Load(SectionRow, level, "ID: " + unit);
        var loader = LibraryServices.For(this).Admob.CreateNativeLoader(unit);
        loader.OnNativeAdLoaded += LibraryServices.Post<INativeAd>(ad => OnLoaded(ad, unit, level));
        loader.OnAdFailedToLoad += LibraryServices.Post<AdError>(error => OnFailed(error, unit, level));
        loader.LoadAd(new AdRequest());
    }

    private void OnLoaded(INativeAd ad, string unit, string level)
    {
        if (IsDestroyed) return;
        if (debuggable) DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "Native Loaded Success {0}", unit));
        _isLoadingNativeAds = false;
        _currentRequestOrder = 0;
        _nativeAd = ad;
        ad.OnPaidEvent += LibraryServices.Post<AdValue>(OnPaid);
        ableAdsButNotShow = true;
        Section.Loaded(SectionRow, level, "ID: " + unit);
    }

    private void OnFailed(AdError error, string unit, string level)
    {
        if (IsDestroyed) return;
        if (debuggable) DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "Native Loaded Fail {0}", unit));
        _isLoadingNativeAds = false;
        // ShowNative and CheckNative can request during the 30 s wait; a failure then neither
        // steps the order nor restarts the timer.
        if (_isLoadingAgainWhenFail) return;
        // Order 0 failing gives 1 and tries meId, 1 gives 2 and tries allId, and 2 gives 3, which
        // falls through to the wait.
        _currentRequestOrder++;
        if (_currentRequestOrder <= 2)
        {
            RequestNativeAd();
            return;
        }
        // This also ends the showing, so an ad loaded after the wait stays hidden until ShowNative
        // is called again.
        ResetState();
        if (debuggable) DebugLog.Log("Delay reload 30s");
        _isLoadingAgainWhenFail = true;
        _reloadTimer = 0f;
        Section.LoadFail(SectionRow, level, "Delay load 30s, " + error.Message);
        LoadFailAllNA();
    }

    private void OnPaid(AdValue value)
    {
        // The value arrives in millionths of the currency unit: 2500 becomes 0.0025.
        float revenue = value.Value / 1_000_000f;
        FirebaseEvent.LogEventAdImpression("admob_sdk", "", "", "NATIVE", revenue, value.CurrencyCode, "AdMob");
        if (debuggable) DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "Native Admob paid {0} {1}.", revenue, value.CurrencyCode));
        Section.UpdateRev(SectionRow, revenue, value.CurrencyCode);
    }

    /// <summary>Every unit failed (the 30 s wait has started).</summary>
    public virtual void LoadFailAllNA() { }

    public void ShowNative(NativeUIManager ui)
    {
        if (!isEnableAd) return;
        if (_nativeAd == null)
        {
            // The UI is not remembered here, so the caller has to call again once an ad has
            // loaded.
            RequestNativeAd();
            return;
        }
        _currentNativeUI = ui;
        isShowing = true;
        ableAdsButNotShow = false;
        refreshTimer = timeDestroy;
        enableRefreshTimer = true;
        DisplayNativeOnScreen();
        Section.Show(SectionRow, "");
        Section.SetCheckToggle(SectionRow, true);
        if (debuggable) DebugLog.Log("Displayed Native");
    }

    /// <summary>
    /// Uses the ad held when it runs, which can be later than ShowNative, as NativeBannerManager
    /// queues this call. If the ad is null by then, the UI hides its slot.
    /// </summary>
    public virtual void DisplayNativeOnScreen()
    {
        if (_currentNativeUI != null) _currentNativeUI.Init(_nativeAd);
        else if (debuggable) DebugLog.Log("Null Native UI");
    }

    protected override void OnUpdate() => Update();

    public virtual void Update()
    {
        if (!isEnableAd) return;
        // Runs before the isShowing check because a full failure clears that flag and the retry
        // must still happen.
        if (_isLoadingAgainWhenFail)
        {
            _reloadTimer += Time.DeltaTime;
            if (_reloadTimer >= ReloadAfterFailSeconds)
            {
                _isLoadingAgainWhenFail = false;
                _reloadTimer = 0f;
                RequestNativeAd();
            }
        }
        if (!isShowing) return;
        if (enableRefreshTimer)
        {
            refreshTimer -= Time.DeltaTime;
            if (refreshTimer <= 0f)
            {
                enableRefreshTimer = false;
                RefreshNative();
            }
        }
        if (ableAdsButNotShow)
        {
            ableAdsButNotShow = false;
            refreshTimer = timeDestroy;
            enableRefreshTimer = true;
            DisplayNativeOnScreen();
            if (debuggable) DebugLog.Log("Displayed Refresh Native");
        }
    }

    public void RefreshNative()
    {
        // isShowing stays true through the swap, so Update displays the replacement as soon as it
        // has loaded.
        DestroyNative();
        RequestNativeAd();
        if (debuggable) DebugLog.Log("Refresh Native");
    }

    public void DestroyNative()
    {
        _nativeAd?.Destroy();
        _nativeAd = null;
        _currentNativeUI?.SetDefaults();
    }

    public void FinishNative()
    {
        if (!isShowing) return;
        // The reset and destroy clear what would block the request below, which loads an ad for
        // the next showing. The UI is dropped last, as DestroyNative still needs it to restore the
        // defaults.
        ResetState();
        DestroyNative();
        RequestNativeAd();
        _currentNativeUI?.Object.SetActive(false);
        _currentNativeUI = null;
        Section.Hide(SectionRow);
        Section.SetCheckToggle(SectionRow, false);
        if (debuggable) DebugLog.Log("Finish Native");
    }

    /// <summary>With the slot on: whether an ad is held; a missing one is asked for.</summary>
    public bool CheckNative()
    {
        if (!isEnableAd) return false;
        if (_nativeAd != null) return true;
        RequestNativeAd();
        return false;
    }
}
