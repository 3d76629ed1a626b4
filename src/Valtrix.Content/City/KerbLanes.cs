using System.Numerics;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Vehicles;

namespace Valtrix.Content.City;

/// <summary>
/// Where vehicles stand parked at the kerb, the traffic keeps to the inner lane: the road nodes
/// beside them narrow the lane width a traffic car picks its place in, so it passes the parked row
/// instead of running into it (and backing off, honking, into the one behind).
/// </summary>
public static class KerbLanes
{
    /// <summary>Half the widest parked vehicle plus half a traffic car, and a little air between them, m.</summary>
    public const float Clearance = 2.6f;
    /// <summary>
    /// Parked vehicles this far along the street either side of a node count for it: a node's lane
    /// is where a car heads once it has passed the node before, so the two nodes before a parked
    /// car must narrow for the car to be in its lane by the time it comes up to it, m.
    /// </summary>
    public const float AlongReach = 40f;
    /// <summary>Narrower than this the lane would put a car on the centre line: a vehicle parked that far out is left to the probes.</summary>
    public const float NarrowestLane = 1.5f;

    /// <summary>Narrows every road node beside a vehicle parked in its street's outer lane; returns how many it narrowed.</summary>
    public static int KeepClearOfParked(World world, float roadHalfWidth)
    {
        var parked = new List<Vector3>();
        foreach (var v in world.FindObjectsOfType<AIVehicle>())
            if (v.vehicleStatus != AIVehicle.VehicleStatus.AI) parked.Add(v.Transform.Position);
        int narrowed = 0;
        foreach (var node in world.FindObjectsOfType<Node>())
        {
            var along = node.Transform.Forward.Flat();
            if (along.LengthSquared() < 1e-4f) continue;
            along = Vector3.Normalize(along);
            var across = new Vector3(along.Z, 0f, -along.X);
            float width = node.widthDistance;
            foreach (var p in parked)
            {
                var d = (p - node.Transform.Position).Flat();
                float side = MathF.Abs(Vector3.Dot(d, across));
                if (MathF.Abs(Vector3.Dot(d, along)) > AlongReach || side > roadHalfWidth || side - Clearance < NarrowestLane) continue;
                width = MathF.Min(width, side - Clearance);
            }
            if (width >= node.widthDistance) continue;
            node.widthDistance = width;
            narrowed++;
        }
        return narrowed;
    }
}
