using Valtrix.Content.City;
using Valtrix.Engine.Rendering;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.City;

public sealed class FacadeTests
{
    [Fact]
    public void The_pattern_lights_only_windows_about_the_planned_share_and_keeps_its_corner_plain()
    {
        var t = FacadeTexture.For(3.2f);
        int glass = 0, lit = 0;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                if (c.R > 0.5f) glass++;
                if (c.G > 0.5f) { lit++; Assert.True(c.R > 0.5f, $"lit pixel ({x},{y}) is not glass"); }
            }
        Assert.InRange((float)glass / (t.Width * t.Height), 0.15f, 0.35f);
        Assert.InRange((float)lit / glass, FacadeTexture.LitShare - 0.2f, FacadeTexture.LitShare + 0.2f);
        // Roofs, ground floors and face ends all map to coordinate 0: it must be wall in every corner of the repeat.
        foreach (var (x, y) in new[] { (0, 0), (t.Width - 1, 0), (0, t.Height - 1), (t.Width - 1, t.Height - 1) })
            Assert.Equal(0f, t.GetPixel(x, y).R);
        Assert.True(t.Repeat && t.Mipmaps);
    }

    [Fact]
    public void Far_off_a_district_swaps_to_a_box_a_building_on_the_same_ground()
    {
        using var w = new TestWorld();
        CitySceneBuilder.Build(w.World, CityGenerator.Generate(4));
        var walls = w.World.AllObjects.SelectMany(o => o.GetComponents<MeshRenderer>()).Where(r => r.Material!.Facade != null).ToList();
        var near = walls.Where(r => r.Object.Name.EndsWith("_Buildings")).ToDictionary(r => r.Object.Name);
        var far = walls.Where(r => r.Object.Name.EndsWith("_BuildingsFar")).ToList();
        Assert.Equal(near.Count, far.Count);
        foreach (var f in far)
        {
            var n = near[f.Object.Name[..^3]];
            // Exactly one of the two is drawn at any distance but the switch itself.
            Assert.Equal(CitySceneBuilder.FarBuildingsFrom, n.CullDistance);
            Assert.Equal(CitySceneBuilder.FarBuildingsFrom, f.NearCullDistance);
            Assert.Equal(0f, n.NearCullDistance);
            Assert.True(float.IsPositiveInfinity(f.CullDistance));
            Assert.InRange(f.Mesh!.Vertices.Length, 1, n.Mesh!.Vertices.Length / 2);
            // The same walls: only the roof slab's few centimetres are missing on top.
            n.GetWorldBounds(out var nMin, out var nMax);
            f.GetWorldBounds(out var fMin, out var fMax);
            Assert.Equal(nMin, fMin);
            Assert.Equal(nMax.X, fMax.X, 3);
            Assert.Equal(nMax.Z, fMax.Z, 3);
            Assert.InRange(fMax.Y, nMax.Y - 0.5f, nMax.Y);
            // Windows map where the near walls have them: the texture coordinates span the same bays and floors.
            Assert.Equal(n.Mesh.UVs.Max(uv => uv.Y), f.Mesh.UVs.Max(uv => uv.Y), 3);
        }
    }

    [Fact]
    public void Buildings_draw_windows_from_the_facade_not_as_geometry()
    {
        using var w = new TestWorld();
        CitySceneBuilder.Build(w.World, CityGenerator.Generate(4));
        var renderers = w.World.AllObjects.SelectMany(o => o.GetComponents<MeshRenderer>()).ToList();
        var buildings = renderers.Where(r => r.Material!.Facade != null).ToList();
        Assert.NotEmpty(buildings);
        Assert.All(buildings, r => Assert.Matches("_Buildings(Far)?$", r.Object.Name));
        // Window bays show only through the texture: the walls of a whole district stay a few thousand vertices.
        Assert.All(buildings, r => Assert.InRange(r.Mesh!.Vertices.Length, 24, 8_000));
        // The night glow is lamps alone now: bulbs and pools, no window quads.
        var glow = renderers.Where(r => r.Object.Name.EndsWith("_NightGlow")).Sum(r => r.Mesh!.Vertices.Length);
        var lamps = CityGenerator.Generate(4).Lamps.Count;
        Assert.InRange(glow, 1, lamps * 200);
    }
}
