using System.Numerics;
using Valtrix.Engine.UI;
using Valtrix.Platform.Ads.Admob;
using Valtrix.Utilities.Layout;

namespace Valtrix.Ads.Native;

/// <summary>
/// A picture asset. The stand-in network's pictures carry a size and a label, not pixels, so a
/// picture is drawn as a tinted panel with its label.
/// </summary>
public abstract class NativeUIPicture : NativeUIBase
{
    public Image? img;
    public Text? label;

    /// <summary>The picture drawn now (null: none).</summary>
    public NativeImage? Shown { get; private set; }

    protected void Draw(NativeImage? picture)
    {
        Shown = picture;
        if (label != null) label.Content = picture?.Label ?? "";
    }
}

public sealed class NativeUIIcon : NativeUIPicture
{
    private NativeImage? _default;

    public override void Setup(INativeAd ad, NativeUIManager ui)
    {
        _default = ui.defaultIcon;
        var icon = ad.GetIconTexture();
        if (icon != null)
        {
            Object.SetActive(true);
            Draw(icon);
            ad.RegisterIconImageObject(Object);
            return;
        }
        Object.SetActive(_default != null);
        Draw(_default);
    }

    public override void SetDefaultWhenDestroy()
    {
        if (_default != null) Draw(_default);
    }
}

public sealed class NativeUIAdChoice : NativeUIPicture
{
    public override void Setup(INativeAd ad, NativeUIManager ui)
    {
        var logo = ad.GetAdChoicesLogoTexture();
        Object.SetActive(logo != null);
        if (logo == null) return;
        Draw(logo);
        ad.RegisterAdChoicesLogoObject(Object);
    }
}

/// <summary>The main image, its aspect kept inside the mask it sits in.</summary>
public sealed class NativeUIImages : NativeUIPicture
{
    public RectTransform? parentMask;
    public KeepRatio? ratio;
    private NativeImage? _default;

    public override void Setup(INativeAd ad, NativeUIManager ui)
    {
        _default = ui.defaultImage;
        var images = ad.GetImageTextures();
        if (images.Count == 0)
        {
            SetDefaultWhenDestroy();
            return;
        }
        Show(images[0]);
        ad.RegisterImageObjects(new[] { Object });
    }

    public override void SetDefaultWhenDestroy()
    {
        if (_default != null) Show(_default);
    }

    private void Show(NativeImage picture)
    {
        Draw(picture);
        if (ratio == null) return;
        ratio.sampleRatio = new Vector2(picture.Width, picture.Height);
        ratio.Resize();
    }
}

/// <summary>Five stars filled to the ad's rating (the default when it has none).</summary>
public sealed class NativeUIStar : NativeUIBase
{
    public Image[] starImgs = Array.Empty<Image>();

    public override void Setup(INativeAd ad, NativeUIManager ui)
    {
        double r = ad.GetStarRating();
        if (r < 0.5) r = ui.defaultStar;
        Object.SetActive(true);
        int whole = (int)Math.Floor(r);
        for (int i = 0; i < starImgs.Length; i++)
            starImgs[i].FillAmount = i < whole ? 1f : i == whole ? (float)(r - whole) : 0f;
    }
}
