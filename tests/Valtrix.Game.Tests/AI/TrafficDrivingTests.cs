using System.Numerics;
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Physics;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Core;
using Valtrix.Game.Vehicles;
using Xunit;

namespace Valtrix.Game.Tests.AI;

[Collection(nameof(TrafficCollection))]
public sealed class TrafficDrivingTests
{
    /// <summary>How far short of the crossing's edge a waiting car's centre may stand: the end node sits 2 m before the edge, the centre half a car behind the nose.</summary>
    private const float StopLineSlack = 6f;

    /// <summary>How far right of the street's centre line the car is, seen in its direction of travel.</summary>
    private static float RightOfCentre(Vector3 pos, Node node, Vector3 travel)
    {
        var right = new Vector3(travel.Z, 0f, -travel.X);
        return Vector3.Dot((pos - node.Transform.Position).Flat(), right);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_car_on_green_crosses_the_intersection_and_keeps_right_on_the_next_street(int seed)
    {
        GameRandom.Seed(seed);
        using var f = new TrafficFixture();
        var (nodes, forward) = f.Street(1, 0, 1, 1); // northbound into the centre: its group has green first
        Assert.True(forward);
        var ai = f.Place(f.Template(CarCatalog.Sedan), nodes[0], forward: true);
        var crossing = f.Crossing(f.Centre);
        var waysOut = Enumerable.Range(1, crossing.ways).Select(k => crossing.Way(k)!).Where(w => w != nodes[^1].Transform).ToList();

        Assert.True(f.Cars.Test.StepUntil(() => ai.lastNode != null && waysOut.Contains(ai.lastNode), 1500), "never left the crossing by another way");
        var street = ai.lastNode!.Parent!;
        Assert.NotEqual(nodes[0].Transform.Parent, street);
        // By the end of the new street (a right turn swings wide) it drives on its own side of the centre line.
        var middle = street.GetChild(ai.wayMove == AIVehicle.WayMove.Right ? street.ChildCount - 1 : 0).Object.GetComponent<Node>()!;
        Assert.True(f.Cars.Test.StepUntil(() => ai.currentNode == middle.Transform, 1500), "did not follow the new street");
        var travel = Vector3.Normalize(ai.nextNode!.Position - middle.Transform.Position).Flat();
        Assert.True(RightOfCentre(ai.Transform.Position, middle, travel) is > 0f and < 8f, $"{street.Object.Name} car {ai.Transform.Position} node {middle.Transform.Position} travel {travel} move {ai.wayMove} fwd {ai.Transform.Forward}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_car_turning_out_of_a_crossing_stays_on_its_side_of_the_new_street(int seed)
    {
        GameRandom.Seed(seed);
        using var f = new TrafficFixture();
        var (nodes, _) = f.Street(1, 0, 1, 1); // northbound into the centre on green
        var ai = f.Place(f.Template(CarCatalog.Sedan), nodes[0], forward: true);
        var crossing = f.Crossing(f.Centre);
        Assert.True(f.Cars.Test.StepUntil(() => ai.currentNode == crossing.Transform, 1500), "never reached the crossing");
        Assert.True(f.Cars.Test.StepUntil(() => ai.currentNode != crossing.Transform, 600), "never left the crossing");
        var first = ai.currentNode!;
        var second = ai.nextNode!;
        var travel = Vector3.Normalize((second.Position - first.Position).Flat());
        var line = first.Object.GetComponent<Node>()!;
        // From the way out until the next node: never over the new street's centre line.
        float worst = float.MaxValue;
        for (int i = 0; i < 900 && ai.currentNode == first; i++)
        {
            f.Cars.Test.Step();
            worst = MathF.Min(worst, RightOfCentre(ai.Transform.Position, line, travel));
        }
        Assert.True(worst > -1f, $"{worst:F2} m over the centre line after turning onto {first.Parent!.Object.Name}");
    }

    [Fact]
    public void A_car_stops_at_red_before_the_crossing_and_goes_at_green()
    {
        GameRandom.Seed(7);
        using var f = new TrafficFixture();
        var (nodes, forward) = f.Street(0, 1, 1, 1); // eastbound into the centre: red while the other group has green
        Assert.True(forward);
        var ai = f.Place(f.Template(CarCatalog.Sedan), nodes[0], forward: true);
        var crossing = f.Crossing(f.Centre);
        int group = crossing.TrafficNumber;
        float edge = f.Centre.Position.X - f.City.Settings.RoadWidth * 0.5f;

        Assert.True(f.Cars.Test.StepUntil(() => ai.trafficStop && ai.vehicleSpeed < 1f, 600), "never stopped at the red light");
        Assert.Equal(group, crossing.TrafficNumber);
        Assert.True(ai.Transform.Position.X < edge, $"stopped at x {ai.Transform.Position.X}, past the crossing's edge {edge}");
        // At the line, not a car's length or two short of it.
        Assert.True(edge - ai.Transform.Position.X < StopLineSlack, $"stopped {edge - ai.Transform.Position.X} m before the crossing's edge");
        // It waits there while the light stays red.
        var stoppedAt = ai.Transform.Position;
        f.Cars.Test.StepUntil(() => crossing.LightShown(0) != TrafficMode.Go && crossing.TrafficNumber == group, 1);
        Assert.True(f.Cars.Test.StepUntil(() => crossing.TrafficNumber != group || Vector3.Distance(ai.Transform.Position, stoppedAt) > 1f, 1500));
        Assert.NotEqual(group, crossing.TrafficNumber);

        // Green: it drives on into the crossing and out by another way.
        Assert.True(f.Cars.Test.StepUntil(() => ai.currentNode == crossing.Transform, 600), "did not go at green");
        Assert.True(f.Cars.Test.StepUntil(() => ai.lastNode != null && ai.lastNode.Parent != nodes[0].Transform.Parent, 600));
    }

    [Fact]
    public void A_police_car_chases_a_wanted_player_and_lets_its_officer_out_close_by()
    {
        GameRandom.Seed(5);
        using var f = new TrafficFixture();
        var (nodes, _) = f.Street(1, 0, 1, 1);
        var cop = f.Place(f.Template(CarCatalog.PoliceCar), nodes[0], forward: true);
        Assert.True(cop.isCop);
        var player = f.Cars.Test.Create("Player").Transform;
        player.Position = new Vector3(60f, 0f, -3f); // off to the side, down the cross street
        cop.player = player;
        f.Cars.Test.RunFor(1f);
        cop.vehControl!.driver = f.Cars.Test.Create("Officer"); // an officer at the wheel
        GameManager.wanted = 2f;
        try
        {
            Assert.True(f.Cars.Test.StepUntil(() => cop.nextNode == player, 10));
            Assert.True(f.Cars.Test.StepUntil(() => cop.playerDistance < AIVehicle.ChaseDistance + 5f, 1500), $"never came near: {cop.playerDistance}");
            Assert.True(f.Cars.Test.StepUntil(() => !cop.AIActive, 600), $"never stopped to let the officer out: d {cop.playerDistance} v {cop.vehicleSpeed} brake {cop.AIBrake} acc {cop.AIAccel} status {cop.vehicleStatus} driving {cop.vehControl!.driving} rear {cop.RearGear}");
            Assert.True(cop.vehicleSpeed < 5f);
            Assert.False(cop.vehControl!.driving);
        }
        finally
        {
            GameManager.wanted = 0f;
        }
    }
    [Theory]
    [InlineData(AIVehicle.VehicleStatus.AI, 11f, false)]       // town traffic
    [InlineData(AIVehicle.VehicleStatus.EmptyOff, 0f, false)]  // parked
    [InlineData(AIVehicle.VehicleStatus.Player, 0f, true)]     // the player's car, even standing
    [InlineData(AIVehicle.VehicleStatus.EmptyOff, 25f, true)]  // left rolling fast
    [InlineData(AIVehicle.VehicleStatus.AI, 25f, true)]        // a chase
    public void A_car_sweeps_its_moves_only_while_the_player_drives_it_or_it_goes_fast(AIVehicle.VehicleStatus status, float speed, bool swept)
    {
        using var f = new TrafficFixture();
        var car = SceneObject.Instantiate(f.Template(CarCatalog.Sedan), f.Centre.Position + new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var ai = car.GetComponent<AIVehicle>()!;
        ai.vehicleStatus = status;
        car.SetActive(true);
        var body = car.GetComponent<Rigidbody>()!;
        Assert.Equal(CollisionDetectionMode.Continuous, body.CollisionDetection); // as built
        for (int i = 0; i < 3; i++)
        {
            body.Velocity = car.Transform.Forward * speed;
            f.Cars.Test.Step();
        }
        var expected = swept ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
        Assert.Equal(expected, body.CollisionDetection);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_car_waiting_at_red_beside_the_player_on_the_corner_goes_at_green(int seed)
    {
        GameRandom.Seed(seed);
        using var f = new TrafficFixture();
        var (nodes, _) = f.Street(0, 1, 1, 1); // eastbound into the centre: red first
        var ai = f.Place(f.Template(CarCatalog.Sedan), nodes[0], forward: true);
        var crossing = f.Crossing(f.Centre);
        // On the sidewalk corner at the car's right, by the stop line, where a player watches the lights from.
        float corner = f.City.Settings.RoadWidth * 0.5f + f.City.Settings.SidewalkWidth * 0.5f;
        var player = f.Cars.Test.Create("Player").Transform;
        player.Position = f.Centre.Position + new Vector3(-corner, 1f, -corner);
        ai.player = player;

        Assert.True(f.Cars.Test.StepUntil(() => ai.trafficStop && ai.vehicleSpeed < 1f, 600), "never stopped at the red light");
        Assert.True(f.Cars.Test.StepUntil(() => ai.currentNode == crossing.Transform, 60 * 40), $"still at {ai.Transform.Position} with the player at {player.Position}");
        Assert.True(f.Cars.Test.StepUntil(() => ai.lastNode != null && ai.lastNode.Parent != nodes[0].Transform.Parent, 600), "did not leave the crossing");
    }

    [Theory]
    [InlineData(3.6f, 2f, true)]   // on the sidewalk beside the lane, where the slanting probes reach him
    [InlineData(3.6f, 5f, true)]
    [InlineData(0f, 12f, false)]   // in the lane
    public void A_car_moves_off_past_someone_beside_its_lane_and_waits_for_someone_in_it(float aside, float ahead, bool passes)
    {
        GameRandom.Seed(1);
        using var f = new TrafficFixture();
        var ai = f.SedanUpTheStreet();
        var car = ai.Transform;
        var forward = Vector3.Normalize(car.Forward.Flat());
        var person = f.Cars.Test.Create("Person");
        person.Layer = Layers.Human;
        person.Transform.Position = car.Position + forward * ahead + car.Right * aside;
        person.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        float Along() => Vector3.Dot((car.Position - person.Transform.Position).Flat(), forward);
        f.Cars.Test.StepUntil(() => Along() > 5f, 60 * 12);
        if (passes) Assert.True(Along() > 5f, $"held {-Along():F1} m short of someone {aside} m aside");
        else Assert.True(Along() < -1f, $"drove on past someone in its lane: {Along():F1}");
    }

    [Theory]
    [InlineData(1, 1.5f)]
    [InlineData(2, 1.7f)]
    [InlineData(3, -1.6f)]
    public void A_car_drives_on_past_a_bin_standing_beside_its_lane(int seed, float right)
    {
        GameRandom.Seed(seed);
        using var f = new TrafficFixture();
        var ai = f.SedanUpTheStreet();
        var car = ai.Transform;
        var ahead = car.Forward.Flat();
        // A bin on the kerb beside the car's line: clear of its side, but inside the margin kept for people.
        var bin = Valtrix.Content.Props.PropTemplates.Build(f.Cars.Test.World, Valtrix.Content.Props.PropTemplates.Kind.Bin, car.Position + ahead * 9f + car.Right * right, 0f);
        bin.SetActive(true);
        bool past = f.Cars.Test.StepUntil(() => Vector3.Dot((car.Position - bin.Transform.Position).Flat(), ahead) > 3f, 60 * 10);
        Assert.True(past, $"held behind the bin: {Vector3.Dot((car.Position - bin.Transform.Position).Flat(), ahead):F1} m from it, brake {ai.AIBrake}, {ai.vehicleSpeed:F1} km/h");
    }

    [Theory]
    [InlineData(1, 0.8f, 4.9f)]
    [InlineData(2, 0.8f, 4.9f)]
    [InlineData(3, 1.4f, 4.9f)]
    [InlineData(1, 1.2f, 4.2f)] // its nose into the other's tail, as a bump leaves it
    [InlineData(2, 0.8f, 4.2f)]
    public void A_car_that_ran_up_against_a_parked_cars_tail_backs_off_and_gets_round_it(int seed, float overlapRight, float ahead)
    {
        GameRandom.Seed(seed);
        using var f = new TrafficFixture();
        var ai = f.SedanUpTheStreet();
        var car = ai.Transform;
        var forward = car.Forward.Flat();
        // A parked car standing a hand's width in front of its nose (or touching it), off to the right by part
        // of its width: where a car that ran wide out of a turn ends up against the row parked at the kerb.
        var parked = SceneObject.Instantiate(f.Template(CarCatalog.Taxi), car.Position + forward * ahead + car.Right * overlapRight, car.Rotation);
        parked.SetActive(true);
        var start = car.Position;
        bool past = f.Cars.Test.StepUntil(() => Vector3.Dot((car.Position - parked.Transform.Position).Flat(), forward) > 3f, 60 * 30);
        Assert.True(past, $"still behind the parked car after 30 s: {Vector3.Dot((car.Position - start).Flat(), forward):F1} m on, rear {ai.RearGear}, brake {ai.AIBrake}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_car_blocked_between_walls_backs_off_slowly_and_only_a_little(int seed)
    {
        GameRandom.Seed(seed);
        using var f = new TrafficFixture();
        var ai = f.SedanUpTheStreet();
        var car = ai.Transform;
        var ahead = car.Forward.Flat();
        // A wall across the lane a few metres on, and a long wall at each side reaching far back:
        // whatever the car backs along stays in reach of its side probes.
        void Wall(Vector3 centre, Vector3 size)
        {
            var wall = f.Cars.Test.Create("Wall");
            wall.Transform.Position = centre;
            wall.Transform.Rotation = car.Rotation;
            wall.AddComponent<BoxCollider>().Size = size;
        }
        var start = car.Position;
        Wall(start + ahead * 9f + Vector3.UnitY, new Vector3(6f, 2f, 1f));
        Wall(start + car.Right * 2.4f - ahead * 40f + Vector3.UnitY, new Vector3(0.5f, 2f, 96f));
        Wall(start - car.Right * 2.4f - ahead * 40f + Vector3.UnitY, new Vector3(0.5f, 2f, 96f));

        float fastestBack = 0f, furthestBack = 0f;
        var body = car.Object.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 60 * 30; i++)
        {
            f.Cars.Test.Step();
            float back = -Vector3.Dot(body.Velocity, ahead) * 3.6f;
            fastestBack = MathF.Max(fastestBack, back);
            furthestBack = MathF.Max(furthestBack, -Vector3.Dot((car.Position - start).Flat(), ahead));
        }
        Assert.True(fastestBack < AIVehicle.BackOffSpeed * 2f, $"backed off at {fastestBack:F0} km/h");
        Assert.True(furthestBack < 6f, $"backed {furthestBack:F1} m behind where it started");
    }
}

[CollectionDefinition(nameof(TrafficCollection), DisableParallelization = true)]
public sealed class TrafficCollection;
