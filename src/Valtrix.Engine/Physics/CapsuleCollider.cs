/*
 * Turns radius, height and axis settings into a capsule, or a sphere when no straight part is
 * left. WorldSize applies the scale for both the built shape and the computed bounds, and AxisTurn
 * lays the Y-running capsule along the chosen axis. Assigning a setting calls Rebuild, which takes
 * a registered collider out of the world and puts it back with new shapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Valtrix.Engine.Core;

namespace Valtrix.Engine.Physics;

/// <summary>A capsule standing along one local axis; <see cref="Height"/> includes both caps.</summary>
public class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; Rebuild(); } }
    public float Radius { get => _radius; set { _radius = value; Rebuild(); } }
    public float Height { get => _height; set { _height = value; Rebuild(); } }

    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // The unsigned cast turns negatives into huge values, so one comparison rejects both
            // ends.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "Capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
            Rebuild();
        }
    }

    /// <summary>World radius and the distance between the cap centres, after scale.</summary>
    internal (float Radius, float Length) WorldSize(Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        float along = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        // A round section cannot stretch unevenly, so the larger sideways scale wins.
        float across = _direction switch { 0 => Math.Max(scale.Y, scale.Z), 2 => Math.Max(scale.X, scale.Y), _ => Math.Max(scale.X, scale.Z) };
        float r = Math.Max(1e-3f, Math.Abs(_radius) * across);
        // Both caps come off the height, never going below zero: radius 0.5 and height 2 along Y
        // at scale (2, 1, 1) give radius 1 and length 0, hence a sphere.
        float length = Math.Max(0f, Math.Abs(_height) * along - 2f * r);
        return (r, length);
    }

    /// <summary>The native capsule runs along Y; other directions turn it.</summary>
    internal Quaternion AxisTurn => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion turn, Vector3 scale)
    {
        var (r, length) = WorldSize(scale);
        RigidBodyShape shape = length > 1e-4f ? new OwnedCapsule(this, r, length) : new OwnedSphere(this, r);
        // The right-hand turn applies first: onto the capsule's axis, then into the body's frame.
        into.Add(Place(shape, offset + Vector3.Transform(_center * scale, turn), turn * AxisTurn));
    }

    protected override Bounds LocalBoundsToWorld()
    {
        var (r, length) = WorldSize(Transform.LossyScale);
        var axis = Vector3.Transform(Vector3.Transform(Vector3.UnitY, AxisTurn), Transform.Rotation) * (length * 0.5f);
        // The half-segment's reach on each world axis, plus the radius, encloses both caps.
        return new Bounds(Transform.TransformPoint(_center), Vector3.Abs(axis) + new Vector3(r));
    }
}
