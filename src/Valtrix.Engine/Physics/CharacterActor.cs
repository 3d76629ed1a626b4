using System.Numerics;
using Valtrix.Engine.Core;

namespace Valtrix.Engine.Physics;

/// <summary>
/// A kinematic capsule walked by a velocity: every physics step it moves by <see cref="Velocity"/>,
/// slides along what it meets, climbs steps up to <see cref="StepHeight"/>, keeps to the ground over
/// small drops and falls with gravity when nothing is below. Nothing pushes it; it pushes bodies.
/// The transform is the capsule's feet when <see cref="CapsuleCollider.Center"/> is half the height up.
/// </summary>
public sealed class CharacterActor : CapsuleCollider
{
    private const int SlideIterations = 4;

    public CharacterActor()
    {
        Radius = 0.3f;
        Height = 1.8f;
        Center = new Vector3(0f, 0.9f, 0f);
    }

    /// <summary>The velocity the actor moves by; after a step it is what the actor really did.</summary>
    public Vector3 Velocity { get; set; }
    public float StepHeight { get; set; } = 0.35f;
    /// <summary>How far below its feet the actor looks for ground to stay on while walking.</summary>
    public float SnapDistance { get; set; } = 0.3f;
    /// <summary>Steepest walkable slope, degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;
    public float GravityScale { get; set; } = 1f;
    /// <summary>Gap kept to surfaces so the next sweep does not start inside them.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    [NonSerialized] private bool _grounded;
    [NonSerialized] private Vector3 _groundNormal = Vector3.UnitY;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value; // a teleport: the next step starts here
    }

    public Vector3 Forward => Transform.Forward;
    public bool IsGrounded => _grounded;
    public Vector3 GroundNormal => _groundNormal;

    internal override bool OwnBodyKinematic => true;

    protected override void OnRegistered()
    {
        if (OwnBody != null) Scene!.AddActor(this);
    }

    protected override void OnUnregistering() => Scene!.RemoveActor(this);

    /// <summary>Moves the actor now by a displacement, sliding and stepping as a step would; returns where it got to.</summary>
    public Vector3 Move(Vector3 displacement)
    {
        if (!Registered || OwnBody == null) { Transform.Position += displacement; return Transform.Position; }
        return MoveBy(displacement, allowStep: _grounded, snap: _grounded && displacement.Y <= 0f);
    }

    internal void FixedMove(float dt)
    {
        var v = Velocity;
        if (_grounded && v.Y <= 0f) v.Y = 0f;
        else v += Scene!.Gravity * (GravityScale * dt);
        var start = Transform.Position;
        MoveBy(v * dt, allowStep: _grounded && v.Y <= 0f, snap: _grounded && v.Y <= 0f);
        var moved = Transform.Position - start;
        var actual = moved / dt;
        // Horizontal speed is what really happened (walls stop it); vertical speed keeps falling unless landed.
        Velocity = new Vector3(actual.X, _grounded ? 0f : (v.Y > 0f && actual.Y < v.Y * 0.5f ? 0f : v.Y), actual.Z);
    }

    private Vector3 MoveBy(Vector3 delta, bool allowStep, bool snap)
    {
        var up = Vector3.UnitY;
        var pos = Transform.Position;
        var horiz = new Vector3(delta.X, 0f, delta.Z);
        float vert = delta.Y;
        float skin = Math.Max(0.001f, SkinWidth);
        float walkable = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89f) * MathF.PI / 180f);

        float lifted = 0f;
        if (allowStep && StepHeight > 0f && horiz.LengthSquared() > 1e-10f)
            lifted = Sweep(pos, up, StepHeight, skin, out _);
        pos += up * lifted;

        if (vert > 0f)
        {
            float rise = Sweep(pos, up, vert, skin, out _);
            pos += up * rise;
        }

        pos = Slide(pos, horiz, skin, walkable);

        float down = lifted + Math.Max(0f, -vert);
        float probe = down + (snap ? SnapDistance : 0f) + skin;
        _grounded = false;
        if (probe > 0f)
        {
            float fall = Sweep(pos, -up, probe, skin, out var hit);
            if (hit.Collider != null && IsWalkable(hit, walkable) && (fall <= down + (snap ? SnapDistance : 0f)))
            {
                pos -= up * fall;
                _grounded = true;
                _groundNormal = hit.Normal;
            }
            else if (hit.Collider != null && fall < down)
            {
                pos -= up * fall; // landed on something too steep to stand on
            }
            else pos -= up * Math.Min(down, fall);
        }

        Transform.Position = pos;
        SyncedPosition = Transform.Position;
        SyncedRotation = Transform.Rotation;
        SyncedVersion = Transform.Version;
        if (OwnBody != null) OwnBody.Position = Transform.Position;
        return pos;
    }

    /// <summary>
    /// A rounded capsule meets a kerb's edge with a slanted normal; what counts is the surface under
    /// that point, so a short ray down from it decides.
    /// </summary>
    private bool IsWalkable(RaycastHit hit, float walkable)
    {
        if (hit.Normal.Y >= walkable) return true;
        int mask = Scene!.Matrix.CollidingMask(Object.Layer);
        return Scene.Raycast(hit.Point + new Vector3(0f, 0.05f, 0f), -Vector3.UnitY, 0.1f, mask, QueryTriggerInteraction.Ignore, null, this, out var below)
               && below.Normal.Y >= walkable;
    }

    private Vector3 Slide(Vector3 pos, Vector3 delta, float skin, float walkable)
    {
        for (int i = 0; i < SlideIterations; i++)
        {
            float dist = delta.Length();
            if (dist < 1e-6f) break;
            var dir = delta / dist;
            float free = Sweep(pos, dir, dist, skin, out var hit);
            pos += dir * free;
            if (hit.Collider == null) break;
            var n = hit.Normal;
            // Walls and steep slopes block sideways only: walking must not climb them.
            if (n.Y < walkable)
            {
                n.Y = 0f;
                if (n.LengthSquared() < 1e-8f) break;
                n = Vector3.Normalize(n);
            }
            var rest = delta - dir * free;
            delta = rest - n * Vector3.Dot(rest, n);
        }
        return pos;
    }

    internal void RecordTriggers()
    {
        var (r, length) = WorldSize(Transform.LossyScale);
        var centre = Transform.Position + Vector3.Transform(Center * Transform.LossyScale, Transform.Rotation);
        Scene!.RecordActorTriggers(this, centre, r, length * 0.5f, Transform.Rotation * AxisTurn);
    }

    /// <summary>How far the capsule can go along a direction before touching anything, less the skin.</summary>
    private float Sweep(Vector3 feet, Vector3 dir, float distance, float skin, out RaycastHit hit)
    {
        hit = default;
        var (r, length) = WorldSize(Transform.LossyScale);
        var centre = feet + Vector3.Transform(Center * Transform.LossyScale, Transform.Rotation);
        var rot = Transform.Rotation * AxisTurn;
        int mask = Scene!.Matrix.CollidingMask(Object.Layer);
        if (!Scene.CapsuleSweep(centre, r, length * 0.5f, rot, dir, distance + skin, mask, this, out hit))
        {
            hit = default;
            return distance;
        }
        return Math.Clamp(hit.Distance - skin, 0f, distance);
    }
}
