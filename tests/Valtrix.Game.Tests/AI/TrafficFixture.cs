using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;
using Valtrix.Game.Tests.Vehicles;
using Valtrix.Game.Vehicles;

namespace Valtrix.Game.Tests.AI;

/// <summary>
/// A 2 × 2 block city's road graph on a flat road: nine crossings (the centre one with four ways),
/// the traffic manager watching from the centre, and the car templates.
/// </summary>
public sealed class TrafficFixture : IDisposable
{
    public readonly CarFixture Cars = new();
    public readonly CityLayout City = CityGenerator.Generate(3, new CitySettings { BlocksX = 2, BlocksZ = 2, ParkCount = 0, ParkingLotCount = 0, InteriorCount = 0 });
    public readonly SceneObject Graph;
    public readonly AIContoller Manager;
    public readonly SceneObject Watcher;

    public TrafficFixture()
    {
        GameManager.copsOnScreen = 0;
        var root = Cars.Test.Create("City");
        Graph = RoadGraphBuilder.Build(Cars.Test.World, root, City);
        Watcher = Cars.Test.Create("Watcher");
        Watcher.Transform.Position = Centre.Position;
        Manager = Cars.Test.Create("AIController").AddComponent<AIContoller>(m => m.player = Watcher.Transform);
        Cars.Test.Step();
    }

    public RoadNode Centre => City.Nodes.First(n => n.I == 1 && n.J == 1);

    public WaysControl Crossing(RoadNode at) => Graph.Transform.Find("Intersections")!.Find($"Intersection_{at.I}_{at.J}")!.Object.GetComponent<WaysControl>()!;

    /// <summary>The nodes of the street from crossing (i0, j0) to (i1, j1), in the street's order, and whether that order runs toward (i1, j1).</summary>
    public (Node[] Nodes, bool Forward) Street(int i0, int j0, int i1, int j1)
    {
        var streets = Graph.Transform.Find("Streets")!;
        var t = streets.Find($"Street_{i0}_{j0}_to_{i1}_{j1}");
        bool forward = t != null;
        t ??= streets.Find($"Street_{i1}_{j1}_to_{i0}_{j0}")!;
        var nodes = Enumerable.Range(0, t.ChildCount).Select(k => t.GetChild(k).Object.GetComponent<Node>()!).ToArray();
        return (nodes, forward);
    }

    public SceneObject Template(CarKind kind) => CarTemplates.Build(Cars.Test.World, Cars.Templates.Transform, kind);

    /// <summary>A sedan in traffic half way up the street north of the centre, driving north.</summary>
    public AIVehicle SedanUpTheStreet() => Place(Template(CarCatalog.Sedan), Street(1, 0, 1, 1).Nodes[1], forward: true);

    /// <summary>A traffic car on <paramref name="node"/>, driving the way the street's nodes run (forward) or back, on its side of the road.</summary>
    public AIVehicle Place(SceneObject template, Node node, bool forward)
    {
        var car = SceneObject.Instantiate(template, node.Transform.Position + new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var ai = car.GetComponent<AIVehicle>()!;
        ai.vehicleStatus = AIVehicle.VehicleStatus.AI;
        ai.currentNode = node.Transform;
        ai.wayMove = forward ? AIVehicle.WayMove.Right : AIVehicle.WayMove.Left;
        ai.myStatue = forward ? Node.PreviousPoint : Node.NextPoint;
        ai.nextNode = forward ? node.nextNode : node.previousNode;
        var look = Vector3.Normalize((ai.nextNode!.Position - node.Transform.Position).Flat());
        car.Transform.Rotation = QuaternionX.LookRotation(look);
        car.Transform.Position += car.Transform.Right * 3f;
        car.SetActive(true);
        Manager.CountTrafficIn(car);
        return ai;
    }

    public void Dispose() => Cars.Dispose();
}
