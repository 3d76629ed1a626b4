using Valtrix.Engine.Input;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.UI;

public enum ContentType
{
    Standard,
    IntegerNumber,
    Alphanumeric,
}

/// <summary>
/// One line of typed text. Selecting it focuses it; typed characters, Backspace and Enter go to
/// it until it is deselected. Markup is never parsed in what the player typed.
/// </summary>
public sealed class InputField : Selectable, ITextReceiver, IPointerClickHandler, ISubmitHandler, IMoveHandler
{
    private string _text = "";

    /// <summary>Shows the text (its rich text is turned off).</summary>
    public Text? TextComponent { get; set; }
    public Text? Placeholder { get; set; }
    public int CharacterLimit { get; set; } = 64;
    public ContentType ContentType { get; set; } = ContentType.Standard;

    /// <summary>When true, Enter hands the text over and the field stays focused for the next line.</summary>
    public bool KeepFocusOnSubmit { get; set; }

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    public bool IsFocused => IsSelected;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == _text) return;
            _text = value;
            Refresh();
            ValueChanged?.Invoke(value);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.RichText = false;
            TextComponent.Content = IsFocused ? _text + "|" : _text;
        }
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }

    private bool Accepts(char c) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsDigit(c) || (c == '-' && _text.Length == 0),
        ContentType.Alphanumeric => char.IsLetterOrDigit(c),
        _ => !char.IsControl(c),
    };

    public void ReceiveText(InputSystem input)
    {
        var typed = input.TypedCharacters;
        string t = _text;
        for (int i = 0; i < typed.Count; i++)
            if (Accepts(typed[i]) && (CharacterLimit <= 0 || t.Length < CharacterLimit)) t += typed[i];
        if (input.GetKeyDown(KeyCode.Backspace) && t.Length > 0) t = t[..^1];
        Text = t;
    }

    public void OnPointerClick(PointerEventData e) => Select();

    public void OnSubmit()
    {
        EndEdit?.Invoke(_text);
        if (!KeepFocusOnSubmit) UISystem.Of(Object.World).SetSelected(null);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        Refresh();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        Refresh();
    }

    // Left and right stay in the field; up and down leave it.
    public bool OnMove(MoveDirection direction) => direction is MoveDirection.Left or MoveDirection.Right;
}
