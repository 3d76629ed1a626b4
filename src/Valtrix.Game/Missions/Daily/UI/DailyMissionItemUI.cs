/*
 * Shows one mission as a row and handles its claim. Setup copies the mission's present values into
 * whichever widgets are assigned, so later progress shows only after another Setup. A click runs
 * OnClaim, which pays through the manager and then calls the owner's callback to have the list
 * redrawn.
 */
using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.UI;

namespace Valtrix.Game.Missions.Daily.UI;

/// <summary>One row of the daily list: icon, name, progress and the claim button of a completed mission.</summary>
public sealed class DailyMissionItemUI : Behaviour
{
    public const string ClaimedText = "Claimed";

    public Image? missionIcon;
    public Text? missionNameText;
    public Text? progressText;
    /// <summary>What counts, beside the progress: "On foot, the shotgun in hand."</summary>
    public Text? infoText;
    public Button? claimButton;
    public Text? claimLabel;
    public Text? rewardText;
    public MissionSO? mission;

    private Action? _onClaimed;
    /// <summary>
    /// The button that already has OnClaim attached; a second handler would run the claim twice for
    /// one click.
    /// </summary>
    private Button? _listening;

    public void Setup(MissionSO m, Action onClaimed)
    {
        mission = m;
        _onClaimed = onClaimed;
        if (missionIcon != null) missionIcon.Color = m.icon;
        if (missionNameText != null) missionNameText.Content = m.missionName;
        if (progressText != null) progressText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", m.progress, m.goal);
        if (infoText != null) infoText.Content = m.missioninfo;
        if (claimButton != null)
        {
            // One handler per row, whatever Setup is called for.
            if (_listening != claimButton)
            {
                claimButton.Clicked += OnClaim;
                _listening = claimButton;
            }
            claimButton.Object.SetActive(m.isCompleted);
            // After the claim the button stays visible but disabled, carrying the "Claimed" label.
            claimButton.Interactable = m.isCompleted && !m.isClaimed;
        }
        if (rewardText != null)
        {
            rewardText.Content = "$" + m.MoneyReward.ToString("N0", CultureInfo.InvariantCulture);
            // The reward text gives way to the claim button, whose label then names the amount:
            // 1500 reads "Claim $1,500".
            rewardText.Object.SetActive(!m.isCompleted);
        }
        if (claimLabel != null) claimLabel.Content = m.isClaimed ? ClaimedText : "Claim $" + m.MoneyReward.ToString("N0", CultureInfo.InvariantCulture);
    }

    public void OnClaim()
    {
        if (mission == null) return;
        var manager = DailyMissionManager.Instance;
        // The manager's Claim also stores the result and raises Changed; without a manager the
        // reward is still paid, but nothing is stored here.
        if (manager != null) manager.Claim(mission);
        else mission.GrantRewards();
        // Called even when nothing was paid; without a manager no Changed event comes, so this
        // alone asks for the redraw.
        _onClaimed?.Invoke();
    }
}
