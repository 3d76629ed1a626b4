using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Storage;
using Valtrix.Engine.Timing;

namespace Valtrix.Game.Missions.Daily;

/// <summary>
/// Three missions a calendar day, drawn from the definitions the scene gives, with their progress
/// kept in the preference store so a restart on the same day carries on where the player was.
/// </summary>
public sealed partial class DailyMissionManager : Behaviour
{
    public const int MissionsPerDay = 3;
    public const string LastMissionDateKey = "LastMissionDate";
    public const string DailyMissionsKey = "DailyMissions";
    public const string ProgressKey = "DailyMissionProgress";
    public const string NotEnoughMissions = "Không đủ nhiệm vụ khả dụng để tạo daily missions!";

    private static readonly InstanceSlot<DailyMissionManager> Slot = new();
    public static DailyMissionManager? Instance => Slot.Current;

    /// <summary>Today's local date; tests set another day.</summary>
    public static Func<DateTime> Today = () => DateTime.Now;

    public List<MissionSO> availableMissions = new();
    public List<MissionSO> activeMissions = new();

    /// <summary>
    /// Small steps of progress (ten metres of running) are stored at most this often, not at every
    /// step; a completed mission, a claim, going to the background, quitting and leaving the scene
    /// store at once, so a restart finds all of it.
    /// </summary>
    public const float StoreEverySeconds = 30f;

    [NonSerialized] private readonly List<MissionSO> _justCompleted = new();

    /// <summary>Raised when progress or a claim changed a mission, for the list to redraw.</summary>
    public event Action? Changed;

    /// <summary>Raised once for a mission whose progress just reached its goal.</summary>
    public event Action<MissionSO>? Completed;

    private bool _unstored;
    private double _storeAt;
    private World? _world;
    private Action? _onQuit;

    protected override void OnCreate()
    {
        if (!Slot.Claim(this, destroyIfTaken: true, persist: false)) return;
        Load();
        _world = Object.World;
        _world.Quitting += _onQuit ??= StoreIfChanged;
    }

    protected override void OnUpdate()
    {
        if (_unstored && Time.UnscaledNow >= _storeAt) Store();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StoreIfChanged();
    }

    protected override void OnDisable() => StoreIfChanged();

    protected override void OnDestroy()
    {
        StoreIfChanged();
        if (_world != null && _onQuit != null) _world.Quitting -= _onQuit;
        Slot.Release(this);
    }

    /// <summary>Stores progress not stored yet.</summary>
    public void StoreIfChanged()
    {
        if (_unstored) Store();
    }

    public List<MissionSO> GetMissions() => activeMissions;

    public static string DateText(DateTime day) => day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    private void Load()
    {
        string today = DateText(Today());
        if (Preferences.GetString(LastMissionDateKey) == today)
        {
            activeMissions = ReadList(Preferences.GetString(DailyMissionsKey));
            ReadProgress(Preferences.GetString(ProgressKey));
            return;
        }
        Draw();
        Preferences.SetString(LastMissionDateKey, today);
        Preferences.SaveInBackground();
    }

    /// <summary>A fresh list of three different missions; with fewer than three to choose from, none.</summary>
    public void Draw()
    {
        activeMissions.Clear();
        var distinct = availableMissions.Distinct().ToList();
        if (distinct.Count < MissionsPerDay)
        {
            // Drawing three different ones from fewer would never end.
            DebugLog.LogWarning(NotEnoughMissions);
            return;
        }
        while (activeMissions.Count < MissionsPerDay)
        {
            var pick = distinct[GameRandom.Range(0, distinct.Count)];
            if (!activeMissions.Contains(pick)) activeMissions.Add(pick);
        }
        foreach (var m in activeMissions) m.ResetProgress();
        Store();
    }

    /// <summary>Progress from the game: every active mission of this type and sub-type advances.</summary>
    public void UpdateMission(MissionType type, MissionSubType subType, int amount)
    {
        bool changed = false, completed = false;
        foreach (var m in activeMissions)
        {
            if (m.type != type || m.subType != subType || m.isCompleted) continue;
            m.UpdateProgress(amount);
            changed = true;
            if (!m.isCompleted) continue;
            _justCompleted.Add(m);
            completed = true;
        }
        if (!changed) return;
        if (completed) Store();
        else if (!_unstored)
        {
            _unstored = true;
            _storeAt = Time.UnscaledNow + StoreEverySeconds;
        }
        Changed?.Invoke();
        foreach (var m in _justCompleted) Completed?.Invoke(m);
        _justCompleted.Clear();
    }

    /// <summary>The claim button: pays a completed mission once and remembers that it was paid.</summary>
    public bool Claim(MissionSO mission)
    {
        if (!activeMissions.Contains(mission) || !mission.GrantRewards()) return false;
        Store();
        Changed?.Invoke();
        return true;
    }

    private void Store()
    {
        _unstored = false;
        Preferences.SetString(DailyMissionsKey, WriteList(activeMissions));
        Preferences.SetString(ProgressKey, WriteProgress(activeMissions));
        Preferences.SaveInBackground();
    }
}
