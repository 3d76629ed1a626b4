/*
 * Stores one clamped number and passes changes from the pointer, the keys and code through Set,
 * which clamps, rounds and notifies. Presses and drags become a fraction of the screen rect's
 * width, while OnMove adds or subtracts a step. Before each layout of its children the fill and
 * handle anchors are rewritten from the value, so they need no update when it changes.
 */
using System.Numerics;

namespace Valtrix.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging
/// along it, or with left and right while selected. Its fill and handle follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IMoveHandler, ILayoutHook
{
    private float _value;

    /// <summary>
    /// Changing a bound does not clamp the stored value again, so set the range before the value.
    /// </summary>
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }

    /// <summary>Grows from the left edge to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Sits at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // An empty or reversed range reads as 0, which also avoids dividing by zero. In a range of
        // 0 to 10, a value of 4 reads as 0.4.
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // NaN would pass through the clamp and differ from every stored value, raising the event
        // each time.
        if (float.IsNaN(v)) return;
        // Math.Clamp throws when its minimum is above its maximum, so the bounds are put in order
        // first.
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round away from zero: 2.5 becomes 3, not 2.
        if (WholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        if (v == _value) return;
        _value = v;
        if (notify) ValueChanged?.Invoke(v);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The value jumps to the pressed point at once, without waiting for a drag to begin.
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 p)
    {
        var r = RectTransform.ScreenRect;
        // A rect without width gives no fraction to work out.
        if (r.Width <= 0) return;
        // With a rect starting at x 100 and 200 wide, a pointer at 150 gives 0.25.
        NormalizedValue = Math.Clamp((p.X - r.X) / r.Width, 0f, 1f);
    }

    public bool OnMove(MoveDirection direction)
    {
        float step = WholeNumbers ? 1f : (MaxValue - MinValue) * 0.1f;
        // True is returned even at the end of the range, so left and right do not move the
        // selection off the slider. Up and down return false and do.
        if (direction == MoveDirection.Left) { Value -= step; return true; }
        if (direction == MoveDirection.Right) { Value += step; return true; }
        return false;
    }

    void ILayoutHook.BeforeChildLayout()
    {
        float n = NormalizedValue;
        if (FillRect != null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(n, 1f);
            FillRect.AnchoredPosition = Vector2.Zero;
            FillRect.SizeDelta = Vector2.Zero;
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, 0f);
            HandleRect.AnchorMax = new Vector2(n, 1f);
            HandleRect.Pivot = new Vector2(0.5f, 0.5f);
            HandleRect.AnchoredPosition = Vector2.Zero;
            HandleRect.SizeDelta = new Vector2(HandleRect.SizeDelta.X, 8f);
        }
    }
}
