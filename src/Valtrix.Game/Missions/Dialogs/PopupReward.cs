/*
 * Shows a reward without paying it: the caller adds the base sum itself, and Init only keeps the
 * value for a doubling, which OnAdsDone adds. Each Init makes the doubling available again and,
 * unless ignoreAds is set, holds back the OK button for a while. OK and the watched video both end
 * in Hide, which also brings up rateView while Constant.IsRate() is false.
 */
using System.Collections;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.Missions.Dialogs;

/// <summary>The reward popup after a job: what was earned, an offer to double it for a video, OK after five seconds.</summary>
public sealed class PopupReward : Behaviour
{
    public const float OkDelay = 5f;

    public static PopupReward? instance;

    /// <summary>The popup's panel; the component itself stays on so quests always find it.</summary>
    public SceneObject? view;
    public Text? textReward, textValue;
    public SceneObject? bthOK;
    public Button? x2Button, okButton;
    public SceneObject? rateView;
    public int money;

    private bool _doubled;

    protected override void OnCreate()
    {
        instance = this;
        if (x2Button != null) x2Button.Clicked += X2RewardClick;
        if (okButton != null) okButton.Clicked += OnOkClick;
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this popup, so a newer one that has replaced it
        // stays reachable.
        if (instance == this) instance = null;
    }

    public void Init(string textRw, string rewardValue, int value, bool ignoreAds)
    {
        Panel.SetActive(true);
        if (textReward != null) textReward.Content = textRw;
        if (textValue != null) textValue.Content = rewardValue;
        money = value;
        _doubled = false;
        x2Button?.Object.SetActive(true);
        // Stops the countdown of an earlier popup, which would bring up OK too soon for this one.
        StopAllRoutines();
        if (ignoreAds) bthOK?.SetActive(true);
        else
        {
            bthOK?.SetActive(false);
            StartRoutine(ShowOkBT());
        }
    }

    private IEnumerator ShowOkBT()
    {
        yield return new WaitForSeconds(OkDelay);
        bthOK?.SetActive(true);
    }

    public void X2RewardClick() => AdManager.instance?.ShowRewardVideo(OnAdsDone, "x2");

    public void Ads() => AdManager.instance?.ShowAdUnit("btn_ok_mission_complete");

    private void OnOkClick()
    {
        Ads();
        Hide();
    }

    /// <summary>The double-reward video was watched: the reward once more, once.</summary>
    public void OnAdsDone()
    {
        // A second callback, or one that arrives after the panel is hidden, adds nothing. For a
        // job of 2,000 the first adds another 2,000, making 4,000 in all.
        if (_doubled || !Panel.ActiveSelf) return;
        _doubled = true;
        GameManager.Money = GameManager.money + money;
        Hide();
    }

    /// <summary>
    /// Without a view, the component's own object is the panel that is shown and hidden.
    /// </summary>
    private SceneObject Panel => view ?? Object;

    public bool IsShown => Panel.ActiveSelf;

    public void Hide()
    {
        Panel.SetActive(false);
        if (!Constant.IsRate()) rateView?.SetActive(true);
    }
}
