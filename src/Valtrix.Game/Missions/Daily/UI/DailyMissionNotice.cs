using System.Globalization;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Game.Core;

namespace Valtrix.Game.Missions.Daily.UI;

/// <summary>
/// Tells the player a daily mission is done the moment it is - a message line and a chime - and
/// keeps a mark on the HUD's Missions button while a done mission waits to be claimed, so the
/// reward is not left in a list nobody opens.
/// </summary>
public sealed class DailyMissionNotice : Behaviour
{
    public const string DoneText = "Daily mission done: {0}. Claim ${1} under Missions.";
    public const float MessageSeconds = 4f;

    public DailyMissionManager? missions;
    /// <summary>Shown while a completed mission is unclaimed.</summary>
    public SceneObject? badge;
    public AudioSource? audioSource;
    public AudioClip? doneSound;

    private DailyMissionManager? _subscribed;

    protected override void OnEnable()
    {
        _subscribed = missions;
        if (_subscribed == null) return;
        _subscribed.Changed += UpdateBadge;
        _subscribed.Completed += Announce;
        UpdateBadge();
    }

    protected override void OnDisable()
    {
        if (_subscribed == null) return;
        _subscribed.Changed -= UpdateBadge;
        _subscribed.Completed -= Announce;
        _subscribed = null;
    }

    /// <summary>True while one of today's missions is done and not yet claimed.</summary>
    public static bool HasUnclaimed(DailyMissionManager missions)
    {
        foreach (var m in missions.activeMissions)
            if (m.isCompleted && !m.isClaimed) return true;
        return false;
    }

    private void UpdateBadge()
    {
        if (badge == null || _subscribed == null) return;
        bool show = HasUnclaimed(_subscribed);
        if (badge.ActiveSelf != show) badge.SetActive(show);
    }

    private void Announce(MissionSO mission)
    {
        UpdateBadge();
        GameManager.instance?.ShowBrief(string.Format(CultureInfo.InvariantCulture, DoneText, mission.missionName,
            mission.MoneyReward.ToString("N0", CultureInfo.InvariantCulture)), MessageSeconds);
        if (audioSource != null && doneSound != null) audioSource.PlayOneShot(doneSound);
    }
}
