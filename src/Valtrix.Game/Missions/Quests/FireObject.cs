using System.Globalization;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Daily;
using Valtrix.Game.Missions.Dialogs;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.Missions.Quests;

/// <summary>
/// A fire at a building, switched on when the fire-truck job is taken. Ten seconds of the truck's
/// water in all put it out (its flames shrink meanwhile); the next wetting after that pays 1,000.
/// A fire put out never burns again.
/// </summary>
public sealed class FireObject : Behaviour
{
    public const string MissionId = "fire_quest";
    public const int Reward = 1000;
    public const float FullHp = 100f;
    /// <summary>Health lost per second under the water.</summary>
    public const float DousePerSecond = 10f;
    public const string RewardText = "Thank you for putting out the fire. Reward:";

    /// <summary>Where the route leads: the street in front of the fire, where the truck should stand.</summary>
    public Transform? pathPoint;
    public float hp = FullHp;
    public bool isCompleted;
    public float missionStartTime;
    public bool isReadyMission;
    public MissionTarget? pathDraw;

    [NonSerialized] private ParticleSystem[] _systems = Array.Empty<ParticleSystem>();
    [NonSerialized] private float[] _rates = Array.Empty<float>();
    [NonSerialized] private bool _collected;

    public bool IsBurning => Object.ActiveInHierarchy && !isCompleted;

    protected override void OnStart()
    {
        CollectSystems();
        hp = FullHp;
        isCompleted = false;
    }

    private void CollectSystems()
    {
        if (_collected) return;
        _collected = true;
        _systems = Object.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _rates = new float[_systems.Length];
        for (int i = 0; i < _systems.Length; i++) _rates[i] = _systems[i].EmissionRate;
    }

    protected override void OnEnable() => isReadyMission = true;

    protected override void OnUpdate()
    {
        if (isReadyMission) missionStartTime += Time.DeltaTime;
    }

    /// <summary>The truck's water reaches the fire for <paramref name="seconds"/>.</summary>
    public void Douse(float seconds)
    {
        if (isCompleted || !Object.ActiveInHierarchy) return;
        CollectSystems();
        if (hp > 0f)
        {
            hp -= DousePerSecond * seconds;
            float left = MathF.Max(hp, 0f) / FullHp;
            for (int i = 0; i < _systems.Length; i++) _systems[i].EmissionRate = _rates[i] * left;
            return;
        }
        Finish();
    }

    private void Finish()
    {
        isCompleted = true;
        foreach (var ps in _systems) ps.Stop();
        Object.GetComponent<AudioSource>()?.Stop();
        PopupReward.instance?.Init(RewardText, Reward.ToString(CultureInfo.InvariantCulture), Reward, false);
        GameManager.Money = GameManager.money + Reward;
        Constant.LogMissionEnd(MissionId, ((int)missionStartTime).ToString(CultureInfo.InvariantCulture));
        DailyMissionManager.Instance?.UpdateMission(MissionType.FireRescue, MissionSubType.None, 1);
        missionStartTime = 0f;
        isReadyMission = false;
        Object.SetActive(false);
        if (pathDraw != null && pathDraw.destination == pathPoint) pathDraw.destination = null;
    }
}
