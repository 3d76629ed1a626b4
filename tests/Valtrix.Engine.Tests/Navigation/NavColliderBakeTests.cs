/*
 * Bakes a NavMesh from box colliders in a test world instead of from hand-written areas. Box
 * places the colliders, NavColliderSources turns them into a walkable top and obstacle boxes, and
 * the bake result is probed with samples and one path.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Mathematics;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Navigation;

public sealed class NavColliderBakeTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Yaw is in degrees about the vertical axis, and the size is the full extent, not half of it.
    /// </summary>
    private BoxCollider Box(string name, Vector3 at, Vector3 size, float yaw = 0f)
    {
        var o = _t.Create(name);
        o.Transform.Position = at;
        o.Transform.Rotation = QuaternionX.Euler(0f, yaw, 0f);
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    [Fact]
    public void A_mesh_baked_from_colliders_walks_on_the_ground_box_and_around_a_turned_crate()
    {
        var ground = Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Box("Crate", new Vector3(0, 1, 0), new Vector3(2, 2, 6), yaw: 45f);
        var trigger = Box("Zone", new Vector3(5, 1, 5), new Vector3(3, 2, 3));
        trigger.IsTrigger = true;

        // The ground box is centred at y = -0.5, so the height filter keeps it from becoming an
        // obstacle to its own top.
        var obstacles = NavColliderSources.Obstacles(_t.World).Where(o => o.Center.Y > 0f).ToList();
        Assert.Single(obstacles); // the trigger is not in the way
        var mesh = NavMeshBuilder.Bake(new NavBuildSettings { CellSize = 0.25f, AgentRadius = 0.3f }, new[] { NavColliderSources.TopOf(ground) }, obstacles);

        Assert.True(mesh.SamplePosition(new Vector3(5, 3, 5), out var hit, 5f, NavAreas.AllAreas));
        Assert.Equal(0f, hit.Position.Y);
        // The crate's centre and a point inside its turned footprint are off the mesh.
        Assert.False(mesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.2f, NavAreas.AllAreas));
        // The crate's long side points along (1, 1). This point lies 2.1 along it, inside the half
        // length of 3; the mirrored point below lies 2.1 across it, beyond the half width of 1
        // plus the 0.3 radius.
        Assert.False(mesh.SamplePosition(new Vector3(1.5f, 0, 1.5f), out _, 0.2f, NavAreas.AllAreas));
        Assert.True(mesh.SamplePosition(new Vector3(1.5f, 0, -1.5f), out _, 0.05f, NavAreas.AllAreas));

        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(-3, 0, -3), new Vector3(3, 0, 3), NavAreas.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The straight line runs along the crate's length, so a complete path needs at least one
        // bend.
        Assert.True(path.CornerCount >= 3);
    }
}
