/*
 * Prints a traffic sedan's state every 0.2 s for 20 s as it drives a street beside the centre
 * crossing; it asserts nothing, so it fails only if something throws.
 */
using Valtrix.Content.Vehicles;
using Valtrix.Engine.Mathematics;
using Xunit;
using Xunit.Abstractions;
namespace Valtrix.Game.Tests.AI;
[Collection(nameof(TrafficCollection))]
public sealed class TrafficProbe(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        GameRandom.Seed(1);
        using var f = new TrafficFixture();
        var (nodes, _) = f.Street(0, 1, 1, 1);
        var ai = f.Place(f.Template(CarCatalog.Sedan), nodes[0], forward: true);
        for (int s = 0; s < 100; s++)
        {
            f.Cars.Test.RunFor(0.2f);
            // The time printed is the start of the interval: the line marked 0.0s shows the car
            // after its first 0.2 s.
            o.WriteLine($"{s * 0.2f:F1}s pos {ai.Transform.Position} v {ai.vehicleSpeed:F1} cur {ai.currentNode?.Object.Name} next {ai.nextNode?.Object.Name}/{ai.nextNode?.Parent?.Object.Name} acc {ai.AIAccel:F2} steer {ai.AISteer:F2} ang {ai.targetAngle:F1} w {ai.widthDistance:F1} push {ai.raycastSteer:F1} rear {ai.RearGear} stop {ai.trafficStop} light {f.Crossing(f.Centre).TrafficNumber} {f.Crossing(f.Centre).LightShown(2)} {ai.myStatue} {ai.currentNode?.Object.GetComponent<Valtrix.Game.AI.Traffic.Node>()?.nodeState} {ai.currentNode?.Object.GetComponent<Valtrix.Game.AI.Traffic.Node>()?.trafficMode}");
        }
    }
}
