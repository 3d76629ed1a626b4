using System.Numerics;
using Valtrix.Engine.Audio;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Game.Combat.Projectiles;
using Valtrix.Game.Core;
using Valtrix.Game.Player;
using Valtrix.Game.Vehicles.Cars;
using Valtrix.Game.Vehicles.Damage;
using static Valtrix.Game.Vehicles.AIVehicle;

namespace Valtrix.Game.Vehicles.Tanks;

/// <summary>
/// A tank's gun: while the player drives, the turret turns with the camera, the barrel pitches toward
/// where the camera looks (never further than <see cref="maxGunAngle"/> from where it started), and the
/// fire button launches a pooled shell from the muzzle along the camera's view.
/// </summary>
public sealed class VehicleWeapon : Behaviour
{
    /// <summary>How far above the weapon the camera looks along the barrel: the gun pitches toward (0, h + this, d).</summary>
    public const float AimLift = 6f;

    public AIVehicle? _aIVehicle;
    public CarComponents? _carComponents;
    public Transform? muzzle;
    /// <summary>The turret: turns about the vertical axis.</summary>
    public Transform? weaponRotHor;
    /// <summary>The gun: pitches under the turret.</summary>
    public Transform? weaponRotVer;
    public ParticleSystem? muzzleParticle;
    public AudioSource? fireSound;
    public string projectileName = "Shot";
    public float fireRate = 0.1f;
    public float turretDegreesPerSecond = 45f;
    public float gunDegreesPerSecond = 45f;
    public float maxGunAngle = 45f;
    // Kept as settings: the barrel's limit is maxGunAngle around its starting pitch.
    public float elevation = 60f;
    public float depression = 5f;

    [NonSerialized] public float shootDelay;
    [NonSerialized] public Quaternion qTurret, qGun, qGunStart = Quaternion.Identity;
    [NonSerialized] public Transform? trans;
    [NonSerialized] public Vector3 aimPoint;

    [NonSerialized] private string _pooledName = "";
    [NonSerialized] private VehicleControl? _drive;

    protected override void OnCreate()
    {
        trans = Transform;
        var root = Transform.Root.Object;
        _aIVehicle ??= root.GetComponent<AIVehicle>();
        _carComponents ??= root.GetComponent<CarComponents>();
        _drive = root.GetComponent<VehicleControl>();
        _pooledName = SceneContract.Pooled.CopyNameOf(projectileName);
    }

    protected override void OnStart()
    {
        aimPoint = Transform.Position + Transform.Forward * 100f;
        // The barrel's own starting pitch is the middle of its travel.
        if (weaponRotVer != null) qGunStart = weaponRotVer.LocalRotation;
    }

    protected override void OnUpdate()
    {
        if (_aIVehicle == null || _aIVehicle.vehicleStatus != VehicleStatus.Player) return;
        if (_carComponents != null && _carComponents.health <= 0f) return;
        var input = MyPlayerInput.instance;
        // A cheat copy is renamed, so the record's flag counts as well as the name.
        if (input?.btTankFire is { } button && !button.ActiveSelf && (Transform.Root.Object.Name.Contains("Tank", StringComparison.Ordinal) || _carComponents is { isTank: true }))
            button.SetActive(true);

        var cam = Camera.Main?.Transform;
        if (cam != null) Aim(cam, Time.DeltaTime);

        shootDelay -= Time.DeltaTime;
        bool fire = input != null && input.isHeliFire;
        if (input != null) input.isHeliFire = false;
        if (fire && shootDelay <= 0f && cam != null) Fire(cam.Rotation);
    }

    /// <summary>Turret to the camera's heading; the barrel toward the camera's pitch, within its travel.</summary>
    public void Aim(Transform cam, float deltaTime)
    {
        if (weaponRotHor != null)
        {
            weaponRotHor.Rotation = QuaternionX.Euler(0f, QuaternionX.ToEuler(cam.Rotation).Y, 0f);
            weaponRotHor.LocalEulerAngles = new Vector3(0f, weaponRotHor.LocalEulerAngles.Y, 0f);
            qTurret = weaponRotHor.LocalRotation;
        }
        if (weaponRotVer == null) return;
        var up = Transform.Up;
        var toCamera = cam.Position - Transform.Position;
        float height = Vector3.Dot(toCamera, up);
        float distance = (toCamera - up * height).Length();
        qGun = QuaternionX.LookRotation(new Vector3(0f, -height + AimLift, distance));
        if (QuaternionX.Angle(qGunStart, qGun) <= maxGunAngle)
            weaponRotVer.LocalRotation = QuaternionX.RotateTowards(weaponRotVer.LocalRotation, qGun, gunDegreesPerSecond * deltaTime);
    }

    /// <summary>One shell from the muzzle; false (and no cool-down) when the pool has none free.</summary>
    public bool Fire(Quaternion rotation)
    {
        var shell = ObjectPooler.SharedInstance?.GetPooledObject(_pooledName);
        if (shell == null) return false;
        muzzleParticle?.Play();
        fireSound?.Play();
        shootDelay = fireRate;
        var from = muzzle ?? Transform;
        shell.Transform.SetPositionAndRotation(from.Position, rotation);
        if (shell.GetComponent<RocketScript>() is { } rocket) rocket.owner = Transform.Root.Object;
        shell.SetActive(true);
        float vehicleSpeed = _drive?.speed ?? 0f;
        shell.GetComponent<Rigidbody>()?.AddForce(shell.Transform.Forward * (vehicleSpeed / 5f), ForceMode.Impulse);
        return true;
    }
}
