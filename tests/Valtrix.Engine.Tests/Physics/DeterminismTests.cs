/*
 * Builds one busy scene twice, each time in a world of its own, and compares the final state
 * hashes, so a result that depends on anything but the inputs shows up as a mismatch.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>A pile of boxes and spheres, a car driving a curve and an explosion: stepped for 4 s.</summary>
    private static ulong RunScene()
    {
        using var w = new TestWorld();
        PhysicsFixture.Ground(w);
        // The fixed seed gives both runs the same sequence of positions.
        var random = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            // X and Z fall between -3 and 3, and heights climb by 0.6 from 1 to 24.4, so the
            // pieces rain down and pile up.
            var p = new Vector3(random.NextSingle() * 6f - 3f, 1f + i * 0.6f, random.NextSingle() * 6f - 3f);
            if (i % 2 == 0) PhysicsFixture.Box(w, p, 1f + i * 0.1f);
            else
            {
                var s = w.Create("Ball" + i);
                s.Transform.Position = p;
                s.AddComponent<SphereCollider>().Radius = 0.4f;
                s.AddComponent<Rigidbody>();
            }
        }
        var car = PhysicsFixture.Car(w, new Vector3(15f, 0.9f, 0f));
        car.Drive(600f, 0f, 10f);
        w.RunFor(2f);
        foreach (var b in PhysicsScene.Of(w.World).Bodies) b.AddExplosionForce(500f, new Vector3(0f, 0f, 0f), 8f, 1f, ForceMode.Impulse);
        w.RunFor(2f);
        return PhysicsScene.Of(w.World).StateHash();
    }

    [Fact]
    public void The_same_scene_built_twice_ends_in_the_same_body_states()
    {
        ulong first = RunScene();
        ulong second = RunScene();
        Assert.Equal(first, second);
        // Two hashes of zero would also be equal, so zero is ruled out.
        Assert.NotEqual(0UL, first);
    }
}
