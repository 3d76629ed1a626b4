using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Valtrix.TestKit;
using Valtrix.Content.Tests.Scenes;
using Xunit;

namespace Valtrix.Content.Tests.City;

/// <summary>The cars parked by the spawn and the traffic that drives past them.</summary>
public sealed class KerbLaneTests
{
    private static TestWorld LoadCity() => CityWorld.Load(1f / 60f, settle: 0);

    /// <summary>The city with no traffic or walkers spawned and every light green: only what stands in the road can stop a car.</summary>
    private static TestWorld QuietCity()
    {
        var w = LoadCity();
        var spawner = SceneObject.FindWithTag(SceneContract.GameTags.Player)!.GetComponent<CreateAI>()!;
        spawner.createVehicles = false;
        spawner.createHumans = false;
        w.Step();
        foreach (var c in SceneObject.FindObjectsOfType<WaysControl>()) c.AllWayActive = true;
        return w;
    }

    /// <summary>A traffic car on <paramref name="node"/> driving along the street (forward) or back, at the widest place on its side: the kerb lane.</summary>
    private static AIVehicle TrafficCarAtTheKerb(Node node, bool forward)
    {
        var toward = (forward ? node.nextNode! : node.previousNode!).Position;
        var car = SceneObject.Instantiate(AIContoller.manager!.vehiclesTemplates[0], node.Transform.Position + new Vector3(0f, 0.5f, 0f),
            QuaternionX.LookRotation(Vector3.Normalize((toward - node.Transform.Position).Flat())));
        var ai = car.GetComponent<AIVehicle>()!;
        ai.vehicleStatus = AIVehicle.VehicleStatus.AI;
        ai.currentNode = node.Transform;
        ai.nextNode = forward ? node.nextNode : node.previousNode;
        ai.wayMove = forward ? AIVehicle.WayMove.Right : AIVehicle.WayMove.Left;
        ai.myStatue = forward ? Node.PreviousPoint : Node.NextPoint;
        ai.maxWidthDistance = ai.widthDistance = node.widthDistance;
        car.Transform.Position += car.Transform.Right * ai.widthDistance;
        car.SetActive(true);
        return ai;
    }

    private static List<Valtrix.Game.AI.Police.CopController> BeatOfficers()
        => SceneObject.FindObjectsOfType<Valtrix.Game.AI.Police.CopController>().Where(c => c.patrolRadius == Valtrix.Content.Police.PolicePlacements.BeatRadius).ToList();

    [Fact]
    public void No_parked_vehicle_stands_in_a_crossing()
    {
        using var w = LoadCity();
        var layout = CityScene.Current!.Layout;
        // The crossing's own square, and a metre of the crosswalks around it.
        float half = layout.Settings.RoadWidth * 0.5f + 1f;
        var parked = SceneObject.FindObjectsOfType<AIVehicle>().Where(v => v.vehicleStatus != AIVehicle.VehicleStatus.AI).ToList();
        Assert.NotEmpty(parked);
        var inCrossings = (from v in parked
                           from x in layout.Intersections
                           let c = layout.Nodes[x.Node].Position
                           let p = v.Transform.Position
                           where MathF.Abs(p.X - c.X) < half && MathF.Abs(p.Z - c.Z) < half
                           select $"{v.Object.Name} at {p}").ToList();
        Assert.Empty(inCrossings);
    }

    [Fact]
    public void No_one_put_in_the_city_to_stand_or_sit_still_is_in_the_road()
    {
        using var w = LoadCity();
        var layout = CityScene.Current!.Layout;
        // Blocks take in their sidewalks: what lies between them is road.
        bool OnABlock(Vector3 p) => layout.Blocks.Any(b => p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z);
        var still = SceneObject.FindObjectsOfType<Valtrix.Game.AI.Pedestrians.NPCcontrolller>()
            .Where(n => n.behavior != Valtrix.Game.AI.Pedestrians.NPCcontrolller.OPTIONS.Walking).ToList();
        Assert.NotEmpty(still);
        Assert.Empty(still.Where(n => !OnABlock(n.Transform.Position)).Select(n => $"{n.behavior} at {n.Transform.Position}"));
        // The officers on their beat start from the sidewalk too.
        var beat = BeatOfficers();
        Assert.NotEmpty(beat);
        Assert.Empty(beat.Where(c => !OnABlock(c.Transform.Position)).Select(c => $"officer at {c.Transform.Position}"));
    }

    [Fact]
    public void A_car_in_the_outer_lane_drives_into_the_crossing_past_the_people_on_its_corner()
    {
        using var w = QuietCity();
        // Westbound on the street east of the spawn's crossing, in the lane by the kerb, where the
        // waiting man and the officer's beat are on the corner ahead.
        var street = SceneObject.FindObjectsOfType<Node>().Where(n => n.parentPath == "Street_4_4_to_5_4").OrderBy(n => n.Transform.Position.X).ToList();
        var ai = TrafficCarAtTheKerb(street[2], forward: false);
        var car = ai.Object;
        var crossing = street[0].previousNode!;
        // The beat officers stand on their corners: a stroll into the street would rightly hold the car.
        foreach (var cop in BeatOfficers()) cop.Enabled = false;
        Assert.True(w.StepUntil(() => ai.currentNode == crossing, 60 * 20), $"held at {car.Transform.Position}");
    }

    /// <summary>The nodes of the street named <paramref name="path"/>, in their order along it.</summary>
    private static List<Node> StreetNodes(string path)
        => SceneObject.FindObjectsOfType<Node>().Where(n => n.parentPath == path).OrderBy(n => n.Transform.Object.Name, StringComparer.Ordinal).ToList();

