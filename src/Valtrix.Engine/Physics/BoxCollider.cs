/*
 * Builds a box shape from a local centre and size, and rebuilds it whenever either setting is
 * assigned.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Valtrix.Engine.Core;

namespace Valtrix.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; Rebuild(); } }

    /// <summary>Full size along the local axes, before the object's scale.</summary>
    public Vector3 Size { get => _size; set { _size = value; Rebuild(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion turn, Vector3 scale)
    {
        // Mirrored scales lose their sign and flat axes get a minimum thickness: size (2, 0, 1) at
        // unit scale becomes (2, 0.001, 1).
        var size = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-3f));
        into.Add(Place(new OwnedBox(this, size), offset + Vector3.Transform(_center * scale, turn), turn));
    }

    protected override Bounds LocalBoundsToWorld() => Bounds.Transformed(_center, _size * 0.5f, Transform);
}
