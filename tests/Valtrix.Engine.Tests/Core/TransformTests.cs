/*
 * Checks how transforms combine through a parent chain and how world and local values convert into
 * each other. Each test builds its own TestWorld, sets position, rotation or scale on fresh
 * objects, and compares the derived pose with one worked out by hand. Vectors go through Near,
 * which allows a small distance, because rotations leave rounding errors that exact equality would
 * reject.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by the length of the difference, so the tolerance covers the three components
    /// together. The default is one ten-thousandth of a unit.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_reparented()
    {
        using var t = new TestWorld();
        var parent = t.Create("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = t.Create("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+Z) to the right (+X); scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(VectorX.Right, child.Transform.Forward);

        // Only the parent moves, yet the child's world position must change with it: the rotated
        // and scaled offset is still (2, 0, 0), which gives (2, 5, 0).
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);

        // Without the second argument SetParent keeps the world pose, so the parent's scale of 2
        // has to move into the child's LocalScale, which was 1.
        child.Transform.SetParent(null);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-30, -90, 0)] // reads back as 330, 270, 0
    [InlineData(0, 270, 180)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        using var t = new TestWorld();
        var o = t.Create();
        o.Transform.EulerAngles = new Vector3(x, y, z);
        var e = o.Transform.EulerAngles;
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
        // The angles read back may differ from those set, so the test compares the rotations they
        // produce, in degrees.
        var again = QuaternionX.Euler(e);
        Assert.True(QuaternionX.Angle(again, QuaternionX.Euler(x, y, z)) < 0.05f);
    }

    [Fact]
    public void Positive_pitch_looks_down_and_look_at_faces_the_target()
    {
        using var t = new TestWorld();
        var o = t.Create();
        o.Transform.EulerAngles = new Vector3(90, 0, 0);
        Near(VectorX.Down, o.Transform.Forward);

        o.Transform.Position = new Vector3(1, 2, 3);
        // The target differs from the position only by 7 along Z, so the result must be the
        // unrotated axes. The 90 degree pitch set earlier must be fully replaced.
        o.Transform.LookAt(new Vector3(1, 2, 10));
        Near(VectorX.Forward, o.Transform.Forward);
        Near(VectorX.Right, o.Transform.Right);
        Near(VectorX.Up, o.Transform.Up);
    }

    [Fact]
    public void Point_and_direction_conversions_invert_each_other()
    {
        using var t = new TestWorld();
        var o = t.Create();
        o.Transform.SetPositionAndRotation(new Vector3(3, 1, -2), QuaternionX.Euler(10, 70, 5));
        // The uneven scale makes the point round trip undo scale per axis. Directions ignore
        // scale, which is why the length check below holds.
        o.Transform.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.5f, -1, 4);
        Near(p, o.Transform.InverseTransformPoint(o.Transform.TransformPoint(p)));
        Near(p, o.Transform.InverseTransformDirection(o.Transform.TransformDirection(p)));
        Assert.Equal(p.Length(), o.Transform.TransformDirection(p).Length(), 4);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        using var t = new TestWorld();
        var a = t.Create("a");
        var b = t.Create("b");
        b.Transform.SetParent(a.Transform);
        // b is already a child of a, so this call would close a loop in the parent chain.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
