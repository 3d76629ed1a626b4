/*
 * Lets directly sold ads compete on price with the mediation network, using one
 * AdmobFloorWaterfall per format. A network load event passes through SetTarget, which records the
 * price, derives the margin, sets up the window of floors and starts the requests. At show time
 * the waterfall's Wins decides between the direct ad and the network's, and a network dismissal
 * clears the target until the next load sets a new one. SetupAdmobId supplies the ladders, margin
 * settings and switches that this path reads.
 */
using System.Globalization;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Manager;
using Valtrix.Ads.Sdk;
using Valtrix.Engine.Diagnostics;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Ads.Max;

namespace Valtrix.Ads.Mediation;

/// <summary>
/// Mediation level 1: the mediation network as in level 0, plus a direct-network competitor for
/// interstitial and rewarded ads. Each time the mediation network loads, its price becomes the
/// target and direct units with floors just above it are asked from the highest down; a direct ad
/// is shown instead when its floor beats the target by the margin.
/// </summary>
public class Level2AdMediation : Level1AdMediation
{
    /// <summary>
    /// Decides how addedValue is read: as a percentage of the network's price when true, as a flat
    /// eCPM amount when false.
    /// </summary>
    [NonSerialized] public bool isPercentageAddedValue;
    [NonSerialized] public float addedValue;
    [NonSerialized] public int maxJump;
    /// <summary>The margin in eCPM, shared by both formats, set on every mediation-network load.</summary>
    [NonSerialized] public double deltaEcpm;

    /// <summary>
    /// Each format keeps its own target, window and switch in its waterfall, while the margin and
    /// maxJump on this class serve both.
    /// </summary>
    [NonSerialized] internal readonly AdmobFloorWaterfall inter;
    [NonSerialized] internal readonly AdmobFloorWaterfall reward;

    public Level2AdMediation()
    {
        // The two waterfalls differ only in the data and the loader given here. Positions and
        // counts are passed as functions so they are read when needed, while the debug board row
        // is picked once, now. The loader fetches interstitials only, which is what the cast in
        // ShowForceAds relies on.
        inter = new AdmobFloorWaterfall(this, new FloorFormat("zumek_fa_", "INTER", "AdMob",
            static () => AdsManager.LastInterstitialPos, AdsManager.SetInterstitialCount, static () => AdsManager.GetInterstitialCount,
            AdsDebugBoard.Ins.interstitial,
            "Loading the interstitial admob. Ecpm {0}, Order {1}",
            "Interstitial admob loaded. Ecpm {0}, Order {1} \nwith response: {2}",
            "Interstitial admob failed to load an ad. Ecpm {0}, Order {1}\nwith error : {2}",
            "Interstitial admob full screen content closed.",
            "Interstitial admob failed to open full screen content with error : "),
            (unit, done) => Admob.LoadInterstitial(unit, new AdRequest(), (ad, e) => done(ad, e)));
        // The loader fetches rewarded ads only, so the cast in ShowRewarded holds; changing one
        // means changing the other.
        reward = new AdmobFloorWaterfall(this, new FloorFormat("zumek_rw_", "REWARDED", "Admob",
            static () => AdsManager.LastRewardedPos, AdsManager.SetRewardCount, static () => AdsManager.GetRewardCount,
            AdsDebugBoard.Ins.reward,
            "Loading the reward admob. eCPM {0}, Order {1}",
            "Reward admob loaded. Ecpm {0}, Order {1} \nwith response: {2}",
            "Reward admob failed to load an ad. Ecpm {0}, Order {1}\nwith error : {2}",
            "Rewarded admob full screen content closed.",
            "Rewarded admob failed to open full screen content with error : "),
            (unit, done) => Admob.LoadRewarded(unit, new AdRequest(), (ad, e) => done(ad, e)));
    }

    protected IAdmobNetwork Admob => LibraryServices.For(this).Admob;

    // Tests and the debug overlay read the two walks through these.
    public bool enableInterFloor => inter.Enabled;
    public bool enableRewardFloor => reward.Enabled;
    public double _maxInterEcpm => inter.MaxEcpm;
    public double _maxRewardEcpm => reward.MaxEcpm;
    public IReadOnlyList<AdsManager.AdmobStructID> _admobInterListIds => inter.Window;
    public IReadOnlyList<AdsManager.AdmobStructID> admobReward_ListIds => reward.Window;

    public override void Init(AdsManager.NetworkInfor netInfor)
    {
        base.Init(netInfor);
        SetupAdmobId(netInfor);
    }

    /// <summary>
    /// Kept apart from Init because Level3AdMediation has its own Init and calls this directly.
    /// </summary>
    public void SetupAdmobId(AdsManager.NetworkInfor netInfor)
    {
        var a = netInfor.admobInforIns;
        inter.SetLadder(a.listInterstitialIds);
        reward.SetLadder(a.listRewardIds);
        isPercentageAddedValue = a.isPercentageAddedValue;
        addedValue = a.addedValue;
        maxJump = a.maxJump;
        inter.Enabled = a.enableInterstitialFloor;
        reward.Enabled = a.enableRewardFloor;
    }

