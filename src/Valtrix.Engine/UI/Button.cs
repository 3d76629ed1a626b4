namespace Valtrix.Engine.UI;

/// <summary>Raises <see cref="Clicked"/> on a click, or on submit while selected.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Listeners added once at build time; a click allocates nothing.</summary>
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Clicked?.Invoke();
    }

    public void OnSubmit()
    {
        if (IsInteractable()) Clicked?.Invoke();
    }
}
