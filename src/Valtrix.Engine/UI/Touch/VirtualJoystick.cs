using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.UI.Touch;

/// <summary>
/// A thumb stick: the knob follows the pointer inside the base's radius and the named axes get
/// its offset (x right, y up, each -1..1). Released, it springs back to zero.
/// </summary>
public sealed class VirtualJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerHoldHandler
{
    public RectTransform RectTransform => Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    [NonSerialized] private bool _active;

    public string HorizontalAxis { get; set; } = "Horizontal";
    public string VerticalAxis { get; set; } = "Vertical";

    /// <summary>The knob graphic moved with the finger.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>Offsets below this fraction of the radius read as 0.</summary>
    public float DeadZone { get; set; } = 0.05f;

    public Vector2 Value { get; private set; }

    public event Action<Vector2>? Moved;
    public event Action? MoveEnded;

    public void OnPointerDown(PointerEventData e)
    {
        _active = true;
        Track(e.Position);
    }

    public void OnPointerHold(PointerEventData e)
    {
        if (_active) Track(e.Position);
    }

    public void OnPointerUp(PointerEventData e) => Reset();

    private void Track(Vector2 pointer)
    {
        var rt = Object.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.ScreenRect;
        float radius = MathF.Max(1f, MathF.Min(r.Width, r.Height) * 0.5f);
        var offset = (pointer - r.Center) / radius;
        if (offset.LengthSquared() > 1f) offset = Vector2.Normalize(offset);
        if (offset.Length() < DeadZone) offset = Vector2.Zero;
        var v = new Vector2(offset.X, -offset.Y);
        Value = v;
        var input = InputSystem.Of(Object.World);
        input.SetVirtualAxis(HorizontalAxis, v.X);
        input.SetVirtualAxis(VerticalAxis, v.Y);
        if (Knob != null) Knob.AnchoredPosition = offset * radius / MathF.Max(rt.ScreenScale, 1e-3f);
        Moved?.Invoke(v);
    }

    private void Reset()
    {
        if (!_active) return;
        _active = false;
        Value = Vector2.Zero;
        var input = InputSystem.Of(Object.World);
        input.SetVirtualAxis(HorizontalAxis, 0);
        input.SetVirtualAxis(VerticalAxis, 0);
        if (Knob != null) Knob.AnchoredPosition = Vector2.Zero;
        MoveEnded?.Invoke();
    }

    protected internal override void OnDisable() => Reset();
}
