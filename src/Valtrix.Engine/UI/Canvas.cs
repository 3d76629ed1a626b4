using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.UI;

/// <summary>
/// A screen-space root for widgets. Its children are laid out in reference pixels and scaled to
/// the screen: width and height matched by <see cref="MatchWidthOrHeight"/> (0 width, 1 height).
/// </summary>
public sealed class Canvas : Component, IActivationAware
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher draws on top and gets pointer events first.</summary>
    public int SortOrder { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// For overlays that are not part of the game's picture (ads): drawn above every other canvas,
    /// after the point where the player's photos are taken, so no photo shows them.
    /// </summary>
    public bool KeptOutOfPhotos { get; set; }

    [NonSerialized] internal float ScaleFactor = 1f;

    public float Scale => ScaleFactor;

    /// <summary>The scale a screen of this size gets: a log-average of the width and height ratios.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        float lw = MathF.Log2(screenWidth / ReferenceResolution.X);
        float lh = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
    }

    void IActivationAware.OnActivated() => UISystem.Of(Object.World).AddCanvas(this);
    void IActivationAware.OnDeactivated() => UISystem.Of(Object.World).RemoveCanvas(this);
}
