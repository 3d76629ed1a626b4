/*
 * Sets up everything a test needs to get a player into a vehicle: services, input with its HUD
 * panels, a car and, on request, a bike, boat or helicopter, then the player at the handle, the
 * camera and the game manager. The order matters, as the player is placed by the vehicle's handle
 * and both the wiring and the manager need the player. Tests click through Input and use StepUntil
 * to wait for a state of DriveVehicle, which runs a separate state machine for each vehicle type.
 */
using System.Numerics;
using Valtrix.Content.Player;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Animation;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Services.Ads;
using Valtrix.Game.Services.RemoteConfig;
using Valtrix.Game.Tests.Services;
using Valtrix.Game.Vehicles.Entry;

namespace Valtrix.Game.Tests.Vehicles;

/// <summary>
/// The player, his HUD panels and a game manager on the flat road beside a parked car, with the
/// platform stand-ins running so analytics and rewarded ads are real.
/// </summary>
public sealed class EntryFixture : IDisposable
{
    public EntryFixture(CarKind? kind = null, bool withAds = false, BikeKind? bike = null, bool boat = false, bool helicopter = false)
    {
        // Services comes first because its world is shared by all that follows. The frame length
        // equals the physics step, so one frame is one step.
        Services = new ServicesFixture(frameDelta: CarFixture.Step) { ServerDocument = """{ "ads_time": 10, "force_ads": 1, "open_ads": 0, "double_ads": 0 }""" };
        Cars = new CarFixture(Services.Test);
        if (withAds)
        {
            Services.Test.Create<RemoteConfigControl>("RemoteConfig");
            Ads = Services.Test.Create<AdManager>("Admanager");
        }

        Input = Services.Test.Create<MyPlayerInput>("Input");
        // Only the on-foot view starts visible; the other panels start hidden, as for a player who
        // is not yet at a vehicle.
        Input.playerView = Panel("PlayerView", true);
        Input.carView = Panel("CarView", false);
        Input.helicopterView = Panel("HelicopterView", false);
        Input.btEnterCar = Panel("EnterCar", false);
        Input.btEnterBike = Panel("EnterBike", false);
        Input.btEnterBoat = Panel("EnterBoat", false);
        Input.btHelicopter = Panel("EnterHelicopter", false);
        Input.btChangeCamera = Panel("ChangeCamera", false);
        Input.btWater = Panel("Water", false);
        var badge = Panel("AdBadge", false);
        Input.btnCar = Input.btEnterCar.AddComponent<ButtonVehicle>(b => b._imAd = badge);
        var bikeBadge = Panel("BikeAdBadge", false);
        Input.btnBike = Input.btEnterBike.AddComponent<ButtonVehicle>(b => b._imAd = bikeBadge);

        // With a bike to ride, the car stands well away and the player beside the bike.
        if (boat)
        {
            // A pier reaching into the sea, the boat moored alongside it as at the city's dock.
            Cars.Ground.SetActive(false);
            // The road has just been switched off, since its surface at y = 0 would otherwise lie
            // across the water.
            Sea = new SeaFixture(Services.Test, Cars.Templates);
            // The pier spans x = -6 to 0 and z = -80 to -20, with its top at y = 0.4. The boat
            // lies alongside the edge at x = 0.
            Sea.Land.AddComponent(new Engine.Physics.BoxCollider { Center = new Vector3(-3f, -0.1f, -50f), Size = new Vector3(6f, 1f, 60f) });
            Boat = Sea.SpawnBoat(new Vector3(Content.Vehicles.BoatTemplates.HandleOut - 0.05f, 0f, -50f), yaw: 180f);
        }
        if (helicopter)
        {
            var template = Content.Vehicles.HelicopterTemplates.Build(Services.World, Cars.Templates.Transform);
            Helicopter = Engine.Core.SceneObject.Instantiate(template, new Vector3(0f, 0.05f, 0f), System.Numerics.Quaternion.Identity);
            Helicopter.Name = template.Name;
            Helicopter.SetActive(true);
        }
        // A car is made in every setup, so Car is never null. When another vehicle is asked for,
        // it moves 40 m away to keep its handle out of the player's reach.
        Car = Cars.Spawn(kind ?? CarCatalog.Sedan, new Vector3(bike == null && !boat && !helicopter ? 0f : 40f, 0.05f, boat ? 40f : 0f), status: Game.Vehicles.AIVehicle.VehicleStatus.EmptyOff);
        if (bike != null) Bike = new BikeFixture(Services.Test, Cars.Templates).Spawn(bike, new Vector3(0f, 0.05f, 0f), Game.Vehicles.AIVehicle.VehicleStatus.EmptyOff);
        // The first vehicle present wins, in the order helicopter, boat, bike, car. With a bike
        // and nothing else, the first two are null and the bike's handle is used.
        var handle = Helicopter?.GetComponent<Game.Vehicles.Damage.CarComponents>()!.handleTrigger ?? Boat?.Record.handleTrigger ?? Bike?.Record.handleTrigger ?? Car.Record.handleTrigger!;
        Player = PlayerBuilder.Build(Services.World, handle.Position + new Vector3(-0.3f, 0.05f, 0f), 90f, Input);
        Camera = Services.Test.Create("Main Camera");
        Camera.Tag = SceneContract.GameTags.MainCamera;
        Drive = CarRig.WirePlayer(Player, Camera);
        Manager = Services.Test.Create("GameManage").AddComponent<GameManager>(m => m.player = Player.Transform);
        // Ten frames are 0.2 s. Without them a click could come before the handle trigger has
        // noticed the player.
        Services.Step(10); // settle, and stand in the trigger
    }

