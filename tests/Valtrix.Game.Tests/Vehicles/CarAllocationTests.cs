/*
 * Drives six cars, some of them turning hard or braking, and requires that 300 frames allocate no
 * managed memory on the test's thread once everything has warmed up.
 */
using System.Numerics;
using Valtrix.Content.Vehicles;
using Xunit;

namespace Valtrix.Game.Tests.Vehicles;

public sealed class CarAllocationTests
{
    [Fact]
    public void Cars_driving_and_skidding_allocate_nothing_once_warm()
    {
        using var f = new CarFixture();
        var cars = new List<Car>();
        for (int i = 0; i < 6; i++)
        {
            var car = f.Spawn(CarCatalog.All[i], new Vector3(i * 40f, 0.05f, 0f));
            // Neighbouring cars steer opposite ways, and the fourth also drags its handbrake so
            // that it skids.
            car.Drive(0.4f, i % 2 == 0 ? 1f : -1f, handBrake: i == 3);
            cars.Add(car);
        }
        // Leaves time for one-off allocations, such as buffers growing to their full size, before
        // counting starts.
        f.Test.Step(1500);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // One point of damage every tenth frame, to the cars in turn: frame 0 hits car 0,
            // frame 50 car 5, frame 60 car 0 again. Taking damage is thus measured too.
            if (i % 10 == 0) cars[i / 10 % cars.Count].Record.TakeDamage(1);
            f.Test.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes over 300 frames");
    }
}
