/*
 * Keeps a chosen index into a list of strings and builds a temporary object tree to let the player
 * change it. Show creates one row per option under the nearest parent Canvas, and each row's
 * DropdownItem sends its index back through Pick, which sets Value and closes the list. The _list
 * field is the open state: null means closed, and Show and Hide both test it first. Options can
 * change without notice to this class, so call RefreshCaption after editing them.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;

namespace Valtrix.Engine.UI;

/// <summary>
/// A choice from a list. Clicking opens the list as items on top of its canvas; clicking an item
/// picks it. Up and down while selected and closed step through the options.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, IMoveHandler
{
    private int _value;
    [NonSerialized] private SceneObject? _list;

    public List<string> Options { get; } = new();
    public Text? CaptionText { get; set; }
    public float ItemHeight { get; set; } = 36;
    public Color ListColor { get; set; } = new(0.12f, 0.13f, 0.16f, 0.96f);
    public Color ItemTextColor { get; set; } = Color.White;

    public event Action<int>? ValueChanged;

    public bool IsExpanded => _list != null;

    public int Value
    {
        get => _value;
        set
        {
            // Clamped before the comparison, so with 5 options both 4 and 9 store 4, and asking
            // for 9 when 4 is held raises no event. An empty list gives 0.
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) { RefreshCaption(); return; }
            _value = v;
            RefreshCaption();
            ValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int v)
    {
        _value = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        RefreshCaption();
    }

    public void RefreshCaption()
    {
        // Both setters keep the index from going negative, so only the upper bound is tested; an
        // index left past the end of a shortened list shows an empty caption.
        if (CaptionText != null) CaptionText.Content = _value < Options.Count ? Options[_value] : "";
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshCaption();
    }

    protected internal override void OnDisable()
    {
        // The list hangs under the canvas, not under this object, so it has to be closed
        // explicitly here.
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void OnSubmit()
    {
        if (IsExpanded) Hide(); else Show();
    }

    public bool OnMove(MoveDirection direction)
    {
        // At either end this returns false, so navigation can leave the dropdown.
        if (direction == MoveDirection.Down && _value < Options.Count - 1) { Value = _value + 1; return true; }
        if (direction == MoveDirection.Up && _value > 0) { Value = _value - 1; return true; }
        return false;
    }

    /// <summary>Opens the list under the dropdown, as the last child of its canvas so it draws on top.</summary>
    public void Show()
    {
        if (_list != null || Options.Count == 0) return;
        var canvas = Object.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var r = RectTransform.ScreenRect;
        // ScreenRect is in screen pixels but Place takes reference pixels, hence the division: at
        // scale 1.5 a left edge of 300 becomes 200. A scale of zero or less counts as 1.
        float s = canvas.Scale <= 0 ? 1 : canvas.Scale;
        _list = new SceneObject(Object.Name + " List", Object.World);
        _list.Transform.SetParent(canvas.Transform, false);
        var lrt = _list.AddComponent<RectTransform>();
        lrt.Place(Vector2.Zero, new Vector2(r.X / s, r.YMax / s), new Vector2(r.Width / s, ItemHeight * Options.Count), Vector2.Zero);
        _list.AddComponent<Image>().Color = ListColor;
        for (int i = 0; i < Options.Count; i++)
        {
            var item = new SceneObject("Item " + i, Object.World);
            item.Transform.SetParent(_list.Transform, false);
            // Rows stack down from the list's top-left corner; at height 36, row 2 starts at 72.
            item.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0, i * ItemHeight), new Vector2(r.Width / s, ItemHeight), Vector2.Zero);
            var img = item.AddComponent<Image>();
            img.Color = i == _value ? new Color(0.25f, 0.45f, 0.85f, 0.9f) : Color.Clear;
            var handler = item.AddComponent<DropdownItem>();
            handler.Owner = this;
            handler.Index = i;
            var label = new SceneObject("Label", Object.World);
            label.Transform.SetParent(item.Transform, false);
            label.AddComponent<RectTransform>().Stretch(8);
            var t = label.AddComponent<Text>();
            t.Content = Options[i];
            t.RichText = false;
            t.FontSize = ItemHeight * 0.5f;
            t.Alignment = TextAnchor.MiddleLeft;
            t.Color = ItemTextColor;
        }
    }

    public void Hide()
    {
        if (_list == null) return;
        var l = _list;
        // Cleared before the teardown, so a nested call to Hide returns at once.
        _list = null;
        SceneObject.Destroy(l);
        l.SetActive(false);
    }

    internal void Pick(int index)
    {
        // ValueChanged listeners run while the list is still open. Picking the current row raises
        // nothing but still closes it.
        Value = index;
        Hide();
    }
}

/// <summary>One row of an open dropdown list.</summary>
public sealed class DropdownItem : Behaviour, IPointerClickHandler
{
    [NonSerialized] internal Dropdown? Owner;
    internal int Index;

    public void OnPointerClick(PointerEventData e) => Owner?.Pick(Index);
}
