using Valtrix.Ads.Attribution;
using Valtrix.Ads.Config;
using Valtrix.Ads.Debugging;
using Valtrix.Ads.Mediation;
using Valtrix.Ads.Native;
using Valtrix.Engine.UI;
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
    /// Builds the library with its three mediation levels (the network document picks one), or
    /// with <paramref name="mediation"/> in all three slots (tests). <paramref name="debugOverlay"/>
    /// adds the testers' overlay, which shows itself only in debug builds.
    /// </summary>
    public static SceneObject Create(World world, Func<SceneObject, AdsCore>? mediation = null, bool debugOverlay = false)
    {
        var root = new SceneObject(ObjectName, world);
        // The manager first: it owns the queue the others' SDK answers go through.
        var manager = root.AddComponent<AdsManager>();
        if (debugOverlay) root.AddComponent<DebugManager>();
        if (mediation != null)
        {
            var level = mediation(root);
            manager.MaxMediationIns = level;
            manager.MaxVsAdmobFloorIns = level;
            manager.MaxVsAdmobFloorVsCollapIns = level;
        }
        else
        {
            manager.MaxMediationIns = root.AddComponent<Level1AdMediation>();
            manager.MaxVsAdmobFloorIns = root.AddComponent<Level2AdMediation>();
            manager.MaxVsAdmobFloorVsCollapIns = root.AddComponent<Level3AdMediation>();
        }
        root.AddComponent<OpenAppAdAdmob>();
        manager.NativeNormalManagerIns = root.AddComponent<NativeManager>();
        manager.NativeBannerManagerIns = CreateNativeBanner(world, root);
        root.AddComponent<NativeOverlayManager>();
        root.AddComponent<RemoteConfig>();
        root.AddComponent<AdjustManager>();
        root.AddComponent<BreakAdsInterstitial>();
        var notifications = root.AddComponent<NotificationControl>();
        notifications.txt8h.Add("Good morning! The city is waiting for you.");
        notifications.txt12h.Add("Lunch break? Take a quick ride through the city.");
        notifications.txt20h.Add("The night is young. Jump back in and rule the streets!");
        return root;
    }

    /// <summary>The native banner's own canvas at the bottom edge, where the regular banner sits.</summary>
    private static NativeBannerManager CreateNativeBanner(World world, SceneObject root)
    {
        var canvas = UIFactory.CreateCanvas(world, "NativeBannerCanvas", 950);
        canvas.Object.Transform.SetParent(root.Transform, false);
        canvas.Object.AddComponent<NativeCamera>();
        NativeUIBuilder.Build(canvas.Object, "NativeBanner", new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0, -6),
            new System.Numerics.Vector2(560, 210), new System.Numerics.Vector2(0.5f, 1f)).Object.SetActive(false);
        var banner = root.AddComponent<NativeBannerManager>();
        banner.bannerCanvas = canvas.Object;
        return banner;
    }
}
