using Valtrix.Content.Benchmark;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.Weapons;

public sealed class FirefightAllocationTests
{
    [Fact]
    public void A_warm_firefight_makes_no_native_bodies_and_allocates_next_to_nothing()
    {
        // 40 bullets kept flying, five blasts a second, 200 props: every copy comes from the pool and
        // goes back, its native body and shapes kept while it waits.
        using var w = new TestWorld(1f / 50f);
        CombatBenchScene.Build(w.World);
        w.Step(1500);
        var physics = PhysicsScene.Find(w.World)!;
        long made = physics.NativeBodiesMade;
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 500;
        w.Step(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(made, physics.NativeBodiesMade);
        // What is left (a few bytes a frame, all inside the native step) is the physics library's own
        // tables growing now and then as scattered props touch in new ways; a body made per shot or
        // blast was near 300 bytes a frame.
        Assert.True(bytes < frames * 32, $"{bytes} bytes over {frames} frames");
    }
}
