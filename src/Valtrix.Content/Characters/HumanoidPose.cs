using System.Numerics;
using Valtrix.Engine.Animation;
using Valtrix.Engine.Mathematics;

namespace Valtrix.Content.Characters;

/// <summary>
/// One pose of the humanoid: a local rotation per bone (relative to the rest pose) and how far
/// the hips sit from their rest place. Angles are authored in degrees: for a hanging limb a
/// negative pitch swings it forward; for the spine and head a positive pitch leans forward.
/// </summary>
public sealed class HumanoidPose
{
    public const int BoneCount = (int)HumanBodyBones.Count;

    public readonly Quaternion[] Rotations = new Quaternion[BoneCount];
    public Vector3 HipsOffset;

    public HumanoidPose() => Reset();

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(HumanoidPose other)
    {
        Array.Copy(other.Rotations, Rotations, BoneCount);
        HipsOffset = other.HipsOffset;
    }

    public void Set(HumanBodyBones bone, float pitch, float yaw = 0f, float roll = 0f)
        => Rotations[(int)bone] = QuaternionX.Euler(pitch, yaw, roll);

    public Quaternion this[HumanBodyBones bone] => Rotations[(int)bone];

    /// <summary>Writes the mix of two poses (weight of <paramref name="b"/> in 0..1) into this one.</summary>
    public void Blend(HumanoidPose a, HumanoidPose b, float weight)
    {
        weight = MathX.Clamp01(weight);
        for (int i = 0; i < BoneCount; i++) Rotations[i] = Quaternion.Slerp(a.Rotations[i], b.Rotations[i], weight);
        HipsOffset = Vector3.Lerp(a.HipsOffset, b.HipsOffset, weight);
    }

    /// <summary>Largest angle in degrees between the same bone in two poses.</summary>
    public static float Difference(HumanoidPose a, HumanoidPose b)
    {
        float max = 0f;
        for (int i = 0; i < BoneCount; i++) max = MathF.Max(max, QuaternionX.Angle(a.Rotations[i], b.Rotations[i]));
        return max;
    }
}
