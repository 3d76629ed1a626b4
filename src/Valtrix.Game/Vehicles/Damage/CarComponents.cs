using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Entry;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Damage;

/// <summary>
/// A car's record of the points the entry logic uses (handles, doors, seat, hand targets, camera
/// settings) and the car's own behaviours: health and destruction into a burning wreck, and the
/// NPC driver kept in the seat until the player drags him out.
/// </summary>
public partial class CarComponents : Behaviour
{
    public const float DefaultHealth = 1000f;
    public const float SmokeBelow = 240f;

    public Transform? ikHandR, ikHandL;
    public Transform? handleTrigger, handleTriggerAlt;
    public Transform? door, doorAlt;
    public Transform? sitPoint;
    public SceneObject? driver;
    public SceneObject? destroyedCar;
    public SceneObject? damageSmoke;
    /// <summary>Flames on a car close to exploding; optional.</summary>
    public SceneObject? damageFlames;
    public DriveVehicle? driverControl;
    public CameraViewSetting cameraViewSetting = new();
    public SceneObject? insideCamera;
    public AIVehicle? aiControl;
    public bool driving = true;
    public float health = DefaultHealth;
    public bool isTank;
    public bool isReward;
    public WreckBlast blast = new();

    /// <summary>Set once the car has turned into its wreck; nothing reads or writes it after.</summary>
    [NonSerialized] public bool destroyed;

    /// <summary>Starting health; bikes use less.</summary>
    protected virtual float StartHealth => DefaultHealth;

    protected override void OnStart()
    {
        health = StartHealth;
        aiControl ??= GetComponent<AIVehicle>();
        if (driver == null && driving && NpcAtWheel()) SpawnDriver();
    }

    /// <summary>Whether a spawned car gets a driver: its traffic driver runs it.</summary>
    protected virtual bool NpcAtWheel() => aiControl != null && aiControl.vehicleStatus != VehicleStatus.EmptyOff;

    /// <summary>Guns hit cars by this message; health never goes below what kills it once.</summary>
    public void TakeDamage(int damage)
    {
        if (health > 0f) health -= damage;
    }

    public SceneObject? GetDriver() => driver;

    protected override void OnTriggerEnter(Collider other)
    {
        if (isTank || !other.CompareTag(SceneContract.GameTags.ExplosionTag)) return;
        if (health > 0f) health = 0f;
    }

    protected override void OnUpdate()
    {
        if (destroyed) return;
        bool smoking = health < SmokeBelow;
        if (damageSmoke != null && damageSmoke.ActiveSelf != smoking) damageSmoke.SetActive(smoking);
        bool burning = health < WreckBlast.BurnBelow;
        if (damageFlames != null && damageFlames.ActiveSelf != burning) damageFlames.SetActive(burning);

        if (health <= 0f)
        {
            Destruct();
            return;
        }

        if (driver == null) return;
        if (driving) KeepDriverSeated();
        else
        {
            ParkAfterDragOut();
            ExitNpcDriver();
        }
    }

    protected virtual void ParkAfterDragOut()
    {
        if (aiControl != null) aiControl.vehicleStatus = VehicleStatus.EmptyOff;
    }

    private void KeepDriverSeated()
    {
        if (sitPoint == null || driver == null) return;
        driver.Transform.SetPositionAndRotation(sitPoint.Position, sitPoint.Rotation);
        driver.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>The car becomes its wreck: effects, the blast, the driver out or dead, the car gone.</summary>
    public void Destruct()
    {
        if (destroyed) return;
        destroyed = true;
        var at = Transform.Position;
        var turn = Transform.Rotation;
        if (destroyedCar != null)
        {
            var wreck = SceneObject.Instantiate(destroyedCar, at, turn);
            wreck.SetActive(true);
        }
        ObjectPooler.Place(SceneContract.Pooled.MediumFlames, at);
        ObjectPooler.Place(SceneContract.Pooled.BigExplosion, at);

        if (driver != null && driving)
        {
            if (driver.GetComponent<IVehicleOccupant>() == null) driverControl?.ForceExitDriver();
            else ExitNpcDriver(byPlayer: false);
        }
        else if (Object.CompareTag(SceneContract.GameTags.Player))
        {
            KillSeatedPlayer();
        }

        ReleasePlayerInside();
        blast.Explode(Object, at);
        VehicleRoster.CountOut(Object);
        SceneObject.Destroy(Object);
    }

    // A player still climbing in or out hangs from the seat: he must not go with the car.
    internal void ReleasePlayerInside()
    {
        var player = GameManager.instance?.player;
        if (player == null || player.Object.IsDestroyed || !player.IsChildOf(Transform)) return;
        player.SetParent(null);
        player.Object.SendMessage(DriveVehicle.ForceExitMessage);
    }

    internal static void KillSeatedPlayer()
    {
        var player = GameManager.instance?.player;
        if (player != null)
        {
            player.Object.Tag = SceneContract.GameTags.Player;
            player.SetParent(null);
            player.Object.SendMessage(DriveVehicle.ForceExitMessage);
        }
        GameManager.Health = 0f;
    }
}
