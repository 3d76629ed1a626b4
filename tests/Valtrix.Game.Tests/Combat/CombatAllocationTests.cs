using Valtrix.Content.Benchmark;
using Valtrix.Game.Core;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Combat;

public sealed class CombatAllocationTests
{
    /// <summary>
    /// Once the shooting stops, the scene the fight leaves (thrown props, the pool with its warm
    /// copies, the countdowns) costs nothing per frame. Switching a pooled body on or off makes the
    /// physics layer create or drop its native body; the benchmark measures that part.
    /// </summary>
    [Fact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void After_a_firefight_the_yard_and_the_warm_pool_allocate_nothing_per_frame()
    {
        using var t = new TestWorld(1f / 50f);
        var driver = CombatBenchScene.Build(t.World);
        t.Step(300);
        Assert.True(ObjectPooler.SharedInstance!.pooledObjects.Count(o => o.Name == SceneContract.Pooled.AttackEnemy && o.ActiveSelf) >= 30);
        driver.bullets = 0;
        driver.blasts = 0;
        // The last bullets expire; the last blasts' smoke and timed returns still run.
        t.Step(160);

        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(100);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Assert.True(perFrame < 8, $"{perFrame} bytes a frame");
    }
}
