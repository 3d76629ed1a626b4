using Valtrix.Ads.Attribution;
using Valtrix.Ads.Config;
using Valtrix.Ads.Notifications;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;

namespace Valtrix.Ads.Manager;

/// <summary>
/// Places the library's components on one persistent object. Once they exist the library starts
/// itself; nothing else needs to call it.
/// </summary>
public static class AdsLibraryRig
{
    public const string ObjectName = "Ads Library";

    /// <summary>
    /// Builds the library. <paramref name="mediation"/> fills all three level slots; by default a
    /// level that shows nothing, until the real mediation levels are wired in.
    /// </summary>
    public static SceneObject Create(World world, Func<SceneObject, AdsCore>? mediation = null)
    {
        var root = new SceneObject(ObjectName, world);
        // The manager first: it owns the queue the others' SDK answers go through.
        var manager = root.AddComponent<AdsManager>();
        var level = mediation?.Invoke(root) ?? root.AddComponent<IdleAdMediation>();
        manager.MaxMediationIns = level;
        manager.MaxVsAdmobFloorIns = level;
        manager.MaxVsAdmobFloorVsCollapIns = level;
        root.AddComponent<RemoteConfig>();
        root.AddComponent<AdjustManager>();
        root.AddComponent<BreakAdsInterstitial>();
        var notifications = root.AddComponent<NotificationControl>();
        notifications.txt8h.Add("Good morning! The city is waiting for you.");
        notifications.txt12h.Add("Lunch break? Take a quick ride through the city.");
        notifications.txt20h.Add("The night is young. Jump back in and rule the streets!");
        return root;
    }
}
