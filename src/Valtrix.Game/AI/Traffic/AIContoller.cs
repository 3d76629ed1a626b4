using Valtrix.Engine.Core;
using Valtrix.Engine.Timing;
using Valtrix.Game.Core;
using Valtrix.Game.Player;

namespace Valtrix.Game.AI.Traffic;

/// <summary>
/// The city's population manager: limits, live counts, the live vehicle list and the cameras
/// the vehicle entry switches between. Counts only rise for what it counted in and fall once for
/// each of those, so a car or a person that was never counted can never drive a count below
/// what is really alive.
/// </summary>
public sealed partial class AIContoller : Behaviour, ITrafficCounters
{
    public static AIContoller? manager;

    public List<SceneObject> ListVehicle = new();
    public bool showStatus;
    public int maxVehicles = 8;
    public int maxHumans = 8;
    public PlayerCamera? playerCamera;
    public SceneObject? vehicleCamera;
    public List<SceneObject> vehiclesTemplates = new();
    /// <summary>Index 0 a civilian, index 3 a police officer.</summary>
    public List<SceneObject> humansTemplates = new();
    public Transform? player;
    public int frameCount;
    public float dt;
    public float fps;
    public float updateRate = 10f;
    public List<Transform> paths = new();

    /// <summary>Parked cars off the street, kept for the parking spots to fill again.</summary>
    public readonly SpareVehicles parkedSpares = new();

    private readonly HashSet<SceneObject> _vehicles = new();
    private readonly HashSet<SceneObject> _humans = new();
    private readonly HashSet<SceneObject> _traffic = new();
    /// <summary>The road graph's nodes the spawner may put cars on, gathered once.</summary>
    public readonly List<Node> roadNodes = new();
    private readonly List<Transform> _pathScratch = new();

    public int currentVehicles => _vehicles.Count;
    public int currentHumans => _humans.Count;
    /// <summary>Cars the road spawner counted in that are still alive: what its limit measures.</summary>
    public int currentTraffic => _traffic.Count;

    int ITrafficCounters.CurrentVehicles => currentVehicles;
    int ITrafficCounters.MaxVehicles => maxVehicles;

    protected override void OnCreate()
    {
        manager = this;
        GameServicesHooks.Traffic = this;
        player ??= playerCamera?.Transform ?? SceneObject.FindWithTag(SceneContract.GameTags.MainCamera)?.Transform;
        ListVehicle = new List<SceneObject>();
        paths.Clear();
        foreach (var p in SceneObject.FindObjectsWithTag(SceneContract.GameTags.Path)) paths.Add(p.Transform);
        roadNodes.Clear();
        roadNodes.AddRange(SceneObject.FindObjectsOfType<Node>());
    }

    protected override void OnDestroy()
    {
        if (manager == this) manager = null;
        if (GameServicesHooks.Traffic == this) GameServicesHooks.Traffic = null;
    }

    protected override void OnUpdate()
    {
        if (CoreInput.Current.GetKeyDown(CoreInputNames.StatusKey)) showStatus = !showStatus;
        if (_statusCanvas != null && _statusCanvas.Object.ActiveSelf != showStatus) _statusCanvas.Object.SetActive(showStatus);
        if (!showStatus) return;
        frameCount++;
        dt += Time.UnscaledDeltaTime;
        float period = 1f / updateRate;
        if (dt > period)
        {
            fps = frameCount / dt;
            frameCount = 0;
            dt -= period;
        }
        ShowStatus();
    }

    public bool CountHumanIn(SceneObject human) => _humans.Add(human);
    public bool CountHumanOut(SceneObject human) => _humans.Remove(human);
    public void CountVehicleIn(SceneObject vehicle) => _vehicles.Add(vehicle);

    /// <summary>A car the road spawner put on the street: counted in both the population and the traffic.</summary>
    public bool CountTrafficIn(SceneObject vehicle)
    {
        _traffic.Add(vehicle);
        return _vehicles.Add(vehicle);
    }

    /// <summary>Counts a vehicle out once and drops it from the live list.</summary>
    public bool CountVehicleOut(SceneObject vehicle)
    {
        ListVehicle.Remove(vehicle);
        _traffic.Remove(vehicle);
        return _vehicles.Remove(vehicle);
    }

    /// <summary>The road spawner's car nearest <paramref name="at"/> that is still out, or null.</summary>
    public SceneObject? NearestTraffic(System.Numerics.Vector3 at)
    {
        SceneObject? nearest = null;
        float best = float.MaxValue;
        foreach (var car in _traffic)
        {
            if (car.IsDestroyed || !car.ActiveInHierarchy) continue;
            float d2 = (car.Transform.Position - at).LengthSquared();
            if (d2 < best) (best, nearest) = (d2, car);
        }
        return nearest;
    }

    public bool IsCounted(SceneObject o) => _vehicles.Contains(o) || _humans.Contains(o);

    /// <summary>A parked, empty car: the traffic driver, when the car has one, learns it is parked.</summary>
    public void ParkSpawnedVehicle(SceneObject vehicle) => vehicle.GetComponent<IParkable>()?.ParkEmpty();

    /// <summary>The most points a walking loop has (a lone point counts as a loop of one).</summary>
    public int LongestPathLoop()
    {
        int most = 0;
        foreach (var p in paths)
            if (!p.Object.IsDestroyed) most = Math.Max(most, p.Parent?.ChildCount ?? 1);
        return most;
    }

    /// <summary>Path points farther than <paramref name="min"/> and closer than <paramref name="max"/>; the list is reused.</summary>
    public List<Transform> PathsWithin(System.Numerics.Vector3 centre, float min, float max)
    {
        _pathScratch.Clear();
        float min2 = min * min, max2 = max * max;
        foreach (var p in paths)
        {
            if (p.Object.IsDestroyed) continue;
            float d2 = (p.Position - centre).LengthSquared();
            if (d2 > min2 && d2 < max2) _pathScratch.Add(p);
        }
        return _pathScratch;
    }
}
