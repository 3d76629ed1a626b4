/*
 * Follows rigidbodies with child colliders through switching off, destroying, losing only the
 * body, and copying. A collider with no body counts as a static piece, so the danger is one that
 * turns static for a moment while its body goes or arrives. BodyWithChildColliders builds the test
 * object with StaticWatch components that look at their colliders during enable and disable
 * callbacks, and AssertNeverStatic judges what they saw. Scene.StaticColliderCount, taken before
 * and after, shows whether pieces were left behind for good.
 */
using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;
using Valtrix.Engine.Physics;
using Valtrix.TestKit;
using Xunit;

namespace Valtrix.Engine.Tests.Physics;

/// <summary>Bodies turned off, destroyed or copied while their colliders are in the world.</summary>
public sealed class BodyLifecycleTests : IDisposable
{
    private readonly TestWorld _w = new();


    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The physics scene must already exist for this world; the tests create the ground or a body
    /// before they read it.
    /// </summary>
    private PhysicsScene Scene => PhysicsScene.Find(_w.World)!;

    /// <summary>Notes, whenever it is enabled or disabled, whether the watched collider sits in the world as a static piece.</summary>
    private sealed class StaticWatch : Behaviour
    {
        /// <summary>
        /// Empty during the first enabling, since a watch is assigned its collider only after it
        /// has been added.
        /// </summary>
        public Collider? Watched;
        [NonSerialized] public int Seen;
        [NonSerialized] public int SeenStatic;

        protected internal override void OnEnable() => Look();
        protected internal override void OnDisable() => Look();

        /// <summary>
        /// Looks in the middle of the switch, when other components on the object may be only half
        /// done. A check after the call would miss a state that lasts just that long.
        /// </summary>
        private void Look()
        {
            if (Watched == null) return;
            Seen++;
            // In the world but without a body is what makes a collider a static piece.
            if (Watched.IsInWorld && Watched.Body == null) SeenStatic++;
        }
    }

