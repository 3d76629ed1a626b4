using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.Ads.Presentation;
using Valtrix.Game.Services.AppFlow;
using Valtrix.Game.Services.Notifications;
using Valtrix.Game.Services.RemoteConfig;

namespace Valtrix.Game.Services;

/// <summary>
/// Creates the game's service objects once per run: remote policy, ad facade with its native
/// loader, return notifications, the start and quit report, and the stand-in ad overlay. All of them survive scene loads.
/// </summary>
public static class GameServices
{
    public static SceneObject Install(World world, bool withOverlay = true)
    {
        var existing = world.Find("GameServices");
        if (existing != null && existing.Persistent) return existing;
        var root = new SceneObject("GameServices", world);
        SceneObject.DontDestroyOnLoad(root);
        Child(root, "RemoteConfig").AddComponent<RemoteConfigControl>();
        var ads = Child(root, "Admanager");
        ads.AddComponent<GoogleNativeManager>();
        ads.AddComponent<AdManager>();
        Child(root, "NotificationControl").AddComponent<NotificationControl>();
        Child(root, "StartGame").AddComponent<StartGame>();
        if (withOverlay)
        {
            Child(root, "AdOverlay").AddComponent<AdOverlayView>();
            Child(root, "AdDebugKeys").AddComponent<AdDebugKeys>();
        }
        return root;
    }

    private static SceneObject Child(SceneObject root, string name)
    {
        var o = new SceneObject(name, root.World);
        o.Transform.SetParent(root.Transform, false);
        return o;
    }
}
