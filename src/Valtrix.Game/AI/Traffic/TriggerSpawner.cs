using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Engine.Rendering;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.Game.Vehicles.Damage;

namespace Valtrix.Game.AI.Traffic;

/// <summary>
/// A parking spot: when the player (on foot or in a car) comes into its wide trigger while the
/// camera is still well away, a parked, empty car appears on the spot; the spot then rests for
/// <see cref="longWait"/> seconds before it can fill again. Its cars come from the city's parked
/// spares and go back there once the player is far away.
/// </summary>
public sealed class TriggerSpawner : Behaviour
{
    /// <summary>Nearer than this the camera would see the car appear.</summary>
    public const float HiddenDistance = 35f;
    /// <summary>A car or bike this close keeps the spot empty.</summary>
    public const float ClearRadius = 6f;
    /// <summary>How many parked cars may be out above the traffic limit.</summary>
    public const int ParkedAllowance = 4;

    public string[] objectNames = Array.Empty<string>();
    public List<SceneObject> carObjects = new();
    public SceneObject? AiVehicleCreated;
    public SphereCollider? mycol;
    public float shortWait = 1f;
    public float longWait = 26f;
    public bool spawnOnStart;
    public bool ignoreDistance;
    public Vector3 spawnOffset = new(0f, 0.3f, 0f);

    private float _spawnIn = -1f;
    private float _rearmIn = -1f;
    private readonly List<Collider> _near = new();

    protected override void OnStart()
    {
        mycol ??= GetComponent<SphereCollider>();
        if (spawnOnStart && CameraDistance() < HiddenDistance)
        {
            if (mycol != null) mycol.Enabled = false;
            _spawnIn = shortWait;
        }
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (_spawnIn >= 0f)
        {
            _spawnIn -= dt;
            if (_spawnIn < 0f)
            {
                SpawnObject();
                _rearmIn = longWait;
            }
        }
        if (_rearmIn >= 0f)
        {
            _rearmIn -= dt;
            if (_rearmIn < 0f && mycol != null) mycol.Enabled = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(SceneContract.GameTags.Player) && !other.CompareTag(SceneContract.GameTags.Vehicle)) return;
        if (_rearmIn >= 0f || _spawnIn >= 0f) return;
        if (!ignoreDistance && CameraDistance() <= HiddenDistance) return;
        SpawnObject();
        if (mycol != null) mycol.Enabled = false;
        _rearmIn = longWait;
    }

    /// <summary>A parked, empty car on the spot, unless one stands there already or the city has enough cars.</summary>
    public SceneObject? SpawnObject()
    {
        var manager = AIContoller.manager;
        if (manager == null || carObjects.Count == 0) return null;
        if (manager.currentVehicles >= manager.maxVehicles + ParkedAllowance) return null;
        Physics.OverlapSphere(Transform.Position, ClearRadius, _near, 1 << Layers.Vehicle, QueryTriggerInteraction.Ignore);
        if (_near.Count > 0) return null;
        var spares = manager.parkedSpares;
        var template = spares.SpareOrChosen(carObjects, carObjects.Count);
        var car = spares.Take(template, Transform.Position + spawnOffset, Transform.Rotation, out bool reused);
        car.Name = CreateAI.SpawnedName;
        manager.CountVehicleIn(car);
        if (reused) car.GetComponent<Vehicles.AIVehicle>()?.ResetForReuse();
        // A spare the player drove, or shot at, on its last trip stands here whole.
        car.GetComponent<CarComponents>()?.ReadyToPark();
        manager.ParkSpawnedVehicle(car);
        var despawn = car.GetComponent<DistanceDespawn>() ?? car.AddComponent<DistanceDespawn>();
        despawn.vehicle = true;
        despawn.returnTo = spares;
        despawn.template = template;
        car.SetActive(true);
        if (reused) VehicleRoster.Register(car);
        AiVehicleCreated = car;
        return car;
    }

    private float CameraDistance()
    {
        var cam = Camera.MainOf(Object.World);
        return cam == null ? float.MaxValue : Vector3.Distance(cam.Transform.Position, Transform.Position);
    }
}
