/*
 * Plays the fire truck job in a simulated world, from getting in and accepting the offer to
 * spraying and getting paid. Fire adds to _fires, the same list the truck's quest is given, so a
 * fire made later in a test can still be offered. The quest marks the way on _path and talks to
 * the player through the mission screens built in the constructor. Time scale and money are
 * static, so both are set before a test begins.
 */
using System.Numerics;
using Valtrix.Content.Missions;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.Characters;
using Valtrix.Game.Core;
using Valtrix.Game.Missions;
using Valtrix.Game.Missions.Dialogs;
using Valtrix.Game.Missions.Quests;
using Valtrix.Game.Tests.Vehicles;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Entry;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Missions;

/// <summary>The player beside a fire truck on the flat road, with fires up the road ahead of it.</summary>
public sealed class FireTruckTests : IDisposable
{
    private readonly EntryFixture _f = new(CarCatalog.FireTruck);
    private readonly MissionScreens.Built _screens;
    private readonly MissionTarget _path;
    private readonly List<FireObject> _fires = new();

    public FireTruckTests()
    {
        _screens = MissionScreens.Build(_f.Services.Test.Create("GameCanvas"));
        _path = _f.Services.Test.Create<MissionTarget>("MissionPath");
        GameManager.money = 0;
        Engine.Timing.Time.TimeScale = 1f;
    }

    public void Dispose()
    {
        Engine.Timing.Time.TimeScale = 1f;
        _f.Dispose();
    }

    /// <summary>
    /// Puts the quest on the truck at the first use and returns that same one afterwards, so
    /// reading it repeatedly never adds a second.
    /// </summary>
    private QuestFireTrucks Truck => _f.Car.Object.GetComponent<QuestFireTrucks>() ?? FireCalls.DressTruck(_f.Services.World, _f.Car.Record, _fires, _path);

    /// <summary>A fire at a point, unlit, as the city builds them: a volume the water must reach and flames that shrink.</summary>
    private FireObject Fire(Vector3 at)
    {
        var o = _f.Services.Test.Create("Fire" + _fires.Count);
        o.Layer = SceneContract.GameLayers.IgnoreRaycastIndex;
        o.Transform.Position = at;
        // Switched off before its parts are added; accepting the offer is what lights it.
        o.SetActive(false);
        o.AddComponent(new SphereCollider { Radius = FireCalls.FireRadius, IsTrigger = true });
        var flames = _f.Services.Test.Create("Flames");
        // Without keeping its world position, the flames' place is taken relative to the fire, so
        // they burn where the fire is and not at the world's origin.
        flames.Transform.SetParent(o.Transform, worldPositionStays: false);
        flames.AddComponent(new ParticleSystem { EmissionRate = 60f });
        var stand = _f.Services.Test.Create("PathPoint");
        // The point the player is led to lies on the ground straight below the fire.
        stand.Transform.Position = at with { Y = 0f };
        var fire = o.AddComponent<FireObject>(x => { x.pathPoint = stand.Transform; x.pathDraw = _path; });
        _fires.Add(fire);
        return fire;
    }

    private void GetIn()
    {
        // Read only for its effect: the quest has to be on the truck before the player gets in, as
        // the offer comes with entering.
        _ = Truck;
        _f.GetIn();
    }

    private void GetOut()
    {
        _f.Input.OnCarExitClick();
        _f.StepUntil(PlayerCarStatus.Idle);
        _f.Services.RunFor(0.5f);
    }

    /// <summary>
    /// Inactive children count too, since the fire may be unlit or already out when this is asked.
    /// </summary>
    private static float Emission(FireObject fire) => fire.GetComponentsInChildren<ParticleSystem>(includeInactive: true)[0].EmissionRate;

    [Fact]
    public void The_job_comes_with_the_truck_and_ten_seconds_of_water_in_all_put_the_fire_out_and_pay_once()
    {
        var fire = Fire(new Vector3(0f, 1.6f, 16f));
        GetIn();
        Assert.True(_f.Input.btWater!.ActiveSelf);
        Assert.True(_screens.Offer.IsOpen);
        Assert.Equal(QuestFireTrucks.OfferText, _screens.Offer.textContent!.Content);
        Assert.Equal("$1000", _screens.Offer.textReward!.Content);
        _screens.Offer.OnAcceptClick();
        Assert.True(fire.Object.ActiveSelf);
        Assert.Same(fire.pathPoint, _path.destination);
        Assert.Single(_f.Services.Events("mission_start"));

        // Sprayed in two goes: 6 s, a pause, then the rest; the cannon turns to the fire by itself.
        _f.Input.OnWaterPress();
        _f.Services.RunFor(6f);
        Assert.True(Truck.water!.IsPlaying);
        // Ten seconds put out a whole fire, so 6 s leave about 40 of 100, give or take 4. The
        // flames shrink in step: 60 becomes about 24.
        Assert.InRange(fire.hp, 36f, 44f);
        Assert.InRange(Emission(fire), 60f * 0.36f, 60f * 0.44f);
        _f.Input.OnWaterRelease();
        _f.Services.RunFor(3f);
        Assert.False(Truck.water.IsPlaying);
        // Three seconds without water neither feed the fire nor shrink it further.
        Assert.InRange(fire.hp, 36f, 44f);
        Assert.Equal(0, GameManager.money);
        _f.Input.OnWaterPress();
        // 6 s before the pause and 4.5 s now make 10.5 s, just past the ten needed.
        _f.Services.RunFor(4.5f);
        Assert.True(fire.isCompleted);
        Assert.False(fire.Object.ActiveSelf);
        Assert.Equal(FireObject.Reward, GameManager.money);
        Assert.Equal(FireObject.RewardText, _screens.Reward.textReward!.Content);
        Assert.Null(_path.destination);
        // The water is still held down here, so the reward must not be paid again for a fire
        // already out.
        _f.Services.RunFor(2f);
        Assert.Equal(FireObject.Reward, GameManager.money);
        Assert.Single(_f.Services.Events("mission_end"));
    }

