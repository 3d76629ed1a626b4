/*
 * Runs a repeatable kill job as a chain of callbacks: the trigger shows the talk button, its click
 * plays the conversation, the end of that opens the offer, and accepting spawns the target. From
 * then on OnUpdate polls the boss's state until it is DIE, pays, and resets the fields for another
 * round. While a job runs, isReceive blocks the talk button and its click, and isReadyMission lets
 * the clock run. The path line follows along through pathDraw's destination.
 */
using System.Globalization;
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Engine.UI;
using Valtrix.Game.AI.Enemies;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Dialogs;
using Valtrix.Game.Services.Analytics;

namespace Valtrix.Game.Missions.Detective;

/// <summary>
/// The detective in the park: talks the player into hunting down Joker, who then turns up at one
/// of a few spots; killing him pays 2,000. The job can be taken again once it is done.
/// </summary>
public sealed class DetectiveMan : Behaviour
{
    public const string MissionId = "kill_joker";
    public const int Reward = 2000;
    public const string RewardText = "You have eliminated Joker.";

    public static readonly (string Text, Message.POSITION Side)[] Conversation =
    {
        ("My friend, an armed thug named Joker, is wreaking havoc on the city. But we don't have enough evidence to arrest him.", Message.POSITION.LEFT),
        ("What do you need me to do?", Message.POSITION.RIGHT),
        ("I need you to track him down and eliminate him. The citizens are counting on you.", Message.POSITION.LEFT),
        ("Understood. Joker won't cause any more trouble.", Message.POSITION.RIGHT),
    };

    public Transform? pathPoint;
    public List<SceneObject> jokers = new();
    public SceneObject? currentJoker;
    public bool isFirstDone;
    /// <summary>
    /// Seconds the running job has lasted, summed frame by frame, not a point in time; back to 0
    /// after the payout.
    /// </summary>
    public float missionStartTime;
    public bool isReceive;
    public bool isReadyMission;
    public Button? btTalk;
    public DialogController? dialogController;
    /// <summary>Where the minimap and the path line lead; the mission points it at the boss.</summary>
    public MissionTarget? pathDraw;

    private EnemyController? _boss;

    protected override void OnCreate()
    {
        if (btTalk != null) btTalk.Clicked += OnTalkClick;
    }

    protected override void OnStart()
    {
        // With nothing stored under "first" the value is 0, so the path line leads to pathPoint
        // until a number above 0 is saved.
        isFirstDone = Engine.Storage.Preferences.GetInt("first", 0) > 0;
        if (!isFirstDone && pathDraw != null) pathDraw.destination = pathPoint;
        btTalk?.Object.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) || isReceive) return;
        btTalk?.Object.SetActive(true);
        Constant.LogBtnDialogShow(MissionId);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(SceneContract.GameTags.Player)) btTalk?.Object.SetActive(false);
    }

    public void OnTalkClick()
    {
        if (isReceive) return;
        btTalk?.Object.SetActive(false);
        Constant.LogBtnDialogClick(MissionId);
        // Without a dialog controller the conversation is left out and the offer opens at once, so
        // the job can still be taken.
        if (dialogController == null)
        {
            OnDialogDone();
            return;
        }
        dialogController.SetAction(OnDialogDone);
        dialogController.Init(Conversation.Select(m => new Message(m.Text, m.Side)).ToList());
    }

    private void OnDialogDone()
    {
        MissionController.instance?.Init("Mission", "Find and eliminate Joker", "$2,000", null, OnAccept, MissionId, false);
        Constant.LogDialogShow(MissionId);
    }

    public void OnAccept()
    {
        if (jokers.Count == 0)
        {
            // No place to put him: say so instead of failing on the pick.
            DebugLog.LogWarning("The detective's mission has no spots for Joker; nothing is spawned.");
            return;
        }
        // Set only past the empty-list check, so a start without spots leaves the detective ready
        // to talk again.
        isReceive = true;
        var spot = jokers[GameRandom.Range(0, jokers.Count)];
        // The pick is cloned rather than used up, so the list still holds each spot when the job
        // is taken again. The copy is switched on explicitly in case the spot itself is inactive.
        var copy = SceneObject.Instantiate(spot, spot.Transform.Position, spot.Transform.Rotation, spot.Transform.Parent);
        copy.SetActive(true);
        currentJoker = copy;
        _boss = copy.GetComponent<EnemyController>() ?? copy.GetComponentInChildren<EnemyController>();
        if (pathDraw != null) pathDraw.destination = copy.Transform;
        Constant.LogMissionStart(MissionId);
        isReadyMission = true;
    }

    protected override void OnUpdate()
    {
        if (isReadyMission) missionStartTime += Time.DeltaTime;
        if (currentJoker == null || _boss == null || _boss.state != EnemyState.DIE) return;
        _boss.RemoveBody();
        // Cleared in the same frame as the payout, so the check above returns from the next frame
        // on and the reward is paid once.
        currentJoker = null;
        _boss = null;
        PopupReward.instance?.Init(RewardText, Reward.ToString("N0", CultureInfo.InvariantCulture), Reward, false);
        // Has to come before the clock is set to 0 below. The cast drops the fraction, so 83.7
        // seconds are logged as "83".
        Constant.LogMissionEnd(MissionId, ((int)missionStartTime).ToString(CultureInfo.InvariantCulture));
        GameManager.Money = GameManager.money + Reward;
        if (pathDraw != null) pathDraw.destination = null;
        isReceive = false;
        isReadyMission = false;
        missionStartTime = 0f;
    }
}
