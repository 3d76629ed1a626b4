using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;

namespace Valtrix.Engine.UI;

/// <summary>One pointer's state, reused frame to frame (the mouse is pointer -1, touches use their ids).</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public MouseButton Button { get; internal set; }
    public bool Pressed { get; internal set; }
    public bool Dragging { get; internal set; }

    /// <summary>The object that took the press (its handler's object).</summary>
    public SceneObject? PressTarget { get; internal set; }
    public SceneObject? DragTarget { get; internal set; }
    public SceneObject? HoverTarget { get; internal set; }

    /// <summary>The topmost widget under the pointer at press time.</summary>
    public Graphic? PressedGraphic { get; internal set; }
}

public enum MoveDirection
{
    None,
    Left,
    Up,
    Right,
    Down,
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Every frame while a pointer pressed on this object stays down (touch look areas, sticks).</summary>
public interface IPointerHoldHandler { void OnPointerHold(PointerEventData e); }

public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
public interface ISubmitHandler { void OnSubmit(); }

/// <summary>Keyboard or gamepad direction while selected; return true to keep it (a slider), false to let navigation move on.</summary>
public interface IMoveHandler { bool OnMove(MoveDirection direction); }
