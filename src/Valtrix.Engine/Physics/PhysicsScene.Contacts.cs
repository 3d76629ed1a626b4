/*
 * Turns what the native step found touching into enter, stay and exit callbacks. RecordTrigger
 * queues trigger overlaps; CollectContacts then folds them and the solver's contacts into one
 * ContactPair per two colliders, stamped with StepCount. DispatchContacts reads the stamps: a
 * current one means enter or stay, an old one exit, so StepCount must not change between those two
 * calls. Callbacks may remove colliders, so during a dispatch ForgetCollider only marks pairs
 * dead, and they return to the pool when the loop ends.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Loop;

namespace Valtrix.Engine.Physics;

public sealed partial class PhysicsScene
{
    private enum Phase : byte { Enter, Stay, Exit }

    /// <summary>Two colliders in touch, kept from step to step to tell enter, stay and exit apart.</summary>
    private sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        public bool Trigger;
        /// <summary>
        /// Set once a dispatch has chosen Enter, so later touches read as Stay; until then
        /// FillCollision looks at velocities from before the step.
        /// </summary>
        public bool Entered;
        public bool Dead;
        /// <summary>
        /// StepCount of the last touch, or -1 for a pair just taken from the pool.
        /// </summary>
        public long Seen;
        public Phase Phase;
        public readonly Collision ForA = new(), ForB = new();
    }

    /// <summary>The most pairs in touch at once so far, to size the pair pool by.</summary>
    internal int MostContactPairs { get; private set; }
    internal int ContactPairCount => _pairs.Count;
    internal int SpareContactPairs => _pairPool.Count;

    /// <summary>
    /// Native contacts carry only shape ids; this map leads from them to the shapes and so to their
    /// colliders.
    /// </summary>
    private readonly Dictionary<ulong, RigidBodyShape> _shapesById = new();
    private readonly Dictionary<ulong, ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _events = new();
    private readonly List<ulong> _keyScratch = new();
    private readonly object _triggerLock = new();
    private (Collider A, Collider B)[] _triggers = new (Collider, Collider)[64];
    private int _triggerCount;
    private bool _dispatching;

    internal void RememberShapes(Collider c)
    {
        foreach (var s in c.Shapes) _shapesById[s.ShapeId] = s;
    }

    /// <summary>
    /// Walks the collider's current shape list, so it must run before that list is replaced, or the
    /// old ids stay in the map.
    /// </summary>
    internal void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes) _shapesById.Remove(s.ShapeId);
    }

    /// <summary>A collider left the world: its shapes and its pairs go, silently.</summary>
    internal void ForgetCollider(Collider c)
    {
        ForgetShapes(c);
        _keyScratch.Clear();
        foreach (var kv in _pairs)
            if (kv.Value.A == c || kv.Value.B == c) _keyScratch.Add(kv.Key);
        foreach (var k in _keyScratch)
        {
            var p = _pairs[k];
            _pairs.Remove(k);
            p.Dead = true;
            // During a dispatch _events still holds the pair. Recycling it here would null
            // colliders the loop may yet read, and the finally block would push it to the pool a
            // second time.
            if (!_dispatching) Recycle(p);
        }
        // Queued overlaps are blanked in place, which leaves the other entries where they are;
        // CollectContacts skips the nulls.
        for (int i = 0; i < _triggerCount; i++)
            if (_triggers[i].A == c || _triggers[i].B == c) _triggers[i] = default;
    }

    private void RecordTrigger(Collider a, Collider b)
    {
        // Only a step on worker threads calls this from more than one thread.
        if (!MultiThreaded)
        {
            AppendTrigger(a, b);
            return;
        }
        lock (_triggerLock) AppendTrigger(a, b);
    }

    /// <summary>
    /// Doubles the array when full, 64 to 128; CollectContacts resets only the count, so the room
    /// is kept for later steps.
    /// </summary>
    private void AppendTrigger(Collider a, Collider b)
    {
        if (_triggerCount == _triggers.Length) Array.Resize(ref _triggers, _triggers.Length * 2);
        _triggers[_triggerCount++] = (a, b);
    }

    /// <summary>
    /// The smaller id goes in the high half, so argument order does not matter: ids 7 and 3 give (3
    /// &lt;&lt; 32) | 7 either way round.
    /// </summary>
    private static ulong PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// Finds or makes the pair and stamps it. fresh is true on its first touch in this step;
    /// further native contacts between the same two colliders get false, so their points join the
    /// same lists.
    /// </summary>
    private ContactPair Touch(Collider a, Collider b, bool trigger, out bool fresh)
    {
        var key = PairKey(a, b);
        if (!_pairs.TryGetValue(key, out var p))
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            p.A = a; p.B = b; p.Trigger = trigger; p.Entered = false; p.Dead = false; p.Seen = -1;
            p.ForA.Collider = b;
            p.ForB.Collider = a;
            _pairs[key] = p;
            if (_pairs.Count > MostContactPairs) MostContactPairs = _pairs.Count;
        }
        fresh = p.Seen != StepCount;
        p.Seen = StepCount;
        return p;
    }

    private void CollectContacts()
    {
        for (int i = 0; i < _triggerCount; i++)
        {
            var (a, b) = _triggers[i];
            if (a == null || b == null || !a.Registered || !b.Registered) continue;
            if (!a.WantsTriggers && !b.WantsTriggers) continue;
            Touch(a, b, trigger: true, out _);
        }
        _triggerCount = 0;

        foreach (ref var cd in Native.RawData.Contacts)
        {
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapesById.TryGetValue(cd.Key.Key1, out var s1) || !_shapesById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var c1 = ((IOwnedShape)s1).Owner;
            var c2 = ((IOwnedShape)s2).Owner;
            if (c1 == c2 || (!c1.WantsCollisions && !c2.WantsCollisions)) continue;
            var p = Touch(c1, c2, trigger: false, out bool fresh);
            // The pair keeps the order of its first touch, while a native contact may name the
            // same two colliders the other way round.
            bool flipped = p.A != c1;
            FillCollision(p, ref cd, s1.RigidBody, s2.RigidBody, flipped, fresh);
        }

        // A sleeping body inside a trigger is not tested by the native step; it is still inside.
        foreach (var p in _pairs.Values)
        {
            if (p.Seen == StepCount || !p.Trigger) continue;
            var na = p.A.NativeBody;
            var nb = p.B.NativeBody;
            // Both bodies must be asleep; if either is awake or missing, the old stamp stays and
            // the pair becomes an exit.
            if (na != null && nb != null && !na.IsActive && !nb.IsActive) p.Seen = StepCount;
        }
        _collected = true;
    }

    private bool _collected;

    /// <summary>
    /// Writes one native contact, of up to four points, into both sides' views. Points are appended
    /// unless fresh; velocity and impulse are replaced on each call.
    /// </summary>
    private static void FillCollision(ContactPair p, ref ContactData cd, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, bool flipped, bool fresh)
    {
        var listA = p.ForA.ContactList;
        var listB = p.ForB.ContactList;
        if (fresh) { listA.Clear(); listB.Clear(); }
        Vector3 p1 = b1.Position, p2 = b2.Position;
        Vector3 v1 = b1.Velocity, v2 = b2.Velocity, w1 = b1.AngularVelocity, w2 = b2.AngularVelocity;
        if (!p.Entered)
        {
            // The speed they met at: before this step, or before the one before when a speculative
            // contact already slowed them then (a fast car against a standing person).
            Vector3 e1 = v1, e2 = v2, ew1 = w1, ew2 = w2;
            if (b1.Tag is Rigidbody r1) { v1 = r1.PreStepVelocity; w1 = r1.PreStepAngularVelocity; e1 = r1.EarlierStepVelocity; ew1 = r1.EarlierStepAngularVelocity; }
            if (b2.Tag is Rigidbody r2) { v2 = r2.PreStepVelocity; w2 = r2.PreStepAngularVelocity; e2 = r2.EarlierStepVelocity; ew2 = r2.EarlierStepAngularVelocity; }
            // Both bodies switch together, so their velocities belong to the same moment. With a
            // speed difference of 20 earlier and 5 just before this step, the earlier values win.
            if ((e1 - e2).LengthSquared() > (v1 - v2).LengthSquared()) { v1 = e1; v2 = e2; w1 = ew1; w2 = ew2; }
        }
        Vector3 impulse = Vector3.Zero;
        Vector3 relative = v1 - v2;
        for (int i = 0; i < 4; i++)
        {
            uint mask = i switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
            if ((cd.UsageMask & mask) == 0) continue;
            var c = i switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
            Vector3 r1 = c.RelativePosition1, r2 = c.RelativePosition2;
            var point = (p1 + r1 + p2 + r2) * 0.5f;
            // The native normal points from body 1 into body 2; ours points from body 2 toward body 1.
            // Its sign is fixed by the solver, so no guess from the body positions: a mesh's origin can
            // lie anywhere, even on the far side of what touches it.
            Vector3 n = -(Vector3)c.Normal;
            // Negative when the surfaces overlap: with n = (0, 1, 0), body 1's point at y = -0.02
            // and body 2's at 0, it is -0.02.
            float separation = Vector3.Dot(p1 + r1 - (p2 + r2), n);
            // A surface point moves with the body's velocity plus its spin, w x r. The last point
            // in use sets the value, while impulses add up.
            relative = v1 + Vector3.Cross(w1, r1) - (v2 + Vector3.Cross(w2, r2));
            impulse += n * c.Impulse;
            // Each side sees the normal pointing at itself.
            var forSide1 = new ContactPoint(point, n, separation);
            var forSide2 = new ContactPoint(point, -n, separation);
            if (!flipped) { listA.Add(forSide1); listB.Add(forSide2); }
            else { listA.Add(forSide2); listB.Add(forSide1); }
        }
        // Relative velocity: how fast this side ran into the other.
        p.ForA.RelativeVelocity = flipped ? -relative : relative;
        p.ForB.RelativeVelocity = flipped ? relative : -relative;
        // n points at body 1, so the sum is the push on body 1; A gets it negated when A is body
        // 2.
        p.ForA.Impulse = flipped ? -impulse : impulse;
        p.ForB.Impulse = flipped ? impulse : -impulse;
    }

    public void DispatchContacts()
    {
        // Without a new collection the stamps say nothing new, so a repeated call does nothing.
        if (!_collected) return;
        _collected = false;
        _events.Clear();
        foreach (var kv in _pairs)
        {
            var p = kv.Value;
            if (p.Seen == StepCount) { p.Phase = p.Entered ? Phase.Stay : Phase.Enter; p.Entered = true; }
            else { p.Phase = Phase.Exit; _keyScratch.Add(kv.Key); }
            _events.Add(p);
        }
        // Exits leave the table before any callback runs, since a callback may lead to
        // ForgetCollider, which reuses _keyScratch.
        foreach (var k in _keyScratch) _pairs.Remove(k);
        _keyScratch.Clear();

        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var p = _events[i];
                if (p.Dead) continue;
                if (p.Trigger)
                {
                    Deliver(p.A, p.B, null, p.Phase);
                    // The first side's callback may have removed either collider, so Dead is
                    // checked again before the second side is told.
                    if (!p.Dead) Deliver(p.B, p.A, null, p.Phase);
                }
                else
                {
                    // On exit the Collision still holds the points of the last step in which the
                    // two touched.
                    Deliver(p.A, p.B, p.ForA, p.Phase);
                    if (!p.Dead) Deliver(p.B, p.A, p.ForB, p.Phase);
                }
            }
        }
        finally
        {
            _dispatching = false;
            for (int i = 0; i < _events.Count; i++)
                if (_events[i].Phase == Phase.Exit || _events[i].Dead) Recycle(_events[i]);
            _events.Clear();
        }
    }

    /// <summary>
    /// Makes spare contact pairs while loading, so play that brings more things into touch than ever
    /// before (a car with its door triggers coming out over the road) takes them instead of new ones.
    /// </summary>
    public void ReserveContactPairs(int count)
    {
        _pairs.EnsureCapacity(count);
        _pairPool.EnsureCapacity(count);
        // Live pairs count toward the total: with 20 live and 30 spare, a count of 64 makes 14
        // more.
        for (int i = _pairs.Count + _pairPool.Count; i < count; i++) _pairPool.Push(new ContactPair());
    }

    /// <summary>
    /// The caller must take the pair out of _pairs first, or a reused pair would sit under two
    /// keys. Clearing the lists keeps their capacity.
    /// </summary>
    private void Recycle(ContactPair p)
    {
        p.ForA.ContactList.Clear();
        p.ForB.ContactList.Clear();
        p.A = p.B = null!;
        _pairPool.Push(p);
    }

    /// <summary>Calls the behaviours of the collider's object and of its body's object.</summary>
    private static void Deliver(Collider self, Collider other, Collision? collision, Phase phase)
    {
        if (self.IsDestroyed || !self.IsAttached) return;
        var obj = self.Object;
        DeliverTo(obj, other, collision, phase);
        var body = self.Body;
        // A script beside the Rigidbody thus hears of colliders on other objects of the body; the
        // comparison prevents a double call when both are one object.
        if (body != null && !body.IsDestroyed && body.Object != obj) DeliverTo(body.Object, other, collision, phase);
    }

    private static void DeliverTo(SceneObject obj, Collider other, Collision? collision, Phase phase)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            var info = b.TypeInfo;
            if (collision == null)
            {
                // The lambdas are static and get the behaviour and argument passed in, so no
                // closure is allocated per callback.
                switch (phase)
                {
                    case Phase.Enter when info.TriggerEnter: World.Guard(b, other, static (x, o) => x.OnTriggerEnter(o)); break;
                    case Phase.Stay when info.TriggerStay: World.Guard(b, other, static (x, o) => x.OnTriggerStay(o)); break;
                    case Phase.Exit when info.TriggerExit: World.Guard(b, other, static (x, o) => x.OnTriggerExit(o)); break;
                }
            }
            else
            {
                switch (phase)
                {
                    case Phase.Enter when info.CollisionEnter: World.Guard(b, collision, static (x, c) => x.OnCollisionEnter(c)); break;
                    case Phase.Stay when info.CollisionStay: World.Guard(b, collision, static (x, c) => x.OnCollisionStay(c)); break;
                    case Phase.Exit when info.CollisionExit: World.Guard(b, collision, static (x, c) => x.OnCollisionExit(c)); break;
                }
            }
        }
    }
}
