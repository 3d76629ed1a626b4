/*
 * Exercises baking, sampling, path finding, area masks, triangulation and carving directly on
 * NavMesh, with no agents involved. Most cases start from YardWithWall, which bakes a new mesh on
 * each call, so carving in one test cannot reach another. The expected numbers come from the
 * yard's plain geometry: ground out to 10, a wall 0.25 to each side of x = 0, and a clearance of
 * 0.5 around both. YardWithWall and SegmentCrossesWall also serve the agent tests, so changing the
 * layout shifts the numbers there too.
 */
using System.Numerics;
using Valtrix.Engine.Navigation;
using Xunit;

namespace Valtrix.Engine.Tests.Navigation;

public sealed class NavMeshTests
{
    /// <summary>
    /// The radius is two whole cells, which puts the kept-clear edges on grid lines such as 9.5 and
    /// 0.75. A tile of 16 cells is 4 units wide, so the yard spans several tiles.
    /// </summary>
    private static readonly NavBuildSettings Settings = new() { CellSize = 0.25f, AgentRadius = 0.5f, TileCells = 16 };

    /// <summary>A 20 x 20 yard with a wall along x = 0 from the south edge up to z = 5.</summary>
    internal static NavMesh YardWithWall(NavBuildSettings? settings = null) => NavMeshBuilder.Bake(settings ?? Settings,
        new[] { NavWalkableArea.FromCenter(Vector3.Zero, new Vector2(20, 20)) },
        new[] { new NavObstacleBox(new Vector3(0, 1, -2.5f), new Vector3(0.25f, 1, 7.5f)) });

    /// <summary>
    /// Works from the wall's known shape and never asks the mesh, so it is an independent check on
    /// paths.
    /// </summary>
    internal static bool SegmentCrossesWall(Vector3 a, Vector3 b)
    {
        // Closer to the wall (|x| <= 0.25, z <= 5) than the agent radius, less a little for the grid.
        for (int i = 0; i <= 200; i++)
        {
            // 201 samples, both ends included; on a leg of 10 units they are 0.05 apart.
            var p = Vector3.Lerp(a, b, i / 200f);
            // Distance to the wall on each axis, zero when level with it. There is no southern
            // limit, as the wall runs to the yard's edge. At (0.6, 4) dx is 0.35 and dz is 0, so
            // the point counts as crossing.
            float dx = MathF.Max(0f, MathF.Abs(p.X) - 0.25f), dz = MathF.Max(0f, p.Z - 5f);
            if (MathF.Sqrt(dx * dx + dz * dz) < 0.45f) return true;
        }
        return false;
    }

    [Fact]
    public void A_path_goes_around_the_wall_with_few_corners()
    {
        var mesh = YardWithWall();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavAreas.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var c = path.Corners;
        Assert.Equal(new Vector3(-5, 0, 0), c[0]);
        Assert.Equal(new Vector3(5, 0, 0), c[^1]);
        for (int i = 1; i < c.Length; i++) Assert.False(SegmentCrossesWall(c[i - 1], c[i]), $"segment {i} cuts through the wall");
        // String pulled: it bends only round the wall's end (cut at 45 degrees by the clearance),
        // so it is barely longer than two straight legs to the end of the wall.
        Assert.InRange(c.Length, 3, 6);
        // Each leg is the root of 5² + 5.5², about 7.43, so the path must measure between 14.87
        // and 15.67.
        float legs = 2f * Vector2.Distance(new Vector2(5, 0), new Vector2(0, 5.5f));
        Assert.InRange(path.Length, legs, legs + 0.8f);
    }

