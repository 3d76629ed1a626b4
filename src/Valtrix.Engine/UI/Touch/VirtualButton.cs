using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.UI.Touch;

/// <summary>
/// An on-screen button that holds a named input while pressed, the same name a key drives,
/// and raises down, up and click for handlers wired in the scene.
/// </summary>
public sealed class VirtualButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public RectTransform RectTransform => Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    [NonSerialized] private bool _held;
    [NonSerialized] private Image? _image;

    /// <summary>The named button it holds (may be empty for a handler-only button).</summary>
    public string ButtonName { get; set; } = "";

    public event Action? Down;
    public event Action? Up;
    public event Action? Clicked;

    public bool IsHeld => _held;

    public Rendering.Color PressedTint { get; set; } = new(0.7f, 0.7f, 0.7f);

    public void OnPointerDown(PointerEventData e)
    {
        if (_held || !UISystem.GroupsAllowInteraction(Transform)) return;
        _held = true;
        if (ButtonName.Length > 0) InputSystem.Of(Object.World).PressVirtualButton(ButtonName);
        Tint(true);
        Down?.Invoke();
    }

    public void OnPointerUp(PointerEventData e) => Release();

    public void OnPointerClick(PointerEventData e)
    {
        if (UISystem.GroupsAllowInteraction(Transform)) Clicked?.Invoke();
    }

    private void Release()
    {
        if (!_held) return;
        _held = false;
        if (ButtonName.Length > 0) InputSystem.Of(Object.World).ReleaseVirtualButton(ButtonName);
        Tint(false);
        Up?.Invoke();
    }

    private void Tint(bool pressed)
    {
        _image ??= Object.GetComponent<Image>();
        if (_image != null) _image.StateTint = pressed ? PressedTint : Rendering.Color.White;
    }

    // A hidden HUD must not leave its button held.
    protected internal override void OnDisable() => Release();
}
