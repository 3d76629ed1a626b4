using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.UI;

namespace Valtrix.Utilities.Layout;

/// <summary>
/// Sizes its own rectangle to show content of a given aspect ratio inside a reference
/// rectangle: covering it, fitting inside it, or matching its width or height.
/// </summary>
public sealed class KeepRatio : Behaviour
{
    public enum Mode { FullSample = 0, FullObject = 1, FullWidth = 2, FullHeight = 3 }

    public RectTransform? sampleRect;
    public Mode mode = Mode.FullSample;
    /// <summary>Width and height of the content (a picture's pixel size, say).</summary>
    public Vector2 sampleRatio = new(1, 1);
    public bool playAwake = true;

    protected override void OnStart()
    {
        if (playAwake) Resize();
    }

    public void Resize()
    {
        var own = GetComponent<RectTransform>();
        if (own == null || sampleRect == null) return;
        var sample = SampleSize(sampleRect);
        // A picture or a box of no size has no ratio to keep: leave the rectangle as it is
        // rather than fill it with infinities.
        if (!(sampleRatio.X > 0f && sampleRatio.Y > 0f && sample.X > 0f && sample.Y > 0f)) return;
        own.AnchorMin = new Vector2(0.5f, 0.5f);
        own.AnchorMax = new Vector2(0.5f, 0.5f);
        own.SizeDelta = Fit(mode, sample, sampleRatio);
    }

    /// <summary>The size that shows content of <paramref name="ratio"/> in a box of <paramref name="sample"/>.</summary>
    public static Vector2 Fit(Mode mode, Vector2 sample, Vector2 ratio)
    {
        switch (mode)
        {
            case Mode.FullWidth:
                return new Vector2(sample.X, sample.X * ratio.Y / ratio.X);
            case Mode.FullHeight:
                return new Vector2(sample.Y * ratio.X / ratio.Y, sample.Y);
            case Mode.FullSample:
                return Fit(ratio.Y / ratio.X > sample.Y / sample.X ? Mode.FullWidth : Mode.FullHeight, sample, ratio);
            default:
                return Fit(ratio.X / ratio.Y > sample.X / sample.Y ? Mode.FullWidth : Mode.FullHeight, sample, ratio);
        }
    }

    private static Vector2 SampleSize(RectTransform rect)
    {
        // Laid out at least once: its real size in reference units; before that, its own size.
        var laid = rect.ScreenRect;
        float scale = rect.ScreenScale;
        if (laid.Width > 0f && laid.Height > 0f && scale > 0f) return new Vector2(laid.Width / scale, laid.Height / scale);
        return rect.SizeDelta;
    }
}