    /// <summary>
    /// The floors to try for a target: the lowest floor at or above it and up to <paramref name="jump"/>
    /// - 1 above that, ascending. Compared in single precision.
    /// </summary>
    public static List<AdsManager.AdmobStructID> EcpmSearch(List<AdsManager.AdmobStructID> list, float ecpm, int jump)
    {
        // The list must be ascending by value, since this is a binary search. With floors 5, 10,
        // 15, 20, a target of 12 and a jump of 2, mid 1 (10) is too low, mid 2 (15) has 10 just
        // below it and is found, and the window is 15, 20. A jump below 1, an empty list or a
        // target above the top floor gives an empty window.
        var window = new List<AdsManager.AdmobStructID>();
        if (jump < 1) return window;
        int lo = 0, hi = list.Count - 1, found = -1;
        while (hi >= lo)
        {
            int mid = lo + (hi - lo) / 2;
            if (list[mid].value < ecpm) lo = mid + 1;
            else if (mid == 0 || list[mid - 1].value < ecpm) { found = mid; break; }
            else hi = mid - 1;
        }
        if (found < 0) return window;
        // Cut at the end of the list, so a target near the top gets fewer floors than the jump
        // allows.
        int end = Math.Min(found + jump, list.Count);
        for (int i = found; i < end; i++) window.Add(list[i]);
        return window;
    }

    /// <summary>
    /// The order matters: the percentage margin is computed from MaxEcpm, and both are in place
    /// before the window is set up and requested.
    /// </summary>
    private void SetTarget(AdmobFloorWaterfall floor, MaxAdInfo info, string log)
    {
        floor.MaxEcpm = info.Revenue * 1000;
        // With a price of 20 and addedValue 10, the margin is 2 in percentage mode and 10 in flat
        // mode.
        deltaEcpm = isPercentageAddedValue ? floor.MaxEcpm * addedValue / 100 : addedValue;
        if (debuggable) DebugLog.Log(string.Format(CultureInfo.InvariantCulture, log, floor.MaxEcpm));
        floor.SetupWindow();
        floor.Request();
    }

    public override void OnInterstitialLoadedEvent(MaxAdInfo info)
    {
        base.OnInterstitialLoadedEvent(info);
        if (inter.Enabled) SetTarget(inter, info, "Loaded Inter Max Ecpm: {0}");
    }

    public override void OnRewardedLoadedEvent(MaxAdInfo info)
    {
        // The base handler resets the retry count and updates the board; it has to run even when
        // the floor is switched off.
        base.OnRewardedLoadedEvent(info);
        if (reward.Enabled) SetTarget(reward, info, "Loaded Reward Admob Ecpm: {0}");
    }

    public override void OnInterstitialDismissedEvent(MaxAdInfo info)
    {
        inter.MaxEcpm = 0;
        base.OnInterstitialDismissedEvent(info);
    }

    public override void OnRewardedAdDismissedEvent(MaxAdInfo info)
    {
        // The target was the price of the ad just shown. It is cleared before the base handler
        // asks for the next ad, whose load event sets the new one.
        reward.MaxEcpm = 0;
        base.OnRewardedAdDismissedEvent(info);
    }

    public override bool IsFAReady() => (inter.Enabled && inter.Wins) || base.IsFAReady();

    public override bool IsRewardedReady() => base.IsRewardedReady() || (reward.Enabled && reward.CanShow);

    /// <summary>
    /// Shows at most one ad: a winning direct ad returns early, and otherwise the network's is
    /// shown if it is ready. With neither, the call does nothing.
    /// </summary>
    public override void ShowForceAds()
    {
        if (inter.Enabled && inter.Wins)
        {
            BreakAdsInterstitial.Ins?.WaitToShow();
            isBlockAppOpenAfterAds = true;
            Board.interstitial.Show(AdsDebugBoard.ADMOB, "");
            ((IAdmobInterstitialAd)inter.Ad!).Show();
            return;
        }
        if (Max.IsInterstitialReady(idFAMax)) Max.ShowInterstitial(idFAMax);
    }

    public override void ShowRewarded()
    {
        if (reward.Enabled && reward.Wins)
        {
            BreakAdsInterstitial.Ins?.WaitToShow();
            isBlockAppOpenAfterAds = true;
            Board.reward.Show(AdsDebugBoard.ADMOB, "");
            // The direct ad does not pass through ShowMaxRewarded, so the reward has to be bound
            // here, before the ad is shown.
            AdsManager.BindRewardToShownAd();
            ((IAdmobRewardedAd)reward.Ad!).Show(LibraryServices.Post<Reward>(_ =>
            {
                // Raises the same flag as OnRewardedAdReceivedRewardEvent, so whoever reads it
                // need not know which network paid the reward.
                var m = AdsManager.Ins;
                if (m != null) m.isGetReward = true;
            }));
            return;
        }
        if (IsMaxRewardedReady()) ShowMaxRewarded();
    }

    /// <summary>A direct full-screen ad closed: chain the mediation network's app-open ad when the policy asks.</summary>
    internal void AfterAdmobFullScreenClosed(string report)
    {
        // The show waits in a routine until the full-screen slot accepts an app-open ad, so this
        // returns at once.
        if (isIgnoreBlockAOAfterAds) ShowMaxAppOpenWhenAllowed(report);
    }
}
