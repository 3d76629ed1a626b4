/*
 * Checks the generated city as plain data, the walk mesh baked from it and the mesh builder.
 * Layout tests call CityGenerator.Generate with a fixed seed and compare the layout's lists with
 * each other and with its settings, following indices such as FromNode and BlockIndex from one
 * list into another. Navigation tests open a TestWorld before baking, because the area table
 * belongs to the running world. The mesh builder tests need neither a layout nor a world.
 */
using System.Numerics;
using Valtrix.Content.City;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.City;

public sealed class CityLayoutTests
{
    /// <summary>
    /// Joins the values in list order, so a changed order alters the string just as a moved
    /// building does.
    /// </summary>
    private static string Fingerprint(CityLayout c)
        => string.Join("|", c.Buildings.Select(b => $"{b.Min}{b.Max}{b.Color}"))
           + string.Join("|", c.Blocks.Select(b => b.Kind)) + string.Join("|", c.Trees.Select(t => t.Base));

    [Fact]
    public void The_same_seed_gives_the_same_city_and_another_seed_another()
    {
        // Each call generates a layout of its own, so anything carried over from one run to the
        // next would show up here as a difference.
        Assert.Equal(Fingerprint(CityGenerator.Generate(7)), Fingerprint(CityGenerator.Generate(7)));
        Assert.NotEqual(Fingerprint(CityGenerator.Generate(7)), Fingerprint(CityGenerator.Generate(8)));
    }

    [Fact]
    public void It_takes_minutes_to_drive_around()
    {
        var c = CityGenerator.Generate(1);
        // Perimeter of the city's bounds. At 50 / 3.6 = 13.9 m/s, a drive of more than 150 s needs
        // a ring longer than about 2,083 m.
        float ring = 2f * ((c.Max.X - c.Min.X) + (c.Max.Z - c.Min.Z));
        // At a city speed of 50 km/h the outer ring alone takes about three minutes.
        Assert.True(ring / (50f / 3.6f) > 150f, $"ring {ring} m");
        float lanes = c.Lanes.Sum(l => Vector3.Distance(l.Points[0], l.Points[^1]));
        Assert.True(lanes > 20_000f, $"lanes {lanes} m");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(99)]
    [InlineData(123456)]
    public void The_city_has_everything_later_systems_need(int seed)
    {
        var c = CityGenerator.Generate(seed);
        var s = c.Settings;
        // Roads enclose the blocks on all sides, so there is one more row of crossings than of
        // blocks: 3 by 2 blocks give 4 * 3 = 12 nodes.
        Assert.Equal((s.BlocksX + 1) * (s.BlocksZ + 1), c.Nodes.Count);
        Assert.Equal(c.Segments.Count * 2 * s.LanesPerDirection, c.Lanes.Count);
        Assert.Equal(s.ParkCount, c.Blocks.Count(b => b.Kind == BlockKind.Park));
        Assert.Equal(s.ParkingLotCount, c.Blocks.Count(b => b.Kind == BlockKind.ParkingLot));
        Assert.Equal(s.InteriorCount, c.Interiors.Count);
        Assert.Equal(c.Blocks.Count, c.WalkerPaths.Count);
        Assert.NotEmpty(c.ParkingSpots);
        // Exactly one spawn may carry the player's name, while the vehicle's name only has to
        // occur.
        Assert.Single(c.SpawnPoints, p => p.Name == CityGenerator.PlayerSpawnName);
        Assert.Contains(c.SpawnPoints, p => p.Name == CityGenerator.VehicleSpawnName);
        Assert.True(c.Lamps.Count > 100);
        // Every inner crossing has a signal per approach; corners have two.
        Assert.All(c.Intersections, x => Assert.Equal(x.Segments.Length, x.Lights.Length));
        // The dock must straddle the water's far Z edge, starting before it and ending beyond it.
        Assert.True(c.Water.DockMin.Z < c.Water.Max.Z && c.Water.DockMax.Z > c.Water.Max.Z);
    }

    [Fact]
    public void Lanes_keep_right_and_stay_on_the_road()
    {
        var c = CityGenerator.Generate(5);
        foreach (var lane in c.Lanes)
        {
            var from = c.Nodes[lane.FromNode].Position;
            var d = lane.Direction;
            // Heading +Z (0, 0, 1) gives right = (1, 0, 0), and heading +X gives (0, 0, -1).
            var right = new Vector3(d.Z, 0, -d.X);
            foreach (var p in lane.Points)
            {
                // The projection drops the distance along the lane and leaves the signed offset
                // from the line through the start node. A negative value would put the lane on the
                // oncoming side, and one above half the road width would put it off the road.
                float side = Vector3.Dot(p - from, right);
                Assert.InRange(side, 0f, c.Settings.RoadWidth * 0.5f);
                Assert.DoesNotContain(c.Blocks, b => p.X > b.Min.X && p.X < b.Max.X && p.Z > b.Min.Z && p.Z < b.Max.Z);
            }
        }
    }

    [Fact]
    public void Buildings_stand_inside_their_blocks_behind_the_sidewalk()
    {
        var c = CityGenerator.Generate(11);
        foreach (var b in c.Buildings)
        {
            var block = c.Blocks[b.BlockIndex];
            Assert.Equal(BlockKind.Buildings, block.Kind);
            Assert.True(b.Min.X >= block.Min.X + c.Settings.SidewalkWidth && b.Max.X <= block.Max.X - c.Settings.SidewalkWidth);
            Assert.True(b.Min.Z >= block.Min.Z + c.Settings.SidewalkWidth && b.Max.Z <= block.Max.Z - c.Settings.SidewalkWidth);
            // At least two floors high; the centimetre absorbs float rounding.
            Assert.True(b.Max.Y - b.Min.Y >= 2 * c.Settings.FloorHeight - 0.01f);
        }
        Assert.True(c.Buildings.Select(b => b.Floors).Distinct().Count() > 5, "heights vary");
    }

