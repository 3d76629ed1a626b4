using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.UI.Touch;

/// <summary>
/// A screen region that turns a held finger's movement into look input: every frame it stays
/// down, the movement in pixels divided by <see cref="PixelsPerUnit"/> goes to the named axes
/// (y up, touches only: the mouse feeds those axes itself) and to <see cref="Held"/>.
/// </summary>
public sealed class LookArea : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerHoldHandler
{
    public RectTransform RectTransform => Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    [NonSerialized] private bool _down;

    public string HorizontalAxis { get; set; } = "Mouse X";
    public string VerticalAxis { get; set; } = "Mouse Y";
    public float PixelsPerUnit { get; set; } = 10f;

    /// <summary>Raised every frame while held, with that frame's movement already divided.</summary>
    public event Action<Vector2>? Held;
    public event Action? TouchDown;
    public event Action? TouchUp;

    public Vector2 FrameDelta { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        _down = true;
        FrameDelta = Vector2.Zero;
        TouchDown?.Invoke();
    }

    public void OnPointerHold(PointerEventData e)
    {
        if (!_down) return;
        var d = new Vector2(e.Delta.X, -e.Delta.Y) / PixelsPerUnit;
        FrameDelta = d;
        // The mouse already reaches the look axes through its binding; only fingers add here.
        if (d != Vector2.Zero && e.PointerId >= 0)
        {
            var input = InputSystem.Of(Object.World);
            input.AddVirtualAxisDelta(HorizontalAxis, d.X);
            input.AddVirtualAxisDelta(VerticalAxis, d.Y);
        }
        Held?.Invoke(d);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_down) return;
        _down = false;
        FrameDelta = Vector2.Zero;
        TouchUp?.Invoke();
    }

    protected internal override void OnDisable()
    {
        _down = false;
        FrameDelta = Vector2.Zero;
    }
}
