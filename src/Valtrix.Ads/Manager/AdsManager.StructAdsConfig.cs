/*
 * Holds the ads-policy document, filled by AdsManager.InitAdsConfig and read by the manager on
 * each ad request and on resume. Complete runs once after parsing and removes nulls, which the
 * manager's placement search and section reads rely on. If parsing fails, the initialisers below
 * are the policy, and they leave interstitials, banner and native ads off.
 */
namespace Valtrix.Ads.Manager;

public sealed partial class AdsManager
{
    public enum BannerPosition { TopCenter = 0, BottomCenter = 1 }

    /// <summary>The ads-policy document: which formats are on, interstitial pacing, banner, app-open and break ads.</summary>
    [Serializable]
    public sealed class StructAdsConfig
    {
        public BannerInfor banner = new();
        public AppOpenInfor openApp = new();
        public bool isEnableInterstitial;
        public float minTimeInterstitialShow;
        /// <summary>
        /// Seconds taken off a placement's interval per counted interstitial, never going below
        /// minTimeInterstitialShow. With timeShow 10, a decrease of 0.5 and a minimum of 4, the
        /// interval is 7 after 6 interstitials and 4 from the 12th on.
        /// </summary>
        public float decreaseInterTPI;
        /// <summary>
        /// The first entry whose pos matches exactly wins, so later duplicates have no effect.
        /// </summary>
        public InterstitialInfor[] interstitial = Array.Empty<InterstitialInfor>();
        public BreakAdsFA breakAd = new();
        public bool isEnableNative;

        internal StructAdsConfig Complete()
        {
            banner ??= new();
            openApp ??= new();
            breakAd ??= new();
            if (interstitial == null) interstitial = Array.Empty<InterstitialInfor>();
            else if (Array.IndexOf(interstitial, null) >= 0) interstitial = interstitial.Where(e => e != null).ToArray();
            // Must follow the removal of null entries, or e.pos would throw.
            foreach (var e in interstitial) e.pos ??= "";
            return this;
        }
    }

    [Serializable]
    public sealed class BannerInfor
    {
        public bool isShow;
        public bool isAutoShow;
        /// <summary>
        /// Needs its initialiser, as the enum's zero value is TopCenter.
        /// </summary>
        public BannerPosition pos = BannerPosition.BottomCenter;
    }

    [Serializable]
    public sealed class AppOpenInfor
    {
        public bool isUseAllAdmob;
        public bool isShowWhenResume;
        public bool isShowAfterFullScreenAds;
        public bool isShowAfterFullScreenAds2;
    }

    /// <summary>Pacing of one placement.</summary>
    [Serializable]
    public sealed class InterstitialInfor
    {
        public string pos = "";
        public bool isShow = true;
        public float timeShow = 10f;
    }

    /// <summary>Timed break interstitials; off unless a document turns them on.</summary>
    [Serializable]
    public sealed class BreakAdsFA
    {
        public bool isUse;
        public int notiBeforeBreakAd;
        public int timeShow;
    }
}
