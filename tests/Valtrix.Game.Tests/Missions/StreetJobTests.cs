/*
 * Plays the jobs picked up on the street: the dialog that types out its lines, the detective's
 * hunt for one target and a gang to wipe out. Each job goes from a trigger or talk click through
 * the offer screen to kills, payment and the reward screen. Trigger messages are sent by hand,
 * while typing and payout delays advance by stepping frames of 1/60 second. Money and time scale
 * are statics, set to known values once the world has started.
 */
using System.Numerics;
using Valtrix.Content.Gangs;
using Valtrix.Content.Missions;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Timing;
using Valtrix.Game.AI.Enemies;
using Valtrix.Game.Core;
using Valtrix.Game.Missions.Detective;
using Valtrix.Game.Missions.Dialogs;
using Valtrix.Game.Missions.Quests;
using Valtrix.Game.Tests.Services;
using Xunit;

namespace Valtrix.Game.Tests.Missions;

public sealed class StreetJobTests : IDisposable
{
    private readonly ServicesFixture _f = new(frameDelta: 1f / 60f);
    private readonly MissionScreens.Built _screens;
    private readonly SceneObject _player;

    public StreetJobTests()
    {
        _player = _f.Test.Create("Player");
        _player.Tag = SceneContract.GameTags.Player;
        _f.Test.Create("GameManage").AddComponent<GameManager>(m => m.player = _player.Transform);
        var canvas = _f.Test.Create("GameCanvas");
        _screens = MissionScreens.Build(canvas);
        _f.Test.Step();
        GameManager.money = 0;
        Time.TimeScale = 1f;
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _f.Dispose();
    }

