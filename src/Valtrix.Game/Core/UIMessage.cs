using Valtrix.Engine;

namespace Valtrix.Game.Core;

/// <summary>A message line on the HUD that removes itself after <see cref="Lifetime"/> seconds.</summary>
public sealed class UIMessage : Behaviour
{
    public const float Lifetime = 1.5f;

    /// <summary>The line's text widget; null where no canvas is drawn.</summary>
    public ITextView? txtMessage;

    [NonSerialized] private string _message = "";

    public string Message => _message;

    public void Init(string mess)
    {
        _message = mess ?? "";
        if (txtMessage != null) txtMessage.Text = _message;
        Object.SetActive(true);
        // Real time: messages shown under a stopped or crawling clock (shops, dialogs) must still go.
        StartRoutine(RemoveAfter());
    }

    private System.Collections.IEnumerator RemoveAfter()
    {
        yield return new WaitForSecondsRealtime(Lifetime);
        Deactive();
    }

    public void Deactive() => SceneObject.Destroy(Object);
}

/// <summary>A widget that shows a text; the UI layer's text widget is adapted to it.</summary>
public interface ITextView
{
    string Text { get; set; }
}
