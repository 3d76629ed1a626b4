/*
 * Turns pointer, selection and interactable flags into one state, and that state into a tint.
 * UISystem drives it: the pointer and select handlers set the flags, and ApplyTint runs at the end
 * of each layout, after the graphics were emitted. Enabling registers the widget for navigation
 * and tinting, and disabling takes it out again. Selection is owned by UISystem, so _selected
 * changes through OnSelect and OnDeselect.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;

namespace Valtrix.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// A widget the player can point at, press and reach with keys or a gamepad. It tints its
/// target graphic by state.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    /// <summary>
    /// Raw flags, tracked even while the widget is locked; State decides which one shows.
    /// </summary>
    [NonSerialized] private bool _hover, _down, _selected;

    public bool Interactable
    {
        get => _interactable;
        // Turning it off gives up the selection if this widget holds it; turning it on again does
        // not bring the selection back.
        set { _interactable = value; if (!value && IsAttached) UISystem.Of(Object.World).OnSelectableDisabled(this); }
    }

    /// <summary>Keys and gamepad can reach it.</summary>
    public bool Navigable { get; set; } = true;

    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);
    public Color SelectedColor { get; set; } = new(0.88f, 0.92f, 1f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    [NonSerialized] private RectTransform? _rect;
    /// <summary>
    /// Looked up on first use and then cached; reading it can add the component.
    /// </summary>
    public RectTransform RectTransform => _rect ??= Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    public bool IsSelected => _selected;

    /// <summary>Interactable here and not locked by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && UISystem.GroupsAllowInteraction(Transform);

    public SelectionState State
    {
        get
        {
            // The order is the priority. A navigable widget held by the mouse is pressed, selected
            // and hovered at once and reads Pressed; on release it reads Selected.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_down) return SelectionState.Pressed;
            if (_selected) return SelectionState.Selected;
            if (_hover) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void OnEnable()
    {
        // A graphic assigned beforehand wins; otherwise the widget's own object is searched.
        TargetGraphic ??= Object.GetComponent<Graphic>();
        UISystem.Of(Object.World).AddSelectable(this);
    }

    protected internal override void OnDisable()
    {
        // _selected is left out because OnSelectableDisabled clears it through OnDeselect.
        _hover = _down = false;
        var ui = UISystem.Of(Object.World);
        ui.RemoveSelectable(this);
        ui.OnSelectableDisabled(this);
    }

    internal void ApplyTint()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.StateTint = State switch
        {
            SelectionState.Disabled => DisabledColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _down = true;
        // Pressing a widget that is not navigable leaves the current selection alone.
        if (Navigable) UISystem.Of(Object.World).SetSelected(this);
    }

    /// <summary>
    /// No interactable check, so a widget locked during a press still lets go of it.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => _down = false;
    public virtual void OnPointerEnter(PointerEventData e) => _hover = true;
    public virtual void OnPointerExit(PointerEventData e) => _hover = false;
    public virtual void OnSelect() => _selected = true;
    public virtual void OnDeselect() => _selected = false;

    /// <summary>Selects this widget for keys and gamepad.</summary>
    public void Select() => UISystem.Of(Object.World).SetSelected(this);
}