    [Fact]
    public void A_path_on_open_ground_is_a_straight_line()
    {
        var mesh = YardWithWall();
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(-8, 0, -8), new Vector3(-2, 0, 8), NavAreas.AllAreas, path));
        // The line stays at x = -2 or less, clear of the wall, so only start and goal remain, with
        // no leftover corners at tile borders.
        Assert.Equal(2, path.CornerCount);
    }

    [Theory]
    [InlineData(-13f, 0f, 5f, true, -9.5f, 0f)]  // off the west edge: lands on the edge kept clear by the radius
    [InlineData(-13f, 0f, 2f, false, 0f, 0f)]    // too far for the radius
    [InlineData(0.1f, -3f, 2f, true, 0.75f, -3f)] // inside the wall: pushed out to its nearer side
    [InlineData(3f, 2f, 0.1f, true, 3f, 2f)]     // already on the mesh
    public void Sampling_finds_the_nearest_point_within_the_radius(float x, float z, float radius, bool found, float ex, float ez)
    {
        var mesh = YardWithWall();
        Assert.Equal(found, mesh.SamplePosition(new Vector3(x, 0, z), out var hit, radius, NavAreas.AllAreas));
        // The flag in the hit must agree with the return value, on a miss as well.
        Assert.Equal(found, hit.Hit);
        if (!found) return;
        // For the point inside the wall, the side at 0.75 is 0.65 away and the one at -0.75 is
        // 0.85 away, so the east side wins.
        Assert.Equal(ex, hit.Position.X, 2);
        Assert.Equal(ez, hit.Position.Z, 2);
        Assert.Equal(Vector3.Distance(new Vector3(x, 0, z), hit.Position), hit.Distance, 3);
        Assert.Equal(NavAreas.Walkable, hit.Area);
    }

    [Fact]
    public void Area_masks_pick_the_named_area_and_its_height()
    {
        using var w = new Valtrix.TestKit.TestWorld(); // the road area is this world's only
        NavAreas.Define(3, "Road", 3f);
        // The two areas overlap for x from 10 to 20. The later one wins there, so the road cuts
        // the walkable ground into two strips at height 0.2.
        var mesh = NavMeshBuilder.Bake(Settings, new[]
        {
            new NavWalkableArea(new Vector2(0, 0), new Vector2(30, 10), 0.2f),
            new NavWalkableArea(new Vector2(10, 0), new Vector2(20, 10), 0f, NavAreas.GetAreaFromName("Road")),
        });
        int road = NavAreas.MaskOf("Road"), walk = NavAreas.MaskOf("Walkable");
        Assert.True(mesh.SamplePosition(new Vector3(2, 0, 5), out var hit, 20f, road));
        // The nearest road point is x = 10 exactly: the clearance radius is not taken off where
        // two areas meet, only at the outer edge and around obstacles.
        Assert.Equal(10f, hit.Position.X, 2);
        Assert.Equal(0f, hit.Position.Y);
        Assert.True(mesh.SamplePosition(new Vector3(15, 0, 5), out hit, 20f, walk));
        // The query stands in the middle of the road, so the walkable mask has to reach past it to
        // the raised ground.
        Assert.Equal(0.2f, hit.Position.Y);
        // An unknown name gives the empty mask, and the empty mask finds nothing at whatever
        // distance, as the next check shows.
        Assert.Equal(0, NavAreas.MaskOf("No Such Area"));
        Assert.False(mesh.SamplePosition(new Vector3(15, 0, 5), out _, 100f, 0));

        // Walkable-only agents cannot cross the road; with both they may.
        var path = new NavMeshPath();
        // True here means that a path was produced, not that it arrives. Whether it reaches the
        // goal is told by Status alone.
        Assert.True(mesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(25, 0, 5), walk, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The partial path must end on the near side of the road.
        Assert.True(path.Corners[^1].X <= 10f);
        Assert.True(mesh.CalculatePath(new Vector3(5, 0, 5), new Vector3(25, 0, 5), walk | road, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
    }

    [Fact]
    public void Vertices_and_triangulation_cover_the_mesh()
    {
        var mesh = YardWithWall();
        var v = mesh.Vertices;
        Assert.Equal(-9.5f, v.Min(p => p.X), 3);
        Assert.Equal(9.5f, v.Max(p => p.Z), 3);
        var (verts, idx, areas) = mesh.CalculateTriangulation();
        // One area entry belongs to each triangle, that is to each three indices.
        Assert.Equal(idx.Length / 3, areas.Length);
        // Sums half the cross product of two sides for each triangle. Overlaps would raise the
        // total and holes lower it; the expected value is 361 - 21.75 = 339.25, compared after
        // rounding to whole units.
        float area = 0f;
        for (int i = 0; i < idx.Length; i += 3)
            area += Vector3.Cross(verts[idx[i + 1]] - verts[idx[i]], verts[idx[i + 2]] - verts[idx[i]]).Length() / 2f;
        // 19 x 19 after the edge margin, less the wall grown by the radius (1.5 x 15, clipped by the margin: 14.5).
        Assert.Equal(19f * 19f - 1.5f * 14.5f, area, 0);
    }

    [Fact]
    public void Carving_blocks_a_gap_and_restores_it()
    {
        var mesh = YardWithWall();
        // The half extent of 2.5 about z = 7.5 covers 5 to 10, which closes the only way round the
        // wall.
        var gapPlug = new NavObstacleBox(new Vector3(0, 1, 7.5f), new Vector3(0.25f, 1, 2.5f));
        mesh.Carve(gapPlug, add: true);
        // The dirty tiles must be rebuilt before the path is asked for, after adding as well as
        // after removing the box.
        mesh.RebuildDirtyTiles();
        var path = new NavMeshPath();
        mesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavAreas.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // Removal passes the same box that was added.
        mesh.Carve(gapPlug, add: false);
        mesh.RebuildDirtyTiles();
        mesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), NavAreas.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // Comparing with a new bake shows that the ground is whole again, without extra polygons
        // left from the carving.
        Assert.Equal(YardWithWall().PolygonCount, mesh.PolygonCount);
    }

    [Fact]
    public void Bad_bake_input_is_refused_with_a_clear_error()
    {
        Assert.Throws<ArgumentException>(() => NavMeshBuilder.Bake(Settings, Array.Empty<NavWalkableArea>()));
        // The area has a depth of 5 but a width of 0, so it holds no ground.
        Assert.Throws<ArgumentException>(() => NavMeshBuilder.Bake(Settings, new[] { new NavWalkableArea(new Vector2(0, 0), new Vector2(0, 5), 0f) }));
        // 200,000 units a side at 0.25 a cell would be 800,000 x 800,000 cells. The error has to
        // tell the caller the remedy, so its text is checked too.
        var huge = new NavWalkableArea(new Vector2(-1e5f, -1e5f), new Vector2(1e5f, 1e5f), 0f);
        Assert.Contains("larger cells", Assert.Throws<ArgumentException>(() => NavMeshBuilder.Bake(Settings, new[] { huge })).Message);
        var mesh = YardWithWall();
        // Queries on a baked mesh answer bad input with false, where the bake throws.
        Assert.False(mesh.SamplePosition(new Vector3(float.NaN, 0, 0), out _, 5f, NavAreas.AllAreas));
        // A start far outside the mesh yields no path at all, unlike a goal that cannot be
        // reached, which yields a partial one.
        Assert.False(mesh.CalculatePath(new Vector3(100, 0, 0), new Vector3(0, 0, 0), NavAreas.AllAreas, new NavMeshPath()));
    }
}
