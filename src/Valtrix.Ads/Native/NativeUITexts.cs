/*
 * Fills the text widgets of a native ad slot, with one element class per asset. Each Setup passes
 * Fill the ad's text, the slot's default and a callback that registers the object with the ad.
 */
using Valtrix.Engine.UI;
using Valtrix.Platform.Ads.Admob;

namespace Valtrix.Ads.Native;

/// <summary>A text asset: the ad's text registered with the network, or the slot's default (not registered).</summary>
public abstract class NativeUIText : NativeUIBase
{
    public Text? text;

    /// <summary>
    /// The register callback runs only when text exists and the ad supplied a value, so the
    /// callbacks can dereference text without a check.
    /// </summary>
    protected void Fill(string? value, string fallback, Func<bool> register)
    {
        if (text == null) return;
        if (string.IsNullOrEmpty(value))
        {
            text.Content = fallback;
            return;
        }
        text.Content = value;
        register();
    }
}

public sealed class NativeUIHeadLine : NativeUIText
{
    public override void Setup(INativeAd ad, NativeUIManager ui) => Fill(ad.GetHeadlineText(), ui.defaultAdHeadLine, () => ad.RegisterHeadlineTextObject(text!.Object));
}

public sealed class NativeUIBody : NativeUIText
{
    private string _default = "";

    public override void Setup(INativeAd ad, NativeUIManager ui)
    {
        _default = ui.defaultAdBody;
        Fill(ad.GetBodyText(), ui.defaultAdBody, () => ad.RegisterBodyTextObject(text!.Object));
    }

    /// <summary>
    /// Only the body goes back to its default here; the other text elements inherit the empty
    /// method and keep their last words until the next Setup.
    /// </summary>
    public override void SetDefaultWhenDestroy()
    {
        if (text != null) text.Content = _default;
    }
}

/// <summary>
/// Registers its own object, which is the button in NativeUIBuilder, where the others register the
/// object of their Text.
/// </summary>
public sealed class NativeUIActionToCall : NativeUIText
{
    public override void Setup(INativeAd ad, NativeUIManager ui) => Fill(ad.GetCallToActionText(), ui.defaultButtonText, () => ad.RegisterCallToActionTextObject(Object));
}

public sealed class NativeUIAdvertiser : NativeUIText
{
    public override void Setup(INativeAd ad, NativeUIManager ui) => Fill(ad.GetAdvertiserText(), ui.defaultAdvertiserText, () => ad.RegisterAdvertiserTextObject(text!.Object));
}

public sealed class NativeUIPrice : NativeUIText
{
    public override void Setup(INativeAd ad, NativeUIManager ui) => Fill(ad.GetPrice(), ui.defaultPrice, () => ad.RegisterPriceTextObject(text!.Object));
}

public sealed class NativeUIStore : NativeUIText
{
    public override void Setup(INativeAd ad, NativeUIManager ui) => Fill(ad.GetStore(), ui.defaultStore, () => ad.RegisterStoreTextObject(text!.Object));
}
