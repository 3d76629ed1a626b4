using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;

namespace Valtrix.Game.Core;

/// <summary>A message line on the HUD that removes itself after <see cref="Lifetime"/> seconds.</summary>
public sealed class UIMessage : Behaviour
{
    public const float Lifetime = 1.5f;

    /// <summary>The line's text widget; null where no canvas is drawn.</summary>
    public ITextView? txtMessage;

    [NonSerialized] private string _message = "";

    public string Message => _message;

    public void Init(string mess) => Init(mess, Lifetime);

    /// <summary>Shows the line for <paramref name="seconds"/> of real time.</summary>
    public void Init(string mess, float seconds)
    {
        _message = mess ?? "";
        if (txtMessage != null) txtMessage.Text = _message;
        Object.SetActive(true);
        StackUnderEarlierLines();
        // Real time: messages shown under a stopped or crawling clock (shops, dialogs) must still go.
        StartRoutine(RemoveAfter(seconds));
    }

    private System.Collections.IEnumerator RemoveAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Deactive();
    }

    public void Deactive() => SceneObject.Destroy(Object);

    /// <summary>Several lines at once would overlap: each new one goes below those still shown.</summary>
    private void StackUnderEarlierLines()
    {
        var rect = Object.GetComponent<Engine.UI.RectTransform>();
        var parent = Transform.Parent;
        if (rect == null || parent == null) return;
        int shown = 0;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var sibling = parent.GetChild(i).Object;
            if (sibling != Object && sibling.ActiveSelf && !sibling.IsDestroyed && sibling.GetComponent<UIMessage>() != null) shown++;
        }
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = shown * LineSpacing };
    }

    public const float LineSpacing = 36f;
}

/// <summary>A widget that shows a text; the UI layer's text widget is adapted to it.</summary>
public interface ITextView
{
    string Text { get; set; }
}
