using System.Numerics;
using Valtrix.Content.Scenes;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Core;
using Valtrix.Engine.Physics;
using Valtrix.Game.Core;
using Valtrix.Game.Tests.Player;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.AI;

/// <summary>The sidewalks of the built city as the walkers meet them.</summary>
public sealed class SidewalkTests : IDisposable
{
    private readonly TestWorld _t;

    public SidewalkTests()
    {
        _t = PlayerFixture.LoadCity();
    }

    public void Dispose()
    {
        _t.Dispose();
        PlayerFixture.ResetStatics();
    }

    [Fact]
    public void Nothing_solid_stands_on_a_walkers_line_so_no_walker_is_stopped_dead_on_his_way_round()
    {
        // A walker is a body this wide walking the line between his path points.
        float radius = new CharacterActor().Radius;
        var layout = CityScene.Current!.Layout;
        var blocking = new List<string>();
        foreach (var c in SceneObject.FindObjectsOfType<Collider>())
        {
            // People (walkers, officers, thugs, the player) step aside or are stepped round.
            if (c.IsTrigger || c is CharacterActor || c.GetComponentInParent<Animator>() != null || c.CompareTag(SceneContract.GameTags.Player)) continue;
            var b = c.Bounds;
            foreach (var walk in layout.WalkerPaths)
            {
                float y = walk.Points[0].Y;
                // Only what stands between the ankles and the head; a kerb stepped over does not count.
                if (b.Max.Y < y + 0.4f || b.Min.Y > y + 1.7f) continue;
                for (int i = 0; i < walk.Points.Length; i++)
                {
                    var p = walk.Points[i];
                    var q = walk.Points[(i + 1) % walk.Points.Length];
                    // The lines run along the world axes: the gap between the box and the line's span on each axis.
                    float gx = MathF.Max(0f, MathF.Max(b.Min.X - MathF.Max(p.X, q.X), MathF.Min(p.X, q.X) - b.Max.X));
                    float gz = MathF.Max(0f, MathF.Max(b.Min.Z - MathF.Max(p.Z, q.Z), MathF.Min(p.Z, q.Z) - b.Max.Z));
                    if (MathF.Sqrt(gx * gx + gz * gz) < radius) blocking.Add($"{c.Object.Name} at {c.Transform.Position}");
                }
            }
        }
        Assert.Empty(blocking.Distinct());
    }
}
