using Valtrix.Engine.Core;

namespace Valtrix.Ads.Manager;

/// <summary>A mediation level: the one way the ads manager reaches the ad networks.</summary>
public abstract class AdsCore : Behaviour
{
    /// <summary>Write diagnostic log lines.</summary>
    public bool debuggable;

    public abstract void Init(AdsManager.NetworkInfor netInfor);
    /// <summary>Shows an interstitial if one is ready.</summary>
    public abstract void ShowForceAds();
    public abstract bool IsFAReady();
    /// <summary>Shows a rewarded ad if one is ready.</summary>
    public abstract void ShowRewarded();
    public abstract bool IsRewardedReady();
    public abstract void ShowBanner();
    public abstract void HiddenBanner();
    public abstract void DestroyBanner();
    public abstract bool IsOpenAppReady();
    /// <summary>Shows an app-open ad when the application comes back.</summary>
    public abstract void ShowOpenApp();
}

/// <summary>The level-3 switch between the collapsible banner and the regular one.</summary>
public interface ICollapsibleBannerSwitch
{
    bool IsActiveCollapBanner { get; set; }
}
