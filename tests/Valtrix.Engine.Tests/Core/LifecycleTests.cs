/*
 * Pins down when behaviours get their callbacks and when objects really go away. Each test builds
 * a small tree in its own TestWorld, changes it, then calls Step, because updates and deferred
 * destruction happen inside a frame. Counts tallies the callbacks so that exact numbers can be
 * compared. ReactivatesOnDisable and DropsPassengerOnDestroy change the tree from inside a
 * callback, while the engine is still working through it.
 */
using Valtrix.Engine.Core;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Counts : Behaviour
    {
        public int Created, Enables, Starts, Updated, Disabled;
        protected internal override void OnCreate() => Created++;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnStart() => Starts++;
        protected internal override void OnUpdate() => Updated++;
        protected internal override void OnDisable() => Disabled++;
    }

    [Fact]
    public void Objects_under_an_inactive_parent_wake_only_when_the_parent_turns_on()
    {
        using var t = new TestWorld();
        var parent = t.Create("parent");
        parent.SetActive(false);
        var child = t.Create("child");
        child.Transform.SetParent(parent.Transform);
        // The object's own flag is on, but its parent is off, so even OnCreate is held back.
        var c = child.AddComponent<Counts>();

        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(0, c.Created);
        t.Step();
        Assert.Equal(0, c.Updated);

        parent.SetActive(true);
        t.Step();
        Assert.Equal((1, 1, 1, 1), (c.Created, c.Enables, c.Starts, c.Updated));

        parent.SetActive(false);
        parent.SetActive(true);
        t.Step();
        // Off and on again gives a second enable and one disable, while OnCreate and OnStart run
        // once in a lifetime and stay at 1.
        Assert.Equal((1, 2, 1, 1), (c.Created, c.Enables, c.Starts, c.Disabled));
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_frames_but_not_its_object()
    {
        using var t = new TestWorld();
        var c = t.Create<Counts>();
        t.Step();
        c.Enabled = false;
        t.Step(3);
        // Only the step before the disable counts; the three frames after it add nothing.
        Assert.Equal(1, c.Updated);
        Assert.Equal(1, c.Disabled);
        c.Enabled = true;
        t.Step();
        Assert.Equal(2, c.Updated);
    }

    [Fact]
    public void Removing_a_component_at_run_time_ends_its_callbacks()
    {
        using var t = new TestWorld();
        var o = t.Create("o");
        var c = o.AddComponent<Counts>();
        t.Step();
        SceneObject.Destroy(c);
        t.Step(2);
        Assert.True(c.IsDestroyed);
        Assert.Null(o.GetComponent<Counts>());
        Assert.Equal(2, c.Updated); // the frame it was destroyed in still ran it
    }

    [Fact]
    public void Finds_see_only_active_objects_and_follow_tags()
    {
        using var t = new TestWorld();
        var a = t.Create("a");
        a.Tag = "Enemy";
        var b = t.Create("b");
        b.Tag = "Enemy";
        b.SetActive(false);
        var child = t.Create("gun");
        child.Transform.SetParent(a.Transform);
        child.AddComponent<Counts>();

        Assert.Same(a, SceneObject.FindWithTag("Enemy"));
        Assert.Single(SceneObject.FindObjectsWithTag("Enemy"));
        // A path is followed from parent to child, and the next line shows that a bare name finds
        // the child too.
        Assert.Same(child, SceneObject.Find("a/gun"));
        Assert.Same(child, SceneObject.Find("gun"));
        Assert.NotNull(a.GetComponentInChildren<Counts>());
        Assert.NotNull(child.GetComponentInParent<Counts>());
        Assert.Single(SceneObject.FindObjectsOfType<Counts>());

        a.Tag = "Player";
        // The new tag takes effect without a step. The object b still carries the old one but is
        // inactive, so nothing is found.
        Assert.Null(SceneObject.FindWithTag("Enemy"));
        Assert.Same(a, SceneObject.FindWithTag("Player"));
    }

    [Fact]
    public void Stale_references_to_destroyed_objects_are_safe()
    {
        using var t = new TestWorld();
        var o = t.Create("o");
        var c = o.AddComponent<Counts>();
        SceneObject.Destroy(o);
        Assert.False(o.IsDestroyed); // deferred
        t.Step();
        Assert.True(o.IsDestroyed);
        Assert.False(o.IsAlive());
        Assert.False(c.IsAlive());
        Assert.Null(SceneObject.Find("o"));
        SceneObject.Destroy(o); // twice is harmless
        // Activating a destroyed object must neither throw nor bring it back.
        o.SetActive(true);
        Assert.False(o.ActiveInHierarchy);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_seconds()
    {
        using var t = new TestWorld(0.1f);
        var o = t.Create("o");
        SceneObject.Destroy(o, 1f);
        // At 0.1 s a frame, nine steps reach 0.9 s and eleven reach 1.1 s. Checking a frame either
        // side of 1 s keeps float rounding from deciding the result.
        t.Step(9);
        Assert.False(o.IsDestroyed);
        t.Step(2);
        Assert.True(o.IsDestroyed);
    }

    private sealed class ReactivatesOnDisable : Behaviour
    {
        /// <summary>
        /// Re-enters SetActive while the object is still being turned off.
        /// </summary>
        protected internal override void OnDisable() => Object.SetActive(true);
    }

    [Fact]
    public void Turning_the_object_back_on_from_OnDisable_leaves_its_other_behaviours_running()
    {
        using var t = new TestWorld();
        var o = t.Create("o");
        o.AddComponent<ReactivatesOnDisable>();
        var later = o.AddComponent<Counts>();
        t.Step();

        o.SetActive(false);
        t.Step();

        Assert.True(o.ActiveInHierarchy);
        // The engine may disable and re-enable this behaviour or leave it alone. Either way a
        // behaviour that ends up enabled has one more enable than disables.
        Assert.Equal(later.Enables - 1, later.Disabled);
        Assert.Equal(2, later.Updated);
    }

    private sealed class DropsPassengerOnDestroy : Behaviour
    {
        public Transform? Passenger;
        /// <summary>
        /// Passenger must be set before the object is destroyed, or this call throws.
        /// </summary>
        protected internal override void OnDestroy() => Passenger!.SetParent(null);
    }

    [Fact]
    public void A_destroy_callback_may_move_a_sibling_out_of_the_dying_tree()
    {
        using var t = new TestWorld();
        var car = t.Create("car");
        var passenger = t.Create("passenger");
        var seat = t.Create("seat");
        var engine = t.Create("engine");
        foreach (var o in new[] { passenger, seat, engine }) o.Transform.SetParent(car.Transform);
        // The callback removes a child of the car while the car's tree is being destroyed. The
        // passenger must survive, and the seat, which sits between the two in child order, must
        // still be destroyed.
        engine.AddComponent<DropsPassengerOnDestroy>().Passenger = passenger.Transform;

        SceneObject.Destroy(car);
        t.Step();

        Assert.True(car.IsDestroyed && seat.IsDestroyed && engine.IsDestroyed);
        Assert.False(passenger.IsDestroyed);
        Assert.Null(passenger.Transform.Parent);
    }
}
