using System.Numerics;
using Valtrix.Engine.Core;

namespace Valtrix.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent: anchors (0..1 of the parent, origin top-left, y down),
/// a pivot, an offset from the anchors and a size added to the anchor span. Units are the
/// canvas's reference pixels; <see cref="ScreenRect"/> is the laid-out result in screen pixels.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Screen pixels after the last layout.</summary>
    [NonSerialized] internal Rect LaidOut;
    [NonSerialized] internal float LaidOutScale = 1f;
    [NonSerialized] internal int LayoutFrame = -1;

    public Rect ScreenRect => LaidOut;

    /// <summary>Canvas scale times the local scales above and including this widget.</summary>
    public float ScreenScale => LaidOutScale;

    /// <summary>Fills the parent.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>A fixed-size box pinned at an anchor point of the parent (0,0 top-left, 1,1 bottom-right).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }

    /// <summary>Lays this rect out in a parent rect.</summary>
    internal void Compute(Rect parent, float parentScale)
    {
        var pPos = parent.Position;
        var pSize = parent.Size;
        var aMin = pPos + AnchorMin * pSize;
        var aMax = pPos + AnchorMax * pSize;
        var span = aMax - aMin;
        var size = span + SizeDelta * parentScale;
        var pivotPoint = aMin + span * Pivot + AnchoredPosition * parentScale;
        var ls = Transform.LocalScale;
        size *= new Vector2(ls.X, ls.Y);
        if (size.X < 0) size.X = 0;
        if (size.Y < 0) size.Y = 0;
        var pos = pivotPoint - size * Pivot;
        LaidOut = new Rect(pos.X, pos.Y, size.X, size.Y);
        LaidOutScale = parentScale * ls.X;
    }
}
