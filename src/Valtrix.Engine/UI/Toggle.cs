/*
 * Flips a stored flag on click or submit while interactable and keeps the check graphic's enabled
 * state equal to it.
 */
namespace Valtrix.Engine.UI;

/// <summary>An on/off box; its check graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _on;

    public Graphic? Checkmark { get; set; }

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _on;
        set
        {
            // Setting the same value again raises no event.
            if (_on == value) return;
            _on = value;
            if (Checkmark != null) Checkmark.Enabled = value;
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling listeners (loading settings).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        // Has no equality test, so the check graphic is brought in line even when the flag is
        // unchanged.
        _on = value;
        if (Checkmark != null) Checkmark.Enabled = value;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Covers a Checkmark assigned after the state was set.
        if (Checkmark != null) Checkmark.Enabled = _on;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    public void OnSubmit()
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
