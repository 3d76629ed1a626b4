/*
 * Gives a collider a ball that stays round under uneven scale, with its shape and world bounds
 * both sized by WorldRadius so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Valtrix.Engine.Core;

namespace Valtrix.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; Rebuild(); } }
    public float Radius { get => _radius; set { _radius = value; Rebuild(); } }

    /// <summary>Radius in world units: the largest axis of the object's scale wins.</summary>
    internal float WorldRadius(Vector3 scale) => Math.Max(1e-3f, Math.Abs(_radius) * MaxAbs(scale));

    /// <summary>
    /// Signs are dropped so mirrored axes count: scale (1, -3, 2) gives 3, turning radius 0.5 into
    /// 1.5.
    /// </summary>
    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>
    /// The centre is scaled before turning, as it lies along the object's own axes; on a body,
    /// offset already excludes the centre of mass.
    /// </summary>
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion turn, Vector3 scale) =>
        into.Add(Place(new OwnedSphere(this, WorldRadius(scale)), offset + Vector3.Transform(_center * scale, turn), turn));

    protected override Bounds LocalBoundsToWorld()
    {
        float r = WorldRadius(Transform.LossyScale);
        return new Bounds(Transform.TransformPoint(_center), new Vector3(r));
    }
}
