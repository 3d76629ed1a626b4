using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Core;

// The small dialogs other components borrow: timed messages, the hold prompt and the yes/no panel.
public sealed partial class GameManager
{
    /// <summary>Shows a message line for 1.5 s; several can be on screen at once.</summary>
    public void ShowBrief(string content) => ShowBrief(content, UIMessage.Lifetime);

    public void ShowBrief(string content, float seconds)
    {
        if (messageText == null)
        {
            DebugLog.LogWarning("ShowBrief: no message template in this scene: " + content);
            return;
        }
        var copy = SceneObject.Instantiate(messageText, messageText.Transform.Parent);
        var line = copy.GetComponent<UIMessage>();
        if (line == null)
        {
            DebugLog.LogWarning("ShowBrief: the message template has no UIMessage.");
            SceneObject.Destroy(copy);
            return;
        }
        line.Init(content, seconds);
    }

    public void ShowHoldInteraction(string? description, bool show)
    {
        if (holdRedialObj == null) return;
        if (show)
        {
            if (holdRedialObj.ActiveSelf) return;
            holdActionTimer = 0f;
            HoldCaption = description ?? "";
            _shownHoldFill = 0f;
            hud?.SetHoldPrompt(HoldCaption, 0f);
            holdRedialObj.SetActive(true);
        }
        else
        {
            holdActionTimer = 0f;
            HoldCaption = "";
            _shownHoldFill = 0f;
            hud?.SetHoldPrompt("", 0f);
            holdRedialObj.SetActive(false);
        }
    }

    private void UpdateHoldPrompt(IGameInput input)
    {
        if (holdRedialObj == null || !holdRedialObj.ActiveInHierarchy) return;
        if (input.GetButton(CoreInputNames.EnterCar))
        {
            if (holdActionTimer < 1f)
            {
                holdActionTimer += Time.DeltaTime * HoldFillPerSecond;
            }
            else
            {
                questionAnswer = 1;
                ShowHoldInteraction(null, false);
                return;
            }
        }
        else
        {
            holdActionTimer = 0f;
        }
        float fill = Math.Clamp(holdActionTimer, 0f, 1f);
        if (fill != _shownHoldFill)
        {
            _shownHoldFill = fill;
            hud?.SetHoldFill(fill);
        }
    }

    /// <summary>Opens the yes/no panel; game time stops until it is answered.</summary>
    public void ShowQuestion(string title, string content)
    {
        UiFocus.ShowCursor(true);
        hud?.SetQuestion(title, content);
        UiFocus.Select(questionSelection);
        questionPanel?.SetActive(true);
        if (Time.TimeScale != 0f) _scaleBeforeQuestion = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    // What the scale was when the panel opened: another dialog may hold it at a crawl.
    private float _scaleBeforeQuestion = 1f;

    /// <summary>Bound to the panel's buttons; 1 confirms.</summary>
    public void AnswerQuestion(int answer)
    {
        questionPanel?.SetActive(false);
        questionAnswer = answer;
        if (!paused)
        {
            // Give back what the panel took; a scale someone else set meanwhile stays theirs.
            if (Time.TimeScale == 0f) Time.TimeScale = _scaleBeforeQuestion;
            _scaleBeforeQuestion = 1f;
            UiFocus.ShowCursor(true);
        }
    }
}
