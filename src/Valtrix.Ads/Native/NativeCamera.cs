using Valtrix.Engine.Core;

namespace Valtrix.Ads.Native;

/// <summary>Marks the view that draws native banners; the banner waits for it before it shows.</summary>
public sealed class NativeCamera : Behaviour
{
    public static NativeCamera? Cam { get; private set; }
    public static bool IsCamReady { get; private set; }

    protected override void OnCreate()
    {
        if (Cam != null && !Cam.IsDestroyed) return;
        Cam = this;
        IsCamReady = true;
    }

    protected override void OnDestroy()
    {
        if (Cam != this) return;
        Cam = null;
        IsCamReady = false;
    }
}
