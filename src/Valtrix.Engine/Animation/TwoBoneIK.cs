using System.Numerics;
using Valtrix.Engine.Core;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Engine.Animation;

/// <summary>Bends a limb of two bones (upper, lower) so its end reaches a target, keeping the current bend plane.</summary>
public static class TwoBoneIK
{
    /// <param name="bendHint">Direction the middle joint should point when the limb is straight (knees forward, elbows back).</param>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, Vector3 bendHint)
    {
        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        float lab = Vector3.Distance(a, b), lbc = Vector3.Distance(b, c);
        if (lab < 1e-5f || lbc < 1e-5f) return;

        Vector3 toTarget = target - a;
        float dist = toTarget.Length();
        if (dist < 1e-5f) return;
        Vector3 dir = toTarget / dist;
        // Out-of-reach targets stretch the limb straight towards them rather than tearing it.
        dist = MathX.Clamp(dist, MathF.Abs(lab - lbc) + 1e-4f, lab + lbc - 1e-4f);

        // The joint keeps bending the way it bends now; a straight limb falls back to the hint.
        Vector3 pole = VectorX.ProjectOnPlane(b - a, dir);
        if (pole.LengthSquared() < 1e-8f) pole = VectorX.ProjectOnPlane(bendHint, dir);
        if (pole.LengthSquared() < 1e-8f) return;
        pole = Vector3.Normalize(pole);

        float along = (lab * lab - lbc * lbc + dist * dist) / (2f * dist);
        float height = MathF.Sqrt(MathF.Max(0f, lab * lab - along * along));
        Vector3 joint = a + dir * along + pole * height;

        upper.Rotation = QuaternionX.FromToRotation(b - a, joint - a) * upper.Rotation;
        Vector3 jointNow = lower.Position, endNow = end.Position;
        lower.Rotation = QuaternionX.FromToRotation(endNow - jointNow, a + dir * dist - jointNow) * lower.Rotation;
    }
}
