/*
 * Plays a list of messages one after another. Init starts ShowMessage for the first; that routine
 * prepares the speaker's bubble and then sets isinit, which lets OnUpdate reveal the text. Skip
 * completes the line or starts the routine for the next one, and after the last it switches the
 * object off and runs OnDoneDialog. SetAction only stores that callback, so it must be called
 * before the conversation ends.
 */
using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;
using Valtrix.Engine.UI;

namespace Valtrix.Game.Missions.Dialogs;

/// <summary>
/// A two-sided conversation: each line types itself out half a character a frame in its
/// speaker's bubble; skip shows the line whole, and skip again moves to the next.
/// </summary>
public sealed class DialogController : Behaviour
{
    public const float RevealPerFrame = 0.5f;

    public SceneObject? leftView, rightView;
    public Button? leftSkip, rightSkip;
    public Text? textLeftDialog, textRightDialog;
    public List<Message> messages = new();
    public int index;
    public float indexText;
    public string messageText = "";
    public bool isTextDone;
    public Text? currentText;
    public Action? OnDoneDialog;
    public bool isinit;

    private bool _wired;

    protected override void OnCreate() => Wire();

    /// <summary>
    /// Called from both OnCreate and Init, whichever comes first; _wired keeps Skip from being
    /// attached twice, which would make one click count as two.
    /// </summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (leftSkip != null) leftSkip.Clicked += Skip;
        if (rightSkip != null) rightSkip.Clicked += Skip;
    }

    public void Init(List<Message> aMessages)
    {
        Wire();
        Object.SetActive(true);
        messages = aMessages;
        index = 0;
        isinit = false;
        // Ends a message routine left from an earlier Init, which would otherwise write its own
        // line over the new conversation.
        StopAllRoutines();
        if (messages.Count > 0) StartRoutine(ShowMessage(messages[0]));
    }

    public void SetAction(Action? action) => OnDoneDialog = action;

    private IEnumerator ShowMessage(Message m)
    {
        yield return new WaitForSeconds(0.5f);
        bool right = m.position == Message.POSITION.RIGHT;
        var (show, hide) = right ? (rightView, leftView) : (leftView, rightView);
        if (hide != null && hide.ActiveSelf) hide.SetActive(false);
        show?.SetActive(true);
        currentText = right ? textRightDialog : textLeftDialog;
        messageText = m.message;
        if (currentText != null) currentText.Content = "";
        indexText = 0f;
        isTextDone = false;
        ShowSkips(false);
        yield return new WaitForSeconds(0.5f);
        // Set last, so the bubble stays empty for half a second and OnUpdate does not count before
        // the line's fields are ready.
        isinit = true;
    }

    protected override void OnUpdate()
    {
        if (!isinit) return;
        indexText += RevealPerFrame;
        // The cast drops the half, so 3.5 shows three characters; a line of ten characters is
        // whole after 20 frames.
        if (indexText < messageText.Length)
        {
            if (currentText != null) currentText.Content = messageText.Substring(0, (int)indexText);
            return;
        }
        if (!isTextDone)
        {
            if (currentText != null) currentText.Content = messageText;
            isTextDone = true;
            ShowSkips(true);
        }
    }

    public void Skip()
    {
        if (!isTextDone)
        {
            // Still typing: the next frame shows the line whole.
            indexText = messageText.Length;
            return;
        }
        index++;
        if (index < messages.Count)
        {
            leftView?.SetActive(false);
            rightView?.SetActive(false);
            isinit = false;
            StartRoutine(ShowMessage(messages[index]));
            return;
        }
        // The callback runs after the object is switched off, so a conversation it starts on this
        // controller is not hidden again.
        isinit = false;
        Object.SetActive(false);
        OnDoneDialog?.Invoke();
    }

    private void ShowSkips(bool show)
    {
        leftSkip?.Object.SetActive(show);
        rightSkip?.Object.SetActive(show);
    }
}
