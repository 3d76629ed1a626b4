using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Rendering;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;

namespace Valtrix.Content.City;

/// <summary>
/// The road graph cars drive: one two-way chain of nodes along the centre line of every street
/// between two crossings, each crossing an intersection whose ways are the chains' end nodes
/// next to it, and the signal lamps of each district's crossings as one mesh that the lights repaint.
/// Cars keep to their side by the nodes' lane width, so one chain serves both directions.
/// </summary>
public static class RoadGraphBuilder
{
    public const string RootName = "RoadNetwork";
    public const int NodesPerStreet = 5;
    /// <summary>Green time of a light group, seconds.</summary>
    public const float GreenTime = 12f;

    public static SceneObject Build(World world, SceneObject parent, CityLayout city)
    {
        var s = city.Settings;
        var net = new SceneObject(RootName, world);
        net.Transform.SetParent(parent.Transform);
        var crossings = new SceneObject("Intersections", world);
        crossings.Transform.SetParent(net.Transform);
        var streets = new SceneObject("Streets", world);
        streets.Transform.SetParent(net.Transform);

        // Crossing objects first: node links point at them.
        var crossing = new SceneObject[city.Nodes.Count];
        foreach (var x in city.Intersections)
        {
            var node = city.Nodes[x.Node];
            var o = new SceneObject($"Intersection_{node.I}_{node.J}", world) { Layer = SceneContract.GameLayers.NodeIndex };
            o.Transform.SetParent(crossings.Transform);
            o.Transform.Position = node.Position;
            crossing[x.Node] = o;
        }

        // chainEnd[(crossing, neighbour)] = the street node next to that crossing toward the neighbour
        var chainEnd = new Dictionary<(int, int), SceneObject>();
        float inset = s.RoadWidth * 0.5f + 2f;
        float laneWidth = s.LaneWidth * s.LanesPerDirection - 1.5f;
        foreach (var seg in city.Segments)
        {
            var a = city.Nodes[seg.From];
            var b = city.Nodes[seg.To];
            var path = new SceneObject($"Street_{a.I}_{a.J}_to_{b.I}_{b.J}", world);
            path.Transform.SetParent(streets.Transform);
            var dir = Vector3.Normalize(b.Position - a.Position);
            float length = Vector3.Distance(a.Position, b.Position) - inset * 2f;
            var nodes = new SceneObject[NodesPerStreet];
            for (int p = 0; p < NodesPerStreet; p++)
            {
                // Named by their place along the street: a crossing's way named 0 or 1 leads along the street, 2 and up back along it.
                var n = new SceneObject(p.ToString(System.Globalization.CultureInfo.InvariantCulture), world) { Layer = SceneContract.GameLayers.NodeIndex };
                n.Transform.SetParent(path.Transform);
                n.Transform.Position = a.Position + dir * (inset + length * p / (NodesPerStreet - 1));
                n.Transform.Rotation = QuaternionX.LookRotation(dir);
                nodes[p] = n;
            }
            for (int p = 0; p < NodesPerStreet; p++)
            {
                var prev = p == 0 ? crossing[a.Id] : nodes[p - 1];
                var next = p == NodesPerStreet - 1 ? crossing[b.Id] : nodes[p + 1];
                string pathName = path.Name;
                nodes[p].AddComponent<Node>(n =>
                {
                    n.previousNode = prev.Transform;
                    n.nextNode = next.Transform;
                    n.widthDistance = laneWidth;
                    n.parentPath = pathName;
                    n.firistNode = p == 0;
                    n.lastNode = p == NodesPerStreet - 1;
                });
            }
            path.AddComponent<VehiclePath>();
            chainEnd[(a.Id, b.Id)] = nodes[0];
            chainEnd[(b.Id, a.Id)] = nodes[^1];
        }

        // Each district's lamps are a mesh of their own, so they are culled with the district's
        // poles and a phase change re-sends only its own district's lamps.
        var lampsOf = new Dictionary<(int, int), (MeshBuilder Lamps, List<(WaysControl Control, int Way)> Heads)>();
        foreach (var x in city.Intersections)
        {
            var node = city.Nodes[x.Node];
            var o = crossing[x.Node];
            var district = CitySceneBuilder.DistrictOf(city, node.Position + new Vector3(1f, 0f, 1f));
            if (!lampsOf.TryGetValue(district, out var of))
                lampsOf[district] = of = (new MeshBuilder($"SignalLamps_{district.Item1}_{district.Item2}"), new List<(WaysControl, int)>());
            var (lamps, heads) = of;
            // Way k is the street the k-th light faces: its cars wait at that street's end node.
            var ways = new Transform?[WaysControl.MaxWays];
            var groups = new int[3];
            for (int k = 0; k < x.Lights.Length && k < WaysControl.MaxWays; k++)
            {
                var light = x.Lights[k];
                var from = -light.Facing; // the direction the waiting cars travel
                int ni = node.I - (int)MathF.Round(from.X), nj = node.J - (int)MathF.Round(from.Z);
                var neighbour = city.NodeAt(ni, nj);
                ways[k] = chainEnd[(x.Node, neighbour.Id)].Transform;
                groups[light.Axis] |= 1 << k;
                AddLampHead(lamps, light);
            }
            int count = Math.Min(x.Lights.Length, WaysControl.MaxWays);
            var control = o.AddComponent<WaysControl>(w =>
            {
                w.ways = count;
                (w.way1, w.way2, w.way3, w.way4, w.way5) = (ways[0], ways[1], ways[2], ways[3], ways[4]);
                w.way1Mode = w.way2Mode = w.way3Mode = w.way4Mode = w.way5Mode = 1;
                w.trafficNumbers = groups;
                w.TrafficWays = 2;
                w.TrafficTime = GreenTime;
                w.TCActive = count > 0;
            });
            for (int k = 0; k < count; k++) heads.Add((control, k));
        }

        // A node learns whether its next node is a crossing when it is made, before the crossings
        // have their controls; tell the last node of every street again now that they do.
        foreach (var end in chainEnd.Values)
        {
            var n = end.GetComponent<Node>()!;
            if (n.nextNode?.Object.GetComponent<WaysControl>() != null) n.nodeState = Node.NextPoint;
        }

        var lampMaterial = CityPalette.VertexGlowing("SignalLamps");
        foreach (var (lamps, heads) in lampsOf.Values)
        {
            var mesh = lamps.Build().FirstOrDefault();
            var signals = new SceneObject(mesh?.Name ?? "SignalLamps", world);
            signals.Transform.SetParent(net.Transform);
            if (mesh != null)
            {
                mesh.Colors ??= new Color[mesh.Vertices.Length];
                signals.AddComponent(new MeshRenderer { Mesh = mesh, Material = lampMaterial, CastShadows = false, CullDistance = CitySceneBuilder.PropsCullDistance });
            }
            signals.AddComponent<TrafficSignalDisplay>(d =>
            {
                d.lamps = mesh;
                d.headControl = heads.Select(h => h.Control).ToArray();
                d.headWay = heads.Select(h => h.Way).ToArray();
            });
        }
        return net;
    }

    /// <summary>Red, amber and green lamp faces toward the waiting cars, four vertices each, in that order.</summary>
    private static void AddLampHead(MeshBuilder m, TrafficLightSpot light)
    {
        var head = light.Position + new Vector3(0, 4.5f, 0);
        var face = head + light.Facing * 0.235f;
        var side = new Vector3(light.Facing.Z, 0, -light.Facing.X) * 0.13f;
        var up = new Vector3(0, 0.13f, 0);
        for (int k = 0; k < 3; k++)
        {
            var c = face + new Vector3(0, 0.38f - k * 0.38f, 0);
            m.Quad(c - side - up, c - side + up, c + side + up, c + side - up, TrafficSignalDisplay.LampOff);
        }
    }
}
