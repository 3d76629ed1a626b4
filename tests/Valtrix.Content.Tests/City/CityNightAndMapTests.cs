using System.Numerics;
using Valtrix.Content.City;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Rendering;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Content.Tests.City;

/// <summary>The fakes that make the city readable: lamp pools at night and the minimap's streets.</summary>
public sealed class CityNightAndMapTests
{
    [Fact]
    public void Every_lamp_has_a_pool_of_light_that_switches_with_the_night_lights()
    {
        using var w = new TestWorld();
        var city = CitySceneBuilder.Build(w.World, CityGenerator.Generate(4));
        // Upward-facing vertices at pool height in the switched night meshes, in world space, to the decimetre.
        var pools = new HashSet<(int, int)>();
        foreach (var o in city.NightLights)
            foreach (var r in o.GetComponents<MeshRenderer>())
            {
                var m = r.Mesh!;
                var origin = o.Transform.Position;
                for (int i = 0; i < m.Vertices.Length; i++)
                {
                    var v = m.Vertices[i] + origin;
                    if (m.Normals[i].Y > 0.9f && MathF.Abs(v.Y - CitySceneBuilder.LampPoolHeight) < 1e-3f)
                        pools.Add(((int)MathF.Round(v.X * 10f), (int)MathF.Round(v.Z * 10f)));
                }
            }
        Assert.NotEmpty(city.Layout.Lamps);
        Assert.All(city.Layout.Lamps, l => Assert.Contains(((int)MathF.Round(l.Bulb.X * 10f), (int)MathF.Round(l.Bulb.Z * 10f)), pools));
        // Nothing of the pools is in an always-on mesh: the day keeps its look.
        Assert.All(w.World.AllObjects.Where(o => !city.NightLights.Contains(o)).SelectMany(o => o.GetComponents<MeshRenderer>()),
            r => Assert.DoesNotContain(r.Mesh!.Colors ?? Array.Empty<Color>(), c => c == CityPalette.LampPool));
    }

    [Fact]
    public void The_minimap_picture_shows_every_road_and_no_building_block()
    {
        var layout = CityGenerator.Generate(4);
        var picture = CityMinimapTexture.Build(layout, 180f);
        var t = picture.Texture;
        Color At(Vector3 p)
        {
            var uv = picture.ToUv(p);
            int x = Math.Clamp((int)(uv.X * t.Width), 0, t.Width - 1), y = Math.Clamp((int)(uv.Y * t.Height), 0, t.Height - 1);
            int i = (y * t.Width + x) * 4;
            return new Color(t.Pixels[i] / 255f, t.Pixels[i + 1] / 255f, t.Pixels[i + 2] / 255f);
        }
        static bool IsRoad(Color c) => MathF.Abs(c.R - CityMinimapTexture.Road.R) < 0.01f && MathF.Abs(c.B - CityMinimapTexture.Road.B) < 0.01f;

        foreach (var seg in layout.Segments)
        {
            var a = layout.Nodes[seg.From].Position;
            var b = layout.Nodes[seg.To].Position;
            for (int k = 0; k <= 8; k++) Assert.True(IsRoad(At(Vector3.Lerp(a, b, k / 8f))), $"road {seg.Id} missing at {k}/8");
        }
        Assert.All(layout.Blocks.Where(b => b.Kind == BlockKind.Buildings), b => Assert.False(IsRoad(At(b.Center))));
        // The margin keeps the map's window inside the picture at the city's corners.
        var corner = picture.ToUv(layout.Min);
        Assert.InRange(corner.X, 180f / picture.WorldSize * 0.99f, 1f);
    }
}
