/*
 * Checks that an InstanceSlot keeps one live holder within the current world. Each test claims the
 * slot with components built in a TestWorld and reads Current to see who holds it, stepping a
 * frame where an object has to be destroyed first.
 */
using Valtrix.Engine.Core;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Core;

public sealed class InstanceSlotTests
{
    private sealed class Service : Behaviour { }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_claims_the_slot_and_a_later_copy_is_refused(bool destroyIfTaken)
    {
        using var w = new TestWorld();
        var slot = new InstanceSlot<Service>();
        var first = w.Create("First").AddComponent<Service>();
        var second = w.Create("Second").AddComponent<Service>();
        Assert.True(slot.Claim(first, destroyIfTaken, persist: true));
        // Claiming again as the holder succeeds, so the holder is not mistaken for its own
        // duplicate.
        Assert.True(slot.Claim(first, destroyIfTaken, persist: true));
        Assert.False(slot.Claim(second, destroyIfTaken, persist: true));
        w.Step();
        Assert.Same(first, slot.Current);
        Assert.True(first.Object.Persistent);
        // With true the refused object is gone after the step; with false it lives on without the
        // slot.
        Assert.Equal(destroyIfTaken, second.Object.IsDestroyed);

        slot.Release(second); // not the holder: nothing changes
        Assert.Same(first, slot.Current);
        SceneObject.Destroy(first.Object);
        w.Step();
        Assert.Null(slot.Current); // a destroyed holder frees the slot even before it releases
    }

    [Fact]
    public void A_holder_from_another_world_does_not_count()
    {
        var slot = new InstanceSlot<Service>();
        // The old world is disposed while its component still holds the slot and nobody calls
        // Release.
        using (var old = new TestWorld()) slot.Claim(old.Create("Old").AddComponent<Service>(), true, false);
        using var w = new TestWorld();
        Assert.Null(slot.Current);
        var fresh = w.Create("New").AddComponent<Service>();
        Assert.True(slot.Claim(fresh, true, false));
        Assert.False(fresh.Object.IsDestroyed);
    }
}
