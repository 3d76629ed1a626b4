/*
 * Lets a debug build trigger full-screen ads from the keyboard through AdManager. OnUpdate polls
 * the two keys and calls the public show methods, which can also be called directly and only log a
 * warning when no facade exists.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Input;

namespace Valtrix.Game.Services.Ads.Presentation;

/// <summary>Debug builds: F7 shows an interstitial and F8 a rewarded ad through the facade, over the scene.</summary>
public sealed class AdDebugKeys : Behaviour
{
    public const KeyCode InterstitialKey = KeyCode.F7;
    public const KeyCode RewardedKey = KeyCode.F8;
    public const string Position = "debug_key";

    /// <summary>Rewards earned through the debug key (tests read it).</summary>
    public int RewardsEarned { get; private set; }

    [NonSerialized] private Action? _onReward;

    protected override void OnCreate()
    {
        // Built once and reused for each rewarded show. It is set before the build check, so
        // ShowRewarded has its callback even when the component is disabled.
        _onReward = () =>
        {
            RewardsEarned++;
            DebugHelper.LogSuccess("Debug reward earned");
        };
        // Disabling stops the key polling in OnUpdate; the public methods still work when called.
        if (!Application.IsDebugBuild) Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (GameInput.GetKeyDown(InterstitialKey)) ShowInterstitial();
        if (GameInput.GetKeyDown(RewardedKey)) ShowRewarded();
    }

    public void ShowInterstitial()
    {
        var ads = AdManager.instance;
        if (ads == null) DebugHelper.LogWarning("No ad facade in this scene");
        else ads.ShowInter(Position);
    }

    public void ShowRewarded()
    {
        var ads = AdManager.instance;
        if (ads == null) DebugHelper.LogWarning("No ad facade in this scene");
        else ads.ShowRewardVideo(_onReward, Position);
    }
}
