namespace Valtrix.Ads.Manager;

/// <summary>
/// A mediation level that loads and shows nothing: it lets the start-up run end to end until
/// the real levels are wired in. Every ad answers not ready.
/// </summary>
public sealed class IdleAdMediation : AdsCore
{
    public bool Initialised { get; private set; }
    public AdsManager.NetworkInfor? Network { get; private set; }

    public override void Init(AdsManager.NetworkInfor netInfor)
    {
        Network = netInfor;
        Initialised = true;
    }

    public override void ShowForceAds() { }
    public override bool IsFAReady() => false;
    public override void ShowRewarded() { }
    public override bool IsRewardedReady() => false;
    public override void ShowBanner() { }
    public override void HiddenBanner() { }
    public override void DestroyBanner() { }
    public override bool IsOpenAppReady() => false;
    public override void ShowOpenApp() { }
}