    /// <summary>A 2 m wide body with a solid child, a trigger child, and a watch on each child placed before its collider.</summary>
    private (Rigidbody Body, StaticWatch[] Watches, Collider[] Colliders) BodyWithChildColliders(Vector3 at, bool colliderBeforeBody = false)
    {
        var root = _w.Create("Crate");
        root.Transform.Position = at;
        var colliders = new List<Collider>();
        var watches = new List<StaticWatch>();
        // The order of adding decides which component wakes first, so both orders are offered for
        // the root.
        if (colliderBeforeBody)
        {
            // Collider, then a watch, then the body: the watch wakes between the two.
            var own = root.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 0.2f, 2f));
            var rootWatch = root.AddComponent<StaticWatch>();
            rootWatch.Watched = own;
            watches.Add(rootWatch);
            colliders.Add(own);
        }
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 20f;
        if (!colliderBeforeBody)
        {
            var rootWatch = root.AddComponent<StaticWatch>();
            var own = root.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 0.2f, 2f));
            rootWatch.Watched = own;
            watches.Add(rootWatch);
            colliders.Add(own);
        }
        for (int i = 0; i < 2; i++)
        {
            var child = _w.Create(i == 0 ? "Shell" : "Sensor");
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            var watch = child.AddComponent<StaticWatch>();
            // The first child is solid and the second a trigger, as both kinds must follow the
            // body.
            var col = child.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2f, 0.8f, 2f); c.IsTrigger = i == 1; });
            watch.Watched = col;
            watches.Add(watch);
            colliders.Add(col);
        }
        // Built by hand the root collider is static until the body arrives; only what follows counts.
        foreach (var w in watches) w.Seen = w.SeenStatic = 0;
        // Three watches and three colliders, with the root's own first and then the two
        // children's.
        return (rb, watches.ToArray(), colliders.ToArray());
    }

    /// <summary>
    /// Requires that each watch looked at least once, since a watch that never ran would report no
    /// static piece either.
    /// </summary>
    private static void AssertNeverStatic(StaticWatch[] watches)
    {
        foreach (var w in watches)
        {
            Assert.True(w.Seen > 0, $"{w.Name} looked");
            Assert.True(w.SeenStatic == 0, $"{w.Name}'s collider showed up as a static piece");
        }
    }

    [Fact]
    public void Turning_off_a_body_takes_its_child_colliders_out_without_a_static_stopover()
    {
        PhysicsFixture.Ground(_w);
        var (rb, watches, colliders) = BodyWithChildColliders(new Vector3(0f, 1f, 0f));
        _w.RunFor(1f);
        // Taken with the body active, so it counts the ground but none of the three colliders
        // riding on the body.
        int statics = Scene.StaticColliderCount;

        rb.Object.SetActive(false);

        // Asked before another step runs, so the callbacks must have come during SetActive itself.
        AssertNeverStatic(watches);
        Assert.Equal(statics, Scene.StaticColliderCount);
        Assert.All(colliders, c => Assert.False(c.IsInWorld));
        // The ray starts above the crate and would meet it first if a collider were still there.
        // The long name is needed because the class Physics shares its name with its namespace.
        Assert.True(Valtrix.Engine.Physics.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f) && hit.Collider!.Name == "Ground",
            "a ray finds only the ground");
        _w.RunFor(0.5f);
        Assert.Equal(statics, Scene.StaticColliderCount);

        // Back on: the colliders ride on the body again and it settles on the ground.
        rb.Object.SetActive(true);
        _w.RunFor(2f);
        Assert.All(colliders, c => Assert.Same(rb, c.AttachedRigidbody));
        Assert.All(colliders, c => Assert.True(c.IsInWorld));
        Assert.Equal(statics, Scene.StaticColliderCount);
        // The root collider is 0.2 high, so the body rests with its centre at 0.1; the children
        // reach no lower.
        Assert.InRange(rb.Transform.Position.Y, 0.05f, 0.15f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Turning_off_or_destroying_a_body_others_rest_on_lets_them_fall_cleanly(bool destroy)
    {
        PhysicsFixture.Ground(_w);
        var (rb, watches, _) = BodyWithChildColliders(new Vector3(0f, 0.1f, 0f));
        // The solid child's top is at 0.1 + 0.5 + 0.4 = 1.0, so a box one unit high rests on it at
        // 1.5 and on the ground at 0.5.
        var top = PhysicsFixture.Box(_w, new Vector3(0f, 1.5f, 0f), name: "Top");
        var topRecorder = top.Object.AddComponent<ContactRecorder>();
        var crateRecorder = rb.Object.AddComponent<ContactRecorder>();
        _w.RunFor(3f);
        Assert.True(topRecorder.CollisionStay > 0, "the top box rests on the crate");
        Assert.InRange(top.Transform.Position.Y, 1.45f, 1.55f);
        int statics = Scene.StaticColliderCount;
        // Enter, stay and exit together, so that a single further callback to the crate, even a
        // final exit, shows up in the later comparison.
        int crateEvents = crateRecorder.CollisionEnter + crateRecorder.CollisionStay + crateRecorder.CollisionExit;

        if (destroy) SceneObject.Destroy(rb.Object);
        else rb.Object.SetActive(false);
        _w.Step();
        AssertNeverStatic(watches);
        // Taken one step after the crate went, so the growth checked later comes from contact with
        // the ground.
        int staysAfterOff = topRecorder.CollisionStay;
        _w.RunFor(2f);

        Assert.Equal(statics, Scene.StaticColliderCount);
        Assert.InRange(top.Transform.Position.Y, 0.47f, 0.52f);
        Assert.Equal("Ground", topRecorder.LastOther?.Name);
        Assert.True(topRecorder.CollisionStay > staysAfterOff, "the top box now rests on the ground");
        Assert.Equal(crateEvents, crateRecorder.CollisionEnter + crateRecorder.CollisionStay + crateRecorder.CollisionExit);
        Assert.DoesNotContain(Scene.Bodies, b => b == rb);
    }

    [Fact]
    public void A_box_asleep_on_a_static_piece_falls_once_that_piece_is_switched_off()
    {
        PhysicsFixture.Ground(_w);
        var shelf = _w.Create("Shelf");
        shelf.Transform.Position = new Vector3(0f, 2f, 0f);
        var shelfCollider = shelf.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 0.2f, 3f));
        var box = PhysicsFixture.Box(_w, new Vector3(0f, 2.7f, 0f));
        _w.RunFor(4f);
        // The sleep is needed for the test to mean something: an awake box would fall anyway,
        // while this one must first be woken by the loss of its support.
        Assert.True(box.IsSleeping, "the box settles and sleeps on the shelf");

        // Only the collider is switched off; the shelf object stays active. The box then drops
        // from about 2.6 to 0.5.
        shelfCollider.Enabled = false;
        _w.RunFor(2f);

        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.52f);
    }

    [Fact]
    public void Destroying_a_body_object_never_leaves_its_own_collider_behind_as_a_static_piece()
    {
        PhysicsFixture.Ground(_w);
        var (rb, watches, colliders) = BodyWithChildColliders(new Vector3(0f, 0.1f, 0f));
        _w.RunFor(1f);
        int statics = Scene.StaticColliderCount;

        // Destroys the whole object with its children, so no collider may stay. Destroying only
        // the component, as the next test does, keeps them.
        SceneObject.Destroy(rb.Object);
        _w.Step();

        AssertNeverStatic(watches);
        Assert.Equal(statics, Scene.StaticColliderCount);
        Assert.All(colliders, c => Assert.False(c.IsInWorld));
        _w.RunFor(0.5f);
        Assert.Equal(statics, Scene.StaticColliderCount);
    }

    [Fact]
    public void Removing_only_the_body_leaves_its_colliders_as_static_pieces()
    {
        PhysicsFixture.Ground(_w);
        var (rb, _, colliders) = BodyWithChildColliders(new Vector3(0f, 0.1f, 0f));
        _w.RunFor(1f);
        // The count before the removal holds none of the three colliders, as they still ride on
        // the body.
        int statics = Scene.StaticColliderCount;

        SceneObject.Destroy(rb);
        _w.Step();

        // All three are added to the count, the trigger included.
        Assert.Equal(statics + colliders.Length, Scene.StaticColliderCount);
        Assert.All(colliders, c => Assert.True(c.IsInWorld));
        Assert.All(colliders, c => Assert.Null(c.AttachedRigidbody));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_copied_template_wakes_with_every_collider_on_its_own_body(bool templateActive, bool colliderBeforeBody)
    {
        PhysicsFixture.Ground(_w);
        var (rb, _, _) = BodyWithChildColliders(new Vector3(0f, 0.1f, 0f), colliderBeforeBody);
        var template = rb.Object;
        // Switched off before the statics are counted, so the count reflects the template as it
        // will stay.
        if (!templateActive) template.SetActive(false);
        _w.RunFor(0.5f);
        int statics = Scene.StaticColliderCount;

        // Placed 5 units to the side, clear of the 2 wide template, so the two cannot push each
        // other.
        var copy = SceneObject.Instantiate(template, new Vector3(5f, 0.1f, 0f), Quaternion.Identity);
        // A copy of an inactive template starts inactive too, so its colliders wake here and not
        // in Instantiate.
        if (!templateActive) copy.SetActive(true);

        var body = copy.GetComponent<Rigidbody>()!;
        var watches = copy.GetComponentsInChildren<StaticWatch>();
        var colliders = copy.GetComponentsInChildren<Collider>();
        // The copy must have a body of its own; the colliders are checked against that one, not
        // the template's.
        Assert.NotSame(rb, body);
        AssertNeverStatic(watches);
        Assert.Equal(3, colliders.Count());
        Assert.All(colliders, c => Assert.Same(body, c.AttachedRigidbody));
        Assert.All(colliders, c => Assert.True(c.IsInWorld));
        // The copy rides entirely on its body, so it adds nothing to the static pieces, neither on
        // waking nor after a second of running.
        Assert.Equal(statics, Scene.StaticColliderCount);
        _w.RunFor(1f);
        Assert.Equal(statics, Scene.StaticColliderCount);
        Assert.InRange(body.Transform.Position.Y, 0.05f, 0.15f);
    }
}