    public ServicesFixture Services { get; }
    public CarFixture Cars { get; }
    public AdManager? Ads { get; }
    public MyPlayerInput Input { get; }
    public Car Car { get; }
    public Bike? Bike { get; }
    public SeaFixture? Sea { get; }
    public Boat? Boat { get; }
    public Engine.Core.SceneObject? Helicopter { get; }
    public SceneObject Player { get; }
    public SceneObject Camera { get; }
    public DriveVehicle Drive { get; }
    public GameManager Manager { get; }
    public Animator Animator => Player.GetComponent<Animator>()!;

    public float ClipTime => Animator.GetCurrentStateInfo(0).NormalizedTime;

    private SceneObject Panel(string name, bool shown)
    {
        var o = Services.Test.Create(name);
        o.SetActive(shown);
        return o;
    }

    /// <summary>Steps until the car machine reaches a state; the frames it took.</summary>
    public int StepUntil(PlayerCarStatus state, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // The state is checked before stepping, so a state already reached returns 0. Idle is
            // also the state right after a click, when gettingOnCar is already set, so waiting for
            // Idle goes on until that flag is clear too.
            if (Drive.playerCarStatus == state && (state != PlayerCarStatus.Idle || !Drive.gettingOnCar)) return i;
            Services.Step();
        }
        // Names the state it stopped in, so a failed test shows which stage of the entry hung.
        throw new Xunit.Sdk.XunitException($"never reached {state}; stuck in {Drive.playerCarStatus}");
    }

    /// <summary>Enters the car and waits until the player sits with the sit clip over.</summary>
    public void GetIn()
    {
        Input.OnCarClick();
        StepUntil(PlayerCarStatus.Sit);
        // 1.1 s, or 55 frames, gives the sit clip time to finish after the state is reached.
        Services.RunFor(1.1f);
    }

    /// <summary>Steps until the bike machine reaches a state; the frames it took.</summary>
    public int StepUntil(PlayerBikeStatus state, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // Same rule as for the car, but with the bike's own state and flag; the type of the
            // argument picks the overload.
            if (Drive.playerBikeStatus == state && (state != PlayerBikeStatus.Idle || !Drive.gettingOnBike)) return i;
            Services.Step();
        }
        throw new Xunit.Sdk.XunitException($"never reached {state}; stuck in {Drive.playerBikeStatus}");
    }

    /// <summary>Steps until the boat machine reaches a state; the frames it took.</summary>
    public int StepUntil(PlayerBoatStatus state, int maxFrames = 1000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // The boat's flag plays the same part here: Idle counts only once the player is no
            // longer getting on.
            if (Drive.playerBoatStatus == state && (state != PlayerBoatStatus.Idle || !Drive.gettingOnBoat)) return i;
            Services.Step();
        }
        throw new Xunit.Sdk.XunitException($"never reached {state}; stuck in {Drive.playerBoatStatus}");
    }

    public void Dispose()
    {
        GameManager.inCar = false;
        GameManager.inTank = false;
        // Health is static, and a test that kills the player leaves it at 0, so the next one would
        // start with a dead player.
        GameManager.Health = 100f;
        // Cars only borrowed the world and leaves it running, so it clears its hooks first and
        // Services closes down last.
        Cars.Dispose();
        Services.Dispose();
    }
}
