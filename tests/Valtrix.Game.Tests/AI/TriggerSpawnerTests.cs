/*
 * Checks the spots that fill with parked cars when the player comes near. Enter sends the trigger
 * message straight to a TriggerSpawner, so no body has to move, while other tests call SpawnObject
 * to skip the trigger. The camera's position, neighbouring cars and the manager's count decide
 * whether a car appears. Parked cars count as vehicles but not as traffic, and have their own
 * spares in parkedSpares.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;
using Valtrix.Game.Tests.Vehicles;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Damage;
using Xunit;

namespace Valtrix.Game.Tests.AI;

[Collection(nameof(TrafficCollection))]
public sealed class TriggerSpawnerTests : IDisposable
{
    private readonly CarFixture _cars = new();
    private readonly AIContoller _manager;
    private readonly Transform _camera;
    private readonly Collider _player;

    public TriggerSpawnerTests()
    {
        // A limit of one keeps the numbers small. Parked cars may exceed it by
        // TriggerSpawner.ParkedAllowance, which is how the first test reaches two vehicles.
        _manager = _cars.Test.Create("AIController").AddComponent<AIContoller>(m => m.maxVehicles = 1);
        var cam = _cars.Test.Create("Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        _camera = cam.Transform;
        var p = _cars.Test.Create("Player");
        p.Tag = SceneContract.GameTags.Player;
        _player = p.AddComponent<SphereCollider>();
    }

    public void Dispose() => _cars.Dispose();

    private TriggerSpawner Spot(Vector3 at)
    {
        var o = _cars.Test.Create("ParkingSpot");
        o.Transform.Position = at;
        var trigger = (SphereCollider)o.AddComponent(new SphereCollider { Radius = 50f, IsTrigger = true });
        var spawner = o.AddComponent<TriggerSpawner>(t => { t.mycol = trigger; t.carObjects.Add(CarTemplates.Build(_cars.Test.World, _cars.Templates.Transform, CarCatalog.Sedan)); });
        _cars.Test.Step();
        return spawner;
    }

    /// <summary>
    /// The message arrives even while the trigger collider is disabled, so a resting spot has to
    /// refuse by itself.
    /// </summary>
    private void Enter(TriggerSpawner spot) => spot.Object.SendMessage("OnTriggerEnter", _player);

    [Fact]
    public void A_spot_fills_with_a_parked_car_only_out_of_the_cameras_sight_and_rests_before_filling_again()
    {
        var spot = Spot(new Vector3(0f, 0f, 0f));
        // Between the two tries just the camera's place changes, not its heading: 20 units away
        // the spot refuses, 45 away it fills.
        _camera.Position = new Vector3(20f, 2f, 0f);
        Enter(spot);
        Assert.Null(spot.AiVehicleCreated); // the camera would see it appear

        _camera.Position = new Vector3(45f, 2f, 0f);
        Enter(spot);
        var first = spot.AiVehicleCreated;
        Assert.NotNull(first);
        Assert.Equal(AIVehicle.VehicleStatus.EmptyOff, first!.GetComponent<AIVehicle>()!.vehicleStatus);
        Assert.Equal(1, _manager.currentVehicles);
        Assert.Equal(0, _manager.currentTraffic);
        Assert.False(spot.mycol!.Enabled);

        // The car drives away; the spot wakes only after its long wait.
        first.Transform.Position = new Vector3(0f, 0f, 60f);
        // At 20 s the spot still rests and keeps its first car; at 27 s its trigger is on again.
        // The first car was moved 60 units off because a car standing on the spot would block the
        // next.
        _cars.Test.RunFor(20f);
        Enter(spot);
        Assert.Same(first, spot.AiVehicleCreated);
        _cars.Test.RunFor(7f);
        Assert.True(spot.mycol.Enabled);
        Enter(spot);
        Assert.NotSame(first, spot.AiVehicleCreated);
        Assert.Equal(2, _manager.currentVehicles);
    }

    [Fact]
    public void A_spot_stays_empty_beside_another_car_or_when_the_city_is_full()
    {
        var spot = Spot(new Vector3(0f, 0f, 0f));
        // The camera is farther off than the 45 units that sufficed before, so a refusal here is
        // due to the van.
        _camera.Position = new Vector3(100f, 2f, 0f);
        var other = _cars.Spawn(CarCatalog.Van, new Vector3(3f, 0.05f, 0f), status: AIVehicle.VehicleStatus.EmptyOff);
        _cars.Test.Step();
        Assert.Null(spot.SpawnObject());

        // The van goes first, so that the second refusal can come from the count alone.
        SceneObject.Destroy(other.Object);
        _cars.Test.Step();
        // Plain empty objects are enough to fill the count up to the limit for parked cars.
        for (int i = 0; i < _manager.maxVehicles + TriggerSpawner.ParkedAllowance; i++) _manager.CountVehicleIn(_cars.Test.Create("Counted"));
        Assert.Null(spot.SpawnObject());
    }

    [Fact]
    public void A_parked_car_left_far_behind_goes_back_to_the_spares_and_comes_out_again_whole_and_empty()
    {
        var walker = _cars.Test.Create("Walker");
        _cars.Test.Create("GameManager").AddComponent<GameManager>(g => g.player = walker.Transform);
        // The game manager and the traffic manager share one player, so moving the walker moves
        // both.
        _manager.player = walker.Transform;
        var spot = Spot(Vector3.Zero);
        var template = spot.carObjects[0];
        _camera.Position = new Vector3(45f, 2f, 0f);
        var car = spot.SpawnObject()!;
        _cars.Test.Step(2);
        var record = car.GetComponent<CarComponents>()!;
        // Damaged before it is put away, so that full health later proves a repair.
        record.TakeDamage(700);

        walker.Transform.Position = new Vector3(5000f, 0f, 0f);
        _cars.Test.Step(3);
        Assert.False(car.ActiveSelf);
        Assert.Equal(0, _manager.currentVehicles);
        Assert.Equal(1, _manager.parkedSpares.SpareCount(template));

        // The player has to be back near the spot first, or the car would be put away again during
        // the next steps.
        walker.Transform.Position = Vector3.Zero;
        Assert.Same(car, spot.SpawnObject());
        _cars.Test.Step(2);
        Assert.True(car.ActiveSelf);
        // Measures along the ground only, as the car may settle in height; the spot is at the
        // origin.
        Assert.True(new Vector2(car.Transform.Position.X, car.Transform.Position.Z).Length() < 0.5f, $"the car stands at {car.Transform.Position}");
        Assert.Equal(CarComponents.DefaultHealth, record.health);
        Assert.Null(record.driver);
        Assert.Equal(AIVehicle.VehicleStatus.EmptyOff, car.GetComponent<AIVehicle>()!.vehicleStatus);
        Assert.Equal(1, _manager.currentVehicles);
        Assert.Equal(0, _manager.parkedSpares.SpareCount(template));
    }
}
