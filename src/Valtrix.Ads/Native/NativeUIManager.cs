using Valtrix.Engine.Core;
using Valtrix.Platform.Ads.Admob;

namespace Valtrix.Ads.Native;

/// <summary>
/// A screen slot that draws a native ad with the engine's widgets: one element per asset, and the
/// defaults shown for assets an ad lacks.
/// </summary>
public sealed class NativeUIManager : Behaviour
{
    public NativeUIBase[] elements = Array.Empty<NativeUIBase>();
    public string defaultPrice = "FREE";
    public string defaultStore = "STORE";
    public float defaultStar = 4.5f;
    public string defaultAdBody = "We apologize for any inconvenience the advertisement may cause!";
    public string defaultAdHeadLine = "ADVERTISEMENT";
    public string defaultButtonText = "GET IT!";
    public string defaultAdvertiserText = "Google";
    public NativeImage? defaultIcon;
    public NativeImage? defaultImage;

    /// <summary>The ad shown now (null when the slot shows its defaults).</summary>
    public INativeAd? Ad { get; private set; }

    /// <summary>Shows an ad: the slot appears and every element takes its asset; no ad hides the slot.</summary>
    public void Init(INativeAd? ad)
    {
        Ad = ad;
        if (ad == null)
        {
            Object.SetActive(false);
            return;
        }
        Object.SetActive(true);
        foreach (var e in elements) e.Setup(ad, this);
    }

    /// <summary>The ad went away: elements fall back to their defaults.</summary>
    public void SetDefaults()
    {
        Ad = null;
        foreach (var e in elements) e.SetDefaultWhenDestroy();
    }
}