    [Theory]
    // Into the street south of the spawn's crossing, up past the row parked along its kerb to the crossing.
    [InlineData("Street_4_3_to_4_4", "Street_3_3_to_4_3", true, 1)] // from the west, turning left into it
    [InlineData("Street_4_3_to_4_4", "Street_3_3_to_4_3", true, 2)]
    [InlineData("Street_4_3_to_4_4", "Street_3_3_to_4_3", true, 3)]
    [InlineData("Street_4_3_to_4_4", "Street_4_3_to_5_3", false, 1)] // from the east, turning right
    [InlineData("Street_4_3_to_4_4", "Street_4_3_to_5_3", false, 2)]
    [InlineData("Street_4_3_to_4_4", "Street_4_2_to_4_3", true, 1)] // straight on from the south
    [InlineData("Street_4_3_to_4_4", "Street_4_2_to_4_3", true, 2)]
    // Through the spawn's crossing itself, past the people on its corners, into the street along the spawn.
    [InlineData("Street_4_4_to_4_5", "Street_3_4_to_4_4", true, 1)]
    [InlineData("Street_4_4_to_4_5", "Street_3_4_to_4_4", true, 2)]
    [InlineData("Street_4_4_to_4_5", "Street_3_4_to_4_4", true, 3)]
    [InlineData("Street_4_4_to_4_5", "Street_3_4_to_4_4", true, 4)]
    [InlineData("Street_4_4_to_4_5", "Street_3_4_to_4_4", true, 5)]
    [InlineData("Street_4_4_to_4_5", "Street_4_4_to_5_4", false, 1)]
    [InlineData("Street_4_4_to_4_5", "Street_4_4_to_5_4", false, 2)]
    [InlineData("Street_4_4_to_4_5", "Street_4_4_to_5_4", false, 3)]
    [InlineData("Street_4_4_to_4_5", "Street_4_3_to_4_4", true, 1)]
    [InlineData("Street_4_4_to_4_5", "Street_4_3_to_4_4", true, 2)]
    public void A_car_coming_through_a_crossing_into_a_street_with_a_parked_row_passes_the_row(string into, string from, bool forward, int seed)
    {
        GameRandom.Seed(seed);
        using var w = QuietCity();
        // A street that runs north with a row parked along its kerb; the crossing at its south end, where the cars come in.
        var row = StreetNodes(into);
        var crossing = row[0].previousNode!;
        var ways = crossing.Object.GetComponent<WaysControl>()!;
        // The beat officers stand on their corners: a stroll into the street would rightly hold the car.
        foreach (var cop in BeatOfficers()) cop.Enabled = false;
        var approach = StreetNodes(from);
        var ai = TrafficCarAtTheKerb(approach[2], forward);
        var car = ai.Object;
        Assert.True(w.StepUntil(() => ai.currentNode == crossing, 60 * 20), $"never reached the crossing: {car.Transform.Position}");
        // Into the parked row's street, whichever way the dice said.
        Transform? way;
        do way = ai.RandomWay(ai.nextNode, ways); while (way != row[0].Transform);
        ai.nextNode = way;

        bool backedOff = false;
        float endZ = row[^1].Transform.Position.Z;
        // The vehicles parked along the street.
        float streetX = row[0].Transform.Position.X, fromZ = crossing.Position.Z;
        var parked = SceneObject.FindObjectsOfType<AIVehicle>()
            .Where(v => v != ai && v.vehicleStatus != AIVehicle.VehicleStatus.AI && MathF.Abs(v.Transform.Position.X - streetX) < 10f && v.Transform.Position.Z > fromZ && v.Transform.Position.Z < endZ)
            .Select(v => (v.Object, At: v.Transform.Position)).ToList();
        Assert.NotEmpty(parked);
        bool passed = w.StepUntil(() =>
        {
            backedOff |= ai.RearGear;
            return car.Transform.Position.Z > endZ;
        }, 60 * 20);
        Assert.True(passed, $"stuck at {car.Transform.Position}");
        Assert.False(backedOff, $"backed off on the way, at {car.Transform.Position}");
        // Past them without a touch: a parked bike knocked into the lane stopped the next cars for good.
        Assert.Empty(parked.Where(p => (p.Object.Transform.Position - p.At).Flat().Length() > 0.3f).Select(p => $"{p.Object.Name} pushed {(p.Object.Transform.Position - p.At).Flat().Length():F1} m from {p.At.X:F1}, {p.At.Z:F1}"));
    }

    [Fact]
    public void A_car_in_the_outer_lane_passes_the_row_parked_at_the_kerb_without_backing_off()
    {
        using var w = QuietCity();
        // The street that comes up to the spawn's crossing from the south, past the parked row.
        var spawn = CityScene.Current!.Layout.PlayerSpawn.Position;
        var nodes = SceneObject.FindObjectsOfType<Node>().Where(n => MathF.Abs(n.Transform.Position.X - (spawn.X - 8.5f)) < 0.5f && n.Transform.Position.Z < spawn.Z - 20f)
            .OrderByDescending(n => n.Transform.Position.Z).Take(RoadGraphBuilder.NodesPerStreet).ToList();
        var ai = TrafficCarAtTheKerb(nodes.Last(), forward: true);
        var car = ai.Object;

        bool backedOff = false;
        float endZ = nodes.First().Transform.Position.Z - 3f;
        bool passed = w.StepUntil(() =>
        {
            backedOff |= ai.RearGear;
            return car.Transform.Position.Z > endZ;
        }, 60 * 20);
        Assert.True(passed, $"stuck at {car.Transform.Position}");
        Assert.False(backedOff);
    }
}
