/*
 * Keeps a world's canvases, selectable widgets and selection, and links drawing to input through a
 * list of hit rectangles. Layout, run by AfterFrame, walks the active canvases from parent to
 * child, fills the draw and hit lists, then has the selectables set their tints. Process, run as
 * an input stage, tests pointers against that hit list, sends events to handlers on the hit object
 * or above it, then handles navigation and typed text. Input therefore works on the rectangles of
 * the last layout, and nothing can be hit before the first one.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;

namespace Valtrix.Engine.UI;

/// <summary>
/// The widget tree's engine: lays out every canvas after the frame's callbacks, builds the draw
/// list the host draws, and routes pointer, key and gamepad events at the start of the next
/// frame against what was drawn, before the named inputs are merged (so a touch button counts
/// in the same frame as a key).
/// </summary>
public sealed class UISystem : IInputStage, IFrameService
{
    /// <summary>
    /// A graphic that can catch the pointer, with the screen rectangle it had in the last layout.
    /// </summary>
    private readonly struct HitEntry
    {
        public HitEntry(Graphic g, Rect r) { Graphic = g; Rect = r; }
        public readonly Graphic Graphic;
        public readonly Rect Rect;
    }

    /// <summary>Pixels a pointer must move with the button down before a drag begins.</summary>
    public const float DragThreshold = 6f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    /// <summary>
    /// In draw order, back to front; Raycast reads it from the end.
    /// </summary>
    private readonly List<HitEntry> _hits = new();
    /// <summary>
    /// Keyed by pointer id: -1 is the mouse, 0 and up are touches.
    /// </summary>
    private readonly Dictionary<int, PointerState> _pointers = new();
    /// <summary>
    /// Scratch list, so that ended touches are not removed from _pointers while it is being
    /// enumerated.
    /// </summary>
    private readonly List<int> _goneTouches = new();
    private bool _canvasOrderDirty;
    private World? _world;
    /// <summary>
    /// What the gamepad held at the last navigation step, used to tell a new press from a held one.
    /// </summary>
    private bool _padUp, _padDown, _padLeft, _padRight, _padSubmit;

    /// <summary>
    /// One pointer's state between frames. The handlers are captured at the press and kept until
    /// release, so a finger that slides off a widget still sends it hold and up.
    /// </summary>
    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool SeenThisFrame;
        public IPointerDownHandler? Down;
        public IPointerUpHandler? Up;
        public IPointerClickHandler? Click;
        public IPointerHoldHandler? Hold;
        public IDragHandler? Drag;
        /// <summary>
        /// The component that was sent the enter event, which may sit above the graphic that was
        /// hit.
        /// </summary>
        public Component? Hover;
    }

    public UIDrawList DrawList { get; } = new();

    /// <summary>The widget keys and gamepad act on.</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>Chosen when a direction is pressed with nothing selected (menus set it).</summary>
    public Selectable? FirstSelected { get; set; }

    public bool SendNavigationEvents { get; set; } = true;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The system of a world, hooked into its input and frame services on first use.</summary>
    public static UISystem Of(World world)
    {
        var s = world.Feature<UISystem>();
        // An unset world marks the first call, so the input stage and the frame service are added
        // once.
        if (s._world == null)
        {
            s._world = world;
            InputSystem.Of(world).AddStage(s);
            world.Services.Add(s);
        }
        return s;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) { _canvases.Add(c); _canvasOrderDirty = true; }
    }

    /// <summary>
    /// Removing leaves the others in order, so no new sort is needed.
    /// </summary>
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);
    internal void AddSelectable(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void RemoveSelectable(Selectable s) => _selectables.Remove(s);

    internal void OnSelectableDisabled(Selectable s)
    {
        // Other widgets may call this freely; the selection changes only if the widget holds it.
        if (Selected == s) SetSelected(null);
    }

    public void SetSelected(Selectable? s)
    {
        if (Selected == s) return;
        var old = Selected;
        // Stored before the callbacks, so both handlers already see the new selection. The old
        // widget is told first.
        Selected = s;
        (old as IDeselectHandler)?.OnDeselect();
        (s as ISelectHandler)?.OnSelect();
    }

    /// <summary>False when a canvas group at or above the transform turns interaction off.</summary>
    public static bool GroupsAllowInteraction(Transform t)
    {
        // Starts at the transform itself and climbs to the root; one group that forbids
        // interaction outweighs any that allow it.
        for (var p = t; p != null; p = p.Parent)
        {
            var g = p.Object.GetComponent<CanvasGroup>();
            if (g != null && !g.Interactable) return false;
        }
        return true;
    }

    // Layout and drawing.

    public void AfterFrame() => Layout();

    /// <summary>Lays out every canvas for the current screen and rebuilds the draw and hit lists.</summary>
    public void Layout()
    {
        // Without a world, default screen settings stand in and the frame number is 0.
        var screen = _world != null ? ScreenSettings.Of(_world) : new ScreenSettings();
        float w = screen.Width, h = screen.Height;
        if (_canvasOrderDirty)
        {
            // Stable insertion sort: canvases with equal order keep creation order.
            for (int i = 1; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                int j = i - 1;
                // The strict comparison keeps equals in place: orders 0, 5, 0 become 0, 0, 5 with
                // the first 0 still in front.
                while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
                _canvases[j + 1] = c;
            }
            _canvasOrderDirty = false;
        }
        DrawList.Clear();
        _hits.Clear();
        int frame = _world?.Time.FrameCount ?? 0;
        // Two passes: the game's own canvases, then the overlays kept out of photos on top.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                // The first pass takes canvases that belong in photos, the second those kept out
                // of them.
                if (c.KeptOutOfPhotos != (pass == 1) || !c.Enabled || !c.Object.ActiveInHierarchy) continue;
                float scale = c.ScaleFactor = c.ComputeScale(w, h);
                var root = new Rect(0, 0, w, h);
                var rt = c.Object.GetComponent<RectTransform>();
                // A canvas fills the screen whatever its own anchors say.
                if (rt != null) { rt.LaidOut = root; rt.LaidOutScale = scale; rt.LayoutFrame = frame; }
                VisitContents(c.Object, root, scale, 1f, true, frame);
            }
            // If the first pass emitted 40 commands, PhotoEnd is 40 and commands 0 to 39 make up
            // the photo.
            if (pass == 0) DrawList.PhotoEnd = DrawList.Count;
        }
        // Runs after the graphics were emitted, so a tint set here is there for the next layout to
        // read.
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].ApplyTint();
    }

    /// <summary>Marks canvases for re-sorting after a sort order change.</summary>
    public void SortOrderChanged() => _canvasOrderDirty = true;

    /// <summary>
    /// Draws an object's own graphics, then recurses into its children, so children cover their
    /// parent and later siblings cover earlier ones. The rectangle, scale, alpha and blocking flag
    /// are those already worked out for this object.
    /// </summary>
    private void VisitContents(SceneObject o, Rect rect, float scale, float alpha, bool blocks, int frame)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case ILayoutHook hook when hook is Behaviour { IsActiveAndEnabled: true }:
                    // Hooks change the anchors of children, so they must run before the child loop
                    // below computes rectangles from them.
                    hook.BeforeChildLayout();
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            g.Emit(DrawList, rect, alpha, scale);
            // The alpha here is the product of the groups above, so a fully faded group catches no
            // pointer even though its graphics are still visited.
            if (g.RaycastTarget && blocks && alpha > 0f) _hits.Add(new HitEntry(g, rect));
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            // Skips the whole branch, which then keeps the rectangles of its last layout.
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            // A child without a RectTransform passes its parent's rectangle and scale on to its
            // contents.
            Rect r = rect;
            float s = scale;
            if (rt != null)
            {
                rt.Compute(rect, scale);
                rt.LayoutFrame = frame;
                r = rt.LaidOut;
                s = rt.LaidOutScale;
            }
            float a = alpha;
            bool b = blocks;
            var group = child.GetComponent<CanvasGroup>();
            if (group != null)
            {
                // Group alphas multiply on the way down: 0.5 inside 0.5 draws at 0.25. Blocking,
                // once turned off, stays off for the whole branch.
                a *= Math.Clamp(group.Alpha, 0f, 1f);
                b &= group.BlocksRaycasts;
            }
            VisitContents(child, r, s, a, b, frame);
        }
    }

    /// <summary>The topmost widget that catches the pointer at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            // Checked again because the list dates from the last layout and the widget may have
            // been turned off since.
            if (h.Rect.Contains(screenPoint) && h.Graphic.IsActiveAndEnabled) return h.Graphic;
        }
        return null;
    }

    /// <summary>True when a widget is under the point: gameplay ignores such clicks.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    // Event routing.

    public void Process(InputSystem input)
    {
        // Text typed before a click moved the focus belongs to the field that had it.
        var textTarget = Selected;
        ProcessPointer(-1, input.MousePosition, input.GetMouseButton(MouseButton.Left), input.MouseDelta);
        var dev = input.Backend;
        foreach (var kv in _pointers) if (kv.Key >= 0) kv.Value.SeenThisFrame = false;
        for (int i = 0; i < dev.TouchCount; i++)
        {
            var t = dev.GetTouch(i);
            // Negative touch ids become 0, which keeps them apart from the mouse's -1.
            int id = Math.Max(0, t.Id);
            // Movement is measured from the position stored last frame; a new touch has none and
            // starts with zero.
            var prev = _pointers.TryGetValue(id, out var ps) ? ps.Data.Position : t.Position;
            ProcessPointer(id, t.Position, true, ps != null && ps.Data.Pressed ? t.Position - prev : Vector2.Zero);
            _pointers[id].SeenThisFrame = true;
        }
        _goneTouches.Clear();
        foreach (var kv in _pointers) if (kv.Key >= 0 && !kv.Value.SeenThisFrame) _goneTouches.Add(kv.Key);
        for (int i = 0; i < _goneTouches.Count; i++)
        {
            var st = _pointers[_goneTouches[i]];
            // A lifted finger is no longer reported, so its release is played at the last known
            // position. Removing the state afterwards lets a reused id start fresh.
            ProcessPointer(_goneTouches[i], st.Data.Position, false, Vector2.Zero);
            _pointers.Remove(_goneTouches[i]);
        }
        // Comes after the pointers, so keys act on a selection that a click has just made.
        if (SendNavigationEvents) ProcessNavigation(input);
        if (textTarget != null && textTarget == Selected && textTarget is ITextReceiver text && textTarget.IsInteractable()) text.ReceiveText(input);
        // The next merge keeps typing keys away from the bindings while a field has focus.
        input.TextCaptured = Selected is ITextReceiver && Selected.IsActiveAndEnabled && Selected.IsInteractable();
    }

    /// <summary>
    /// Advances one pointer by a frame: hover first, then press, hold or release, chosen by
    /// comparing the button now with the stored Pressed flag.
    /// </summary>
    private void ProcessPointer(int id, Vector2 pos, bool down, Vector2 delta)
    {
        if (!_pointers.TryGetValue(id, out var st))
        {
            st = new PointerState();
            st.Data.PointerId = id;
            _pointers[id] = st;
        }
        var e = st.Data;
        e.Position = pos;
        e.Delta = delta;
        var hit = Raycast(pos);

        // Compares handlers, not graphics, so moving between two graphics under the same handler
        // sends no exit and enter.
        var hover = hit == null ? null : FindHandler<IPointerEnterHandler>(hit.Object) as Component;
        if (hover != st.Hover)
        {
            (st.Hover as IPointerExitHandler)?.OnPointerExit(e);
            st.Hover = hover;
            e.HoverTarget = hover?.Object;
            (hover as IPointerEnterHandler)?.OnPointerEnter(e);
        }

        if (down && !e.Pressed)
        {
            e.Pressed = true;
            e.PressPosition = pos;
            e.Dragging = false;
            e.PressedGraphic = hit;
            // A press on empty space still counts as pressed but has no handlers, so sliding onto
            // a widget afterwards does not press it.
            if (hit == null)
            {
                st.Down = null; st.Up = null; st.Click = null; st.Hold = null; st.Drag = null;
                e.PressTarget = e.DragTarget = null;
                // A mouse press on empty space clears the selection; a touch there leaves it.
                if (id < 0) SetSelected(null);
                return;
            }
            var o = hit.Object;
            // Each handler is searched for separately, so a child can take the click while an
            // object above it takes the drag.
            st.Down = FindHandler<IPointerDownHandler>(o);
            st.Up = FindHandler<IPointerUpHandler>(o);
            st.Click = FindHandler<IPointerClickHandler>(o);
            st.Hold = FindHandler<IPointerHoldHandler>(o);
            st.Drag = FindHandler<IDragHandler>(o);
            e.PressTarget = ((st.Down ?? (object?)st.Click) as Component)?.Object;
            e.DragTarget = (st.Drag as Component)?.Object;
            st.Down?.OnPointerDown(e);
        }
        else if (down && e.Pressed)
        {
            // Sent each frame while held, even without movement.
            st.Hold?.OnPointerHold(e);
            if (st.Drag != null)
            {
                // Measured from the press point, not from the last frame. From (100, 100), a move
                // to (104, 104) is about 5.7 pixels and waits; (105, 104) is about 6.4 and starts
                // the drag.
                if (!e.Dragging && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
                {
                    e.Dragging = true;
                    (st.Drag as IBeginDragHandler)?.OnBeginDrag(e);
                }
                // The frame that begins a drag also sends its first OnDrag; frames without
                // movement send none.
                if (e.Dragging && delta != Vector2.Zero) st.Drag.OnDrag(e);
            }
        }
        else if (!down && e.Pressed)
        {
            e.Pressed = false;
            // Goes to the widget that was pressed, wherever the pointer is now.
            st.Up?.OnPointerUp(e);
            // A click needs the release to lead to the same handler as the press. A drag that ends
            // over its own widget still clicks.
            if (st.Click != null && hit != null && FindHandler<IPointerClickHandler>(hit.Object) == st.Click)
                st.Click.OnPointerClick(e);
            if (e.Dragging) (st.Drag as IEndDragHandler)?.OnEndDrag(e);
            e.Dragging = false;
            st.Down = null; st.Up = null; st.Click = null; st.Hold = null; st.Drag = null;
            e.PressTarget = e.DragTarget = null;
            e.PressedGraphic = null;
        }
    }

    /// <summary>The first enabled component implementing the handler on the object or above it.</summary>
    private static T? FindHandler<T>(SceneObject o) where T : class
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not T h) continue;
                // A disabled behaviour is passed over and the search goes on, on this object and
                // then upwards.
                if (comps[i] is Behaviour b && !b.IsActiveAndEnabled) continue;
                return h;
            }
        }
        return null;
    }

    private void ProcessNavigation(InputSystem input)
    {
        var dev = input.Backend;
        bool pu = dev.IsGamepadButtonDown(GamepadButton.DpadUp) || dev.GetGamepadAxis(GamepadAxis.LeftY) < -0.6f;
        bool pd = dev.IsGamepadButtonDown(GamepadButton.DpadDown) || dev.GetGamepadAxis(GamepadAxis.LeftY) > 0.6f;
        bool pl = dev.IsGamepadButtonDown(GamepadButton.DpadLeft) || dev.GetGamepadAxis(GamepadAxis.LeftX) < -0.6f;
        bool pr = dev.IsGamepadButtonDown(GamepadButton.DpadRight) || dev.GetGamepadAxis(GamepadAxis.LeftX) > 0.6f;
        bool ps = dev.IsGamepadButtonDown(GamepadButton.South);
        var dir = MoveDirection.None;
        // Keys and gamepad both count on the frame they go down, so holding a direction moves one
        // step. One direction is taken per frame, with up tested first, then down, left and right.
        if (input.GetKeyDown(KeyCode.Up) || (pu && !_padUp)) dir = MoveDirection.Up;
        else if (input.GetKeyDown(KeyCode.Down) || (pd && !_padDown)) dir = MoveDirection.Down;
        else if (input.GetKeyDown(KeyCode.Left) || (pl && !_padLeft)) dir = MoveDirection.Left;
        else if (input.GetKeyDown(KeyCode.Right) || (pr && !_padRight)) dir = MoveDirection.Right;
        bool submit = input.GetKeyDown(KeyCode.Enter) || (ps && !_padSubmit);
        // Stored after the tests above; stored earlier, no gamepad press would look new.
        _padUp = pu; _padDown = pd; _padLeft = pl; _padRight = pr; _padSubmit = ps;

        if (Selected != null && !Selected.IsActiveAndEnabled) SetSelected(null);

        if (dir != MoveDirection.None)
        {
            if (Selected == null)
            {
                // With nothing selected, the first press picks the starting widget and does not
                // move on from it.
                if (FirstSelected != null && FirstSelected.IsInteractable()) SetSelected(FirstSelected);
            }
            else if (!(Selected is IMoveHandler m && Selected.IsInteractable() && m.OnMove(dir)))
            {
                // Reached when the widget did not use the move itself, as when a slider gets up or
                // down.
                var next = FindNeighbour(Selected, dir);
                if (next != null) SetSelected(next);
            }
        }
        // Acts on the selection as it stands after any move in this frame.
        if (submit && Selected is ISubmitHandler sh && Selected.IsInteractable()) sh.OnSubmit();
    }

    /// <summary>The nearest interactable widget in a direction, favouring ones straight ahead.</summary>
    public Selectable? FindNeighbour(Selectable from, MoveDirection dir)
    {
        // Screen y grows downwards, so up is negative.
        var d = dir switch
        {
            MoveDirection.Up => new Vector2(0, -1),
            MoveDirection.Down => new Vector2(0, 1),
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            _ => Vector2.Zero,
        };
        if (d == Vector2.Zero) return null;
        var origin = from.RectTransform.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = 0;
        for (int i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            if (s == from || !s.Navigable || !s.IsInteractable()) continue;
            var v = s.RectTransform.ScreenRect.Center - origin;
            float along = Vector2.Dot(v, d);
            // Drops widgets behind or exactly sideways. It also drops one with the same centre,
            // which would divide by zero below.
            if (along <= 0) continue;
            // Equals the cosine of the angle divided by the distance. A widget 100 pixels straight
            // ahead scores 0.01; one 60 ahead and 80 to the side, just as far away, scores 0.006.
            float score = along / v.LengthSquared();
            // On equal scores the widget registered first stays chosen.
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}

/// <summary>Widgets that place their own children before those are laid out (slider fill and handle).</summary>
public interface ILayoutHook
{
    /// <summary>
    /// Called in each layout while the behaviour is active and enabled, before the object's
    /// graphics are emitted and its children computed.
    /// </summary>
    void BeforeChildLayout();
}

/// <summary>The selected widget that takes typed text.</summary>
public interface ITextReceiver
{
    /// <summary>
    /// Called from Process when the widget was selected before the frame's pointer events, still is
    /// after navigation, and is interactable.
    /// </summary>
    void ReceiveText(InputSystem input);
}