    /// <summary>
    /// Makes a separate object that carries the player tag, which the triggers are handed as the
    /// one who entered. Each call creates another, so a test that needs exit and enter from the
    /// same body keeps the result.
    /// </summary>
    private Collider PlayerCollider()
    {
        var c = _f.Test.Create("PlayerBody");
        c.Tag = SceneContract.GameTags.Player;
        return c.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Skip is called only once a line is fully typed, so each call moves on and is not spent on
    /// completing the text. The cap of 4000 frames ends the loop if the dialog never closes, and
    /// the caller's next check then fails.
    /// </summary>
    private void SkipThroughDialog()
    {
        for (int i = 0; i < 4000 && _screens.Dialog.Object.ActiveSelf; i++)
        {
            _f.Test.Step();
            if (_screens.Dialog.isTextDone) _screens.Dialog.Skip();
        }
    }

    /// <summary>
    /// The line has 20 characters. At half a character a frame, 39 frames give 19.5, shown as 19,
    /// and the 40th completes it.
    /// </summary>
    [Fact]
    public void A_line_types_out_half_a_character_a_frame_and_skip_shows_it_whole_then_moves_on()
    {
        var d = _screens.Dialog;
        d.Init(new List<Message> { new("twenty characters!!!", Message.POSITION.LEFT), new("next", Message.POSITION.RIGHT) });
        // Typing is measured from the moment the dialog reports isinit, so the frames it takes to
        // open are not counted.
        for (int i = 0; i < 200 && !d.isinit; i++) _f.Test.Step();
        _f.Test.Step(39);
        Assert.False(d.isTextDone);
        Assert.Equal(19, d.textLeftDialog!.Content.Length);
        _f.Test.Step();
        Assert.True(d.isTextDone);
        Assert.Equal("twenty characters!!!", d.textLeftDialog.Content);

        d.Init(new List<Message> { new("twenty characters!!!", Message.POSITION.LEFT), new("next", Message.POSITION.RIGHT) });
        for (int i = 0; i < 200 && !d.isinit; i++) _f.Test.Step();
        // Three frames show only the first character or so, which makes the following Skip fall in
        // the middle of the line. That Skip completes the text and leaves the index at 0; the
        // second one advances it to 1.
        _f.Test.Step(3);
        d.Skip();
        _f.Test.Step();
        Assert.Equal("twenty characters!!!", d.textLeftDialog.Content);
        Assert.Equal(0, d.index);
        d.Skip();
        Assert.Equal(1, d.index);
    }

    /// <summary>
    /// Builds a detective with the given number of hide-outs, each an inactive gang member 5 units
    /// along from the last: three spots stand at x = 30, 35 and 40. Zero gives an empty list, the
    /// case where no target can be placed.
    /// </summary>
    private DetectiveMan Detective(int spots)
    {
        var holder = _f.Test.Create("Spots");
        var jokers = new List<SceneObject>();
        for (int i = 0; i < spots; i++)
        {
            var j = GangTemplates.Member(_f.Test.World, holder.Transform, GangTemplates.Gang.Purple, i, new Vector3(30f + i * 5f, 0.05f, 0f), "");
            j.Object.SetActive(false);
            jokers.Add(j.Object);
        }
        return _f.Test.Create("Detective").AddComponent<DetectiveMan>(d =>
        {
            d.jokers = jokers;
            d.btTalk = _screens.Talk;
            d.dialogController = _screens.Dialog;
        });
    }

    [Fact]
    public void The_detectives_job_runs_from_the_talk_to_the_pay_and_can_be_taken_again()
    {
        var detective = Detective(3);
        _f.Test.Step();
        var player = PlayerCollider();
        detective.Object.SendMessage("OnTriggerEnter", player);
        Assert.True(_screens.Talk.Object.ActiveSelf);
        _screens.Talk.OnPointerClick(new Engine.UI.PointerEventData());
        SkipThroughDialog();
        Assert.True(_screens.Offer.IsOpen);
        // The world is slowed to a hundredth while the offer waits for an answer, and accepting
        // must bring it back to full speed.
        Assert.Equal(0.01f, Time.TimeScale);
        _screens.Offer.OnAcceptClick();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(detective.isReceive);
        var boss = detective.currentJoker!.GetComponent<EnemyController>()!;
        // Leaving and entering again is what would normally bring up the talk button, so its
        // absence shows that the running job blocks it.
        detective.Object.SendMessage("OnTriggerExit", player);
        detective.Object.SendMessage("OnTriggerEnter", player);
        Assert.False(_screens.Talk.Object.ActiveSelf); // no second job while one runs

        boss.TakeDamage(1000);
        _f.Test.Step(3);
        Assert.Equal(DetectiveMan.Reward, GameManager.money);
        Assert.True(_screens.Reward.IsShown);
        Assert.Equal(DetectiveMan.RewardText, _screens.Reward.textReward!.Content);
        Assert.Equal("2,000", _screens.Reward.textValue!.Content);
        Assert.False(detective.isReceive);
        // Four seconds let the body be removed. Money is checked again afterwards, since the death
        // must not pay a second time in that while.
        _f.Test.Step(60 * 4);
        Assert.True(boss.IsDestroyed);
        Assert.Equal(DetectiveMan.Reward, GameManager.money);
        Assert.Single(_f.Analytics.Events, e => e.Name == "mission_end");
    }

    [Fact]
    public void Declining_is_reported_and_leaves_the_detective_ready_and_no_hide_outs_spawn_nothing()
    {
        var detective = Detective(0);
        _f.Test.Step();
        detective.OnTalkClick();
        SkipThroughDialog();
        _screens.Offer.OnCancelClick();
        Assert.Single(_f.Analytics.Events, e => e.Name == "mission_decline");
        Assert.False(detective.isReceive);
        Assert.Equal(1f, Time.TimeScale);
        // The second round, after a decline, shows that the talk can be opened again. It then
        // accepts with an empty list of hide-outs.
        detective.OnTalkClick();
        SkipThroughDialog();
        _screens.Offer.OnAcceptClick(); // nowhere to put Joker: nothing happens, nothing breaks
        Assert.False(detective.isReceive);
        Assert.Null(detective.currentJoker);
    }

    [Fact]
    public void A_gang_job_pays_once_three_seconds_after_its_last_member_dies_and_the_video_doubles_it_once()
    {
        var templates = _f.Test.Create("Templates");
        // The inactive parent keeps the gang and its quest out of play even though the job object
        // itself is active.
        templates.SetActive(false);
        var job = _f.Test.Create("GangQuest");
        job.Transform.SetParent(templates.Transform);
        var quest = job.AddComponent<MafiaQuest>();
        for (int k = 0; k < 2; k++)
            quest.listEnemies.Add(GangTemplates.Member(_f.Test.World, job.Transform, GangTemplates.Gang.Green, k, new Vector3(k * 2f, 0f, 30f), ""));
        var trigger = _f.Test.Create("Zone").AddComponent<SpawnReward>(s => { s.rewardTemplate = job; s.description = "Wipe them out."; s.reward = "$5,000"; });
        _f.Test.Step();
        trigger.Object.SendMessage("OnTriggerEnter", PlayerCollider());
        Assert.True(_screens.Offer.IsOpen);
        _screens.Offer.OnAcceptClick();
        _f.Test.Step();
        Assert.True(trigger.IsDestroyed);
        // Both the template and the running job hold a MafiaQuest, so ActiveInHierarchy picks out
        // the one in play.
        var running = SceneObject.FindObjectsOfType<MafiaQuest>().Single(q => q.Object.ActiveInHierarchy);
        Assert.Equal(2, running.listEnemies.Count);
        // The running quest must list its own members. If its list still held the template's first
        // member, killing that one would never touch the gang in the street.
        Assert.All(running.listEnemies, e => Assert.NotSame(quest.listEnemies[0], e));
        running.listEnemies[0].TakeDamage(1000);
        // Four seconds is longer than the payout delay, so money still at 0 proves that one death
        // of two does not start it.
        _f.Test.RunFor(4f);
        Assert.Equal(0, GameManager.money);
        running.listEnemies[1].TakeDamage(1000);
        // The delay is bracketed: nothing at 2.5 seconds after the last death, paid by 3.5.
        _f.Test.RunFor(2.5f);
        Assert.Equal(0, GameManager.money);
        _f.Test.RunFor(1f);
        Assert.Equal(MafiaQuest.Reward, GameManager.money);
        _f.Test.RunFor(5f);
        Assert.Equal(MafiaQuest.Reward, GameManager.money);
        // The video callback is sent twice. The first adds the reward again and closes the screen;
        // the second must add nothing, so the total stops at twice the reward.
        _screens.Reward.OnAdsDone();
        _screens.Reward.OnAdsDone();
        Assert.Equal(2 * MafiaQuest.Reward, GameManager.money);
        Assert.False(_screens.Reward.IsShown);
    }
}
