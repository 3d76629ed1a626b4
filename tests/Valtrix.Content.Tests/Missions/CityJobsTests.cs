/*
 * Loads the city once, steps it a single frame and checks that the detective's job, the mafia
 * quest, the shops and the gangs are present and linked to each other.
 */
using System.Numerics;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Game.AI.Enemies;
using Valtrix.Game.Missions.Detective;
using Valtrix.Game.Missions.Dialogs;
using Valtrix.Game.Missions.Quests;
using Valtrix.Game.Shops;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.Missions;

public class CityJobsTests
{
    [Fact]
    public void The_city_wires_its_jobs_shops_and_gangs_where_a_new_player_finds_them()
    {
        using var w = new TestWorld();
        SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow("Scene_City 2");
        w.Step();
        var spawn = CityScene.Current!.Layout.PlayerSpawn.Position;

        var detective = SceneObject.FindObjectOfType<DetectiveMan>()!;
        Assert.Equal(3, detective.jokers.Count);
        Assert.All(detective.jokers, j => Assert.False(j.ActiveSelf));
        Assert.NotNull(detective.btTalk);
        Assert.NotNull(detective.pathDraw);
        Assert.Same(detective.pathPoint, detective.pathDraw!.destination); // a new player is led to him

        // A search by type also returns derived classes, so the exact type comparison leaves only
        // plain SpawnReward objects; Single throws unless exactly one remains.
        var quest = SceneObject.FindObjectsOfType<SpawnReward>().Single(s => s.GetType() == typeof(SpawnReward));
        Assert.Equal(3, quest.rewardTemplate!.GetComponent<MafiaQuest>()!.listEnemies.Count);
        Assert.NotNull(PopupReward.instance?.rateView);
        Assert.NotNull(MissionController.instance);

        // Inactive objects are counted too, so buttons in a closed menu still add to the seven.
        Assert.Equal(7, SceneObject.FindObjectsOfType<ButtonWeapon>(includeInactive: true).Length);
        Assert.Contains(SceneObject.FindObjectsOfType<BuyTrigger>(), b => Vector3.Distance(b.Transform.Position, spawn) < 20f);
        var gangs = SceneObject.FindObjectsOfType<EnemyController>();
        // Only enemies whose quest controller is a ThugGroup count; others may exist without
        // upsetting the six.
        Assert.Equal(6, gangs.Count(e => e.questController is ThugGroup));
    }
}
