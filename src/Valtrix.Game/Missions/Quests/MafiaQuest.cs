/*
 * Pays once for the death of a whole gang. OnStart links each enemy to this quest, OnUpdate polls
 * them until none is left, and RewardRoutine then pays, reports and destroys the quest's object.
 * PlayerAttacked sets the living members on the player.
 */
using System.Collections;
using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.Routines;
using Valtrix.Engine.Timing;
using Valtrix.Game.AI.Enemies;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Daily;
using Valtrix.Game.Missions.Dialogs;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.Missions.Quests;

/// <summary>The gang quest: the gang it brings along must all die; three seconds later the job pays 5,000.</summary>
public sealed class MafiaQuest : Behaviour, IEnemyGroup
{
    public const string MissionId = "mafia_quest";
    public const int Reward = 5000;
    public const string RewardText = "You have wiped out the criminals.";

    public List<EnemyController> listEnemies = new();
    public float missionStartTime;
    public bool isDone;
    public bool isReadyMission;

    protected override void OnEnable()
    {
        isReadyMission = true;
        missionStartTime = 0f;
    }

    protected override void OnStart()
    {
        Constant.LogMissionStart(MissionId);
        foreach (var e in listEnemies) e.questController = this;
    }

    protected override void OnUpdate()
    {
        if (isReadyMission) missionStartTime += Time.DeltaTime;
        if (isDone || !AllDead()) return;
        // Set before the routine starts, so the updates during its wait do not start a second one
        // and pay again.
        isDone = true;
        StartRoutine(RewardRoutine());
    }

    private bool AllDead()
    {
        // One member alive and not yet in DIE is enough to hold back the reward; an empty list
        // gives true.
        foreach (var e in listEnemies)
            if (e.IsAlive() && e.state != EnemyState.DIE) return false;
        return true;
    }

    public void PlayerAttacked()
    {
        var player = GameManager.instance?.player;
        if (player == null) return;
        foreach (var e in listEnemies)
            if (e.IsAlive()) e.SetTarget(player.Object);
    }

    private IEnumerator RewardRoutine()
    {
        yield return new WaitForSeconds(3f);
        GameManager.Money = GameManager.money + Reward;
        // The clock runs on through the wait, so a gang killed after 60.2 seconds is logged as
        // "63".
        Constant.LogMissionEnd(MissionId, ((int)missionStartTime).ToString(CultureInfo.InvariantCulture));
        isReadyMission = false;
        PopupReward.instance?.Init(RewardText, Reward.ToString("N0", CultureInfo.InvariantCulture), Reward, false);
        DailyMissionManager.Instance?.UpdateMission(MissionType.Mafia_Quest, MissionSubType.None, 1);
        // Comes last because the routine runs on the very object it destroys.
        SceneObject.Destroy(Object);
    }
}
