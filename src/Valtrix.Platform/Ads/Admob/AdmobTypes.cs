namespace Valtrix.Platform.Ads.Admob;

/// <summary>A paid event: value in micro-units of the currency.</summary>
public sealed record AdValue(long Value, string CurrencyCode, RevenuePrecision Precision = RevenuePrecision.Estimated);

public sealed record AdError(int Code, string Message, string Domain = "com.google.android.gms.ads")
{
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: {Domain}";
}

/// <summary>Codes the simulated network fails with.</summary>
public static class AdErrorCodes
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int AdAlreadyShown = 19;
    public const int AppNotInForeground = 20;
}

public sealed record ResponseInfo(string ResponseId, string MediationAdapterClassName, string LoadedAdSourceName)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {MediationAdapterClassName}, Source: {LoadedAdSourceName} }}";
}

public sealed record Reward(string Type, double Amount);

/// <summary>One ad request with its extra parameters (collapsible banners use them).</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}

/// <summary>A banner size in density-independent pixels.</summary>
public sealed record AdSize(int Width, int Height, bool Adaptive = false)
{
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The anchored adaptive size for a width; height follows the width like the real service.</summary>
    public static AdSize AnchoredAdaptive(int width) => new(width, Math.Clamp(width / 7, 50, 90), true);

    /// <summary>The full width of the screen in the simulation's reference units.</summary>
    public const int FullWidth = -1;
}

public sealed record AdmobInitStatus(IReadOnlyDictionary<string, bool> AdapterStatus);

/// <summary>A native ad's picture; the stand-in for a texture.</summary>
public sealed record NativeImage(int Width, int Height, string Label);

public enum NativeTemplateStyleId { Small, Medium }
public enum NativeAdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }
public enum MediaAspectRatio { Unknown, Any, Landscape, Portrait, Square }
public enum AdChoicesPlacement { TopRight, TopLeft, BottomRight, BottomLeft }

public sealed record NativeAdOptions(MediaAspectRatio MediaAspectRatio, AdChoicesPlacement AdChoicesPlacement);

/// <summary>A template overlay's look: main background and call-to-action colours, font size, bold.</summary>
public sealed record NativeTemplateStyle(
    NativeTemplateStyleId TemplateId,
    Valtrix.Engine.Rendering.Color MainBackground,
    Valtrix.Engine.Rendering.Color CallToActionBackground,
    Valtrix.Engine.Rendering.Color CallToActionText,
    float CallToActionFontSize,
    bool CallToActionBold);