    [Fact]
    public void A_truck_standing_in_a_fire_puts_nothing_out_until_it_sprays()
    {
        // The fire's volume takes in the cab and its cannon.
        var cannon = new Vector3(0f, CarCatalog.FireTruck.RoofHeight + 0.25f, 2.95f);
        var fire = Fire(cannon + new Vector3(0f, 0f, 1.5f));
        GetIn();
        _screens.Offer.OnAcceptClick();
        // Longer than the ten seconds of spraying that would put it out, so overlap alone would
        // show if it counted.
        _f.Services.RunFor(12f);
        Assert.Equal(FireObject.FullHp, fire.hp);
        Assert.False(fire.isCompleted);
        Assert.Equal(0, GameManager.money);
    }

    [Fact]
    public void The_cannons_water_is_no_pool_the_player_can_swim_in()
    {
        var truck = Truck;
        // Inactive colliders are searched as well, because the water is off at this point and
        // might only bring one in when it runs.
        Assert.DoesNotContain(_f.Car.Object.GetComponentsInChildren<Collider>(includeInactive: true), c => c.CompareTag(SceneContract.GameTags.Water));
        // The cannon running, as if someone drove, with the player on foot right in its stream.
        _f.Car.Driver.vehicleStatus = AIVehicle.VehicleStatus.Player;
        truck.waterJet!.Transform.LookAt(truck.waterJet.Transform.Position + new Vector3(-1f, -0.5f, 0f));
        _f.Input.OnWaterPress();
        _f.Services.RunFor(2f);
        Assert.True(truck.water!.IsPlaying);
        Assert.False(_f.Player.GetComponent<ThirdPersonCharacter>()!.swimming);
    }

    [Fact]
    public void A_burning_fire_is_the_job_until_it_is_out_and_a_fire_put_out_is_never_offered_again()
    {
        var first = Fire(new Vector3(0f, 1.6f, 16f));
        GetIn();
        _screens.Offer.OnAcceptClick();
        _f.Input.OnWaterPress();
        // One second of the ten, so the fire is still burning when the driver leaves.
        _f.Services.RunFor(1f);
        GetOut();
        Assert.False(Truck.water!.IsPlaying); // the cannon stops with its driver gone

        // Cleared by hand, so the path found after getting in again must have been set by that
        // entry.
        _path.destination = null;
        GetIn();
        Assert.False(_screens.Offer.IsOpen); // no second fire while this one burns
        Assert.Same(first, Truck.obj);
        Assert.Same(first.pathPoint, _path.destination);
        _f.Input.OnWaterPress();
        // With the second sprayed earlier this makes 11 s, enough to put the fire out.
        _f.Services.RunFor(10f);
        Assert.True(first.isCompleted);
        GetOut();

        var second = Fire(new Vector3(0f, 1.6f, 16f));
        GetIn();
        Assert.True(_screens.Offer.IsOpen);
        // The first fire is still in the list but completed, so the offer has to pass over it.
        Assert.Same(second, Truck.obj);
        _screens.Offer.OnCancelClick();
        Assert.False(second.Object.ActiveSelf);
        GetOut();
        // Marked as out by hand, without water, so no reward is paid and the money stays at one
        // reward.
        second.isCompleted = true;
        GetIn();
        Assert.False(_screens.Offer.IsOpen); // every fire is out: no offer at all
        Assert.Equal(FireObject.Reward, GameManager.money);
    }

    [Fact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void Spraying_a_fire_allocates_nothing_per_frame()
    {
        var fire = Fire(new Vector3(0f, 1.6f, 16f));
        GetIn();
        _screens.Offer.OnAcceptClick();
        _f.Input.OnWaterPress();
        // Gets the first second of spraying, with its one-time allocations, out of the way before
        // the bytes are counted.
        _f.Services.RunFor(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _f.Services.Step(200);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 200;
        // Shows that the counted frames were spent spraying a fire that lost health and still
        // burned, not idling beside one already out.
        Assert.True(fire.hp < 90f && !fire.isCompleted);
        // An average over 200 frames, so a stray small allocation passes but one in every frame
        // does not.
        Assert.True(perFrame < 8, $"{perFrame} bytes a frame");
    }
}
