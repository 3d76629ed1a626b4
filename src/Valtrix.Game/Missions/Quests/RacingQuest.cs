using System.Globalization;
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Daily;
using Valtrix.Game.Missions.Dialogs;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.Missions.Quests;

/// <summary>
/// A checkpoint race against a 45-second clock in a car of its own. The clock only informs: a late
/// finish still pays, though only a finish in time counts as a won race for the daily missions.
/// Every start replaces the car of the start before, so runs never leave cars behind.
/// </summary>
public sealed partial class RacingQuest : Behaviour
{
    public const string MissionId = "racing_quest";
    public const int Reward = 5000;
    public const float RaceSeconds = 45f;
    /// <summary>Checkpoint gates listen only this close to the player.</summary>
    public const float GateRange = 20f;
    public const string FinishText = "You have reached the finish line, your race time is: ";

    public Transform? startPoint;
    /// <summary>The race car as placed for the start; each run drives a copy of it.</summary>
    public SceneObject? car;
    public List<RacingPoint> listRacingPoints = new();
    public Text? textCount;
    public Vector3 firstCarPoint;
    public Quaternion firstCarRotation = Quaternion.Identity;
    public float missionStartTime;
    public bool isStart;
    public bool isReadyMission;
    /// <summary>Seconds left on the race clock; runs below zero.</summary>
    public float timeCount;

    public RacingQuestView? view;
    /// <summary>The path line on the ground; it leads to the next checkpoint.</summary>
    public MissionTarget? pathDraw;

    /// <summary>The car of the current (or last) run.</summary>
    [NonSerialized] public SceneObject? raceCar;
    /// <summary>Seconds since "START": what the finish line reports as the race time.</summary>
    [NonSerialized] public float raceTime;
    /// <summary>Gates passed and the first one not passed, as of the last frame.</summary>
    [NonSerialized] public int gatesDone;
    [NonSerialized] public RacingPoint? nextPoint;
    [NonSerialized] private bool _racing;
    [NonSerialized] private string[] _steps = Array.Empty<string>();

    public bool IsRacing => _racing;

    public void Init()
    {
        Object.SetActive(true);
        if (car != null)
        {
            if (!isStart)
            {
                firstCarPoint = car.Transform.Position;
                firstCarRotation = car.Transform.Rotation;
                isStart = true;
            }
            else
            {
                car.Transform.Position = firstCarPoint;
                car.Transform.Rotation = firstCarRotation;
            }
        }
        RemoveRaceCar();
        foreach (var p in listRacingPoints)
        {
            p.Reset();
            // The gates switch on one by one as the car nears them: their physics is made now, behind
            // the fade, not at the first pass through each.
            Physics.Prepare(p.Object);
        }
        CacheSteps();
        timeCount = RaceSeconds;
        raceTime = 0f;
        _racing = false;
        GameManager.instance?.FadeScreen();
        var player = GameManager.instance?.player;
        if (player != null && startPoint != null)
        {
            player.Position = startPoint.Position;
            player.Rotation = startPoint.Rotation;
        }
        StopAllRoutines();
        StartRoutine(StartRace());
    }

    /// <summary>The last run's car goes before the next one is made: one race car in the city at a time.</summary>
    private void RemoveRaceCar()
    {
        var old = raceCar;
        raceCar = null;
        if (old == null || old.IsDestroyed) return;
        old.SetActive(false);
        SceneObject.Destroy(old);
    }

    // "done/total" for every count, made when the race starts rather than every frame.
    private void CacheSteps()
    {
        int total = listRacingPoints.Count;
        if (_steps.Length == total + 1) return;
        _steps = new string[total + 1];
        string of = "/" + total.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i <= total; i++) _steps[i] = i.ToString(CultureInfo.InvariantCulture) + of;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (isReadyMission) missionStartTime += dt;
        if (_racing) raceTime += dt;
        timeCount -= dt;
        int seconds = (int)MathF.Floor(timeCount);

        var player = GameManager.instance?.player;
        int done = 0;
        RacingPoint? next = null;
        for (int i = 0; i < listRacingPoints.Count; i++)
        {
            var p = listRacingPoints[i];
            if (p.isDone) done++;
            else next ??= p;
            if (p.gate != null && player != null)
                p.gate.Enabled = Vector3.DistanceSquared(p.Transform.Position, player.Position) <= GateRange * GateRange;
        }
        gatesDone = done;
        nextPoint = next;
        if (pathDraw != null && isReadyMission) pathDraw.destination = next?.Transform;
        if (done < _steps.Length) view?.UpdateStep(seconds, _steps[done]);

        if (listRacingPoints.Count == 0 || done < listRacingPoints.Count || !isReadyMission) return;
        Finish();
    }

    private void Finish()
    {
        bool inTime = timeCount >= 0f;
        int raceSeconds = (int)MathF.Floor(raceTime);
        _racing = false;
        isReadyMission = false;
        StopAllRoutines();
        textCount?.Object.SetActive(false);
        view?.Object.SetActive(false);
        PopupReward.instance?.Init(FinishText + raceSeconds.ToString(CultureInfo.InvariantCulture) + "s",
            Reward.ToString("N0", CultureInfo.InvariantCulture), Reward, false);
        GameManager.Money = GameManager.money + Reward;
        Constant.LogMissionEnd(MissionId, ((int)missionStartTime).ToString(CultureInfo.InvariantCulture));
        if (inTime) DailyMissionManager.Instance?.UpdateMission(MissionType.Racing_Quest, MissionSubType.None, 1);
        if (pathDraw != null) pathDraw.destination = null;
        DebugLog.Log($"Race finished in {raceSeconds} s, {(inTime ? "in time" : "late")}.");
        Object.SetActive(false);
    }
}