    [Fact]
    public void Walkers_loop_on_the_sidewalk_of_their_block()
    {
        var c = CityGenerator.Generate(3);
        foreach (var walk in c.WalkerPaths)
        {
            var block = c.Blocks[walk.BlockIndex];
            Assert.All(walk.Points, p =>
            {
                // Distance to the nearer edge on each axis, negative outside the block. The
                // smaller of the two is the depth into the block: in a block from 0 to 60, the
                // point (2, 30) gives 2 and 30, so it lies 2 m in.
                float inX = MathF.Min(p.X - block.Min.X, block.Max.X - p.X);
                float inZ = MathF.Min(p.Z - block.Min.Z, block.Max.Z - p.Z);
                Assert.InRange(MathF.Min(inX, inZ), 0f, c.Settings.SidewalkWidth);
            });
        }
    }

    [Fact]
    public void A_tiny_grid_is_refused()
    {
        Assert.Throws<ArgumentException>(() => CityGenerator.Generate(1, new CitySettings { BlocksX = 1 }));
    }
}

public sealed class CityNavigationTests
{
    [Fact]
    public void Walkers_find_a_way_around_the_blocks_and_keep_out_of_buildings()
    {
        // The bake defines its areas in a world: bring one rather than rely on a test before.
        using var w = new TestWorld();
        var city = CityGenerator.Generate(21);
        var mesh = CityNavigation.Bake(city);
        var walk = city.WalkerPaths;
        var from = walk[0].Points[0];
        var to = walk[^1].Points[6];
        var path = new Valtrix.Engine.Navigation.NavMeshPath();
        Assert.True(mesh.CalculatePath(from, to, Valtrix.Engine.Navigation.NavAreas.AllAreas, path));
        var b = city.Buildings.First(x => !x.HasInterior);
        // The averaged centre is put back at floor height. From half-way up a tall building the
        // 0.5 m search could miss a walkable floor, and the test would pass for the wrong reason.
        var inside = ((b.Min + b.Max) * 0.5f) with { Y = b.Min.Y };
        Assert.False(mesh.SamplePosition(inside, out _, 0.5f, Valtrix.Engine.Navigation.NavAreas.AllAreas));
        // Walkable is an area index and has to be shifted into a mask, whereas AllAreas is passed
        // as a mask already.
        Assert.True(mesh.SamplePosition(walk[3].Points[2], out var hit, 1f, 1 << Valtrix.Engine.Navigation.NavAreas.Walkable));
        Assert.InRange(hit.Position.Y, 0.1f, 0.2f);
    }

    [Fact]
    [Trait(Measurement.Trait, Measurement.Category)]
    public void Baking_the_city_walk_mesh_takes_under_thirty_seconds()
    {
        using var world = new Valtrix.TestKit.TestWorld(); // the area table is the running world's
        // The time covers generating the layout as well as baking it, but not creating the world.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        CityNavigation.Bake(CityGenerator.Generate(21));
        Assert.True(sw.Elapsed.TotalSeconds < 30, $"baked in {sw.Elapsed.TotalSeconds:F1} s");
    }
}

public sealed class MeshBuilderTests
{
    [Fact]
    public void Faces_wind_like_the_engines_own_meshes()
    {
        // The engine's plane faces up; our flat must wind the same way to be drawn from above.
        var plane = Valtrix.Engine.Rendering.MeshFactory.Plane(1, 1);
        var b = new MeshBuilder("Flat");
        b.Flat(0, 0, 1, 1, 0, Valtrix.Engine.Rendering.Color.White);
        var flat = b.Build()[0];
        Assert.Equal(Winding(plane), Winding(flat));
        Assert.Equal(Vector3.UnitY, flat.Normals[0]);
    }

    /// <summary>
    /// Sign of the first triangle's upward normal. Corners (0,0,0), (0,0,1), (1,0,0) give +1, and
    /// swapping the last two gives -1.
    /// </summary>
    private static float Winding(Valtrix.Engine.Rendering.Mesh m)
    {
        var v = m.Vertices;
        var i = m.Indices;
        return MathF.Sign(Vector3.Cross(v[i[1]] - v[i[0]], v[i[2]] - v[i[0]]).Y);
    }

    [Fact]
    public void A_large_mesh_is_cut_below_sixteen_bit_indices()
    {
        var b = new MeshBuilder("Big");
        for (int k = 0; k < 4000; k++) b.Box(new Vector3(k, 0, 0), new Vector3(k + 0.5f, 1, 1), Valtrix.Engine.Rendering.Color.White);
        var meshes = b.Build();
        Assert.True(meshes.Count > 1);
        Assert.All(meshes, m => Assert.True(m.Vertices.Length <= MeshBuilder.MaxVertices));
        // Each box adds five faces with four vertices of their own, 80,000 in total and more than
        // 16 bits can index. The equal sum shows that cutting neither loses nor repeats a vertex.
        Assert.Equal(4000 * 5 * 4, meshes.Sum(m => m.Vertices.Length));
    }
}
