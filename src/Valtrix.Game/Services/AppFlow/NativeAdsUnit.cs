using System.Collections;
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Routines;
using Valtrix.Engine.UI;
using Valtrix.Game.Services.Ads;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Utilities.Layout;

namespace Valtrix.Game.Services.AppFlow;

/// <summary>
/// A native ad slot on a screen: asks the facade's native loader for an ad once the network is up,
/// then shows its icon, picture (keeping the picture's shape inside the mask), headline,
/// advertiser and call to action, and tells the ad which object shows what.
/// </summary>
public sealed class NativeAdsUnit : Behaviour, INativeAdView
{
    public const float RequestTimeout = 30f;

    public SceneObject? adLoaded;
    public RawImage? imageIcon;
    public RawImage? imageIconAdchoice;
    public RawImage? img;
    public Text? title;
    public Text? textAds;
    public Text? textCalltoAction;
    [NonSerialized] public INativeAd? nativeAd;
    public KeepRatio? ratio;
    public RectTransform? parentMask;

    /// <summary>Turns an ad's picture into a texture; the screen's builder supplies it (the stand-in ads carry no pixels).</summary>
    [NonSerialized] public Func<NativeImage, Texture>? pictures;

    /// <summary>Asks for an ad by itself when it starts.</summary>
    public bool requestOnStart = true;

    [NonSerialized] private readonly WaitForSecondsRealtime _poll = new(0.25f);

    protected override void OnStart()
    {
        if (requestOnStart) StartRoutine(RequestWhenReady());
    }

    private IEnumerator RequestWhenReady()
    {
        // The direct network starts a moment after the game; the request is refused before that.
        float waited = 0f;
        while (AdManager.instance == null || !AdManager.instance.isAdmobInit)
        {
            if (waited >= RequestTimeout) yield break;
            yield return _poll;
            waited += _poll.Seconds;
        }
        AdManager.instance.NativeAdsRequest(this);
    }

    public void InitAdContent(INativeAd ad)
    {
        if (IsDestroyed)
        {
            ad.Destroy();
            return;
        }
        adLoaded?.SetActive(true);
        nativeAd?.Destroy();
        nativeAd = ad;
        if (imageIcon != null) imageIcon.Texture = Picture(ad.GetIconTexture());

        var images = ad.GetImageTextures();
        if (images.Count > 0 && img != null)
        {
            var first = images[0];
            img.Texture = Picture(first);
            if (ratio != null)
            {
                ratio.sampleRatio = new Vector2(first.Width, first.Height);
                ratio.Resize();
            }
            ad.RegisterImageObjects(new[] { Object });
        }

        if (imageIconAdchoice != null) imageIconAdchoice.Texture = Picture(ad.GetAdChoicesLogoTexture());
        if (title != null) title.Content = ad.GetHeadlineText();
        if (textCalltoAction != null) textCalltoAction.Content = ad.GetCallToActionText();
        if (textAds != null) textAds.Content = ad.GetAdvertiserText();

        Register(imageIcon?.Object, ad.RegisterIconImageObject, "fail registering icon");
        Register(title?.Object, ad.RegisterHeadlineTextObject, "fail registering headline");
        Register(imageIconAdchoice?.Object, ad.RegisterAdChoicesLogoObject, "fail registering adchoice");
        Register(textCalltoAction?.Object, ad.RegisterCallToActionTextObject, "fail registering cta");
        Register(textAds?.Object, ad.RegisterAdvertiserTextObject, "fail registering cta");
    }

    private static void Register(SceneObject? target, Func<SceneObject, bool> register, string error)
    {
        if (target == null || !register(target)) DebugHelper.LogError(error);
    }

    private Texture? Picture(NativeImage? image) => image == null || pictures == null ? null : pictures(image);

    public void Deactive()
    {
        nativeAd?.Destroy();
        nativeAd = null;
        SceneObject.Destroy(Object);
    }

    public void OnEditorShow() => adLoaded?.SetActive(true);

    protected override void OnDestroy()
    {
        // A slot that goes away takes its ad with it.
        nativeAd?.Destroy();
        nativeAd = null;
    }
}
