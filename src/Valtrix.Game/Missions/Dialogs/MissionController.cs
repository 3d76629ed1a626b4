/*
 * Shows an offer and hands the answer back through the two callbacks given to Init. Init fills the
 * texts, slows the game and registers with MenuWindows; decline, accept and the video's callback
 * all pass through Close, which restores the time scale and unregisters. With needAds set,
 * accepting first asks AdManager for a video, and the accept action waits for OnAdsDone.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.Missions.Dialogs;

/// <summary>The mission offer: title, job and pay, accept or decline; game time almost stops while it is open.</summary>
public sealed class MissionController : Behaviour, IMenuWindow
{
    public const float OpenTimeScale = 0.01f;

    public static MissionController? instance;

    public Text? textTitle, textContent, textReward;
    public Action? actionCancel, actionAccept;
    public SceneObject? contentView;
    public Button? acceptButton, cancelButton;
    public bool needAds;
    public string missionId = "";

    /// <summary>
    /// The time scale to give back on closing. It is taken only when the window was closed before,
    /// so a second Init on an open offer does not store the slowed 0.01.
    /// </summary>
    private float _scaleBefore = 1f;
    private bool _open;

    protected override void OnCreate()
    {
        instance = this;
        if (acceptButton != null) acceptButton.Clicked += OnAcceptClick;
        if (cancelButton != null) cancelButton.Clicked += OnCancelClick;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public bool IsOpen => _open;

    /// <summary>Esc turns the offer down, as Decline does.</summary>
    public void CloseByCancel() => OnCancelClick();

    public void Init(string title, string content, string reward, Action? cancel, Action? accept, string id, bool ads)
    {
        if (textTitle != null) textTitle.Content = title;
        if (textContent != null) textContent.Content = content;
        if (textReward != null) textReward.Content = reward;
        actionCancel = cancel;
        actionAccept = accept;
        missionId = id;
        needAds = ads;
        contentView?.SetActive(true);
        UiFocus.ShowCursor(true);
        // What the scale was, so closing gives back a pause menu's stop rather than forcing 1.
        if (!_open) _scaleBefore = Time.TimeScale;
        _open = true;
        Time.TimeScale = OpenTimeScale;
        MenuWindows.Opened(this);
    }

    public void OnCancelClick()
    {
        // Closes first, so the action runs with the time scale restored and an offer it opens is
        // not shut again here.
        Close();
        actionCancel?.Invoke();
        Constant.LogMissionDecline(missionId);
    }

    public void OnAcceptClick()
    {
        if (!needAds)
        {
            Close();
            actionAccept?.Invoke();
            return;
        }
        var ads = AdManager.instance;
        // With no ad manager in the scene the offer is accepted as if the video had been watched.
        if (ads == null) OnAdsDone();
        else ads.ShowRewardVideo(OnAdsDone, "");
    }

    public void OnAdsDone()
    {
        if (!_open) return; // a late reward for an offer already closed
        Close();
        actionAccept?.Invoke();
    }

    private void Close()
    {
        contentView?.SetActive(false);
        // A saved 0.01 becomes 1, so the game is not left crawling, while a saved 0 comes back as
        // 0. The _open check keeps a repeated Close from touching the scale.
        if (_open) Time.TimeScale = _scaleBefore == OpenTimeScale ? 1f : _scaleBefore;
        _open = false;
        MenuWindows.Closed(this);
    }
}
