using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles.Entry;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Damage;

/// <summary>
/// A motorbike's record: where a rider mounts and sits, its camera settings, its health and wreck,
/// and its NPC rider, who is kept in the saddle and knocked off when something hits the bike hard.
/// </summary>
public sealed class BikeComponents : Behaviour
{
    public const float DefaultHealth = 600f;
    /// <summary>A vehicle hitting the bike faster than this (metres per second) knocks the rider off.</summary>
    public const float KnockOffSpeed = 10f;

    public Transform? handleTrigger, handleTriggerAlt;
    public Transform? sitPoint;
    public SceneObject? destroyedBike;
    public DriveVehicle? driverControl;
    /// <summary>In the scene the rider template; at run time the rider himself.</summary>
    public Transform? driver;
    public AIVehicle? aiControl;
    public bool driving = true;
    public int seatType = 2;
    public float health = DefaultHealth;
    public CameraViewSetting cameraViewSetting = new();
    public bool isReward;

    [NonSerialized] public bool destroyed;

    protected override void OnStart()
    {
        health = DefaultHealth;
        aiControl ??= GetComponent<AIVehicle>();
        if (driver == null || !driving || aiControl == null || aiControl.vehicleStatus == VehicleStatus.EmptyOff || sitPoint == null)
        {
            // A rider template on a bike that starts parked is no rider.
            if (driver != null && !driver.IsChildOf(Transform)) driver = null;
            return;
        }
        var rider = SceneObject.Instantiate(driver.Object, sitPoint.Position, sitPoint.Rotation);
        rider.SetActive(true);
        SeatedCharacter.Seat(rider, sitPoint, "DriveBike", "BikeStatus", seatType, zeroLocal: false);
        driver = rider.Transform;
    }

    public void TakeDamage(int damage)
    {
        if (health > 0f) health -= damage;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SceneContract.GameTags.ExplosionTag) && health > 0f) health = 0f;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Object.CompareTag(SceneContract.GameTags.Vehicle) || driver == null || !driving) return;
        // The speed of the hit, taken before the contact slowed the hitter down.
        var body = collision.Rigidbody;
        if (body == null || MathF.Max(body.Velocity.Length(), collision.RelativeVelocity.Length()) <= KnockOffSpeed) return;
        if (aiControl != null) aiControl.vehicleStatus = VehicleStatus.EmptyOff;
        ExitNpcDriver();
    }

    protected override void OnUpdate()
    {
        if (destroyed) return;
        if (health <= 0f)
        {
            Destruct();
            return;
        }
        if (driver == null) return;
        if (!driving) ExitNpcDriver();
        else if (sitPoint != null) driver.SetPositionAndRotation(sitPoint.Position, sitPoint.Rotation);
    }

    public void Destruct()
    {
        if (destroyed) return;
        destroyed = true;
        var at = Transform.Position;
        if (destroyedBike != null) SceneObject.Instantiate(destroyedBike, at, Transform.Rotation).SetActive(true);
        ObjectPooler.Place(SceneContract.Pooled.MediumFlames, at);
        ObjectPooler.Place(SceneContract.Pooled.BigExplosion, at);
        if (driver != null && driving)
        {
            var brain = driver.Object.GetComponent<IVehicleOccupant>();
            if (brain == null) driverControl?.ForceExitDriver();
            else ExitNpcDriver();
        }
        // The player riding it is put down on foot beside the handle first, so he is not destroyed
        // with the seat he is a child of; a bike, unlike a car, does not take its rider with it.
        var player = GameManager.instance?.player;
        if (player != null && !player.Object.IsDestroyed && player.IsChildOf(Transform))
        {
            var handle = handleTrigger ?? Transform;
            player.SetParent(null);
            player.SetPositionAndRotation(handle.Position, handle.Rotation);
            player.Object.SendMessage(DriveVehicle.ForceExitMessage);
        }
        VehicleRoster.CountOut(Object);
        SceneObject.Destroy(Object);
    }

    /// <summary>Knocks or drags the rider off beside the main handle.</summary>
    public void ExitNpcDriver()
    {
        var rider = driver;
        if (rider == null) return;
        var handle = handleTrigger ?? Transform;
        rider.SetParent(null);
        rider.SetPositionAndRotation(handle.Position, handle.Rotation);
        SeatedCharacter.Release(rider.Object, "DriveBike", "BikeStatus");
        driver = null;
    }
}
