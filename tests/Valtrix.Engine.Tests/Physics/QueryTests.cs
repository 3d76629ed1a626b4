/*
 * Checks the static ray, sphere cast and overlap queries against one small scene, and the aiming
 * of viewport rays, which need no scene. Scene() sets up a kinematic capsule at the origin, a
 * trigger box at z = 4 and a solid wall at z = 8, all on one line along +Z. The query tests call
 * it first and then aim down that line, choosing by mask, trigger rule, range and ignored body
 * which of the three may be found. Vector3Comparer, at the end, lets the asserts accept small
 * float errors in points and directions.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;
using Valtrix.Engine.Mathematics;
using PhysicsApi = Valtrix.Engine.Physics.Physics;

namespace Valtrix.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so each
    /// test has its own world and may move or relayer objects freely.
    /// </summary>
    private readonly TestWorld _w = new();


    public void Dispose() => _w.Dispose();

    /// <summary>A capsule "character" at the origin with a body, a trigger ahead of it, a wall behind the trigger.</summary>
    private (Rigidbody self, SceneObject trigger, SceneObject wall) Scene()
    {
        var me = _w.Create("Me");
        me.Layer = Layers.Player;
        me.AddComponent<CapsuleCollider>();
        var rb = me.AddComponent<Rigidbody>();
        rb.IsKinematic = true;

        var trigger = _w.Create("Zone");
        trigger.Transform.Position = new Vector3(0f, 0f, 4f);
        var tc = trigger.AddComponent<BoxCollider>();
        tc.IsTrigger = true;

        var wall = _w.Create("Wall");
        wall.Layer = Layers.Default;
        wall.Transform.Position = new Vector3(0f, 0f, 8f);
        // Centred on z = 8 and 1 deep, the wall has its near face at z = 7.5; 4 wide, it ends at x
        // = 2 and x = -2. The distances expected below rest on these numbers.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        _w.Step();
        return (rb, trigger, wall);
    }

    [Fact]
    public void A_ray_from_inside_its_own_capsule_skips_it_and_the_trigger_and_hits_the_wall()
    {
        var (self, _, wall) = Scene();
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Layers.AllLayers, QueryTriggerInteraction.Ignore, self));
        Assert.Same(wall, hit.Collider.Object);
        // The ray starts at z = 0 and meets the near face at 8 - 0.5 = 7.5; the normal points back
        // at the caster, so its Z is -1.
        Assert.Equal(7.5f, hit.Distance, 2);
        Assert.Equal(new Vector3(0f, 0f, 7.5f), hit.Point, new Vector3Comparer(0.01f));
        Assert.Equal(-1f, hit.Normal.Z, 2);
        Assert.Same(wall.Transform, hit.Transform);
    }

    [Fact]
    public void Without_a_body_to_skip_the_ray_hits_the_caster_and_with_triggers_it_stops_at_the_trigger()
    {
        var (self, trigger, _) = Scene();
        // Starts at z = -3, outside the capsule, and names no body to ignore, so the caster itself
        // is the first thing in the way.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, -3f), Vector3.UnitZ, out var hit, 100f));
        Assert.Same(self.Object, hit.Collider.Object);
        Assert.Same(self, hit.Rigidbody);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Layers.AllLayers, QueryTriggerInteraction.Collide, self));
        Assert.Same(trigger, hit.Collider.Object);
    }

    [Fact]
    public void The_mask_leaves_out_excluded_layers_and_range_limits_the_ray()
    {
        var (self, _, wall) = Scene();
        // Every layer bit except Default's, which is the wall's layer. The capsule is ignored and
        // the trigger left out, so nothing remains to hit.
        int notDefault = ~(1 << Layers.Default);
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, notDefault, QueryTriggerInteraction.Ignore, self));
        // A range of 5 ends 2.5 short of the wall's face.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, Layers.AllLayers, QueryTriggerInteraction.Ignore, self));
        // No step follows the change of layer, so the next query must already go by the new one.
        wall.Layer = Layers.IgnoreRaycast;
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ignore: self), "the default mask skips Ignore Raycast");
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        var (_, _, _) = Scene();
        // No body is ignored and triggers are included, so all three objects count, the caster
        // too.
        var hits = PhysicsApi.RaycastAll(new Vector3(0f, 0f, -3f), Vector3.UnitZ, 100f, Layers.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Me", "Zone", "Wall" }, hits.Select(h => h.Collider.Name).ToArray());
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);
    }

    [Fact]
    public void A_sphere_cast_hits_what_a_thin_ray_would_miss()
    {
        var (self, _, wall) = Scene();
        var origin = new Vector3(2.3f, 0f, 0f); // just past the wall's edge at x = 2
        Assert.False(PhysicsApi.Raycast(origin, Vector3.UnitZ, 100f, Layers.AllLayers, QueryTriggerInteraction.Ignore, self));
        // The ray passes 0.3 beside the wall, but a radius of 0.5 reaches back to x = 1.8. The
        // sphere touches the edge when its centre is sqrt(0.5² - 0.3²) = 0.4 before the face, at a
        // distance of about 7.1.
        Assert.True(PhysicsApi.SphereCast(origin, 0.5f, Vector3.UnitZ, out var hit, 100f, Layers.AllLayers, QueryTriggerInteraction.Ignore, self));
        Assert.Same(wall, hit.Collider.Object);
        Assert.InRange(hit.Distance, 6.5f, 7.6f);
    }

    [Fact]
    public void Overlap_and_check_sphere_find_colliders_by_mask_and_trigger_rule()
    {
        var (self, trigger, wall) = Scene();
        var around = PhysicsApi.OverlapSphere(new Vector3(0f, 0f, 4f), 1f, Layers.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Zone" }, around.Select(c => c.Name).ToArray());
        // The same sphere with the default arguments finds nothing, as triggers are left out
        // unless asked for.
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0f, 0f, 4f), 1f));
        // The centre is 0.3 from the wall's face at 7.5: a radius of 0.5 reaches it, 0.2 does not.
        Assert.True(PhysicsApi.CheckSphere(new Vector3(0f, 0f, 7.2f), 0.5f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0f, 0f, 7.2f), 0.2f));
        Assert.False(PhysicsApi.CheckSphere(Vector3.Zero, 0.5f, Layers.AllLayers, QueryTriggerInteraction.Ignore, self));
        // This sphere overlaps the wall, so only the mask can keep it out.
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0f, 0f, 7f), 1f, Layers.GetMask("Vehicle")));
    }

    [Fact]
    public void Bad_query_arguments_find_nothing_instead_of_throwing()
    {
        // With the scene in place a proper ray along +Z would hit something, so each false comes
        // from the bad argument and not from an empty world.
        Scene();
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero, 100f));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, new Vector3(float.NaN, 0f, 0f), 100f));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, -1f));
        Assert.False(PhysicsApi.SphereCast(Vector3.Zero, 0f, Vector3.UnitZ, out _, 100f));
    }

    /// <summary>
    /// The half angle is 30 degrees and tan 30 = 0.5773503, so a viewport edge lies that far
    /// sideways or up for each unit forward. The test normalises the expected vector: (0.577, 0, 1)
    /// becomes (0.5, 0, 0.866).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 1f)]
    [InlineData(1f, 0.5f, 0.5773503f, 0f, 1f)] // right edge of a 60 degree, 1:1 view
    [InlineData(0.5f, 1f, 0f, 0.5773503f, 1f)]
    public void A_viewport_ray_goes_through_the_matching_point_of_the_view(float vx, float vy, float dx, float dy, float dz)
    {
        var ray = Ray.ThroughViewport(new Vector3(1f, 2f, 3f), Quaternion.Identity, 60f, 1f, new Vector2(vx, vy));
        Assert.Equal(new Vector3(1f, 2f, 3f), ray.Origin);
        Assert.Equal(Vector3.Normalize(new Vector3(dx, dy, dz)), ray.Direction, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_viewport_ray_follows_the_camera_turn()
    {
        var turnRight = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The centre of the view looks straight ahead whatever the aspect, so only the quarter
        // turn shows: +Z becomes +X.
        var ray = Ray.ThroughViewport(Vector3.Zero, turnRight, 60f, 16f / 9f, new Vector2(0.5f, 0.5f));
        Assert.Equal(Vector3.UnitX, ray.Direction, new Vector3Comparer(1e-4f));
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must then share a hash code; one constant
    /// for all is the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
