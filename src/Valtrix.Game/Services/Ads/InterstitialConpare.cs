/*
 * Supplies the interstitial-specific calls, event names and log texts that FloorCompare works
 * with. Show prefers the Admob ad when AdmobShowable holds, falls back to a ready Max ad, and
 * otherwise does nothing. Max events are reported through Constant under the position read from
 * IAdReports.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Game.Services.Analytics;
using Valtrix.Platform;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Platform.Ads.Max;

namespace Valtrix.Game.Services.Ads;

/// <summary>Interstitials: the better-paying of the two networks is shown.</summary>
public sealed class InterstitialConpare : FloorCompare
{
    public InterstitialConpare(PlatformServices platform, MainThreadQueue main, IAdReports reports, Behaviour host)
        : base(platform, main, reports, host) { }

    protected override MaxFormatEvents MaxEvents => Platform.Max.Interstitial;
    protected override string LadderKey => "ga_in";
    protected override string Kind => "Interstitial";
    protected override string LoadFailedLine => "interstitial ad failed to load an ad with error : ";

    protected override void LoadMax() => Platform.Max.LoadInterstitial(maxID);
    protected override bool IsMaxReady() => Platform.Max.IsInterstitialReady(maxID);

    /// <summary>
    /// The answer is posted to the main queue together with its request number, so OnAdmobLoaded
    /// can tell which request it belongs to.
    /// </summary>
    protected override void LoadAdmob(string unit, int request) =>
        Platform.Admob.LoadInterstitial(unit, new AdRequest(), (ad, error) => Main.Post(() => OnAdmobLoaded(ad, error, request)));

    /// <summary>
    /// Read when the event fires, not when the ad was loaded, so the event names the latest
    /// position asked for.
    /// </summary>
    private string Pos => Reports.LastInterstitialPosition;

    protected override void OnMaxDisplayed() => Constant.InterShow(Pos);
    protected override void OnMaxDisplayFailed() => Constant.InterFailed(Pos);
    protected override void OnMaxClicked() => Constant.InterClick(Pos);

    protected override void OnMaxHidden()
    {
        Constant.InterFinish(Pos);
        // The closed ad is used up, so the next one is requested at once.
        LoadMax();
        Reports.MarkAdTime();
    }

    protected override void OnAdmobPaid(AdValue value) => Reports.AdmobRevenuePaid(value);

    public override void Show()
    {
        // The cast relies on admobAd having come from LoadInterstitial.
        if (AdmobShowable) ((IAdmobInterstitialAd)admobAd!).Show();
        else if (IsMaxReady()) Platform.Max.ShowInterstitial(maxID);
    }
}
