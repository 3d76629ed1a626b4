/*
 * Stores an axis-aligned box as centre and half-size, derives its corners from them on each read,
 * tests points and other boxes against it, and encloses a transformed local box in a world one.
 */
using System.Numerics;
using Valtrix.Engine.Core;

namespace Valtrix.Engine.Physics;

/// <summary>An axis-aligned box given by its centre and half-size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Boxes overlap only if their ranges meet on all three axes; faces that just touch count.
    /// </summary>
    public bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>The box around this one turned and moved by a transform.</summary>
    internal static Bounds Transformed(Vector3 localCenter, Vector3 localExtents, Transform t)
    {
        var m = t.LocalToWorld;
        var c = Vector3.Transform(localCenter, m);
        // Absolute values add up each local axis's furthest reach, whatever its sign: extents (2,
        // 1, 1) turned 90 degrees about Y become (1, 1, 2).
        var ex = new Vector3(
            Math.Abs(m.M11) * localExtents.X + Math.Abs(m.M21) * localExtents.Y + Math.Abs(m.M31) * localExtents.Z,
            Math.Abs(m.M12) * localExtents.X + Math.Abs(m.M22) * localExtents.Y + Math.Abs(m.M32) * localExtents.Z,
            Math.Abs(m.M13) * localExtents.X + Math.Abs(m.M23) * localExtents.Y + Math.Abs(m.M33) * localExtents.Z);
        return new Bounds(c, ex);
    }
}
