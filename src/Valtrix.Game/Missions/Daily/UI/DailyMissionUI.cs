/*
 * Builds one row per active mission from a template and keeps the rows current. The manager's
 * Changed event and each row's claim callback only set _dirty, and OnUpdate then rebuilds the
 * whole list once. The subscription lasts from enabling to disabling.
 */
using Valtrix.Engine.Core;

namespace Valtrix.Game.Missions.Daily.UI;

/// <summary>The daily list: a row per active mission, rebuilt when it opens and after progress or a claim.</summary>
public sealed class DailyMissionUI : Behaviour
{
    public Transform? missionContainer;
    public DailyMissionItemUI? missionItemTemplate;

    private DailyMissionManager? _subscribed;
    private bool _dirty;

    protected override void OnEnable()
    {
        Subscribe();
        UpdateUI();
    }

    protected override void OnStart() => UpdateUI();

    protected override void OnDisable()
    {
        if (_subscribed != null) _subscribed.Changed -= MarkDirty;
        _subscribed = null;
    }

    protected override void OnUpdate()
    {
        // Tries again each frame until a manager exists, in case this was enabled first.
        if (_subscribed == null) Subscribe();
        if (!_dirty) return;
        // Cleared before the rebuild, so a mark set during it is kept for the next frame.
        _dirty = false;
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (missionContainer == null || missionItemTemplate == null) return;
        // Goes backwards because detaching a child shifts those after it. Every child is
        // destroyed, so the template must not sit in this container.
        for (int i = missionContainer.ChildCount - 1; i >= 0; i--)
        {
            var child = missionContainer.GetChild(i);
            child.SetParent(null);
            SceneObject.Destroy(child.Object);
        }
        var missions = DailyMissionManager.Instance?.GetMissions();
        if (missions == null) return;
        foreach (var m in missions)
        {
            var row = SceneObject.Instantiate(missionItemTemplate.Object, missionContainer);
            row.SetActive(true);
            // Passing MarkDirty rather than UpdateUI keeps a row from being destroyed inside its
            // own click handler.
            row.GetComponent<DailyMissionItemUI>()!.Setup(m, MarkDirty);
        }
    }

    private void Subscribe()
    {
        var manager = DailyMissionManager.Instance;
        if (manager == null || manager == _subscribed) return;
        if (_subscribed != null) _subscribed.Changed -= MarkDirty;
        manager.Changed += MarkDirty;
        _subscribed = manager;
    }

    private void MarkDirty() => _dirty = true;
}
