/*
 * Checks how ObjectPooler fills itself, hands out copies and grows. A request returns a copy that
 * is inactive in the scene, and the caller takes it by activating it and returns it by
 * deactivating it. Copies are looked up by their full name, including the "(Clone)" suffix. The
 * Pool helper builds a pool from a list of templates and steps once, so a test starts with a
 * filled pool.
 */
using Valtrix.Engine.Core;
using Valtrix.Game.Core;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Game.Tests.Core;

public sealed class ObjectPoolerTests
{
    private static ObjectPooler Pool(TestWorld w, params (string Template, int Amount, bool Expand)[] items)
    {
        // The items are added inside the callback, so the list is complete before the step below.
        // Their order matters, because the pool is filled and searched in it.
        var pool = w.Create("Pool").AddComponent<ObjectPooler>(p =>
        {
            foreach (var (name, amount, expand) in items)
            {
                var t = w.Create(name);
                t.SetActive(false);
                p.itemsToPool.Add(new ObjectPoolItem { objectToPool = t, amountToPool = amount, shouldExpand = expand });
            }
        });
        w.Step();
        return pool;
    }

    [Fact]
    public void Fills_before_the_first_frame_with_inactive_named_copies()
    {
        using var w = new TestWorld();
        var pool = Pool(w, ("PickCash", 3, false), ("Prtcl_Blood", 2, false));
        Assert.Same(pool, ObjectPooler.SharedInstance);
        // Copies are grouped by item in list order, and each carries its template's name plus the
        // suffix used for requests.
        Assert.Equal(new[] { "PickCash(Clone)", "PickCash(Clone)", "PickCash(Clone)", "Prtcl_Blood(Clone)", "Prtcl_Blood(Clone)" },
            pool.pooledObjects.Select(o => o.Name));
        Assert.All(pool.pooledObjects, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Without_expansion_a_fourth_request_gets_nothing_until_a_copy_returns()
    {
        using var w = new TestWorld();
        var pool = Pool(w, ("PickCash", 3, false));
        var taken = Enumerable.Range(0, 3).Select(_ =>
        {
            var o = pool.GetPooledObject("PickCash(Clone)")!;
            // Asking for a copy does not reserve it. Without this activation the next request
            // would return the same object and the three would not be distinct.
            o.SetActive(true);
            return o;
        }).ToList();
        Assert.Equal(3, taken.Distinct().Count());
        Assert.Null(pool.GetPooledObject("PickCash(Clone)"));
        // Deactivating is all it takes to give a copy back, whichever position it has in the pool.
        taken[1].SetActive(false);
        Assert.Same(taken[1], pool.GetPooledObject("PickCash(Clone)"));
    }

    [Fact]
    public void An_expandable_item_grows_and_keeps_the_new_copy()
    {
        using var w = new TestWorld();
        var pool = Pool(w, ("SmallSplash", 1, true));
        pool.GetPooledObject("SmallSplash(Clone)")!.SetActive(true);
        // The single copy is in use, so a new one is made and added to the pool. It arrives
        // inactive, so the same object comes back below until someone activates it.
        var extra = pool.GetPooledObject("SmallSplash(Clone)");
        Assert.NotNull(extra);
        Assert.False(extra!.ActiveSelf);
        Assert.Equal(2, pool.pooledObjects.Count);
        Assert.Same(extra, pool.GetPooledObject("SmallSplash(Clone)"));
    }

    [Fact]
    public void Two_items_of_one_name_serve_in_list_order_and_the_first_expandable_grows()
    {
        using var w = new TestWorld();
        // Only the second item may grow. The first two requests use up one copy of each, and the
        // third must look past the fixed item to the expandable one, giving three objects.
        var pool = Pool(w, ("Hit", 1, false), ("Hit", 1, true));
        var first = pool.GetPooledObject("Hit(Clone)")!;
        Assert.Same(pool.pooledObjects[0], first);
        first.SetActive(true);
        var second = pool.GetPooledObject("Hit(Clone)")!;
        Assert.Same(pool.pooledObjects[1], second);
        second.SetActive(true);
        Assert.NotNull(pool.GetPooledObject("Hit(Clone)"));
        Assert.Equal(3, pool.pooledObjects.Count);
    }

    /// <summary>
    /// Covers a difference in case, a missing suffix and an unknown name. The item may expand, so
    /// the unchanged count of 2 also shows that a wrong name does not create a copy.
    /// </summary>
    [Theory]
    [InlineData("pickcash(Clone)")]
    [InlineData("PickCash")]
    [InlineData("Nothing(Clone)")]
    public void Names_match_exactly(string name)
    {
        using var w = new TestWorld();
        var pool = Pool(w, ("PickCash", 2, true));
        Assert.Null(pool.GetPooledObject(name));
        Assert.Equal(2, pool.pooledObjects.Count);
    }

    [Fact]
    public void A_copy_inactive_only_through_its_parent_is_free()
    {
        using var w = new TestWorld();
        var pool = Pool(w, ("Flames", 1, false));
        var copy = pool.GetPooledObject("Flames(Clone)")!;
        var car = w.Create("Car");
        copy.Transform.SetParent(car.Transform);
        // Active together with its parent, the copy counts as taken.
        copy.SetActive(true);
        Assert.Null(pool.GetPooledObject("Flames(Clone)"));
        // The copy's own flag stays on, but it is now inactive through the car. Being offered
        // again shows that the pool looks at the state in the hierarchy and not at ActiveSelf.
        car.SetActive(false);
        Assert.Same(copy, pool.GetPooledObject("Flames(Clone)"));
    }

    [Fact]
    public void Pooled_effects_return_themselves_after_their_timer()
    {
        using var w = new TestWorld();
        var pool = w.Create("Pool").AddComponent<ObjectPooler>(p =>
        {
            var t = w.Create("BigExplosion");
            // Set on the template, so the copies made from it carry the same two-second timer.
            t.AddComponent<DeactivateTimed>(d => d.timer = 2f);
            t.SetActive(false);
            p.itemsToPool.Add(new ObjectPoolItem { objectToPool = t, amountToPool = 1 });
        });
        w.Step();
        // The second round reuses a returned copy. Its timer must start afresh on activation; time
        // left over from the first round would switch it off before 1.9 seconds.
        for (int round = 0; round < 2; round++)
        {
            var fx = pool.GetPooledObject("BigExplosion(Clone)")!;
            fx.SetActive(true);
            w.RunFor(1.9f);
            Assert.True(fx.ActiveSelf);
            w.RunFor(0.2f);
            Assert.False(fx.ActiveSelf);
        }
    }
}
