/*
 * Checks that collision rules, navigation areas and the pause flag belong to a world and not to
 * the process. One test changes them through the static classes, disposes that world and looks for
 * leftovers in the next; the other keeps two worlds alive and reads each one's tables through Of.
 */
using Valtrix.Engine.Hosting;
using Valtrix.Engine.Navigation;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Core;

public sealed class WorldStateTests
{
    [Fact]
    public void A_new_world_starts_with_its_own_collision_matrix_area_table_and_pause_flag()
    {
        // The block form disposes the first world before the second is created, so the static
        // calls below must resolve to the new world.
        using (var first = new TestWorld())
        {
            Layers.IgnoreLayerCollision(Layers.Human, Layers.Vehicle);
            NavAreas.Define(3, "Road", 3f);
            first.World.SendApplicationPause(true);
            // The layers are given in the opposite order to the call that set them, because the
            // pair is symmetric.
            Assert.True(Layers.GetIgnoreLayerCollision(Layers.Vehicle, Layers.Human));
            Assert.True(Application.IsPaused);
        }
        using var second = new TestWorld();
        Assert.False(Layers.GetIgnoreLayerCollision(Layers.Human, Layers.Vehicle));
        Assert.Equal(-1, NavAreas.GetAreaFromName("Road"));
        Assert.Equal(1f, NavAreas.GetAreaCost(3));
        Assert.False(Application.IsPaused);
    }

    [Fact]
    public void Two_worlds_side_by_side_keep_their_own_tables()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        // With two worlds alive, Of names the one that is meant.
        CollisionMatrix.Of(a.World).Ignore(Layers.Player, Layers.Water);
        NavAreaTable.Of(a.World).Define(4, "Grass", 2f);
        Assert.True(CollisionMatrix.Of(a.World).IsIgnored(Layers.Water, Layers.Player));
        Assert.False(CollisionMatrix.Of(b.World).IsIgnored(Layers.Water, Layers.Player));
        Assert.Equal(-1, NavAreaTable.Of(b.World).GetAreaFromName("Grass"));
    }
}
