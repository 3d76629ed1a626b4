/*
 * Answers ray, sweep and overlap questions by searching the native shape tree and translating what
 * it finds into colliders and hits. A cast normalises its direction, stores its filter through
 * SetQuery, lets the tree call back into AcceptProxy, and passes the winner to MakeHit. The filter
 * fields and the candidate list are shared by the queries, so one must finish before the next
 * starts. CreateQueryDelegates has to run before the first cast; the constructor sees to that.
 * RecordActorTriggers skips the query filter and goes by the layer matrix instead.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Valtrix.Engine.Core;

namespace Valtrix.Engine.Physics;

public sealed partial class PhysicsScene
{
    // Queries share one filter state and delegates made once: casts allocate nothing.
    private int _qMask;
    private bool _qTriggers;
    private Rigidbody? _qIgnoreBody;
    private Collider? _qIgnoreCollider;
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private DynamicTree.SweepCastFilterPost _moverPost = null!;
    /// <summary>
    /// Written by CapsuleSweep just before its sweep and read by _moverPost while the sweep runs.
    /// </summary>
    private Vector3 _moverCentre, _moverDir;
    private float _moverReach;
    /// <summary>
    /// Candidates from the tree's box tests; each user clears it before filling it again.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly List<RaycastHit> _hitScratch = new();

    private void CreateQueryDelegates()
    {
        _rayPre = AcceptProxy;
        _sweepPre = AcceptProxy;
        // Shapes the sweep starts inside are left out, so casts from inside a capsule see past it.
        _sweepPost = static r => r.Lambda > 0f;
        // A mover already touching something is blocked by it only when heading into it, so
        // standing on the floor does not stop walking and a wall does not hold on to what leaves it.
        _moverPost = r => r.Lambda > 0f || Vector3.Dot((Vector3)r.PointB - _moverCentre, _moverDir) > _moverReach;
    }

    /// <summary>
    /// Must come before the tree is searched: settling can register colliders, and the delegates
    /// read these fields during the search. A null ignore argument leaves nobody out, and any
    /// trigger setting other than Collide leaves triggers out.
    /// </summary>
    private void SetQuery(int mask, QueryTriggerInteraction triggers, Rigidbody? ignoreBody, Collider? ignoreCollider)
    {
        SettleFallbacks(); // a collider left by a removed body is findable at once
        _qMask = mask;
        _qTriggers = triggers == QueryTriggerInteraction.Collide;
        _qIgnoreBody = ignoreBody;
        _qIgnoreCollider = ignoreCollider;
    }

    /// <summary>
    /// Proxies without an owning collider are refused here, which is what lets MakeHit cast the
    /// winner to IOwnedShape.
    /// </summary>
    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IOwnedShape s && Accept(s.Owner);

    private bool Accept(Collider c)
    {
        // The layer picks one bit of the mask: layer 3 tests 1 << 3 = 8, so mask 8 or 12 lets it
        // through and mask 4 does not. The & 31 keeps the shift within the 32 bits.
        if (!c.Registered || (_qMask & (1 << (c.Object.Layer & 31))) == 0) return false;
        if (c.IsTrigger && !_qTriggers) return false;
        if (_qIgnoreCollider != null && c == _qIgnoreCollider) return false;
        if (_qIgnoreBody != null && c.Body == _qIgnoreBody) return false;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers,
        Rigidbody? ignoreBody, Collider? ignoreCollider, out RaycastHit hit)
    {
        hit = default;
        // Written as !(x > 0) so that NaN is turned away along with zero and negative distances.
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return false;
        SetQuery(mask, triggers, ignoreBody, ignoreCollider);
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        if (!Native.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, null, out var proxy, out var normal, out var lambda))
            return false;
        // The direction has unit length by now, so lambda is the distance itself: from the origin
        // along (0, 0, 2), lambda 5 gives the point (0, 0, 5).
        hit = MakeHit(proxy!, origin + direction * lambda, normal, lambda, direction);
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, into a caller's list.</summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers,
        Rigidbody? ignoreBody, List<RaycastHit> results)
    {
        results.Clear();
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return 0;
        SetQuery(mask, triggers, ignoreBody, null);
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        _queryHits.Clear();
        JVector o = origin, d = direction;
        // This search takes neither a filter nor a length, so the loop has to apply Accept and
        // maxDistance itself.
        Native.DynamicTree.Query(_queryHits, o, d);
        foreach (var proxy in _queryHits)
        {
            if (proxy is not IOwnedShape s || !Accept(s.Owner) || proxy is not IRayCastable rc) continue;
            if (!rc.RayCast(o, d, out var normal, out var lambda) || lambda > maxDistance) continue;
            // One entry per shape hit, so a collider made of several shapes can appear more than
            // once.
            results.Add(MakeHit(proxy, origin + direction * lambda, normal, lambda, direction));
        }
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers,
        Rigidbody? ignoreBody, Collider? ignoreCollider, out RaycastHit hit)
    {
        hit = default;
        if (!Normalize(ref direction) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        SetQuery(mask, triggers, ignoreBody, ignoreCollider);
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        JVector o = origin, d = direction;
        if (!Native.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        // The point lies on the surface hit while the distance is how far the centre travelled:
        // radius 0.5 dropped from height 2 onto a floor at 0 gives distance 1.5 and a point at
        // height 0.
        hit = MakeHit(proxy!, pointB, normal, lambda, direction);
        return true;
    }

    internal bool CapsuleSweep(Vector3 centre, float radius, float halfLength, Quaternion rotation, Vector3 direction, float maxDistance,
        int mask, Collider? ignoreCollider, out RaycastHit hit)
    {
        hit = default;
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return false;
        SetQuery(mask, QueryTriggerInteraction.Ignore, null, ignoreCollider);
        _moverCentre = centre;
        _moverDir = direction;
        // For radius 0.5 the reach is 0.25. Walking level, a floor contact straight below scores
        // about 0 and is passed over; a wall touched dead ahead scores about 0.5 and blocks.
        _moverReach = radius * 0.5f;
        JQuaternion q = rotation;
        JVector o = centre, d = direction;
        if (!Native.DynamicTree.SweepCastCapsule(radius, halfLength, q, o, d, maxDistance, _sweepPre, _moverPost,
                out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        hit = MakeHit(proxy!, pointB, normal, lambda, direction);
        return true;
    }

    /// <summary>Colliders touching a sphere, into a caller's list.</summary>
    internal int OverlapSphere(Vector3 centre, float radius, int mask, QueryTriggerInteraction triggers, Rigidbody? ignoreBody,
        List<Collider>? results, bool stopAtFirst)
    {
        results?.Clear();
        // Zero is allowed and acts as a point test, with the sphere raised to a tiny radius below;
        // negative and NaN radii find nothing.
        if (!(radius >= 0f)) return 0;
        SetQuery(mask, triggers, ignoreBody, null);
        _queryHits.Clear();
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        Native.DynamicTree.Query(_queryHits, box);
        var sphere = SupportPrimitives.CreateSphere(Math.Max(radius, 1e-4f));
        int count = 0;
        foreach (var proxy in _queryHits)
        {
            if (proxy is not IOwnedShape s || !Accept(s.Owner) || proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape) continue;
            var body = shape.RigidBody;
            JQuaternion ori = body.Orientation;
            // The test sphere sits at the origin, so the body is moved relative to it: centre (10,
            // 0, 0) and body (12, 0, 0) give (2, 0, 0).
            JVector pos = body.Position - (JVector)centre;
            if (!NarrowPhase.Overlap(in sphere, in shape, in ori, in pos)) continue;
            if (results != null && results.Contains(s.Owner)) continue; // a mesh answers once, not per triangle
            results?.Add(s.Owner);
            count++;
            if (stopAtFirst) break;
        }
        return count;
    }

    /// <summary>
    /// Triggers a character capsule overlaps. The native step pairs no kinematic body with static
    /// shapes, so the actor looks for its triggers itself.
    /// </summary>
    internal void RecordActorTriggers(CharacterActor actor, Vector3 centre, float radius, float halfLength, Quaternion rotation)
    {
        _queryHits.Clear();
        // Radius plus half length reaches the capsule's tips, so this box holds it at any
        // rotation.
        var reach = new Vector3(radius + halfLength);
        var box = new JBoundingBox(centre - reach, centre + reach);
        Native.DynamicTree.Query(_queryHits, box);
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var inv = Quaternion.Inverse(rotation);
        int layer = actor.Object.Layer;
        foreach (var proxy in _queryHits)
        {
            if (proxy is not IOwnedShape s || proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape) continue;
            var other = s.Owner;
            if (other == actor || !other.IsTrigger || !other.Registered || !Matrix.Collide(layer, other.Object.Layer)) continue;
            var body = shape.RigidBody;
            // The test capsule is unrotated at the origin, so the body's pose is brought into the
            // capsule's own frame. With the capsule turned 90 degrees about Y, a body 1 along X
            // from the centre lands at (0, 0, 1).
            JQuaternion ori = inv * (Quaternion)body.Orientation;
            JVector pos = Vector3.Transform((Vector3)body.Position - centre, inv);
            if (NarrowPhase.Overlap(in capsule, in shape, in ori, in pos)) RecordTrigger(actor, other);
        }
    }

    /// <summary>
    /// Returns false and leaves the vector alone when it is near zero, infinite or NaN; otherwise
    /// (3, 0, 4) becomes (0.6, 0, 0.8).
    /// </summary>
    private static bool Normalize(ref Vector3 direction)
    {
        float len = direction.Length();
        if (!(len > 1e-8f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    private static RaycastHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance, Vector3 direction)
    {
        if (normal.LengthSquared() > 1e-12f)
        {
            normal = Vector3.Normalize(normal);
            // Casting down with a normal of (0, -1, 0) gives a dot product of 1, so it is turned
            // to (0, 1, 0), back towards the caster.
            if (Vector3.Dot(normal, direction) > 0f) normal = -normal;
        }
        else normal = -direction;
        return new RaycastHit { Point = point, Normal = normal, Distance = distance, Collider = ((IOwnedShape)proxy).Owner };
    }
}
