using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Valtrix.Engine.Loop;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Valtrix.Engine.Physics;

/// <summary>
/// One world's physics: the native world, our bodies and colliders, layer and trigger filters, and the
/// contact bookkeeping that turns native contacts into enter/stay/exit callbacks on the main thread.
/// Made on demand when the first body or collider appears, so worlds without physics pay nothing.
/// </summary>
public sealed partial class PhysicsScene : IPhysicsSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<CharacterActor> _actors = new();
    private readonly List<Collider> _fallbacks = new();
    private bool _settling;
    private readonly TriangleEdgeCollisionFilter _edgeFilter = new();
    private int _nextColliderId;
    private float _stepSeconds = 0.02f;

    private PhysicsScene(World world)
    {
        _world = world;
        Matrix = CollisionMatrix.Of(world);
        Native = new JWorld();
        Native.Gravity = new JVector(0f, -9.81f, 0f);
        Native.BroadPhaseFilter = this;
        Native.NarrowPhaseFilter = this;
        CreateQueryDelegates();
    }

    /// <summary>The physics of a world, made on first use and hooked into its frame loop.</summary>
    public static PhysicsScene Of(World world)
    {
        var s = world.FindFeature<PhysicsScene>();
        if (s != null) return s;
        s = new PhysicsScene(world);
        world.SetFeature(s);
        world.Physics = s;
        return s;
    }

    /// <summary>The physics of a world if it has any yet.</summary>
    public static PhysicsScene? Find(World world) => world.FindFeature<PhysicsScene>();

    public JWorld Native { get; }

    /// <summary>The world's layer collision table, cached: the broad phase reads it per pair.</summary>
    internal CollisionMatrix Matrix { get; }

    public Vector3 Gravity
    {
        get => Native.Gravity;
        set => Native.Gravity = value;
    }

    /// <summary>Steps on worker threads. Off by default: a single thread keeps runs reproducible.</summary>
    public bool MultiThreaded { get; set; }

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    public int StaticColliderCount
    {
        get
        {
            SettleFallbacks();
            return _statics.Count;
        }
    }

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    internal float StepSeconds => _stepSeconds;

    internal int NextColliderId() => ++_nextColliderId;

    internal void AddBody(Rigidbody b) => _bodies.Add(b);
    internal void RemoveBody(Rigidbody b) => _bodies.Remove(b);
    internal void AddStatic(Collider c) { _statics.Add(c); RememberShapes(c); }
    internal void RemoveStatic(Collider c) => _statics.Remove(c);
    internal void AddWheel(WheelCollider w) => _wheels.Add(w);
    internal void RemoveWheel(WheelCollider w) => _wheels.Remove(w);
    internal void AddActor(CharacterActor a) => _actors.Add(a);
    internal void RemoveActor(CharacterActor a) => _actors.Remove(a);

    /// <summary>A collider that lost its body and may have to stay on as a static piece.</summary>
    internal void QueueStaticFallback(Collider c) => _fallbacks.Add(c);

    /// <summary>Colliders left behind by a removed body rejoin as what they now are, once no activation change is under way.</summary>
    internal void SettleFallbacks()
    {
        if (_fallbacks.Count == 0 || _settling) return;
        _settling = true;
        try
        {
            // Only the ones queued so far: a collider that queues itself again waits for the next settle.
            int count = _fallbacks.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _fallbacks[i];
                if (!c.Registered && !c.IsDestroyed && c.IsAttached && c.Enabled && c.Object.ActiveInHierarchy) c.Register();
            }
            _fallbacks.RemoveRange(0, count);
        }
        finally { _settling = false; }
    }

    /// <summary>Wakes the bodies touching <paramref name="native"/>, which is about to lose shapes or leave.</summary>
    internal static void WakeTouching(JBody native)
    {
        foreach (var arbiter in native.Contacts)
        {
            var other = arbiter.Body1 == native ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
        }
    }

    // Step.

    public void Simulate(float fixedDelta)
    {
        if (fixedDelta <= 0f) return;
        if (Math.Abs(fixedDelta - _stepSeconds) > 1e-6f)
        {
            _stepSeconds = fixedDelta;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].OnStepLengthChanged();
        }

        SettleFallbacks();
        SweepParked();
        for (int i = 0; i < _statics.Count; i++) _statics[i].SyncStatic();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PushToNative(fixedDelta);
        for (int i = 0; i < _actors.Count; i++) _actors[i].FixedMove(fixedDelta);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].FixedStep(fixedDelta);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].Body?.RefitAfterImpulses();

        _triggerCount = 0;
        Native.Step(fixedDelta, MultiThreaded);
        StepCount++;
        for (int i = 0; i < _actors.Count; i++) _actors[i].RecordTriggers();

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PullFromNative();
        CollectContacts();
    }

    // Filters (called from the native step, possibly on worker threads).

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is IOwnedShape sa && b is IOwnedShape sb)
        {
            var ca = sa.Owner;
            var cb = sb.Owner;
            return Matrix.Collide(ca.Object.Layer, cb.Object.Layer);
        }
        return true;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IOwnedShape sa && shapeB is IOwnedShape sb && (sa.Owner.IsTrigger || sb.Owner.IsTrigger))
        {
            if (penetration >= 0f) RecordTrigger(sa.Owner, sb.Owner);
            return false;
        }
        // Only mesh triangles need the edge fix; skipping it for the rest keeps the step lean.
        if (shapeA is not TriangleShape && shapeB is not TriangleShape) return true;
        return ((INarrowPhaseFilter)_edgeFilter).Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    /// <summary>A fingerprint of every body's pose and motion, to pin that the same scene plays out the same.</summary>
    public ulong StateHash()
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var n = _bodies[i].Native!;
            var p = n.Position; var o = n.Orientation; var v = n.Velocity; var w = n.AngularVelocity;
            Mix(ref h, p.X); Mix(ref h, p.Y); Mix(ref h, p.Z);
            Mix(ref h, o.X); Mix(ref h, o.Y); Mix(ref h, o.Z); Mix(ref h, o.W);
            Mix(ref h, v.X); Mix(ref h, v.Y); Mix(ref h, v.Z);
            Mix(ref h, w.X); Mix(ref h, w.Y); Mix(ref h, w.Z);
        }
        return h;
    }

    private static void Mix(ref ulong h, float f)
    {
        h ^= BitConverter.SingleToUInt32Bits(f);
        h *= 1099511628211UL;
    }
}
