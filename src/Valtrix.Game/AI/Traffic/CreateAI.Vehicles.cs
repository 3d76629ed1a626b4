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

// Traffic cars: a ring of road nodes out of the camera's view, the limit checked before every car.
public sealed partial class CreateAI
{
    public const float VehicleRingMin = 100f;
    public const float VehicleRingMax = 150f;
    /// <summary>How big a spawn looks to the camera: a car must not pop up at the edge of the view.</summary>
    public const float SpawnBoundsRadius = 3f;
    public const string SpawnedName = "AIVehicle";

    public SceneObject? AiVehicleCreated;
    /// <summary>The last template chosen.</summary>
    public SceneObject? AIVehicle;
    public SceneObject? copHelicopter;
    public float spawnHeliTimer = 10f;
    /// <summary>What the ground ray under a node may land on.</summary>
    public int groundMask = Layers.DefaultRaycastLayers & ~(1 << Layers.Vehicle) & ~(1 << Layers.Human) & ~(1 << Layers.Player);

    private readonly List<Collider> _near = new();

    private void UpdateVehicles(AIContoller manager)
    {
        if (vehicleTimer > 0f)
        {
            vehicleTimer = MathF.Max(0f, vehicleTimer - Time.DeltaTime);
            return;
        }
        if (manager.vehiclesTemplates.Count == 0) return;
        var cam = Camera.MainOf(Object.World);
        bool haveView = cam != null;
        var view = haveView ? cam!.CalculateFrustum() : default;
        var centre = Transform.Position;
        float min2 = VehicleRingMin * VehicleRingMin, max2 = VehicleRingMax * VehicleRingMax;
        var nodes = manager.roadNodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.Object.IsDestroyed || ((1 << node.Object.Layer) & nodeMask) == 0) continue;
            float d2 = (node.Transform.Position - centre).LengthSquared();
            if (d2 <= min2 || d2 >= max2) continue;
            if (haveView && view.Intersects(node.Transform.Position, SpawnBoundsRadius)) continue;
            InstantiateVehicle(node);
            vehicleTimer = InstantiateTime;
        }
    }

    /// <summary>
    /// How many of <paramref name="count"/> templates (civilians first, police vehicles last) may be
    /// chosen: the heavier police only at higher wanted levels, fewer police while many officers are about.
    /// </summary>
    public static int VehicleTemplateChoices(float wanted, int copsOnScreen, int count)
    {
        int n;
        if (wanted < 3f) n = copsOnScreen > 2 ? count - 2 : count - 1;
        else if (wanted >= 5f && copsOnScreen <= 7) n = count;
        else n = count - 1;
        return Math.Clamp(n, 1, Math.Max(1, count));
    }

    /// <summary>A traffic car on <paramref name="node"/>, unless the limit is reached, the node is crowded or has no ground.</summary>
    public SceneObject? InstantiateVehicle(Node node)
    {
        var manager = AICScript;
        if (manager == null || manager.vehiclesTemplates.Count == 0) return null;
        // Counted in as it is made, so several spawns in one frame still stop at the limit.
        if (manager.currentTraffic >= manager.maxVehicles) return null;
        if (Crowded(node.Transform.Position)) return null;
        var templates = manager.vehiclesTemplates;
        int choices = VehicleTemplateChoices(GameManager.wanted, GameManager.copsOnScreen, templates.Count);
        var template = AIVehicle = Spares.SpareOrChosen(templates, choices);
        if (!Physics.Raycast(node.Transform.Position + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var ground, 20f, groundMask, QueryTriggerInteraction.Ignore))
            return null;

        var at = ground.Point + new Vector3(0f, 0.5f, 0f);
        var car = Spares.Take(template, at, Quaternion.Identity, out bool reused);
        car.Name = SpawnedName;
        manager.CountTrafficIn(car);
        AiVehicleCreated = car;
        var despawn = car.GetComponent<DistanceDespawn>() ?? car.AddComponent<DistanceDespawn>();
        despawn.vehicle = true;
        despawn.returnTo = Spares;
        despawn.template = template;
        // A spare that was shot at, or whose driver the player pulled out, comes out whole and driven.
        car.GetComponent<CarComponents>()?.ReadyForTraffic();
        var driver = car.GetComponent<Vehicles.AIVehicle>();
        if (driver != null)
        {
            if (reused) driver.ResetForReuse();
            PlaceOnLane(car, driver, node);
        }
        car.SetActive(true);
        if (reused) VehicleRoster.Register(car);
        return car;
    }

    /// <summary>Traffic cars off the road, kept for the next trip.</summary>
    public readonly SpareVehicles Spares = new();

    /// <summary>Copies a limit's worth of civilian cars up front, so the streets fill without copying cars mid-game.</summary>
    public void WarmVehicles(AIContoller manager)
    {
        var templates = manager.vehiclesTemplates;
        if (templates.Count == 0) return;
        int civilians = Math.Max(1, templates.Count - 1);
        // The driver is seated as a car goes out, not here: an officer seated in a spare while
        // loading was counted among the police on the street.
        for (int i = 0; i < manager.maxVehicles; i++) Spares.Warm(templates[i % civilians]);
    }

    /// <summary>A traffic car the player left far behind: parked out of sight until the spawner needs one of its kind.</summary>
    public void ReturnVehicle(SceneObject car, SceneObject template) => Spares.Return(car, template);

    private bool Crowded(Vector3 at)
    {
        Physics.OverlapSphere(at, offsetDistance, _near, Layers.AllLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < _near.Count; i++)
            if (_near[i].Object.CompareTag(SceneContract.GameTags.Vehicle)) return true;
        return false;
    }

    /// <summary>Faces the car along its lane and sets it on its side of the road, driving.</summary>
    private void PlaceOnLane(SceneObject car, Vehicles.AIVehicle driver, Node node)
    {
        driver.vehicleStatus = Vehicles.AIVehicle.VehicleStatus.AI;
        driver.currentNode = node.Transform;
        Transform? toward;
        float side;
        if (node.mode == Node.TwoWay)
        {
            randomWay = GameRandom.Range(1, 3);
            if (randomWay == 1)
            {
                driver.wayMove = Vehicles.AIVehicle.WayMove.Left;
                driver.myStatue = Node.NextPoint;
                toward = node.previousNode;
            }
            else
            {
                driver.wayMove = Vehicles.AIVehicle.WayMove.Right;
                driver.myStatue = Node.PreviousPoint;
                toward = node.nextNode;
            }
            side = node.widthDistance;
        }
        else
        {
            driver.wayMove = Vehicles.AIVehicle.WayMove.Right;
            driver.myStatue = Node.PreviousPoint;
            toward = node.nextNode;
            side = GameRandom.Range(-node.widthDistance, node.widthDistance) * 0.5f;
        }
        driver.nextNode = toward;
        if (toward != null)
        {
            var look = (toward.Position - car.Transform.Position).Flat();
            if (look.LengthSquared() > 1e-4f) car.Transform.Rotation = QuaternionX.LookRotation(Vector3.Normalize(look));
        }
        car.Transform.Position += car.Transform.Right * side;
    }
}
