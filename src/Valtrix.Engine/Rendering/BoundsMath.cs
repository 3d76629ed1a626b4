/*
 * Refits an axis-aligned box around its transformed self from its centre and half-size, without
 * visiting the eight corners.
 */
using System.Numerics;
using Valtrix.Engine.Core;

namespace Valtrix.Engine.Rendering;

public static class BoundsMath
{
    /// <summary>The axis-aligned box around a transformed box.</summary>
    public static void Transform(Vector3 min, Vector3 max, in Matrix4x4 m, out Vector3 outMin, out Vector3 outMax)
    {
        var center = (min + max) * 0.5f;
        var ext = (max - min) * 0.5f;
        var c = Vector3.Transform(center, m);
        // Absolute values stop opposing axis contributions from cancelling: half-size (1, 2, 0)
        // turned 90 degrees about Z gives (2, 1, 0).
        var e = new Vector3(
            MathF.Abs(m.M11) * ext.X + MathF.Abs(m.M21) * ext.Y + MathF.Abs(m.M31) * ext.Z,
            MathF.Abs(m.M12) * ext.X + MathF.Abs(m.M22) * ext.Y + MathF.Abs(m.M32) * ext.Z,
            MathF.Abs(m.M13) * ext.X + MathF.Abs(m.M23) * ext.Y + MathF.Abs(m.M33) * ext.Z);
        outMin = c - e;
        outMax = c + e;
    }
}
