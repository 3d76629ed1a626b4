using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Rendering;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.City;

public sealed class GroundTests
{
    private readonly record struct Tri(Vector2 A, Vector2 B, Vector2 C, int Quad);

    private static bool Inside(in Tri t, Vector2 p)
    {
        float d1 = Cross(t.B - t.A, p - t.A), d2 = Cross(t.C - t.B, p - t.B), d3 = Cross(t.A - t.C, p - t.C);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    [Fact]
    public void Every_spot_of_the_map_has_exactly_one_surface_ground_or_block()
    {
        using var w = new TestWorld();
        var layout = CityGenerator.Generate(4);
        CitySceneBuilder.Build(w.World, layout);
        var ground = w.World.AllObjects.SelectMany(o => o.GetComponents<MeshRenderer>()).Where(r => r.Material!.Underlay).ToList();
        Assert.NotEmpty(ground);
        // The ground's quads, as pairs of triangles (the builder writes a quad's two in a row).
        var tris = new List<Tri>();
        int quads = 0;
        foreach (var r in ground)
        {
            var m = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            Vector3 At(int i) => Vector3.Transform(m.Vertices[m.Indices[i]], world);
            for (int i = 0; i + 5 < m.Indices.Length; i += 6, quads++)
            {
                // The sea bed lies under the water, below street level.
                if (At(i).Y < -0.5f) continue;
                for (int k = 0; k < 6; k += 3)
                    tris.Add(new Tri(new Vector2(At(i + k).X, At(i + k).Z), new Vector2(At(i + k + 1).X, At(i + k + 1).Z), new Vector2(At(i + k + 2).X, At(i + k + 2).Z), quads));
            }
        }
        // Sample off the grid lines (an odd step) over the city and the land around it: each spot is
        // a block's top or one piece of ground, never none (a hole) and never two (drawn twice).
        var wrong = new List<string>();
        int samples = 0;
        for (float x = layout.Min.X - 200f; x < layout.Max.X + 200f; x += 7.3f)
            for (float z = layout.Water.Max.Z + 0.6f; z < layout.Max.Z + 200f; z += 7.3f)
            {
                var p = new Vector2(x, z);
                int blocks = layout.Blocks.Count(b => x > b.Min.X && x < b.Max.X && z > b.Min.Z && z < b.Max.Z);
                int layers = tris.Where(t => Inside(t, p)).Select(t => t.Quad).Distinct().Count() + blocks;
                samples++;
                if (layers != 1 && wrong.Count < 5) wrong.Add($"({x:0.0}, {z:0.0}): {layers}");
            }
        Assert.True(samples > 5000);
        Assert.Empty(wrong);
    }
}

public sealed class FadingMeshTests
{
    [Fact]
    public void Whatever_fades_through_its_vertex_alpha_is_drawn_as_transparent()
    {
        // An opaque material over see-through corners writes depth there and hides what lies
        // behind: a pickup's glow showed the sky through the pavement that way.
        using var w = new TestWorld(0.02f);
        Valtrix.Content.Scenes.SceneCatalog.RegisterAll(w.World);
        w.World.Scenes.LoadNow(Valtrix.Game.Core.SceneContract.GameScenes.City);
        w.Step(2);
        var fading = w.World.AllObjects.SelectMany(o => o.GetComponents<MeshRenderer>())
            .Where(r => r.Mesh?.Colors is { } c && c.Any(x => x.A < 0.99f)).ToList();
        Assert.NotEmpty(fading); // the pickups' glow rings at least
        Assert.All(fading, r => Assert.True(r.DrawsTransparent, $"{r.Object.Name} ({r.Mesh!.Name}) fades but draws opaque"));
    }
}
