/*
 * Calls AIVehicle.RandomWay directly on small hand-built crossings and checks which way it returns
 * and which wayMove it leaves on the car. Each test builds ways with the Crossing helper, makes a
 * bare car, sets lastNode to the way the car came by, then calls RandomWay. With that way
 * excluded, at most one usable way is left, so the random choice has a fixed answer.
 */
using Valtrix.Engine.Core;
using Valtrix.Engine.Diagnostics;
using Valtrix.Game.AI.Traffic;
using Valtrix.Game.Vehicles;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.AI;

[Collection(nameof(TrafficCollection))]
public sealed class RandomWayTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>A crossing whose ways are nodes with the given names.</summary>
    private (WaysControl Crossing, Transform[] Ways) Crossing(params string[] names)
    {
        var crossing = _t.Create("Crossing");
        var ways = names.Select(n =>
        {
            var o = _t.Create(n);
            o.AddComponent<Node>(x => { x.previousNode = crossing.Transform; x.nextNode = crossing.Transform; });
            return o.Transform;
        }).ToArray();
        var control = crossing.AddComponent<WaysControl>(w =>
        {
            // The count follows the names given, while slots without a name stay null; tests
            // change either one afterwards to make them disagree.
            w.ways = ways.Length;
            w.way1 = ways.ElementAtOrDefault(0);
            w.way2 = ways.ElementAtOrDefault(1);
            w.way3 = ways.ElementAtOrDefault(2);
        });
        return (control, ways);
    }

    private AIVehicle Driver() => _t.Create("Car").AddComponent<AIVehicle>();

    [Fact]
    public void A_crossing_whose_only_way_is_the_one_the_car_came_by_turns_it_back()
    {
        var (crossing, ways) = Crossing("0", "4");
        // The count stays at 2 after way2 is cleared below, so RandomWay meets a counted slot that
        // holds null.
        crossing.ways = 2;
        var car = Driver();
        car.lastNode = ways[0];
        crossing.way2 = null; // the other way was removed
        var chosen = car.RandomWay(crossing.Transform, crossing);
        Assert.Same(ways[0], chosen);
        Assert.Equal(AIVehicle.WayMove.Right, car.wayMove);
    }

    [Fact]
    public void A_crossing_with_no_way_at_all_gives_no_way_and_returns()
    {
        var (crossing, _) = Crossing();
        // Three ways are counted but all slots are null, so a search that retried until it found
        // one would never end.
        crossing.ways = 3;
        var car = Driver();
        Assert.Null(car.RandomWay(crossing.Transform, crossing));
    }

    [Fact]
    public void A_way_not_named_by_a_number_is_reported_once_and_never_taken()
    {
        var lines = new List<string>();
        void Listen(LogKind _, string line) => lines.Add(line);
        // DebugLog is static, so the old flag is kept and put back in the finally block, even when
        // an assertion fails.
        bool was = DebugLog.Enabled;
        DebugLog.Enabled = true;
        DebugLog.LineLogged += Listen;
        try
        {
            var (crossing, ways) = Crossing("0", "North exit", "4");
            var car = Driver();
            car.lastNode = ways[2];
            for (int i = 0; i < 40; i++)
            {
                // With "4" behind the car and "North exit" unusable, only "0" remains; forty
                // passes give a wrong pick or a repeated report ample chance to show.
                car.lastNode = ways[2];
                Assert.Same(ways[0], car.RandomWay(crossing.Transform, crossing));
            }
            Assert.Single(lines, l => l.Contains("North exit"));
            // Taking way 4 of a street runs back along it.
            car.lastNode = ways[0];
            Assert.Same(ways[2], car.RandomWay(crossing.Transform, crossing));
            Assert.Equal(AIVehicle.WayMove.Left, car.wayMove);
        }
        finally
        {
            DebugLog.LineLogged -= Listen;
            DebugLog.Enabled = was;
        }
    }
}
